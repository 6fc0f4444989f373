using Freewheel.Platform.Core;

namespace Freewheel.Platform.Audio;

/// <summary>
/// Plays clips on its object: one main clip (<see cref="Play"/>, optionally looping) and any number of
/// overlapping one-shots. Disabling the source or its object stops it; with <see cref="PlayOnEnable"/>,
/// enabling it starts the main clip.
/// </summary>
public sealed class AudioSource : Component
{
    float _volume = 1f, _pitch = 1f;
    bool _loop, _mute;

    public AudioClip? Clip;
    public bool PlayOnEnable = true;
    /// <summary>Keeps playing while the listener is paused (menu clicks over a paused game).</summary>
    public bool IgnoreListenerPause;
    /// <summary>Music is not scaled by the effects volume (<see cref="AudioSystem.EffectsVolume"/>).</summary>
    public bool IsMusic;
    /// <summary>0: heard the same everywhere; 1: fades with distance from the listener by <see cref="Rolloff"/>.</summary>
    public float SpatialBlend;
    public AudioRolloff Rolloff = AudioRolloff.Logarithmic;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;

    [NonSerialized] int _voice;
    /// <summary>The device's voice of the main clip (0 when none), for tests.</summary>
    internal int VoiceId => _voice;
    [NonSerialized] bool _pausedByCaller;
    [NonSerialized] readonly List<(int voice, float volumeScale)> _oneShots = new(4);
    [NonSerialized] AudioSystem? _system;
    [NonSerialized] float _distanceGain = 1f;

    public float Volume
    {
        get => _volume;
        set { _volume = value < 0f || float.IsNaN(value) ? 0f : value > 1f ? 1f : value; PushSettings(); }
    }

    /// <summary>Playback rate: 2 plays twice as fast and an octave higher. Never below 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = value < 0f || float.IsNaN(value) ? 0f : value; PushSettings(); }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; PushSettings(); }
    }

    /// <summary>Silences the source; it keeps playing and its position moves on.</summary>
    public bool Mute
    {
        get => _mute;
        set { _mute = value; PushSettings(); }
    }

    /// <summary>True while the main clip plays (also while the listener is paused), false after it ended, stopped or paused.</summary>
    public bool IsPlaying => _voice != 0 && !_pausedByCaller && _system != null && _system.Backend.IsPlaying(_voice);

    /// <summary>Seconds into the main clip.</summary>
    public float Time => _voice != 0 && _system != null ? _system.Backend.Position(_voice) : 0f;

    protected internal override void OnEnable()
    {
        _system = AudioSystem.For(Engine.RequireCurrent());
        _system.Register(this);
        if (PlayOnEnable && Clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        _system?.Unregister(this);
    }

    /// <summary>Plays <see cref="Clip"/> from its start, replacing what the main clip was playing.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) { Log.Warning($"{this}: cannot play a disabled audio source"); return; }
        if (Clip == null) return;
        var b = _system!.Backend;
        if (_voice != 0) b.Stop(_voice);
        _pausedByCaller = false;
        _voice = b.Play(Clip, Settings(1f, _loop));
    }

    /// <summary>Plays a clip once over whatever the source is playing; Volume and Pitch apply to it.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        if (!IsActiveAndEnabled) { Log.Warning($"{this}: cannot play a disabled audio source"); return; }
        var b = _system!.Backend;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!b.IsPlaying(_oneShots[i].voice)) _oneShots.RemoveAt(i);
        volumeScale = volumeScale < 0f ? 0f : volumeScale;
        _oneShots.Add((b.Play(clip, Settings(volumeScale, false)), volumeScale));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        if (_system == null) return;
        var b = _system.Backend;
        if (_voice != 0) b.Stop(_voice);
        _voice = 0;
        _pausedByCaller = false;
        foreach (var (v, _) in _oneShots) b.Stop(v);
        _oneShots.Clear();
    }

    /// <summary>Holds the main clip where it is until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (_voice == 0) return;
        _pausedByCaller = true;
        PushSettings();
    }

    public void UnPause()
    {
        if (!_pausedByCaller) return;
        _pausedByCaller = false;
        PushSettings();
    }

    VoiceSettings Settings(float volumeScale, bool loop)
    {
        bool listenerPaused = _system != null && _system.Paused && !IgnoreListenerPause;
        float group = IsMusic || _system == null ? 1f : _system.EffectsVolume;
        return new VoiceSettings(_mute ? 0f : _volume * volumeScale * _distanceGain * group, _pitch, loop, listenerPaused);
    }

    /// <summary>Volume factor for the source's distance from <paramref name="listener"/>.</summary>
    public float DistanceGain(System.Numerics.Vector3 listener)
    {
        float blend = SpatialBlend < 0f ? 0f : SpatialBlend > 1f ? 1f : SpatialBlend;
        if (blend <= 0f) return 1f;
        float d = System.Numerics.Vector3.Distance(Transform.Position, listener);
        float min = MathF.Max(0.0001f, MinDistance), max = MathF.Max(min, MaxDistance);
        float g = d <= min ? 1f
            : Rolloff == AudioRolloff.Linear ? (max > min ? MathF.Max(0f, 1f - (d - min) / (max - min)) : 0f)
            : min / d;
        return 1f + (g - 1f) * blend;
    }

    /// <summary>Follows the listener's position: pushes a new volume when the distance gain moved.</summary>
    internal void UpdateDistance(Transform? listener)
    {
        float g = listener == null || listener.IsDestroyed ? 1f : DistanceGain(listener.Position);
        if (MathF.Abs(g - _distanceGain) < 1e-4f) return;
        _distanceGain = g;
        PushSettings();
    }

    internal void PushSettings()
    {
        if (_system == null) return;
        var b = _system.Backend;
        if (_voice != 0)
        {
            var s = Settings(1f, _loop);
            b.Update(_voice, s with { Paused = s.Paused || _pausedByCaller });
        }
        for (int i = 0; i < _oneShots.Count; i++)
            b.Update(_oneShots[i].voice, Settings(_oneShots[i].volumeScale, false));
    }
}
