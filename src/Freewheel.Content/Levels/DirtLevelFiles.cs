using Freewheel.Game.Levels;

namespace Freewheel.Content.Levels;

/// <summary>The thirty dirt level files shipped beside the game (Levels/Dirt/levelNN.json).</summary>
public static class DirtLevelFiles
{
    public const int Count = Dirtgame_gui.LevelCount;

    public static readonly LevelFileSet Set = new("Dirt", Count, CheckDirt);

    public static string Folder => Set.Folder;

    public static OffroadLevelLayout Load(int level, string? folder = null) => Set.Load(level, folder);

    public static OffroadLevelLayout ParseAndCheck(string file, int level, string json) => Set.ParseAndCheck(file, level, json);

    public static OffroadLevelLayout[] LoadAll(string? folder = null) => Set.LoadAll(folder);

    /// <summary>What a dirt level needs beyond any level: the weather the controller gives it, checkpoints, no race.</summary>
    static void CheckDirt(string file, OffroadLevelLayout l)
    {
        string wanted = DirtWeather.Name(DirtWeather.Of(l.Level));
        if (l.Weather != wanted)
            throw new LevelDataException(file, l.Level, "weather", $"is \"{l.Weather}\", but dirt level {l.Level} has \"{wanted}\"");
        if (l.Checkpoints.Count == 0)
            throw new LevelDataException(file, l.Level, "checkpoints", "is empty; a dirt level has a checkpoint to respawn on at least");
        if (l.IsRace || l.Rivals.Count > 0)
            throw new LevelDataException(file, l.Level, l.IsRace ? "opponent" : "rivals", "dirt levels are ridden alone");
    }
}
