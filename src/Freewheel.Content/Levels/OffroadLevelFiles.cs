using System.Globalization;

namespace Freewheel.Content.Levels;

/// <summary>The ten off-road level files shipped beside the game (Levels/Offroad/levelNN.json).</summary>
public static class OffroadLevelFiles
{
    public const int Count = 10;

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Levels", "Offroad");

    public static string FileName(int level) => "level" + level.ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>Reads and checks one level; a bad file fails with a message naming the file, level and field.</summary>
    public static OffroadLevelLayout Load(int level, string? folder = null) => Load("Offroad", level, folder ?? Folder);

    /// <summary>Reads and checks level <paramref name="level"/> of a mode's folder ("Offroad", "City", …).</summary>
    internal static OffroadLevelLayout Load(string mode, int level, string folder)
    {
        return LoadFile("Levels/" + mode + "/" + FileName(level), Path.Combine(folder, FileName(level)), level);
    }

    /// <summary>Reads and checks one level file of any mode, <paramref name="name"/> being how messages name it.</summary>
    public static OffroadLevelLayout LoadFile(string name, string path, int level)
    {
        string text;
        try
        {
            long size = new FileInfo(path).Length;
            if (size > LevelLimits.MaxFileBytes)
                throw new LevelDataException(name, level, "file", string.Create(CultureInfo.InvariantCulture,
                    $"is {size} bytes; a level file holds at most {LevelLimits.MaxFileBytes}"));
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException(name, level, "file", e is FileNotFoundException or DirectoryNotFoundException ? "missing" : "unreadable: " + e.Message);
        }
        return ParseAndCheck(name, level, text);
    }

    public static OffroadLevelLayout ParseAndCheck(string file, int level, string json)
    {
        var layout = OffroadLevelParser.Parse(file, level, json);
        OffroadLevelChecker.Check(file, layout);
        return layout;
    }

    /// <summary>
    /// Every level that reads and checks, level 1 first, with null in the place of a bad one; each bad file is
    /// reported to <paramref name="bad"/> and never stops the others.
    /// </summary>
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

    /// <summary>All ten levels, level 1 first; the first bad file throws.</summary>
    public static OffroadLevelLayout[] LoadAll(string? folder = null)
    {
        var all = new OffroadLevelLayout[Count];
        for (int i = 0; i < Count; i++) all[i] = Load(i + 1, folder);
        return all;
    }
}
