using Freewheel.Platform.Core;

namespace Freewheel.Platform.Audio;

/// <summary>
/// A sound held as float PCM samples in −1..1, interleaved when stereo. Clips are assets shared by every
/// copy of an object; the game generates them by code (see <see cref="SoundBuilder"/>).
/// </summary>
[SharedAsset]
public sealed class AudioClip
{
    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>The samples, interleaved by channel. Treat as read-only once the clip plays.</summary>
    public float[] Samples { get; }

    AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name; Samples = samples; Channels = channels; SampleRate = sampleRate;
    }

    /// <summary>Makes a clip; bad arguments fail with a one-line message.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentException($"audio clip \"{name}\": {channels} channels (1 or 2 expected)");
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentException($"audio clip \"{name}\": sample rate {sampleRate} Hz is out of range");
        if (samples.Length % channels != 0) throw new ArgumentException($"audio clip \"{name}\": {samples.Length} samples do not fill {channels} channels");
        return new AudioClip(name, samples, channels, sampleRate);
    }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The samples as signed 16-bit PCM, clipped to full scale (what most sound devices take).</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float s = Samples[i];
            s = s < -1f ? -1f : s > 1f ? 1f : s;
            pcm[i] = (short)MathF.Round(s * 32767f);
        }
        return pcm;
    }

    public override string ToString() => Name;
}
