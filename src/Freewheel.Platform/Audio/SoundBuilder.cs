using System.Globalization;
namespace Freewheel.Platform.Audio;

/// <summary>
/// Generates a clip by mixing tones, sweeps and noise into a buffer of a fixed length: enough to make
/// clicks, engine hums, skids and looping music by code.
/// </summary>
public sealed class SoundBuilder
{
    readonly float[] _samples;
    readonly int _channels;
    readonly int _rate;
    uint _noiseState;

    public SoundBuilder(float seconds, int sampleRate = 22050, int channels = 1, uint seed = 12345)
    {
        if (!(seconds > 0f) || seconds > 600f) throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"sound length {seconds} s is out of range"));
        if (channels is not (1 or 2)) throw new ArgumentException($"{channels} channels (1 or 2 expected)");
        _rate = sampleRate;
        _channels = channels;
        _samples = new float[(int)MathF.Ceiling(seconds * sampleRate) * channels];
        _noiseState = seed == 0 ? 1u : seed;
    }

    public int SampleRate => _rate;
    public float Seconds => _samples.Length / (float)(_channels * _rate);

    /// <summary>Adds a tone of <paramref name="frequency"/> Hz from <paramref name="start"/> for <paramref name="duration"/> seconds.</summary>
    public SoundBuilder Tone(float start, float duration, float frequency, float amplitude = 0.5f,
        Waveform wave = Waveform.Sine, Envelope? envelope = null, float pan = 0f) =>
        Sweep(start, duration, frequency, frequency, amplitude, wave, envelope, pan);

    /// <summary>Adds a tone whose frequency glides from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public SoundBuilder Sweep(float start, float duration, float from, float to, float amplitude = 0.5f,
        Waveform wave = Waveform.Sine, Envelope? envelope = null, float pan = 0f)
    {
        var env = envelope ?? Envelope.Flat;
        int first = Math.Max(0, (int)(start * _rate)), count = (int)(duration * _rate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            int frame = first + i;
            if (frame * _channels >= _samples.Length) break;
            float t = i / (float)_rate;
            float f = from + (to - from) * (count > 1 ? i / (float)(count - 1) : 0f);
            phase += f / _rate;
            float v = Shape(wave, (float)(phase - Math.Floor(phase))) * amplitude * env.Gain(t, duration);
            Mix(frame, v, pan);
        }
        return this;
    }

    /// <summary>Adds white noise, smoothed by a one-pole low-pass at <paramref name="cutoff"/> Hz when given.</summary>
    public SoundBuilder Noise(float start, float duration, float amplitude = 0.3f, Envelope? envelope = null,
        float cutoff = 0f, float pan = 0f)
    {
        var env = envelope ?? Envelope.Flat;
        int first = Math.Max(0, (int)(start * _rate)), count = (int)(duration * _rate);
        float alpha = cutoff > 0f ? 1f - MathF.Exp(-2f * MathF.PI * cutoff / _rate) : 1f;
        float low = 0f;
        for (int i = 0; i < count; i++)
        {
            int frame = first + i;
            if (frame * _channels >= _samples.Length) break;
            low += (NextNoise() - low) * alpha;
            float gain = cutoff > 0f ? MathF.Min(4f, MathF.Sqrt(_rate / (2f * cutoff))) : 1f;
            Mix(frame, Math.Clamp(low * gain, -1f, 1f) * amplitude * env.Gain(i / (float)_rate, duration), pan);
        }
        return this;
    }

    /// <summary>Scales everything so the loudest sample has magnitude <paramref name="peak"/>.</summary>
    public SoundBuilder Normalize(float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in _samples) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f) for (int i = 0; i < _samples.Length; i++) _samples[i] *= peak / max;
        return this;
    }

    /// <summary>The clip; samples beyond full scale are clipped.</summary>
    public AudioClip Build(string name)
    {
        var copy = new float[_samples.Length];
        for (int i = 0; i < copy.Length; i++) copy[i] = Math.Clamp(_samples[i], -1f, 1f);
        return AudioClip.Create(name, copy, _channels, _rate);
    }

    void Mix(int frame, float v, float pan)
    {
        if (_channels == 1) { _samples[frame] += v; return; }
        pan = Math.Clamp(pan, -1f, 1f);
        _samples[frame * 2] += v * (1f - MathF.Max(0f, pan));
        _samples[frame * 2 + 1] += v * (1f + MathF.Min(0f, pan));
    }

    static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Sawtooth => 2f * phase - 1f,
        _ => MathF.Sin(2f * MathF.PI * phase),
    };

    float NextNoise()
    {
        // xorshift: the same noise for the same seed on every run.
        uint x = _noiseState;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _noiseState = x;
        return x / (float)uint.MaxValue * 2f - 1f;
    }
}
