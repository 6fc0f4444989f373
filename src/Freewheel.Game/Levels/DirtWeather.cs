namespace Freewheel.Game.Levels;

public enum Weather
{
    None,
    Rain,
    Snow,
}

/// <summary>The weather of each dirt level (1..30): rain on most, snow on every third from level 2, dry on a few.</summary>
public static class DirtWeather
{
    public const int Levels = 30;

    static readonly int[] Rainy = { 1, 3, 6, 10, 13, 15, 16, 18, 19, 21, 22, 24, 25, 27, 28, 29, 30 };
    static readonly int[] Snowy = { 2, 5, 8, 11, 14, 17, 20, 23, 26 };

    /// <summary>The weather of <paramref name="level"/>; a number outside 1..30 has none.</summary>
    public static Weather Of(int level) =>
        Array.IndexOf(Rainy, level) >= 0 ? Weather.Rain : Array.IndexOf(Snowy, level) >= 0 ? Weather.Snow : Weather.None;

    public static string Name(Weather w) => w switch { Weather.Rain => "rain", Weather.Snow => "snow", _ => "none" };
}
