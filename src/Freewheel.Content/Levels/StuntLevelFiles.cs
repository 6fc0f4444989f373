namespace Freewheel.Content.Levels;

/// <summary>The ten stunt mission files shipped beside the game (Levels/Stunt/levelNN.json, level = mission index + 1).</summary>
public static class StuntLevelFiles
{
    public const int Count = 10;

    /// <summary>A stunt file is a level file that must carry a mission.</summary>
    public static readonly LevelFileSet Set = new("Stunt", Count, RequireMission);

    public static string Folder => Set.Folder;

    public static string FileName(int level) => LevelFileSet.FileName(level);

    /// <summary>Reads and checks one mission; a bad file fails with a message naming the file, level and field.</summary>
    public static OffroadLevelLayout Load(int level, string? folder = null) => Set.Load(level, folder);

    public static OffroadLevelLayout ParseAndCheck(string file, int level, string json) => Set.ParseAndCheck(file, level, json);

    /// <summary>Every mission that reads and checks, mission 1 first, null in the place of a bad one (reported to <paramref name="bad"/>).</summary>
    public static OffroadLevelLayout?[] LoadEach(Action<LevelDataException> bad, string? folder = null) => Set.LoadEach(bad, folder);

    static void RequireMission(string file, OffroadLevelLayout layout)
    {
        if (layout.Mission == null) throw new LevelDataException(file, layout.Level, "mission", "missing; a stunt level needs its mission");
    }
}
