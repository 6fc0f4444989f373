namespace Freewheel.Content.Sounds;

/// <summary>
/// A small additive synthesiser for the game's generated music and effects. Notes are mixed into a
/// buffer that wraps around, so a loop's last notes ring on into its start and the loop has no seam.
/// </summary>
internal sealed class SoundSynth
{
    public const int SampleRate = 44100;

    readonly float[] _buffer;
    uint _noise = 0x9E3779B9u;

    public SoundSynth(float seconds) => _buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];

    public int Length => _buffer.Length;

    public static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    float Noise()
    {
        // xorshift: the same noise on every run, so the music is the same on every start.
        _noise ^= _noise << 13; _noise ^= _noise >> 17; _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue) * 2f - 1f;
    }

    void Add(int index, float value) => _buffer[((index % _buffer.Length) + _buffer.Length) % _buffer.Length] += value;

    /// <summary>A plucked note: a few harmonics with a fast attack and an exponential fall.</summary>
    public void Pluck(float start, int note, float volume, float decay = 6f, float length = 0.6f, float brightness = 0.5f)
    {
        float f = Frequency(note);
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t * 400f) * MathF.Exp(-decay * t);
            float ph = 2f * MathF.PI * f * t;
            float v = MathF.Sin(ph) + brightness * 0.5f * MathF.Sin(2f * ph) + brightness * 0.25f * MathF.Sin(3f * ph);
            Add(s0 + i, v * env * volume);
        }
    }

    /// <summary>A soft held chord tone with a slow swell and release, slightly detuned for warmth.</summary>
    public void Pad(float start, float length, int note, float volume)
    {
        float f = Frequency(note);
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        float attack = MathF.Min(0.3f, length * 0.3f), release = MathF.Min(0.4f, length * 0.4f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t / attack) * MathF.Min(1f, (length - t) / release);
            float v = MathF.Sin(2f * MathF.PI * f * t) + 0.6f * MathF.Sin(2f * MathF.PI * f * 1.004f * t)
                      + 0.2f * MathF.Sin(4f * MathF.PI * f * t);
            Add(s0 + i, v * env * volume);
        }
    }

    /// <summary>A round bass note: sine with a touch of its octave, short attack, gentle fall.</summary>
    public void Bass(float start, float length, int note, float volume)
    {
        float f = Frequency(note);
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-2.2f * t) * MathF.Min(1f, (length - t) * 40f);
            float ph = 2f * MathF.PI * f * t;
            Add(s0 + i, (MathF.Sin(ph) + 0.3f * MathF.Sin(2f * ph)) * env * volume);
        }
    }

    /// <summary>A kick drum: a sine sweeping down from 130 Hz to 45 Hz.</summary>
    public void Kick(float start, float volume)
    {
        int s0 = (int)(start * SampleRate), n = (int)(0.35f * SampleRate);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = 45f + 85f * MathF.Exp(-30f * t);
            phase += 2f * MathF.PI * f / SampleRate;
            Add(s0 + i, MathF.Sin(phase) * MathF.Exp(-9f * t) * volume);
        }
    }

    /// <summary>A closed hi-hat: high-passed noise with a very short fall.</summary>
    public void Hat(float start, float volume, float decay = 60f)
    {
        int s0 = (int)(start * SampleRate), n = (int)(0.08f * SampleRate);
        float last = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float x = Noise();
            float hp = x - last; last = x;
            Add(s0 + i, hp * 0.5f * MathF.Exp(-decay * t) * volume);
        }
    }

    /// <summary>A snare: noise with a short tone under it.</summary>
    public void Snare(float start, float volume)
    {
        int s0 = (int)(start * SampleRate), n = (int)(0.22f * SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float v = Noise() * MathF.Exp(-18f * t) * 0.7f + MathF.Sin(2f * MathF.PI * 190f * t) * MathF.Exp(-25f * t) * 0.5f;
            Add(s0 + i, v * volume);
        }
    }

    /// <summary>A short sine blip gliding between two pitches (interface clicks).</summary>
    public void Blip(float start, float length, float fromHz, float toHz, float volume)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate, k = t / length;
            float f = fromHz + (toHz - fromHz) * k;
            phase += 2f * MathF.PI * f / SampleRate;
            float env = MathF.Min(1f, t * 2000f) * (1f - k) * (1f - k);
            Add(s0 + i, MathF.Sin(phase) * env * volume);
        }
    }

    /// <summary>Softly limits the mix and scales it to the given peak.</summary>
    public float[] Finish(float peak = 0.8f)
    {
        float max = 1e-6f;
        for (int i = 0; i < _buffer.Length; i++) max = MathF.Max(max, MathF.Abs(_buffer[i]));
        float pre = 1.4f / max, norm = peak / MathF.Tanh(1.4f);
        var result = new float[_buffer.Length];
        for (int i = 0; i < _buffer.Length; i++) result[i] = MathF.Tanh(_buffer[i] * pre) * norm;
        return result;
    }
}
