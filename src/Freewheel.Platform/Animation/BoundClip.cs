namespace Freewheel.Platform.Animation;

/// <summary>A clip with each of its tracks resolved to a channel of one pose (−1: no such transform).</summary>
internal sealed class BoundClip
{
    public readonly AnimationClip Clip;
    public readonly int[] Channels;

    public BoundClip(AnimationClip clip, int[] channels) { Clip = clip; Channels = channels; }

    /// <summary>Clip time for a playback time: wrapped when looping, held at the ends otherwise.</summary>
    public static float LocalTime(AnimationClip clip, float time, bool loop)
    {
        float len = clip.Length;
        if (len <= 0f) return 0f;
        if (loop) return Maths.Mathx.Repeat(time, len);
        return time < 0f ? 0f : time > len ? len : time;
    }
}
