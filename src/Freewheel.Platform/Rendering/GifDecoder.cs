using SkiaSharp;

namespace Freewheel.Platform.Rendering;

/// <summary>
/// A decoded animation: every frame fully composited, its delay in seconds, and the loop count as the file
/// stores it (-1 loops for ever, 0 plays once, N plays N + 1 times).
/// </summary>
public sealed record GifAnimation(Texture2D[] Frames, float[] Delays, int LoopCount, int Width, int Height);

/// <summary>
/// Turns GIF bytes into frames with delays. The header and the frame table are checked before any pixel
/// memory is taken, so a hostile file cannot exhaust memory; a file cut short is refused.
/// </summary>
public static class GifDecoder
{
    public const int MaxSide = 2048;
    public const int MaxFrames = 400;
    /// <summary>Largest size of all frames together, RGBA8.</summary>
    public const long MaxTotalBytes = 256L << 20;
    /// <summary>Delays below this (a 0 in the file included) play at this pace, as browsers do.</summary>
    public const float MinDelay = 0.1f;
    const int FastestHonouredMs = 20;

    /// <exception cref="InvalidDataException">The bytes are not a GIF the game accepts.</exception>
    public static GifAnimation Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 6 || bytes[0] != (byte)'G' || bytes[1] != (byte)'I' || bytes[2] != (byte)'F')
            throw new InvalidDataException("the bytes are not a GIF");
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("the GIF cannot be read");
        int w = codec.Info.Width, h = codec.Info.Height;
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
            throw new InvalidDataException($"refusing a GIF of {w}x{h} (at most {MaxSide} on a side)");
        var infos = codec.FrameInfo; // a new array on every call: fetched once
        int n = Math.Max(infos.Length, 1);
        if (n > MaxFrames || (long)w * h * 4 * n > MaxTotalBytes)
            throw new InvalidDataException($"refusing a GIF of {w}x{h} with {n} frames: too large");
        int loop = infos.Length > 1 ? codec.RepetitionCount : 0; // read after the frame table
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var frames = new Texture2D[n];
        var delays = new float[n];
        for (int i = 0; i < n; i++)
        {
            int required = infos.Length > 0 ? infos[i].RequiredFrame : -1;
            int ms = infos.Length > 0 ? infos[i].Duration : 0;
            delays[i] = ms < FastestHonouredMs ? MinDelay : ms / 1000f;
            var frame = new Texture2D(w, h) { Name = "gif frame " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            if (required >= 0) frames[required].Pixels.CopyTo(frame.PixelData); // the canvas this frame is drawn over
            SKCodecResult result;
            unsafe
            {
                fixed (byte* p = frame.PixelData)
                    result = codec.GetPixels(info, (IntPtr)p, new SKCodecOptions(i, required));
            }
            if (result != SKCodecResult.Success)
                throw new InvalidDataException($"frame {i} of the GIF could not be decoded ({result})");
            frames[i] = frame;
        }
        return new GifAnimation(frames, delays, loop, w, h);
    }
}
