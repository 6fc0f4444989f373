using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Rendering;

/// <summary>A rectangle of a texture shown as a picture: in interface images and sprite renderers.</summary>
[SharedAsset]
public sealed class Sprite
{
    public Texture2D Texture { get; }
    /// <summary>The part of the texture in pixels: x, y of the top-left corner, width, height.</summary>
    public (int X, int Y, int Width, int Height) Rect { get; }
    /// <summary>The pivot, 0..1 of the rectangle from its bottom-left corner.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; set; } = "";

    Sprite(Texture2D texture, (int, int, int, int) rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture; Rect = rect; Pivot = pivot; PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite showing a rectangle of a texture.</summary>
    public static Sprite Create(Texture2D texture, int x, int y, int width, int height, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > texture.Width || y + height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"rectangle ({x}, {y}, {width}, {height}) is outside the {texture.Width}x{texture.Height} texture");
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        return new Sprite(texture, (x, y, width, height), pivot, pixelsPerUnit) { Name = texture.Name };
    }

    /// <summary>A sprite showing the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture) => Create(texture, 0, 0, texture.Width, texture.Height, new Vector2(0.5f, 0.5f));
}
