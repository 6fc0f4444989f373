using Freewheel.Platform.Maths;

namespace Freewheel.Content.Levels;

/// <summary>
/// The colours of one look of the city levels: day ("city") or evening ("citydusk"). Every colour is opaque: the town
/// is drawn with blending on, so a wall darkened with its alpha would let what was drawn before it show through.
/// </summary>
public sealed record CityPalette(Color Asphalt, Color Line, Color Pavement, Color Kerb, Color Wall, Color[] Walls, Color Window, Color Awning,
    Color Cone, Color Tyre, Color[] Cars, Color Water, Color Pit, Color SkyTop, Color SkyHorizon, Color Fog)
{
    static readonly Color[] DayWalls =
    {
        new(0.93f, 0.86f, 0.74f), new(0.80f, 0.52f, 0.42f), new(0.62f, 0.72f, 0.82f), new(0.90f, 0.90f, 0.88f),
        new(0.72f, 0.80f, 0.62f), new(0.96f, 0.76f, 0.46f), new(0.66f, 0.62f, 0.74f),
    };

    static readonly Color[] Paints =
    {
        new(0.85f, 0.18f, 0.16f), new(0.16f, 0.40f, 0.80f), new(0.95f, 0.80f, 0.20f), new(0.92f, 0.92f, 0.94f), new(0.20f, 0.62f, 0.40f),
    };

    public static CityPalette For(string name) => name == "citydusk"
        ? new(new(0.22f, 0.23f, 0.27f), new(0.95f, 0.88f, 0.55f), new(0.55f, 0.53f, 0.56f), new(0.42f, 0.40f, 0.44f), new(0.45f, 0.42f, 0.48f),
            DayWalls.Select(c => (c * 0.78f).WithAlpha(1f)).ToArray(), new(1.00f, 0.82f, 0.45f), new(0.85f, 0.30f, 0.30f),
            new(1.00f, 0.45f, 0.10f), new(0.10f, 0.10f, 0.12f), Paints, new(0.20f, 0.36f, 0.62f), new(0.12f, 0.10f, 0.10f),
            new(0.26f, 0.24f, 0.52f), new(0.98f, 0.62f, 0.42f), new(0.78f, 0.58f, 0.56f))
        : new(new(0.30f, 0.31f, 0.34f), new(0.97f, 0.97f, 0.95f), new(0.74f, 0.73f, 0.70f), new(0.58f, 0.57f, 0.55f), new(0.62f, 0.60f, 0.58f),
            DayWalls, new(0.45f, 0.66f, 0.86f), new(0.20f, 0.55f, 0.45f),
            new(1.00f, 0.45f, 0.10f), new(0.10f, 0.10f, 0.12f), Paints, new(0.22f, 0.52f, 0.82f), new(0.14f, 0.12f, 0.11f),
            new(0.29f, 0.56f, 0.93f), new(0.82f, 0.90f, 0.98f), new(0.84f, 0.90f, 0.96f));
}
