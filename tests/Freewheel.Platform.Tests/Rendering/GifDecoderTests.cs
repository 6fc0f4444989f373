/*
 * Checks GIF decoding against files that GifWriter builds in memory, so the expected pixels,
 * delays and loop counts are known exactly. Well-formed files must give matching frames; empty,
 * noisy, cut, oversized or overlong ones must raise InvalidDataException. Filled and ThreeFrames
 * supply the input, and Rgba turns decoded pixels into values that compare with plain tuples.
 */
using System.Diagnostics;
using Freewheel.Platform.Rendering;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Rendering;

public class GifDecoderTests
{
    static readonly (byte, byte, byte)[] Palette = { (255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 255) };

    static byte[] Filled(int w, int h, byte index)
    {
        var a = new byte[w * h];
        Array.Fill(a, index);
        return a;
    }

    /// <summary>
    /// Delays are written in hundredths of a second, so 10, 20 and 50 decode to 0.1, 0.2 and 0.5 s.
    /// A null loop leaves the loop block out, which differs from a loop of 0.
    /// </summary>
    static byte[] ThreeFrames(int? loop) => GifWriter.Write(40, 20, Palette, new GifWriter.Frame[]
    {
        new(Filled(40, 20, 0), 10), new(Filled(40, 20, 1), 20), new(Filled(40, 20, 2), 50),
    }, loop);

    [Fact]
    public void A_gif_decodes_to_its_frames_with_their_delays_and_loop_count()
    {
        var a = GifDecoder.Decode(ThreeFrames(loop: 2));
        Assert.Equal((40, 20), (a.Width, a.Height));
        Assert.Equal(3, a.Frames.Length);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.5f }, a.Delays);
        Assert.Equal(2, a.LoopCount); // two plays more after the first
        Assert.Equal((255, 0, 0, 255), Rgba(a.Frames[0], 5, 5));
        Assert.Equal((0, 255, 0, 255), Rgba(a.Frames[1], 39, 19));
        Assert.Equal((0, 0, 255, 255), Rgba(a.Frames[2], 0, 0));
    }

    [Theory]
    [InlineData(0, -1)]   // a loop block of 0 loops for ever
    [InlineData(null, 0)] // no loop block plays once
    public void The_loop_block_sets_the_loop_count(int? block, int expected) =>
        Assert.Equal(expected, GifDecoder.Decode(ThreeFrames(block)).LoopCount);

    [Fact]
    public void A_frame_of_zero_delay_plays_at_the_minimum_pace()
    {
        // Delays of 0 and 1 hundredths are both raised to MinDelay, while 7 is kept as 0.07 s.
        var gif = GifWriter.Write(8, 8, Palette, new GifWriter.Frame[] { new(Filled(8, 8, 0), 0), new(Filled(8, 8, 3), 1), new(Filled(8, 8, 1), 7) }, 0);
        Assert.Equal(new[] { GifDecoder.MinDelay, GifDecoder.MinDelay, 0.07f }, GifDecoder.Decode(gif).Delays);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var good = ThreeFrames(0);
        var noise = new byte[4096];
        // The fixed seed makes the noise the same on each run, so a failure can be repeated.
        new Random(7).NextBytes(noise);
        return new()
        {
            { "empty", Array.Empty<byte>() },
            { "noise", noise },
            { "a PNG signature", new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 } },
            { "the first 13 bytes", good[..13] },
            { "cut in half", good[..(good.Length / 2)] },
            { "cut before the trailer", good[..(good.Length - 20)] },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_truncated_gif_is_refused(string what, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => GifDecoder.Decode(bytes));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Theory]
    [InlineData(60000, 60000)]
    [InlineData(20000, 20000)]
    [InlineData(4096, 16)]
    public void A_gif_claiming_a_huge_size_is_refused_before_any_decoding(int w, int h)
    {
        // A 20000 x 20000 image at 4 bytes a pixel would take 1.6 GB, far over the 1 MB allowed
        // here. 60000 x 60000 is 3.6 billion pixels, more than a signed 32-bit int can hold, so a
        // size check must not multiply in int. 4096 x 16 would need just 256 KB and fit the
        // allowance, so for that row the exception and its message carry the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        var e = Assert.Throws<InvalidDataException>(() => GifDecoder.Decode(GifWriter.Claiming(w, h)));
        Assert.Contains("refusing", e.Message, StringComparison.Ordinal);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "no pixel memory was taken");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20));
    }

    [Fact]
    public void Too_many_frames_are_refused()
    {
        // The frames are 2 x 2 pixels, so the file is refused for its frame count, one above the
        // limit, and not for its picture size.
        var frames = Enumerable.Range(0, GifDecoder.MaxFrames + 1).Select(_ => new GifWriter.Frame(Filled(2, 2, 0), 5)).ToArray();
        Assert.Throws<InvalidDataException>(() => GifDecoder.Decode(GifWriter.Write(2, 2, Palette, frames, 0)));
    }

    /// <summary>
    /// Widens the components to int so the result compares with tuples of int literals.
    /// </summary>
    static (int, int, int, int) Rgba(Texture2D t, int x, int y)
    {
        var (r, g, b, a) = t.GetPixel(x, y).ToBytes();
        return (r, g, b, a);
    }
}
