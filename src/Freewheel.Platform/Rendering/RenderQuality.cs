namespace Freewheel.Platform.Rendering;

/// <summary>
/// How much the renderer draws, for slower machines: the share of each camera's far distance drawn and the share
/// of live particles drawn. Belongs to the engine, not the scene: it lasts across scene loads.
/// </summary>
public sealed class RenderQuality
{
    float _drawDistance = 1f, _particles = 1f;

    /// <summary>Share of every camera's far clip distance that is drawn, 0.1..1.</summary>
    public float DrawDistance
    {
        get => _drawDistance;
        set => _drawDistance = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 1f;
    }

    /// <summary>Share of live particles that are drawn, 0..1.</summary>
    public float Particles
    {
        get => _particles;
        set => _particles = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Draw every n-th particle (0 draws none): evenly thinned, so effects keep their shape.</summary>
    public int ParticleStride => _particles <= 0f ? 0 : _particles >= 1f ? 1 : (int)MathF.Round(1f / _particles);
}
