using Freewheel.Platform.Audio;

namespace Freewheel.Content.Sounds;

/// <summary>The bike kit's and the props' sounds, generated at first use from seeded noise (the same every run).</summary>
public static class KitSounds
{
    const int Rate = SoundSynth.SampleRate;

    static AudioClip? _skid, _horn, _fire;

    /// <summary>A tyre scrubbing over dirt: filtered noise that swells and fades.</summary>
    public static AudioClip Skid => _skid ??= AudioClip.Create("skid", SkidSamples(), 1, Rate);
    /// <summary>A short two-tone air horn for the sound trigger.</summary>
    public static AudioClip Horn => _horn ??= AudioClip.Create("horn", HornSamples(), 1, Rate);
    /// <summary>A crackling fire for the brazier.</summary>
    public static AudioClip Fire => _fire ??= AudioClip.Create("fire", FireSamples(), 1, Rate);

    static float[] SkidSamples()
    {
        var s = new float[(int)(0.8f * Rate)];
        var rng = new Random(14);
        float low = 0f, band = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = (float)rng.NextDouble() * 2f - 1f;
            low += (n - low) * 0.35f;
            band += (low - band) * 0.08f;
            float env = MathF.Min(1f, t / 0.05f) * MathF.Max(0f, 1f - t / 0.8f);
            float squeal = 0.25f * MathF.Sin(2f * MathF.PI * (900f + 60f * MathF.Sin(t * 23f)) * t);
            s[i] = ((low - band) * 1.6f + squeal) * env * 0.7f;
        }
        return s;
    }

    static float[] HornSamples()
    {
        var s = new float[(int)(0.7f * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.3f ? 440f : 554f;
            float env = MathF.Min(1f, t / 0.02f) * (t > 0.62f ? MathF.Max(0f, (0.7f - t) / 0.08f) : 1f);
            float v = 0f;
            for (int h = 1; h <= 5; h++) v += MathF.Sin(2f * MathF.PI * f * h * t) / h;
            s[i] = v * 0.35f * env;
        }
        return s;
    }

    static float[] FireSamples()
    {
        var s = new float[2 * Rate];
        var rng = new Random(41);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float n = (float)rng.NextDouble() * 2f - 1f;
            low += (n - low) * 0.05f;
            s[i] = low * 0.5f;
        }
        // Crackles: short decaying pops at random moments.
        for (int k = 0; k < 40; k++)
        {
            int at = rng.Next(s.Length - 800);
            float amp = 0.3f + (float)rng.NextDouble() * 0.5f;
            for (int j = 0; j < 800; j++) s[at + j] += amp * MathF.Exp(-j / 90f) * ((float)rng.NextDouble() * 2f - 1f);
        }
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }
}
