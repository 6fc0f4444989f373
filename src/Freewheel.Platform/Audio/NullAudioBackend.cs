namespace Freewheel.Platform.Audio;

/// <summary>
/// A silent device for headless runs and tests: voices advance by the real frame time times their pitch
/// and end at the clip's length unless they loop, so playing state and positions match a real device.
/// A real device without position queries can keep one beside it as its clock.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    sealed class Voice
    {
        public AudioClip Clip = null!;
        public VoiceSettings Settings;
        public float Position;
    }

    readonly Dictionary<int, Voice> _voices = new();
    readonly Stack<Voice> _free = new();
    readonly List<int> _ended = new();
    int _next;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices playing or paused now.</summary>
    public int ActiveVoices => _voices.Count;

    /// <summary>What a live voice was last told (volume, pitch, loop, pause), or null when it ended.</summary>
    public VoiceSettings? SettingsOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Settings : null;

    public void Load(AudioClip clip) { }

    public void Unload(AudioClip clip)
    {
        _ended.Clear();
        foreach (var (id, v) in _voices) if (v.Clip == clip) _ended.Add(id);
        foreach (var id in _ended) Stop(id);
    }

    public int Play(AudioClip clip, VoiceSettings settings)
    {
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        v.Clip = clip;
        v.Settings = settings;
        v.Position = 0f;
        if (++_next == 0) _next = 1;
        _voices[_next] = v;
        return _next;
    }

    public void Update(int voice, VoiceSettings settings)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Settings = settings;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) { v.Clip = null!; _free.Push(v); }
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public float Position(int voice) => _voices.TryGetValue(voice, out var v) ? v.Position : 0f;

    public void Tick(float realDeltaTime)
    {
        if (!(realDeltaTime > 0f)) return;
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Settings.Paused) continue;
            float len = v.Clip.Length;
            v.Position += realDeltaTime * MathF.Max(0f, v.Settings.Pitch);
            if (v.Position < len) continue;
            if (v.Settings.Loop && len > 0f) v.Position %= len;
            else _ended.Add(id);
        }
        foreach (var id in _ended) Stop(id);
    }
}
