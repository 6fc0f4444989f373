using System.Globalization;

namespace Freewheel.Content.Levels;

/// <summary>The allowed range of one number of the level format, with its unit for messages.</summary>
public sealed record LevelLimit(string What, double Min, double Max, string Unit)
{
    public bool Holds(double value) => value >= Min && value <= Max;

    public string Describe() =>
        string.Create(CultureInfo.InvariantCulture, $"{What} is {Min:0.###} to {Max:0.###}{(Unit.Length > 0 ? " " + Unit : "")}");
}

/// <summary>
/// Every bound of the level format in one table: what a level can hold. The reader rejects anything outside
/// these before a level is built, so no file can make the game loop, build a huge mesh or hand the physics
/// an infinite size. A new field of the format adds its bound here, next to the others.
/// The bounds are wide of the shipped levels (routes of at most ~550 m and 26 points, grids of ~7,000 cells).
/// </summary>
public static class LevelLimits
{
    // ---- the file ----
    /// <summary>Largest level file read; the shipped ones are under 16 KB.</summary>
    public const long MaxFileBytes = 2L << 20;
    /// <summary>Nesting depth of the JSON (the format needs 4).</summary>
    public const int MaxJsonDepth = 8;
    /// <summary>Longest level name shown on the level label.</summary>
    public const int MaxNameLength = 64;
    /// <summary>Longest word in a kind or palette field.</summary>
    public const int MaxWordLength = 32;

    // ---- numbers, by what they measure ----
    public static readonly LevelLimit Level = new("a level number", 1, 999, "");
    /// <summary>Ground coordinates (x, z) of anything in a level, local to the level.</summary>
    public static readonly LevelLimit Coordinate = new("a ground coordinate", -2000, 2000, "m");
    /// <summary>Heights above the ground: a box's base, a recorded rider.</summary>
    public static readonly LevelLimit Elevation = new("a height", -50, 200, "m");
    public static readonly LevelLimit Yaw = new("a heading", -720, 720, "degrees");
    public static readonly LevelLimit BoxSize = new("a box side", 0, 200, "m");
    public static readonly LevelLimit BoxHeight = new("a box height", 0, 100, "m");
    public static readonly LevelLimit RampWidth = new("a ramp width", 0, 50, "m");
    public static readonly LevelLimit RampLength = new("a ramp length", 0, 200, "m");
    public static readonly LevelLimit RampHeight = new("a ramp height", 0, 50, "m");
    public static readonly LevelLimit RampTop = new("a ramp top", 0, 200, "m");
    public static readonly LevelLimit PathWidth = new("a path width", 0, 100, "m");
    public static readonly LevelLimit FinishWidth = new("a finish width", 0, 100, "m");
    public static readonly LevelLimit RouteSpeed = new("a route speed", 0, 100, "m/s");
    public static readonly LevelLimit TerrainMargin = new("a terrain margin", 10, 200, "m");
    public static readonly LevelLimit TerrainCell = new("a grid cell", 1, 10, "m");
    public static readonly LevelLimit TerrainHills = new("a hill height", 0, 30, "m");
    public static readonly LevelLimit Seed = new("a seed", int.MinValue, int.MaxValue, "");
    public static readonly LevelLimit RideDelay = new("a ride delay", 0, 600, "s");
    public static readonly LevelLimit RideTime = new("a sample time", 0, 3600, "s");
    public static readonly LevelLimit TimeLimit = new("a time limit", 0, 3600, "s");
    public static readonly LevelLimit StreetWidth = new("a street width", 0, 100, "m");
    public static readonly LevelLimit MissionTime = new("a mission's time", 0, 3600, "s");
    public static readonly LevelLimit LoopRadius = new("a loop radius", 0, 50, "m");
    /// <summary>A piece of a side-view course: its run along the course and its rise or drop.</summary>
    public static readonly LevelLimit CourseLength = new("a course piece's length", 0, 500, "m");
    public static readonly LevelLimit CourseHeight = new("a course piece's height", -30, 30, "m");

    // ---- sizes ----
    public const int MaxRoutePoints = 2000;
    /// <summary>Longest route, in metres.</summary>
    public const float MaxRouteLength = 20_000f;
    /// <summary>Cells of the terrain grid (its width over the cell times its length over the cell).</summary>
    public const long MaxTerrainCells = 250_000;
    public const int MaxCheckpoints = 100;
    public const int MaxRamps = 200;
    public const int MaxContainers = 200;
    public const int MaxObstacles = 500;
    public const int MaxCrashZones = 200;
    public const int MaxFailZones = 200;
    public const int MaxRivals = 8;
    public const int MaxStreets = 400;
    public const int MaxBuildings = 2000;
    public const int MaxRideSamples = 20_000;
    public const int MaxMissionTargets = 100;
    public const int MaxMissionFailZones = 200;
    public const int MaxLoops = 100;
    public const int MaxCoursePieces = 200;
    public const int MaxFlips = 20;
}
