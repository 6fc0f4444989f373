/*
 * Builds six mono clips from synthesised notes and noise. Each public property reads a Lazy, so a
 * clip is computed on its first read and the same instance is returned afterwards. The lambdas
 * only place notes on a SoundSynth; Clip creates it, runs the lambda, levels the mix and wraps the
 * samples.
 */
using Freewheel.Platform.Audio;

namespace Freewheel.Content.Sounds;

/// <summary>The level scenes' crowd, result and effect sounds, generated at first use.</summary>
public static class LevelSounds
{
    static readonly Lazy<AudioClip> ApplauseClip = new(() => Clip("Applause", 2.4f, s =>
    {
        var rng = new Random(7);
        // The start is drawn before the volume, and the fixed seed repeats both on each run. The
        // latest hat ends near 2.28 s, inside the 2.4 s buffer; a longer tail would wrap round to
        // the clip's start.
        for (int i = 0; i < 140; i++) s.Hat((float)rng.NextDouble() * 2.2f, 0.25f + 0.2f * (float)rng.NextDouble(), 90f);
    }));

    static readonly Lazy<AudioClip> OooClip = new(() => Clip("Ooo", 1.6f, s =>
    {
        s.Pad(0f, 1.5f, 62, 0.35f);
        s.Pad(0.05f, 1.4f, 69, 0.25f);
    }));

    static readonly Lazy<AudioClip> CheerClip = new(() => Clip("Cheer", 2f, s =>
    {
        var rng = new Random(11);
        for (int i = 0; i < 24; i++)
        {
            float t = (float)rng.NextDouble() * 1.7f;
            float f = 500f + 700f * (float)rng.NextDouble();
            s.Blip(t, 0.25f, f, f * 1.5f, 0.12f);
        }
        for (int i = 0; i < 60; i++) s.Hat((float)rng.NextDouble() * 1.9f, 0.12f, 50f);
    }));

    static readonly Lazy<AudioClip> FailClip = new(() => Clip("LevelFail", 2.4f, s =>
    {
        int[] notes = { 67, 65, 62, 58 };
        for (int i = 0; i < notes.Length; i++) s.Pluck(i * 0.45f, notes[i], 0.5f, decay: 3f, length: 0.9f);
        s.Bass(0f, 2.2f, 43, 0.3f);
    }));

    static readonly Lazy<AudioClip> FireClip = new(() => Clip("Fire", 2.5f, s =>
    {
        var rng = new Random(3);
        s.Bass(0f, 0.5f, 31, 0.6f);
        s.Kick(0f, 0.9f);
        for (int i = 0; i < 200; i++) s.Hat((float)rng.NextDouble() * 2.4f, 0.1f + 0.2f * (float)rng.NextDouble(), 120f);
    }));

    static readonly Lazy<AudioClip> RewardClip = new(() => Clip("Reward", 0.4f, s =>
    {
        s.Blip(0f, 0.12f, 900f, 1300f, 0.4f);
        // Starts at 0.1 s, before the first blip ends at 0.12 s, and at the 1300 Hz that one
        // glides up to, so the two join into one rise.
        s.Blip(0.1f, 0.2f, 1300f, 1900f, 0.4f);
    }));

    public static AudioClip Applause => ApplauseClip.Value;
    public static AudioClip Ooo => OooClip.Value;
    public static AudioClip Cheer => CheerClip.Value;
    public static AudioClip LevelFail => FailClip.Value;
    public static AudioClip Fire => FireClip.Value;
    public static AudioClip Reward => RewardClip.Value;

    /// <summary>
    /// Finish scales the loudest sample to 0.7, so volumes inside a lambda only set the balance
    /// between its notes, not the clip's loudness.
    /// </summary>
    static AudioClip Clip(string name, float seconds, Action<SoundSynth> write)
    {
        var s = new SoundSynth(seconds);
        write(s);
        return AudioClip.Create(name, s.Finish(0.7f), 1, SoundSynth.SampleRate);
    }
}
