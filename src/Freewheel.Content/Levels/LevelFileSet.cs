using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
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

    /// <summary>
    /// The layouts read before, by file, with the bytes they were read from: a scene built again (a restart, the next
    /// level) reads each file but parses and checks only one whose bytes changed.
    /// </summary>
    readonly ConcurrentDictionary<(string Path, string Name, int Level), (byte[] Bytes, OffroadLevelLayout Layout)> _read = new();

    /// <summary>Reads and checks one level file, <paramref name="name"/> being how messages name it.</summary>
    public OffroadLevelLayout LoadFile(string name, string path, int level)
    {
        byte[] bytes;
        try
        {
            long size = new FileInfo(path).Length;
            if (size > LevelLimits.MaxFileBytes)
                throw new LevelDataException(name, level, "file", string.Create(CultureInfo.InvariantCulture,
                    $"is {size} bytes; a level file holds at most {LevelLimits.MaxFileBytes}"));
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException(name, level, "file", e is FileNotFoundException or DirectoryNotFoundException ? "missing" : "unreadable: " + e.Message);
        }
        var key = (path, name, level);
        if (_read.TryGetValue(key, out var seen) && seen.Bytes.AsSpan().SequenceEqual(bytes)) return seen.Layout;
        var layout = ParseAndCheck(name, level, Text(bytes));
        _read[key] = (bytes, layout);
        return layout;
    }

    /// <summary>The file's text as a whole-file read gives it: UTF-8 unless a byte order mark says otherwise.</summary>
    static string Text(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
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
