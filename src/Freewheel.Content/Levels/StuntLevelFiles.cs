using System.Globalization;

namespace Freewheel.Content.Levels;

/// <summary>The ten stunt mission files shipped beside the game (Levels/Stunt/levelNN.json, level = mission index + 1).</summary>
public static class StuntLevelFiles
{
    public const int Count = 10;

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Levels", "Stunt");

    public static string FileName(int level) => "level" + level.ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>Reads and checks one mission; a bad file fails with a message naming the file, level and field.</summary>
    public static OffroadLevelLayout Load(int level, string? folder = null)
    {
        string name = "Levels/Stunt/" + FileName(level);
        return RequireMission(name, level, OffroadLevelFiles.LoadFile(name, Path.Combine(folder ?? Folder, FileName(level)), level));
    }

    /// <summary>A stunt file is a level file that must carry a mission.</summary>
    public static OffroadLevelLayout ParseAndCheck(string file, int level, string json) =>
        RequireMission(file, level, OffroadLevelFiles.ParseAndCheck(file, level, json));

    static OffroadLevelLayout RequireMission(string file, int level, OffroadLevelLayout layout) =>
        layout.Mission != null ? layout : throw new LevelDataException(file, level, "mission", "missing; a stunt level needs its mission");

    /// <summary>Every mission that reads and checks, mission 1 first, null in the place of a bad one (reported to <paramref name="bad"/>).</summary>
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
}
