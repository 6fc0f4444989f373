namespace Freewheel.Content.Sounds;

/// <summary>
/// The game's music, generated at first use: a relaxed, bright loop for the menus and a driving loop for
/// riding. Each is an exact whole number of bars, so it loops without a gap.
/// </summary>
public static class GeneratedMusic
{
    static readonly Lazy<float[]> Menu = new(BuildMenuLoop);
    static readonly Lazy<float[]> Gameplay = new(BuildGameplayLoop);

    public static int SampleRate => SoundSynth.SampleRate;

    /// <summary>Mono samples of the menu loop (D major, 100 beats a minute, eight bars).</summary>
    public static float[] MenuLoop => Menu.Value;

    /// <summary>Mono samples of the riding loop (E minor, 126 beats a minute, eight bars).</summary>
    public static float[] GameplayLoop => Gameplay.Value;

    // Chords as a root note and whether it is minor.
    static readonly (int root, bool minor)[] MenuChords =
        { (62, false), (69, false), (71, true), (67, false), (62, false), (69, false), (67, false), (69, false) };

    // A hook over the chords: (bar, beat, note, beats long).
    static readonly (int bar, float beat, int note, float len)[] MenuHook =
    {
        (0, 0, 78, 1), (0, 1, 76, 0.5f), (0, 1.5f, 74, 1.5f), (0, 3, 76, 1),
        (1, 0, 73, 1.5f), (1, 1.5f, 76, 0.5f), (1, 2, 81, 2),
        (2, 0, 78, 1), (2, 1, 74, 1), (2, 2, 78, 1), (2, 3, 79, 1),
        (3, 0, 78, 2), (3, 2, 76, 2),
        (4, 0, 78, 1), (4, 1, 76, 0.5f), (4, 1.5f, 74, 1.5f), (4, 3, 81, 1),
        (5, 0, 81, 1.5f), (5, 1.5f, 79, 0.5f), (5, 2, 76, 2),
        (6, 0, 74, 1), (6, 1, 76, 1), (6, 2, 79, 1), (6, 3, 78, 1),
        (7, 0, 76, 2), (7, 2, 73, 2),
    };

    static float[] BuildMenuLoop()
    {
        const float bpm = 100f;
        float beat = 60f / bpm, bar = 4f * beat;
        var s = new SoundSynth(MenuChords.Length * bar);
        for (int b = 0; b < MenuChords.Length; b++)
        {
            var (root, minor) = MenuChords[b];
            int third = minor ? 3 : 4;
            float t0 = b * bar;
            // Warm pad under everything.
            s.Pad(t0, bar, root - 12, 0.06f);
            s.Pad(t0, bar, root - 12 + third, 0.05f);
            s.Pad(t0, bar, root - 12 + 7, 0.05f);
            // Arpeggio in eighths: up and down the chord.
            int[] arp = { 0, third, 7, 12, 7, third, 7, 12 };
            for (int i = 0; i < 8; i++) s.Pluck(t0 + i * beat / 2f, root + arp[i] - 12, 0.10f, decay: 7f, length: 0.5f, brightness: 0.4f);
            // Bass on the first and third beat.
            s.Bass(t0, beat * 1.8f, root - 24, 0.22f);
            s.Bass(t0 + 2 * beat, beat * 1.8f, root - 24 + 7, 0.16f);
            // Light beat: soft kick on one and three, hat on the off-beats.
            s.Kick(t0, 0.30f);
            s.Kick(t0 + 2 * beat, 0.22f);
            for (int i = 0; i < 4; i++) s.Hat(t0 + (i + 0.5f) * beat, 0.10f);
        }
        foreach (var (barIndex, at, note, len) in MenuHook)
            s.Pluck(barIndex * bar + at * beat, note - 12, 0.16f, decay: 3.2f, length: MathF.Max(0.4f, len * beat), brightness: 0.8f);
        return s.Finish(0.75f);
    }

    static readonly (int root, bool minor)[] RideChords =
        { (64, true), (60, false), (67, false), (62, false), (64, true), (60, false), (62, false), (59, true) };

    static float[] BuildGameplayLoop()
    {
        const float bpm = 126f;
        float beat = 60f / bpm, bar = 4f * beat, six = beat / 4f;
        var s = new SoundSynth(RideChords.Length * bar);
        for (int b = 0; b < RideChords.Length; b++)
        {
            var (root, minor) = RideChords[b];
            int third = minor ? 3 : 4;
            float t0 = b * bar;
            s.Pad(t0, bar, root - 12 + third, 0.04f);
            s.Pad(t0, bar, root - 12 + 7, 0.04f);
            // Driving bass in eighths, octave jump on the off-beats.
            for (int i = 0; i < 8; i++) s.Bass(t0 + i * beat / 2f, beat / 2f * 0.9f, root - 24 + (i % 2 == 1 ? 12 : 0), 0.18f);
            // Sixteenth arpeggio.
            int[] arp = { 0, 7, 12, third + 12, 12, 7, third, 7 };
            for (int i = 0; i < 16; i++) s.Pluck(t0 + i * six, root + arp[i % 8], 0.07f, decay: 14f, length: 0.25f, brightness: 0.7f);
            // Four on the floor, snare on two and four, hats in sixteenths with accents.
            for (int i = 0; i < 4; i++) s.Kick(t0 + i * beat, 0.34f);
            s.Snare(t0 + beat, 0.20f);
            s.Snare(t0 + 3 * beat, 0.20f);
            for (int i = 0; i < 16; i++) s.Hat(t0 + i * six, i % 2 == 0 ? 0.05f : 0.09f, decay: 80f);
        }
        // A call in the last two bars leads back into the loop.
        int[] lead = { 76, 79, 81, 83, 81, 79, 78, 74 };
        for (int i = 0; i < lead.Length; i++) s.Pluck(6 * bar + i * beat, lead[i], 0.10f, decay: 4f, length: 0.6f, brightness: 0.9f);
        return s.Finish(0.8f);
    }
}
