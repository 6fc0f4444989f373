/*
 * Checks clips whose samples come from a generator function running on another thread. Name,
 * channels and rate are available at once, while reading Samples waits for the generator and
 * passes on its failure. Events, not sleeps, put the two threads in a known order.
 */
using Freewheel.Platform.Audio;

namespace Freewheel.Platform.Tests.Audio;

public class GeneratedClipTests
{
    /// <summary>
    /// Bounds each wait, so a generator that never starts fails the test and does not hang it.
    /// </summary>
    static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);

    [Fact]
    public void A_generated_clip_is_made_at_once_and_its_samples_computed_on_another_thread()
    {
        using var started = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        var clip = AudioClip.Generate("loop", () =>
        {
            started.Set();
            // Held until the test has seen the clip made without its samples.
            Assert.True(gate.Wait(Generous));
            return new[] { 0.25f, -0.5f, 0.75f, 0f };
        }, 2, 22050);

        Assert.False(clip.IsReady);
        Assert.Equal("loop", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        // The generator starts while this thread waits elsewhere: it runs on another one.
        Assert.True(started.Wait(Generous));
        Assert.False(clip.IsReady);
        // Must come before Samples is read: that read waits for the generator, which is itself
        // waiting here.
        gate.Set();

        Assert.Equal(new[] { 0.25f, -0.5f, 0.75f, 0f }, clip.Samples);
        Assert.True(clip.IsReady);
        Assert.Equal(2, clip.FrameCount);
        // Samples are scaled by 32767 and rounded: 0.25 gives 8191.75, so 8192, and 0.75 gives
        // 24575.25, so 24575.
        Assert.Equal(new short[] { 8192, -16384, 24575, 0 }, clip.ToPcm16());
    }

    [Fact]
    public void A_generator_that_fails_or_does_not_fill_the_channels_fails_where_the_samples_are_read()
    {
        // Generate itself does not throw here; the error surfaces on the read, with its own type
        // and message.
        var broken = AudioClip.Generate("broken", () => throw new InvalidOperationException("no notes"), 1, 44100);
        var odd = AudioClip.Generate("odd", () => new float[3], 2, 44100);

        Assert.Equal("no notes", Assert.Throws<InvalidOperationException>(() => broken.Samples).Message);
        Assert.Contains("3 samples do not fill 2 channels", Assert.Throws<ArgumentException>(() => odd.Samples).Message);
        Assert.False(broken.IsReady);
    }

    [Theory]
    [InlineData(3, 44100)]
    [InlineData(1, 500)]
    public void Bad_channels_or_rates_fail_when_the_clip_is_made(int channels, int rate)
    {
        int calls = 0;
        Assert.Throws<ArgumentException>(() => AudioClip.Generate("x", () => { Interlocked.Increment(ref calls); return new float[2]; }, channels, rate));
        // The arguments are rejected before the generator is started. The count uses atomic access
        // because a generator would run on another thread.
        Assert.Equal(0, Volatile.Read(ref calls));
    }
}
