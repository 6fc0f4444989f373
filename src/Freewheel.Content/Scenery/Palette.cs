/*
 * Holds the world's fixed colours and two small factories that turn a colour into a material.
 * Terrain code such as SceneryBuilder.Hills reads the colours directly, without a material of
 * their own.
 */
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;

namespace Freewheel.Content.Scenery;

/// <summary>The bright colours of the game's low-poly world, as shared materials.</summary>
public static class Palette
{
    public static readonly Color Grass = new(0.47f, 0.78f, 0.36f);
    public static readonly Color GrassLight = new(0.62f, 0.86f, 0.42f);
    public static readonly Color Dirt = new(0.80f, 0.62f, 0.40f);
    public static readonly Color Rock = new(0.62f, 0.62f, 0.66f);
    public static readonly Color Orange = new(1.00f, 0.56f, 0.20f);
    public static readonly Color Red = new(0.93f, 0.27f, 0.27f);
    public static readonly Color Blue = new(0.25f, 0.52f, 0.95f);
    public static readonly Color Yellow = new(1.00f, 0.84f, 0.25f);
    public static readonly Color Purple = new(0.62f, 0.42f, 0.92f);
    public static readonly Color White = new(0.95f, 0.95f, 0.95f);
    public static readonly Color Tyre = new(0.20f, 0.21f, 0.24f);
    public static readonly Color Bark = new(0.55f, 0.36f, 0.22f);
    public static readonly Color Leaves = new(0.27f, 0.66f, 0.33f);
    public static readonly Color Teal = new(0.18f, 0.75f, 0.72f);

    /// <summary>
    /// Creates a new material on each call, so parts share one only if the caller keeps it and
    /// passes it on.
    /// </summary>
    public static Material Solid(string name, Color c) => new(name, c);

    /// <summary>
    /// Blended and drawn from both sides, so a thin pane still shows from behind.
    /// </summary>
    public static Material Glass(string name, Color c) => new(name, c, BlendMode.Transparent) { DoubleSided = true };
}
