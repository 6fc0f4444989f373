/*
 * Checks generated sounds by measuring their samples: pitch by counting zero crossings, loudness
 * by range, pan by summing each channel. A SoundBuilder is given a length and a rate, sounds are
 * added to it, and Build turns the result into an AudioClip whose samples the tests read.
 * Envelope, Pitch and the argument checks of AudioClip are tried on their own, without a builder.
 */
using Freewheel.Platform.Audio;

namespace Freewheel.Platform.Tests.Audio;

public class SoundBuilderTests
{
    /// <summary>
    /// A wave rises through zero once per period, so for a clip of one second the count is the
    /// frequency in hertz.
    /// </summary>
    static int UpwardCrossings(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(220f, Waveform.Sine)]
    [InlineData(440f, Waveform.Square)]
    [InlineData(330f, Waveform.Sawtooth)]
    public void A_tone_has_its_frequency_and_length(float hz, Waveform wave)
    {
        var clip = new SoundBuilder(1f, 22050).Tone(0f, 1f, hz, 0.5f, wave).Build("tone");
        Assert.Equal(1f, clip.Length, 0.001f);
        Assert.Equal(1, clip.Channels);
        // The margin of 2 allows for a crossing lost where the clip's ends cut a period.
        Assert.InRange(UpwardCrossings(clip.Samples), hz - 2, hz + 2);
        Assert.All(clip.Samples, v => Assert.InRange(v, -0.5001f, 0.5001f));
    }

    [Fact]
    public void The_envelope_shapes_loudness_over_the_note()
    {
        // For a note of 1 s the gain reaches 1 at 0.1 s and falls to the held 0.5 by 0.2 s. The
        // release lies inside the note, from 0.8 to 1 s, so 0.9 s is halfway down: 0.25.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.Gain(0f, 1f));
        Assert.Equal(1f, env.Gain(0.1f, 1f), 0.001f);
        Assert.Equal(0.5f, env.Gain(0.5f, 1f), 0.001f);
        Assert.Equal(0.25f, env.Gain(0.9f, 1f), 0.001f);
        Assert.Equal(0f, env.Gain(1.1f, 1f));
    }

    [Fact]
    public void Noise_is_the_same_for_the_same_seed_and_stays_in_range()
    {
        var a = new SoundBuilder(0.2f, 8000, seed: 7).Noise(0f, 0.2f, 1f, cutoff: 500f).Build("skid");
        var b = new SoundBuilder(0.2f, 8000, seed: 7).Noise(0f, 0.2f, 1f, cutoff: 500f).Build("skid");
        Assert.Equal(a.Samples, b.Samples);
        Assert.All(a.Samples, v => Assert.InRange(v, -1f, 1f));
        // Silence would pass the two checks above, so some samples must be clearly audible.
        Assert.Contains(a.Samples, v => MathF.Abs(v) > 0.05f);
    }

    [Fact]
    public void Stereo_pan_puts_the_sound_on_one_side()
    {
        var clip = new SoundBuilder(0.1f, 8000, channels: 2).Tone(0f, 0.1f, 200f, 0.5f, pan: 1f).Build("right");
        float left = 0f, right = 0f;
        // Even indexes are left, odd ones right.
        for (int i = 0; i < clip.Samples.Length; i += 2) { left += MathF.Abs(clip.Samples[i]); right += MathF.Abs(clip.Samples[i + 1]); }
        Assert.Equal(0f, left);
        Assert.True(right > 1f);
        Assert.Equal(800, clip.FrameCount);
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12): C4 lies 9 below A4, so 440 * 2^(-9/12) = 261.63.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#2", 92.50f)]
    public void Notes_have_their_frequencies(string note, float hz) => Assert.Equal(hz, Pitch.Note(note), 0.01f);

    [Fact]
    public void Bad_clip_arguments_fail_with_a_message()
    {
        // Three samples do not divide into two-channel frames.
        var e = Assert.Throws<ArgumentException>(() => AudioClip.Create("x", new float[3], 2, 44100));
        Assert.Contains("x", e.Message);
        Assert.Throws<ArgumentException>(() => AudioClip.Create("y", new float[4], 3, 44100));
        Assert.Throws<ArgumentException>(() => Pitch.Note("H2"));
    }

    [Fact]
    public void Samples_convert_to_full_scale_16_bit()
    {
        var clip = AudioClip.Create("c", new[] { 0f, 1f, -1f, 2f }, 1, 8000);
        // The scale is 32767 on both sides, so -1 gives -32767 and not -32768; 2 is clipped to the
        // same value as 1.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767 }, clip.ToPcm16());
    }
}
