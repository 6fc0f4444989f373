namespace Freewheel.Content.Levels;

/// <summary>The fifteen city level files shipped beside the game (Levels/City/levelNN.json), read like every mode's.</summary>
public static class CityLevelFiles
{
    public const int Count = 15;

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Levels", "City");

    /// <summary>Reads and checks one level; a city level must carry its city part (time limit, streets, buildings).</summary>
    public static OffroadLevelLayout Load(int level, string? folder = null) => RequireCity(OffroadLevelFiles.Load("City", level, folder ?? Folder));

    public static OffroadLevelLayout ParseAndCheck(string file, int level, string json) =>
        RequireCity(OffroadLevelFiles.ParseAndCheck(file, level, json), file);

    static OffroadLevelLayout RequireCity(OffroadLevelLayout layout, string? file = null)
    {
        if (layout.City == null)
            throw new LevelDataException(file ?? "Levels/City/" + OffroadLevelFiles.FileName(layout.Level), layout.Level, "city",
                "missing: a city level needs its time limit, streets and buildings");
        return layout;
    }

    /// <summary>Every level that reads and checks, with null in the place of a bad one, each reported to <paramref name="bad"/>.</summary>
    public static OffroadLevelLayout?[] LoadEach(Action<LevelDataException> bad, string? folder = null)
    {
        var all = new OffroadLevelLayout?[Count];
        for (int i = 0; i < Count; i++)
        {
            try { all[i] = Load(i + 1, folder); }
            catch (LevelDataException e) { bad(e); }
        }
        return all;
    }

    public static OffroadLevelLayout[] LoadAll(string? folder = null)
    {
        var all = new OffroadLevelLayout[Count];
        for (int i = 0; i < Count; i++) all[i] = Load(i + 1, folder);
        return all;
    }
}
