/*
 * Holds a parsed mission against its row in MissionController.Missions and against the level's
 * route, and throws a LevelDataException naming the field at the first rule broken. Position tests
 * work on the ground plane: FirstOnRoute walks the route and gives the distance at which it enters
 * a box. Targets and flips need such a distance, while fail zones and the building must have none.
 */
using System.Globalization;
using System.Numerics;
using Freewheel.Game.Levels;
using Freewheel.Game.Track;

namespace Freewheel.Content.Levels;

/// <summary>
/// Checks a stunt level's mission: as many targets as its mission counts, all of the kind its statement names,
/// each on the ridden line in route order; the flips over the line; fail zones and the building off the line; loops over it, wide enough.
/// </summary>
public static class StuntMissionChecker
{
    public static void Check(string file, OffroadLevelLayout l, StuntMissionLayout m)
    {
        LevelDataException Fail(string field, string problem) => new(file, l.Level, field, problem);
        // The invariant culture keeps a decimal point in messages on every machine.
        static string M(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

        int index = l.Level - 1;
        if (index < 0 || index >= MissionController.Missions.Length)
            throw Fail("level", $"is {l.Level}; stunt missions are 1 to {MissionController.Missions.Length}");
        var row = MissionController.Missions[index];
        if (m.Targets.Count != row.Targets)
            throw Fail("mission.targets", $"has {m.Targets.Count} target(s); mission {l.Level} counts {row.Targets}");
        if (m.TimeLimit < 30f || m.TimeLimit > 900f) throw Fail("mission.timeLimit", $"is {M(m.TimeLimit)} s; a mission lasts 30 to 900 s");

        var route = l.Route;
        float total = RouteGeometry.Length(route);
        // Starts below 0 so that a first target covering the very start of the route, at distance
        // 0, still passes.
        float lastAlong = -1f;
        for (int i = 0; i < m.Targets.Count; i++)
        {
            var t = m.Targets[i];
            string f = $"mission.targets[{i}]";
            if (t.Kind != row.TargetKind) throw Fail(f + ".kind", $"is \"{t.Kind}\"; mission {l.Level} names \"{row.TargetKind}\"");
            if (t.Width <= 0f || t.Length <= 0f || t.Height <= 0f) throw Fail(f, "needs a width, height and length above 0");
            float along = FirstOnRoute(route, total, t);
            if (along < 0f) throw Fail(f, "is not on the route, so the bike never reaches it");
            // Equal distances fail too: after a target entered at 12 m, the next must be entered
            // later than 12 m.
            if (along <= lastAlong) throw Fail(f, "comes before the target listed ahead of it along the route");
            lastAlong = along;
        }
        for (int i = 0; i < m.FailZones.Count; i++)
            if (FirstOnRoute(route, total, m.FailZones[i], grow: 0.75f) >= 0f) throw Fail($"mission.failZones[{i}]", "covers the route");
        if (m.Building is { } b && FirstOnRoute(route, total, b, grow: 1f) >= 0f) throw Fail("mission.building", "covers the route");
        for (int i = 0; i < m.Flips.Count; i++)
        {
            var flip = m.Flips[i];
            string f = $"mission.flips[{i}]";
            // The 2 m minimum also leaves room for the 1.2 m start strip that StuntMissionBuilder
            // lays inside a flip.
            if (flip.Width <= 0f || flip.Length < 2f || flip.Height <= 0f) throw Fail(f, "needs a width and height above 0 and a length of 2 m or more");
            if (FirstOnRoute(route, total, flip) < 0f) throw Fail(f, "is not on the route, so the bike never flies through it");
        }
        for (int i = 0; i < m.Loops.Count; i++)
        {
            var loop = m.Loops[i];
            if (loop.Radius < 3f || loop.Radius > 10f) throw Fail($"mission.loops[{i}].radius", $"is {M(loop.Radius)}; a loop is 3 to 10 m across its half");
            float d = RouteGeometry.Project(route, new Vector2(loop.X, loop.Z)).Distance;
            if (d > 1f) throw Fail($"mission.loops[{i}]", $"is {M(d)} m off the route; the bike rides through it");
        }
    }

    /// <summary>How far along the route it first enters the box, or −1 when it never does.</summary>
    static float FirstOnRoute(IReadOnlyList<Vector2> route, float total, GroundBox b, float grow = 0f)
    {
        // Tests a point every 0.25 m, so results are multiples of that step: a box entered at 10.1
        // m gives 10.25. The box's Y and height play no part.
        for (float s = 0f; s <= total; s += 0.25f)
            if (RouteGeometry.InsideRectangle(RouteGeometry.PointAt(route, s), new Vector2(b.X, b.Z), b.Yaw, b.Width, b.Length, grow: grow)) return s;
        return -1f;
    }
}
