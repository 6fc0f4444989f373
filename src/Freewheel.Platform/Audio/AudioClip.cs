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
    /// <summary>
    /// The samples, interleaved by channel. Treat as read-only once the clip plays. A clip made by
    /// <see cref="Generate"/> waits here for its samples when they are not ready yet.
    /// </summary>
    public float[] Samples => _samples ?? Arrive();

    float[]? _samples;
    Task<float[]>? _making;

    AudioClip(string name, int channels, int sampleRate)
    {
        Name = name; Channels = channels; SampleRate = sampleRate;
    }

    /// <summary>Makes a clip; bad arguments fail with a one-line message.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(name, channels, sampleRate);
        CheckSamples(name, samples, channels);
        return new AudioClip(name, channels, sampleRate) { _samples = samples };
    }

    /// <summary>
    /// Makes a clip whose samples <paramref name="make"/> computes on a worker thread, starting now: a long generated
    /// piece (music) costs the scene that makes the clip nothing, only one that plays it before it is ready waits.
    /// A fault of <paramref name="make"/> or samples that do not fill the channels fail where the samples are read.
    /// </summary>
    public static AudioClip Generate(string name, Func<float[]> make, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(make);
        Check(name, channels, sampleRate);
        var clip = new AudioClip(name, channels, sampleRate);
        clip._making = Task.Run(() =>
        {
            var samples = make() ?? throw new InvalidOperationException($"audio clip \"{name}\": its generator gave no samples");
            CheckSamples(name, samples, channels);
            return samples;
        });
        return clip;
    }

    /// <summary>True once the samples can be read without waiting.</summary>
    public bool IsReady => _samples != null || _making!.IsCompletedSuccessfully;

    float[] Arrive() => _samples = _making!.GetAwaiter().GetResult();

    static void Check(string name, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentException($"audio clip \"{name}\": {channels} channels (1 or 2 expected)");
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentException($"audio clip \"{name}\": sample rate {sampleRate} Hz is out of range");
    }

    static void CheckSamples(string name, float[] samples, int channels)
    {
        if (samples.Length % channels != 0) throw new ArgumentException($"audio clip \"{name}\": {samples.Length} samples do not fill {channels} channels");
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
