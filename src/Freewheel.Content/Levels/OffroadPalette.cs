/*
 * Maps a palette name from a level file to the set of colours its track is built with.
 * OffroadTrackBuilder.BuildContent looks the set up once per level and hands it to the methods
 * that colour the ground, path, pieces and scenery.
 */
using Freewheel.Platform.Maths;

namespace Freewheel.Content.Levels;

/// <summary>The colours of one look of the off-road levels.</summary>
public sealed record OffroadPalette(Color Grass, Color Hill, Color Dirt, Color Mud, Color Water, Color Pit, Color Trunk, Color Leaves,
    Color Rock, Color SkyTop, Color SkyHorizon, Color Fog)
{
    /// <summary>
    /// Matches the name exactly and never fails: a name without its own arm, "meadow" among them,
    /// gets the last set. Colours are passed by position in the record's order, and since they
    /// share one type, two swapped entries still compile and only look wrong. The fifth is the
    /// water, whose fourth number is its alpha, as in autumn's (0.25, 0.55, 0.75, 0.8).
    /// </summary>
    public static OffroadPalette For(string name) => name switch
    {
        "autumn" => new(new(0.55f, 0.62f, 0.28f), new(0.62f, 0.55f, 0.30f), new(0.62f, 0.44f, 0.27f), new(0.33f, 0.24f, 0.16f),
            new(0.25f, 0.55f, 0.75f, 0.8f), new(0.16f, 0.12f, 0.10f), new(0.40f, 0.26f, 0.16f), new(0.90f, 0.48f, 0.16f),
            new(0.55f, 0.53f, 0.50f), new(0.36f, 0.58f, 0.90f), new(0.95f, 0.86f, 0.72f), new(0.93f, 0.85f, 0.74f)),
        "desert" => new(new(0.86f, 0.74f, 0.48f), new(0.80f, 0.58f, 0.36f), new(0.70f, 0.50f, 0.32f), new(0.45f, 0.32f, 0.20f),
            new(0.20f, 0.60f, 0.70f, 0.8f), new(0.25f, 0.16f, 0.10f), new(0.45f, 0.36f, 0.20f), new(0.45f, 0.62f, 0.30f),
            new(0.72f, 0.52f, 0.38f), new(0.30f, 0.55f, 0.92f), new(0.98f, 0.88f, 0.70f), new(0.97f, 0.88f, 0.72f)),
        "dusk" => new(new(0.36f, 0.52f, 0.36f), new(0.42f, 0.40f, 0.46f), new(0.55f, 0.40f, 0.32f), new(0.30f, 0.22f, 0.18f),
            new(0.28f, 0.40f, 0.70f, 0.8f), new(0.10f, 0.08f, 0.10f), new(0.32f, 0.22f, 0.18f), new(0.25f, 0.45f, 0.32f),
            new(0.48f, 0.46f, 0.52f), new(0.30f, 0.30f, 0.58f), new(0.98f, 0.62f, 0.45f), new(0.80f, 0.58f, 0.52f)),
        "snow" => new(new(0.93f, 0.95f, 0.98f), new(0.82f, 0.86f, 0.92f), new(0.62f, 0.52f, 0.45f), new(0.40f, 0.34f, 0.30f),
            new(0.55f, 0.78f, 0.92f, 0.85f), new(0.18f, 0.20f, 0.26f), new(0.36f, 0.26f, 0.20f), new(0.20f, 0.42f, 0.36f),
            new(0.58f, 0.60f, 0.66f), new(0.45f, 0.62f, 0.90f), new(0.92f, 0.95f, 1.00f), new(0.90f, 0.93f, 0.98f)),
        _ => new(new(0.42f, 0.70f, 0.32f), new(0.36f, 0.58f, 0.30f), new(0.68f, 0.50f, 0.32f), new(0.36f, 0.26f, 0.17f),
            new(0.22f, 0.55f, 0.85f, 0.8f), new(0.14f, 0.11f, 0.09f), new(0.45f, 0.30f, 0.18f), new(0.24f, 0.56f, 0.26f),
            new(0.58f, 0.58f, 0.56f), new(0.29f, 0.56f, 0.93f), new(0.80f, 0.90f, 0.98f), new(0.82f, 0.90f, 0.97f)),
    };
}
