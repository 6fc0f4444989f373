namespace Freewheel.Platform.Audio;

/// <summary>
/// Loudness over a note's life: rises over <see cref="Attack"/> seconds, falls over <see cref="Decay"/> to
/// <see cref="Sustain"/> (0..1) and fades out over the last <see cref="Release"/> seconds of the note.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level from start to end, with 5 ms edges so nothing clicks.</summary>
    public static readonly Envelope Flat = new(0.005f, 0f, 1f, 0.005f);
    /// <summary>A plucked or struck note: quick rise, then dying away.</summary>
    public static readonly Envelope Pluck = new(0.005f, 0.25f, 0.2f, 0.05f);
    /// <summary>A slow swell in and out.</summary>
    public static readonly Envelope Pad = new(0.2f, 0.2f, 0.8f, 0.3f);

    /// <summary>Gain at <paramref name="t"/> seconds into a note lasting <paramref name="duration"/> seconds.</summary>
    public float Gain(float t, float duration)
    {
        if (t < 0f || t > duration) return 0f;
        float g;
        if (Attack > 0f && t < Attack) g = t / Attack;
        else if (Decay > 0f && t < Attack + Decay) g = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else g = Attack + Decay > 0f || Sustain < 1f ? Sustain : 1f;
        float left = duration - t;
        if (Release > 0f && left < Release) g *= left / Release;
        return g;
    }
}
