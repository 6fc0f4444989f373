/*
 * Checks textures, their PNG encoding and decoding, and sprite rectangles. Random pixels are
 * encoded and decoded again to show that nothing is lost, while damaged or oversized files must be
 * refused. The two ways of loading fail differently: Texture2D.FromPng throws, and LoadImage
 * returns false and leaves the texture as it was. PngHeaderOnly and Crc32 build small files that
 * claim large sizes.
 */
using System.Buffers.Binary;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;

namespace Freewheel.Platform.Tests.Rendering;

public class ImageTests
{
    /// <summary>
    /// Fills all four channels, alpha included, from a fixed seed, so equal arguments give equal
    /// pixels.
    /// </summary>
    static Texture2D Noise(int w, int h, int seed)
    {
        var t = new Texture2D(w, h);
        new Random(seed).NextBytes(t.PixelData);
        return t;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(37, 11)]
    [InlineData(320, 100)]
    public void Png_round_trip_keeps_every_pixel_including_alpha(int w, int h)
    {
        var original = Noise(w, h, w * 31 + h);
        var png = original.EncodeToPng();
        Assert.Equal(0x89, png[0]);
        Assert.Equal((byte)'P', png[1]);

        var back = Texture2D.FromPng(png);
        Assert.Equal(w, back.Width);
        Assert.Equal(h, back.Height);
        Assert.True(original.Pixels.SequenceEqual(back.Pixels));
    }

    [Fact]
    public void Pixel_origin_is_the_top_left_corner_in_the_encoded_file()
    {
        var t = new Texture2D(2, 2);
        t.Fill(Color.Black);
        // One red corner on black makes a flip or mirror visible, since either would move the red
        // pixel away from (0, 0).
        t.SetPixel(0, 0, Color.Red);
        var back = Texture2D.FromPng(t.EncodeToPng());
        Assert.Equal(Color.Red, back.GetPixel(0, 0));
        Assert.Equal(Color.Black, back.GetPixel(1, 1));
    }

    [Fact]
    public void Load_image_resizes_the_texture_and_raises_its_version()
    {
        var src = Noise(8, 4, 3);
        var t = new Texture2D(2, 2);
        int v = t.Version;
        Assert.True(t.LoadImage(src.EncodeToPng()));
        Assert.Equal((8, 4), (t.Width, t.Height));
        Assert.True(t.Version > v);
        Assert.True(src.Pixels.SequenceEqual(t.Pixels));
    }

    public static TheoryData<string, byte[]> BadImages() => new()
    {
        { "empty", [] },
        { "random bytes", Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray() },
        { "PNG signature only", [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10] },
        { "header claiming 60000x60000", PngHeaderOnly(60000, 60000) },
        { "header claiming 9000x10", PngHeaderOnly(9000, 10) },
    };

    [Theory]
    [MemberData(nameof(BadImages))]
    public void Bad_or_oversized_bytes_are_refused_without_touching_the_texture(string what, byte[] bytes)
    {
        Assert.Throws<InvalidDataException>(() => Texture2D.FromPng(bytes));
        // The texture starts at a size and colour of its own, so a load that resized or cleared it
        // before failing would show up below.
        var t = new Texture2D(3, 3);
        t.Fill(Color.Green);
        Assert.False(t.LoadImage(bytes), what);
        Assert.Equal((3, 3), (t.Width, t.Height));
        Assert.Equal(Color.Green, t.GetPixel(2, 2));
    }

    [Fact]
    public void A_truncated_png_is_refused()
    {
        var png = Noise(64, 64, 9).EncodeToPng();
        Assert.Throws<InvalidDataException>(() => Texture2D.FromPng(png.AsSpan(0, png.Length / 2)));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    [InlineData(Texture2D.MaxSide + 1, 1)]
    public void Texture_sizes_outside_the_limits_are_rejected(int w, int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(w, h));

    [Fact]
    public void Sprite_rectangle_must_lie_inside_its_texture()
    {
        var t = new Texture2D(16, 8);
        // The rectangle ends at 4 + 12 = 16, exactly the texture's width, and is accepted.
        // Starting at 8 it would end at 20 and is refused.
        var s = Sprite.Create(t, 4, 0, 12, 8, new(0.5f, 0.5f));
        Assert.Equal((4, 0, 12, 8), s.Rect);
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(t, 8, 0, 12, 8, new(0.5f, 0.5f)));
    }

    /// <summary>A PNG with a valid signature and IHDR chunk and nothing else.</summary>
    static byte[] PngHeaderOnly(int w, int h)
    {
        var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        // Holds the 4-byte chunk type and the 13 bytes of header data together, because the PNG
        // checksum covers both. The length goes out separately since it is not part of the
        // checksum, and it counts the 13 data bytes alone.
        var chunk = new byte[4 + 13];
        "IHDR"u8.CopyTo(chunk);
        BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(4), w);
        BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(8), h);
        // The last three bytes stay zero, which in PNG means the standard compression and filter
        // methods and no interlacing.
        chunk[12] = 8; chunk[13] = 6; // 8-bit RGBA
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, 13);
        ms.Write(len);
        ms.Write(chunk);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(chunk));
        ms.Write(crc);
        return ms.ToArray();
    }

    /// <summary>
    /// Computes the CRC-32 that PNG uses, bit by bit from the low end, starting from all ones and
    /// inverting at the end. A correct checksum matters here: without it the header could be
    /// refused as corrupt before its size was looked at.
    /// </summary>
    static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
