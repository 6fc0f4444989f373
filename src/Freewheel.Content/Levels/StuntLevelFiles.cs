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
        folder ??= Folder;
        string name = "Levels/Stunt/" + FileName(level);
        string text;
        try { text = File.ReadAllText(Path.Combine(folder, FileName(level))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException(name, level, "file", e is FileNotFoundException or DirectoryNotFoundException ? "missing" : "unreadable: " + e.Message);
        }
        return ParseAndCheck(name, level, text);
    }

    /// <summary>A stunt file is a level file that must carry a mission.</summary>
    public static OffroadLevelLayout ParseAndCheck(string file, int level, string json)
    {
        var layout = OffroadLevelFiles.ParseAndCheck(file, level, json);
        if (layout.Mission == null) throw new LevelDataException(file, level, "mission", "missing; a stunt level needs its mission");
        return layout;
    }

    /// <summary>All ten missions, mission 1 (index 0) first.</summary>
    public static OffroadLevelLayout[] LoadAll(string? folder = null)
    {
        var all = new OffroadLevelLayout[Count];
        for (int i = 0; i < Count; i++) all[i] = Load(i + 1, folder);
        return all;
    }
}
