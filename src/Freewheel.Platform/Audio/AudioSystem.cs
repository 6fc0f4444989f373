using Freewheel.Platform.Core;

namespace Freewheel.Platform.Audio;

/// <summary>
/// Connects the audio sources of one engine to a sound device: the global pause and volume of the listener,
/// and the device's once-per-frame tick on real time (sound keeps playing while the time scale is 0).
/// </summary>
public sealed class AudioSystem
{
    readonly Engine _engine;
    readonly List<AudioSource> _sources = new();
    bool _paused;
    float _volume = 1f;

    public IAudioBackend Backend { get; }

    /// <summary>Where the player hears from (usually the active camera); positioned sources fade with distance from it.</summary>
    public Transform? Listener { get; set; }

    AudioSystem(Engine engine, IAudioBackend backend)
    {
        _engine = engine;
        Backend = backend;
    }

    /// <summary>Installs the audio system with a device; install before the first scene loads (a later install replaces the device for sources enabled from then on).</summary>
    public static AudioSystem Install(Engine engine, IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var old = engine.GetService<AudioSystem>();
        if (old != null) engine.FrameEnded -= old.Tick;
        var system = new AudioSystem(engine, backend);
        engine.SetService(system);
        engine.FrameEnded += system.Tick;
        return system;
    }

    /// <summary>The engine's audio system; a silent one is installed on first use.</summary>
    internal static AudioSystem For(Engine engine) => engine.GetService<AudioSystem>() ?? Install(engine, new NullAudioBackend());

    /// <summary>Pauses or resumes every source that does not ignore the listener's pause.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            for (int i = 0; i < _sources.Count; i++) _sources[i].PushSettings();
        }
    }

    /// <summary>Overall volume 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value < 0f || float.IsNaN(value) ? 0f : value > 1f ? 1f : value;
            Backend.MasterVolume = _volume;
        }
    }

    float _effects = 1f;

    /// <summary>Volume 0..1 of every source that is not music, on top of its own volume.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set
        {
            float v = value < 0f || float.IsNaN(value) ? 0f : value > 1f ? 1f : value;
            if (v == _effects) return;
            _effects = v;
            for (int i = 0; i < _sources.Count; i++) if (!_sources[i].IsMusic) _sources[i].PushSettings();
        }
    }

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    void Tick()
    {
        for (int i = 0; i < _sources.Count; i++)
            if (_sources[i].SpatialBlend > 0f) _sources[i].UpdateDistance(Listener);
        try { Backend.Tick(_engine.Clock.UnscaledDeltaTime); }
        catch (Exception e) { Log.Error($"audio device failed: {e.GetType().Name}: {e.Message}"); }
    }
}
