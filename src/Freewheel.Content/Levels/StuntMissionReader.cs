/*
 * Turns the mission's JSON element into a StuntMissionLayout, with OffroadLevelParser reading the
 * lists and boxes and LevelJsonReader the single fields. It settles shape and permitted kinds;
 * whether the mission fits its level and route is tested by StuntMissionChecker.
 */
using System.Text.Json;

namespace Freewheel.Content.Levels;

/// <summary>Reads the "mission" part of a stunt level file; the level file reader calls it.</summary>
internal static class StuntMissionReader
{
    /// <summary>
    /// StuntMissionBuilder.BuildTarget picks its drawing by these words, so the two must change
    /// together.
    /// </summary>
    public static readonly string[] TargetKinds = { "hoop", "surface", "commode", "containers", "sticks", "sink" };
    public static readonly string[] FailKinds = { "building", "miss" };
    public static readonly string[] FlipKinds = { "flip", "roll" };

    public static StuntMissionLayout Read(LevelJsonReader r, JsonElement m)
    {
        r.OnlyKnown(m, "mission", "targets", "failZones", "loops", "flips", "building", "timeLimit");
        var targets = OffroadLevelParser.ReadList(r, m, "targets", LevelLimits.MaxMissionTargets, (e, p) => OffroadLevelParser.ReadBox(r, e, "mission." + p, null, TargetKinds));
        var fails = OffroadLevelParser.ReadList(r, m, "failZones", LevelLimits.MaxMissionFailZones, (e, p) => OffroadLevelParser.ReadBox(r, e, "mission." + p, null, FailKinds));
        var loops = OffroadLevelParser.ReadList(r, m, "loops", LevelLimits.MaxLoops, (e, p) => ReadLoop(r, e, "mission." + p));
        var flips = OffroadLevelParser.ReadList(r, m, "flips", LevelLimits.MaxFlips, (e, p) => OffroadLevelParser.ReadBox(r, e, "mission." + p, null, FlipKinds));
        GroundBox? building = null;
        // The building is optional, but a property written as null still counts as present and
        // goes on to r.Object.
        if (m.TryGetProperty("building", out _))
            building = OffroadLevelParser.ReadBox(r, r.Object(m, "mission", "building"), "mission.building", "building", null);
        float time = r.Number(m, "mission", "timeLimit", LevelLimits.MissionTime, 180f);
        return new StuntMissionLayout(targets, fails, loops, building, time) { Flips = flips };
    }

    static LoopLayout ReadLoop(LevelJsonReader r, JsonElement e, string path)
    {
        // Comes first because looking up properties on a JsonElement that is no object throws an
        // error without the level's field path.
        if (e.ValueKind != JsonValueKind.Object) throw r.Fail(path, "must be an object {x, z, yaw, radius}");
        r.OnlyKnown(e, path, "x", "z", "yaw", "radius");
        // x and z are read without a fallback, while yaw is given 0 and radius 4.
        return new LoopLayout(r.Number(e, path, "x", LevelLimits.Coordinate), r.Number(e, path, "z", LevelLimits.Coordinate),
            r.Number(e, path, "yaw", LevelLimits.Yaw, 0f), r.Number(e, path, "radius", LevelLimits.LoopRadius, 4f));
    }
}
