namespace Freewheel.Content.Sounds;

/// <summary>The interface sounds, generated at first use.</summary>
public static class GeneratedEffects
{
    static readonly Lazy<float[]> Click = new(() =>
    {
        var s = new SoundSynth(0.09f);
        s.Blip(0f, 0.06f, 1400f, 900f, 0.6f);
        s.Blip(0.004f, 0.05f, 2800f, 1800f, 0.15f);
        return s.Finish(0.7f);
    });

    public static int SampleRate => SoundSynth.SampleRate;

    /// <summary>A short, soft tick for buttons.</summary>
    public static float[] ButtonClick => Click.Value;
}
