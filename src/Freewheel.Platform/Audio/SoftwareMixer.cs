namespace Freewheel.Platform.Audio;

/// <summary>
/// A device-independent sound device: mixes every playing voice (volume, pitch by resampling, loop,
/// pause) into interleaved output samples that a real output stream asks for. Positions advance by the
/// audio actually mixed, so a voice ends when its last sample has been handed to the device. Safe to
/// call <see cref="Mix(Span{float})"/> from an audio thread.
/// </summary>
public sealed class SoftwareMixer : IAudioBackend
{
    sealed class Voice
    {
        public AudioClip Clip = null!;
        public VoiceSettings Settings;
        /// <summary>Position in source frames.</summary>
        public double Frame;
    }

    readonly object _lock = new();
    readonly Dictionary<int, Voice> _voices = new();
    readonly Stack<Voice> _free = new();
    readonly List<int> _ended = new();
    float[] _scratch = new float[4096];
    int _next;
    float _master = 1f;

    public int OutputRate { get; }
    public int OutputChannels { get; }

    public SoftwareMixer(int outputRate = 44100, int outputChannels = 2)
    {
        if (outputRate < 1000) throw new ArgumentException($"output rate {outputRate} Hz is out of range");
        if (outputChannels is not (1 or 2)) throw new ArgumentException($"{outputChannels} output channels (1 or 2 expected)");
        OutputRate = outputRate;
        OutputChannels = outputChannels;
    }

    public float MasterVolume
    {
        get => _master;
        set => _master = value < 0f || float.IsNaN(value) ? 0f : value > 1f ? 1f : value;
    }

    public int ActiveVoices { get { lock (_lock) return _voices.Count; } }

    public void Load(AudioClip clip) { }

    public void Unload(AudioClip clip)
    {
        lock (_lock)
        {
            _ended.Clear();
            foreach (var (id, v) in _voices) if (v.Clip == clip) _ended.Add(id);
            foreach (var id in _ended) Release(id);
        }
    }

    public int Play(AudioClip clip, VoiceSettings settings)
    {
        lock (_lock)
        {
            var v = _free.Count > 0 ? _free.Pop() : new Voice();
            v.Clip = clip;
            v.Settings = settings;
            v.Frame = 0;
            if (++_next == 0) _next = 1;
            _voices[_next] = v;
            return _next;
        }
    }

    public void Update(int voice, VoiceSettings settings)
    {
        lock (_lock) if (_voices.TryGetValue(voice, out var v)) v.Settings = settings;
    }

    public void Stop(int voice) { lock (_lock) Release(voice); }

    void Release(int voice)
    {
        if (_voices.Remove(voice, out var v)) { v.Clip = null!; _free.Push(v); }
    }

    public bool IsPlaying(int voice) { lock (_lock) return _voices.ContainsKey(voice); }

    public float Position(int voice)
    {
        lock (_lock) return _voices.TryGetValue(voice, out var v) ? (float)(v.Frame / v.Clip.SampleRate) : 0f;
    }

    /// <summary>Nothing to do per frame: the output stream drives the mixer.</summary>
    public void Tick(float realDeltaTime) { }

    /// <summary>Mixes the next output.Length / <see cref="OutputChannels"/> frames, replacing what the span held.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (_lock)
        {
            _ended.Clear();
            foreach (var (id, v) in _voices)
            {
                if (v.Settings.Paused) continue;
                if (MixVoice(v, output)) _ended.Add(id);
            }
            foreach (var id in _ended) Release(id);
        }
    }

    /// <summary>Mixes into signed 16-bit samples, clipped to full scale (what most output streams take).</summary>
    public void Mix(Span<short> output)
    {
        if (_scratch.Length < output.Length) _scratch = new float[output.Length];
        var mix = _scratch.AsSpan(0, output.Length);
        Mix(mix);
        for (int i = 0; i < output.Length; i++)
        {
            float s = mix[i];
            s = s < -1f ? -1f : s > 1f ? 1f : s;
            output[i] = (short)(s * 32767f);
        }
    }

    /// <summary>Adds one voice to the output; true when it reached its end.</summary>
    bool MixVoice(Voice v, Span<float> output)
    {
        var clip = v.Clip;
        var src = clip.Samples;
        int srcChannels = clip.Channels, frames = clip.FrameCount;
        if (frames == 0) return true;
        double step = Math.Max(0f, v.Settings.Pitch) * clip.SampleRate / OutputRate;
        float gain = v.Settings.Volume * _master;
        int outFrames = output.Length / OutputChannels;
        double pos = v.Frame;
        for (int f = 0; f < outFrames; f++)
        {
            if (pos >= frames)
            {
                if (!v.Settings.Loop) { v.Frame = pos; return true; }
                pos %= frames;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1 < frames ? i0 + 1 : v.Settings.Loop ? 0 : i0;
            float t = (float)(pos - i0);
            float left, right;
            if (srcChannels == 1)
            {
                left = right = src[i0] + (src[i1] - src[i0]) * t;
            }
            else
            {
                left = src[i0 * 2] + (src[i1 * 2] - src[i0 * 2]) * t;
                right = src[i0 * 2 + 1] + (src[i1 * 2 + 1] - src[i0 * 2 + 1]) * t;
            }
            if (OutputChannels == 1) output[f] += (left + right) * 0.5f * gain;
            else
            {
                output[f * 2] += left * gain;
                output[f * 2 + 1] += right * gain;
            }
            pos += step;
        }
        v.Frame = pos;
        if (pos >= frames && !v.Settings.Loop) return true;
        return false;
    }
}
