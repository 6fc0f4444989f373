using Freewheel.Platform.Core;

namespace Freewheel.Platform.Rendering;

/// <summary>
/// What there is to draw in one engine: the live cameras, lights, renderers and particle systems (each adds
/// itself while enabled and active), the scene's render settings and the size of the view. A renderer reads
/// it every frame; headless runs have it too, so components behave the same without a window.
/// </summary>
public sealed class RenderWorld
{
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();
    readonly List<Renderer> _renderers = new();
    readonly List<ParticleSystem> _particles = new();
    readonly List<Occluder> _occluders = new();
    readonly Engine _engine;

    public RenderSettings Settings { get; } = new();
    /// <summary>How much is drawn (draw distance, particles); kept across scenes.</summary>
    public RenderQuality Quality { get; } = new();

    /// <summary>Size of the drawn view in pixels; the window keeps it current.</summary>
    public int ViewWidth { get; set; } = 1280;
    public int ViewHeight { get; set; } = 720;
    public float Aspect => ViewHeight > 0 ? (float)ViewWidth / ViewHeight : 1f;

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    /// <summary>Solid boxes that hide what lies behind them.</summary>
    public IReadOnlyList<Occluder> Occluders => _occluders;

    RenderWorld(Engine engine) { _engine = engine; }

    /// <summary>Creates the world of an engine, registers it as a service and resets the settings with each scene.</summary>
    public static RenderWorld Install(Engine engine)
    {
        var w = new RenderWorld(engine);
        engine.SetService(w);
        engine.SceneUnloading += w.OnSceneUnloading;
        return w;
    }

    /// <summary>The world of an engine, installed on first use.</summary>
    public static RenderWorld For(Engine engine) => engine.GetService<RenderWorld>() ?? Install(engine);

    /// <summary>The world of the running engine.</summary>
    public static RenderWorld Current => For(Engine.RequireCurrent());

    void OnSceneUnloading(Scene s)
    {
        if (s == _engine.ActiveScene) Settings.Reset();
    }

    /// <summary>The first enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++) if (_lights[i].Type == LightType.Directional) return _lights[i];
            return null;
        }
    }

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(Renderer r) => _renderers.Add(r);
    internal void Remove(Renderer r) => _renderers.Remove(r);
    internal void Add(ParticleSystem p) => _particles.Add(p);
    internal void Remove(ParticleSystem p) => _particles.Remove(p);
    internal void Add(Occluder o) => _occluders.Add(o);
    internal void Remove(Occluder o) => _occluders.Remove(o);
}
