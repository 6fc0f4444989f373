using System.Globalization;
using Freewheel.Platform.Core;

namespace Freewheel.Content.Levels;

/// <summary>
/// One mode's level files shipped beside the game (Levels/MODE/levelNN.json), all in the one level format:
/// read by the one parser, checked by the one checker, then by the mode's own check when it has one.
/// </summary>
public sealed class LevelFileSet(string mode, int count, Action<string, OffroadLevelLayout>? modeCheck = null)
{
    public string Mode { get; } = mode;
    public int Count { get; } = count;

    public string Folder => Path.Combine(AppContext.BaseDirectory, "Levels", Mode);

    public static string FileName(int level) => "level" + level.ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>Reads and checks one level; a bad file fails with a message naming the file, level and field.</summary>
    public OffroadLevelLayout Load(int level, string? folder = null)
    {
        folder ??= Folder;
        return LoadFile("Levels/" + Mode + "/" + FileName(level), Path.Combine(folder, FileName(level)), level);
    }

    /// <summary>Reads and checks one level file, <paramref name="name"/> being how messages name it.</summary>
    public OffroadLevelLayout LoadFile(string name, string path, int level)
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

    public OffroadLevelLayout ParseAndCheck(string file, int level, string json)
    {
        var layout = OffroadLevelParser.Parse(file, level, json);
        OffroadLevelChecker.Check(file, layout);
        modeCheck?.Invoke(file, layout);
        return layout;
    }

    /// <summary>
    /// Every level that reads and checks, level 1 first, with null in the place of a bad one; each bad file is
    /// reported to <paramref name="bad"/> and never stops the others.
    /// </summary>
    public OffroadLevelLayout?[] LoadEach(Action<LevelDataException> bad, string? folder = null)
    {
        var all = new OffroadLevelLayout?[Count];
        for (int i = 0; i < Count; i++)
        {
            try { all[i] = Load(i + 1, folder); }
            catch (LevelDataException e) { bad(e); }
        }
        return all;
    }

    /// <summary>
    /// The levels a scene plays, level 1 first: a bad file is logged with its name, level and field and left out
    /// (null in its place) so the others still play; only when none loads does it throw, with the first bad file.
    /// </summary>
    public OffroadLevelLayout?[] LoadPlayable(string what = "level", string? folder = null)
    {
        LevelDataException? firstBad = null;
        var layouts = LoadEach(e =>
        {
            firstBad ??= e;
            Log.Error($"level data: {e.Message}; that {what} is left out");
        }, folder);
        if (firstBad != null && Array.TrueForAll(layouts, l => l == null)) throw firstBad;
        return layouts;
    }

    /// <summary>All the mode's levels, level 1 first; the first bad file throws.</summary>
    public OffroadLevelLayout[] LoadAll(string? folder = null)
    {
        var all = new OffroadLevelLayout[Count];
        for (int i = 0; i < Count; i++) all[i] = Load(i + 1, folder);
        return all;
    }
}
