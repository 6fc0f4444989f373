namespace Freewheel.Content.Levels;

/// <summary>A level data file that cannot be used; the message names the file, the level and the field.</summary>
public sealed class LevelDataException(string file, int level, string field, string problem)
    : Exception($"{file}: level {level}: {field}: {problem}")
{
    public string File { get; } = file;
    public int Level { get; } = level;
    public string Field { get; } = field;
    public string Problem { get; } = problem;
}
