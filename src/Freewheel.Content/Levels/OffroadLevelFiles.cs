namespace Freewheel.Content.Levels;

/// <summary>The ten off-road level files shipped beside the game (Levels/Offroad/levelNN.json).</summary>
public static class OffroadLevelFiles
{
    public static readonly LevelFileSet Set = new("Offroad", 10);

    public const int Count = 10;

    public static string Folder => Set.Folder;

    public static string FileName(int level) => LevelFileSet.FileName(level);

    /// <summary>Reads and checks one level; a bad file fails with a message naming the file, level and field.</summary>
    public static OffroadLevelLayout Load(int level, string? folder = null) => Set.Load(level, folder);

    /// <summary>Reads and checks one level file of any mode, <paramref name="name"/> being how messages name it.</summary>
    public static OffroadLevelLayout LoadFile(string name, string path, int level) => Set.LoadFile(name, path, level);

    public static OffroadLevelLayout ParseAndCheck(string file, int level, string json) => Set.ParseAndCheck(file, level, json);

    /// <summary>Every level that reads and checks, with null in the place of a bad one, each reported to <paramref name="bad"/>.</summary>
    public static OffroadLevelLayout?[] LoadEach(Action<LevelDataException> bad, string? folder = null) => Set.LoadEach(bad, folder);

    /// <summary>All ten levels, level 1 first; the first bad file throws.</summary>
    public static OffroadLevelLayout[] LoadAll(string? folder = null) => Set.LoadAll(folder);
}
