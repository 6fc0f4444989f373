using System.Numerics;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// The look of the world around the lit objects: ambient light, distance fog and the sky gradient.
/// Belongs to the loaded scene: it returns to the defaults when the active scene is replaced.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface, also the ones facing away from the sun.</summary>
    public Color AmbientLight { get; set; } = new(0.40f, 0.43f, 0.50f);
    public bool Fog { get; set; }
    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public Color FogColor { get; set; } = new(0.78f, 0.87f, 0.96f);
    /// <summary>Density of the exponential fogs (per metre).</summary>
    public float FogDensity { get; set; } = 0.01f;
    /// <summary>Distances where the linear fog starts and becomes complete.</summary>
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 300f;

    /// <summary>The sky gradient drawn behind cameras that clear to the sky: zenith, horizon and below it.</summary>
    public Color SkyTop { get; set; } = new(0.29f, 0.56f, 0.93f);
    public Color SkyHorizon { get; set; } = new(0.80f, 0.90f, 0.98f);
    public Color SkyGround { get; set; } = new(0.62f, 0.70f, 0.62f);

    /// <summary>The fog's share of a colour at a distance (0 = no fog), the way the renderer applies it.</summary>
    public float FogAmount(float distance)
    {
        if (!Fog || distance <= 0f) return 0f;
        return FogMode switch
        {
            FogMode.Linear => FogEnd <= FogStart ? (distance >= FogEnd ? 1f : 0f) : Mathx.Clamp01((distance - FogStart) / (FogEnd - FogStart)),
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }

    public void Reset()
    {
        var d = new RenderSettings();
        AmbientLight = d.AmbientLight; Fog = d.Fog; FogMode = d.FogMode; FogColor = d.FogColor;
        FogDensity = d.FogDensity; FogStart = d.FogStart; FogEnd = d.FogEnd;
        SkyTop = d.SkyTop; SkyHorizon = d.SkyHorizon; SkyGround = d.SkyGround;
    }
}
