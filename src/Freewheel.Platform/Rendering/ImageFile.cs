using SkiaSharp;

namespace Freewheel.Platform.Rendering;

/// <summary>
/// PNG encoding and still-image decoding through SkiaSharp. Decoding reads the header first and refuses
/// images that are too large before any pixel memory is taken, so untrusted bytes cannot exhaust memory.
/// </summary>
public static class ImageFile
{
    /// <summary>Largest width or height accepted when decoding.</summary>
    public const int MaxSide = 8192;
    /// <summary>Largest decoded size in bytes (RGBA8).</summary>
    public const long MaxBytes = 128L << 20;

    /// <summary>Encodes straight-alpha RGBA8 pixels (rows top first) as a PNG file.</summary>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs a positive size");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA for {width}x{height}, got {rgba.Length}");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = rgba)
            {
                using var pixmap = new SKPixmap(info, (IntPtr)p, width * 4);
                using var png = pixmap.Encode(SKPngEncoderOptions.Default) ?? throw new InvalidOperationException("PNG encoding failed");
                return png.ToArray();
            }
        }
    }

    /// <summary>Decodes a PNG (or another still image SkiaSharp reads) into straight-alpha RGBA8, rows top first.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a decodable image, or it is too large.</exception>
    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) throw new InvalidDataException("the image is empty");
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("the bytes are not a decodable image");
        int w = codec.Info.Width, h = codec.Info.Height;
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || (long)w * h * 4 > MaxBytes)
            throw new InvalidDataException($"refusing an image of {w}x{h} (at most {MaxSide} on a side)");
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[w * h * 4];
        SKCodecResult result;
        unsafe
        {
            fixed (byte* p = pixels) result = codec.GetPixels(info, (IntPtr)p);
        }
        if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput)
            throw new InvalidDataException($"the image could not be decoded ({result})");
        if (result == SKCodecResult.IncompleteInput)
            throw new InvalidDataException("the image is cut short");
        return (w, h, pixels);
    }
}
