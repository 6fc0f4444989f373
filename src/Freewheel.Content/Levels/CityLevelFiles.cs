namespace Freewheel.Content.Levels;

/// <summary>The fifteen city level files shipped beside the game (Levels/City/levelNN.json), read like every mode's.</summary>
public static class CityLevelFiles
{
    public const int Count = 15;

    public static readonly LevelFileSet Set = new("City", Count, RequireCity);

    public static string Folder => Set.Folder;

    public static OffroadLevelLayout Load(int level, string? folder = null) => Set.Load(level, folder);

    public static OffroadLevelLayout ParseAndCheck(string file, int level, string json) => Set.ParseAndCheck(file, level, json);

    /// <summary>Every level that reads and checks, with null in the place of a bad one, each reported to <paramref name="bad"/>.</summary>
    public static OffroadLevelLayout?[] LoadEach(Action<LevelDataException> bad, string? folder = null) => Set.LoadEach(bad, folder);

    public static OffroadLevelLayout[] LoadAll(string? folder = null) => Set.LoadAll(folder);

    /// <summary>A city level carries its city part: the time limit, the streets and the buildings.</summary>
    static void RequireCity(string file, OffroadLevelLayout layout)
    {
        if (layout.City == null)
            throw new LevelDataException(file, layout.Level, "city", "missing: a city level needs its time limit, streets and buildings");
    }
}
