using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Rendering;

public enum FilterMode { Point, Bilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// An RGBA8 image the renderer can draw, with straight alpha and rows stored top first (pixel (0, 0) is the
/// top-left corner). Pixel changes reach the screen after <see cref="Apply"/>.
/// </summary>
[SharedAsset]
public sealed class Texture2D
{
    /// <summary>Largest width or height of a texture.</summary>
    public const int MaxSide = ImageFile.MaxSide;

    byte[] _rgba;

    public string Name { get; set; } = "";
    public int Width { get; private set; }
    public int Height { get; private set; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode Wrap { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Raised by <see cref="Apply"/> and by loads; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The drawing backend keeps its GPU copy here; not part of the texture.</summary>
    public object? RendererData { get; set; }

    /// <summary>A texture of the given size, transparent black.</summary>
    public Texture2D(int width, int height)
    {
        CheckSize(width, height);
        Width = width; Height = height;
        _rgba = new byte[width * height * 4];
    }

    /// <summary>The raw pixels, RGBA8, rows top first. Write through <see cref="PixelData"/>, then <see cref="Apply"/>.</summary>
    public ReadOnlySpan<byte> Pixels => _rgba;
    public Span<byte> PixelData => _rgba;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        var (r, g, b, a) = c.ToBytes();
        _rgba[i] = r; _rgba[i + 1] = g; _rgba[i + 2] = b; _rgba[i + 3] = a;
    }

    /// <summary>Sets every pixel, row by row from the top.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException($"expected {Width * Height} colours for {Width}x{Height}, got {colors.Length}");
        for (int i = 0; i < colors.Length; i++)
        {
            var (r, g, b, a) = colors[i].ToBytes();
            int k = i * 4;
            _rgba[k] = r; _rgba[k + 1] = g; _rgba[k + 2] = b; _rgba[k + 3] = a;
        }
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (int k = 0; k < _rgba.Length; k += 4) { _rgba[k] = r; _rgba[k + 1] = g; _rgba[k + 2] = b; _rgba[k + 3] = a; }
    }

    /// <summary>Hands the changed pixels to the renderer.</summary>
    public void Apply() => Version++;

    public byte[] EncodeToPng() => ImageFile.EncodePng(Width, Height, _rgba);

    /// <summary>Replaces size and pixels with a decoded image. Returns false (texture unchanged) for bad bytes.</summary>
    public bool LoadImage(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var (w, h, px) = ImageFile.Decode(bytes);
            Width = w; Height = h; _rgba = px; Version++;
            return true;
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"image not loaded: {e.Message}");
            return false;
        }
    }

    /// <summary>A new texture from PNG bytes.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a decodable image, or it is too large.</exception>
    public static Texture2D FromPng(ReadOnlySpan<byte> bytes, string name = "")
    {
        var (w, h, px) = ImageFile.Decode(bytes);
        var t = new Texture2D(w, h) { Name = name };
        t._rgba = px;
        return t;
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width}x{Height}");
        return (y * Width + x) * 4;
    }

    static void CheckSize(int w, int h)
    {
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(w), $"a texture is 1..{MaxSide} pixels on a side, not {w}x{h}");
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
