/*
 * Rejects a parsed level that could not be ridden, by throwing a LevelDataException for the first
 * rule it breaks. LevelFileSet calls Check after parsing and before the mode's own check. The
 * route is validated first because the later steps measure against it: checkpoints are projected
 * onto it, standing poses are compared with its heading, and solid boxes are searched for along
 * it. The local functions share the layout and the route by capture, while FirstCoveredPoint and
 * SegmentDistance are plain geometry with no state. The order matters, since several steps index
 * lists whose size an earlier step has established.
 */
using System.Globalization;
using System.Numerics;
using Freewheel.Game.Track;
using Freewheel.Platform.Maths;

namespace Freewheel.Content.Levels;

/// <summary>
/// Checks that a parsed level can be ridden: the route runs from the spawn through every checkpoint to the finish
/// without sharp kinks, nothing solid or deadly sits on it, and recorded rides are in time order.
/// </summary>
public static class OffroadLevelChecker
{
    /// <summary>
    /// Largest change of heading between two neighbouring route segments; a right-angled corner
    /// therefore has to be spread over at least two points, such as 45 degrees at each.
    /// </summary>
    public const float MaxTurnDegrees = 60f;
    /// <summary>
    /// Furthest a checkpoint may lie from the route, in metres.
    /// </summary>
    public const float CheckpointReach = 4f;
    /// <summary>The footprint of a bike put down on a checkpoint or the spawn, and the room kept around it.</summary>
    public const float BikeLength = 2.2f, BikeWidth = 0.8f, StandingClearance = 0.75f;
    /// <summary>
    /// Largest angle between the way a bike is put down facing and the way the route runs there.
    /// </summary>
    public const float MaxPoseTurnDegrees = 45f;
    /// <summary>An unhurried riding speed in town (m/s), against which a city level's time limit is judged.</summary>
    public const float CityEasyPace = 6f;

    public static void Check(string file, OffroadLevelLayout l)
    {
        LevelDataException Fail(string field, string problem) => new(file, l.Level, field, problem);
        // One decimal is shown but the full value is compared, so a path width of 12.04 fails and
        // is reported as 12.
        static string M(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

        if (string.IsNullOrWhiteSpace(l.Name)) throw Fail("name", "is empty");
        if (l.PathWidth < 2.5f || l.PathWidth > 12f) throw Fail("pathWidth", $"is {M(l.PathWidth)}; a path is 2.5 to 12 m wide");

        var route = l.Route;
        // Later steps read route[0] and route[^1] and need a segment to project onto, so this has
        // to come before them.
        if (route.Count < 2) throw Fail("route", $"has {route.Count} point(s); it needs the spawn and the finish at least");
        for (int i = 1; i < route.Count; i++)
            if (Vector2.Distance(route[i - 1], route[i]) < 2f)
                throw Fail($"route[{i}]", $"is {M(Vector2.Distance(route[i - 1], route[i]))} m from the point before; points are at least 2 m apart");
        // The two end points are left out because a turn needs a segment on both sides. The 2 m
        // spacing checked above means that neither segment is too short to have a heading.
        for (int i = 1; i + 1 < route.Count; i++)
        {
            float turn = MathF.Abs(Mathx.DeltaAngle(RouteGeometry.Heading(route[i] - route[i - 1]), RouteGeometry.Heading(route[i + 1] - route[i])));
            if (turn > MaxTurnDegrees) throw Fail($"route[{i}]", $"turns by {M(turn)} degrees; at most {M(MaxTurnDegrees)} can be ridden");
        }
        // A speed of exactly 0 is exempt from the 1 to 30 range, so it passes where 0.5 fails.
        for (int i = 0; i < l.RouteSpeeds.Count; i++)
            if (l.RouteSpeeds[i] != 0f && (l.RouteSpeeds[i] < 1f || l.RouteSpeeds[i] > 30f))
                throw Fail($"route[{i}].speed", $"is {M(l.RouteSpeeds[i])} m/s; a speed is 1 to 30 m/s");

        var spawn = new Vector2(l.Spawn.X, l.Spawn.Z);
        if (Vector2.Distance(spawn, route[0]) > 1f)
            throw Fail("spawn", $"is {M(Vector2.Distance(spawn, route[0]))} m from the first route point; the route starts at the spawn");
        var finish = new Vector2(l.Finish.X, l.Finish.Z);
        if (l.FinishWidth < 3f || l.FinishWidth > 20f) throw Fail("finish.width", $"is {M(l.FinishWidth)}; a finish gate is 3 to 20 m wide");
        if (Vector2.Distance(finish, route[^1]) > 2f)
            throw Fail("finish", $"is {M(Vector2.Distance(finish, route[^1]))} m from the last route point; the route ends in the finish");

        // Starts below zero so that a first checkpoint at the very start of the route, 0 m along,
        // still counts as ahead.
        float lastAlong = -1f;
        for (int i = 0; i < l.Checkpoints.Count; i++)
        {
            var c = l.Checkpoints[i];
            var pr = RouteGeometry.Project(route, new Vector2(c.X, c.Z));
            if (pr.Distance > CheckpointReach)
                throw Fail($"checkpoints[{i}]", $"is {M(pr.Distance)} m from the route; at most {M(CheckpointReach)} m");
            // Equality fails too: checkpoints at 0, 40 and 40 m along the route are rejected at
            // the third.
            if (pr.Along <= lastAlong)
                throw Fail($"checkpoints[{i}]", "comes before the checkpoint listed ahead of it along the route");
            lastAlong = pr.Along;
        }

        for (int i = 0; i < l.Ramps.Count; i++)
        {
            var r = l.Ramps[i];
            string f = $"ramps[{i}]";
            if (r.Width <= 0f) throw Fail(f + ".width", "must be above 0");
            if (r.Length <= 0f) throw Fail(f + ".length", "must be above 0");
            if (r.Height <= 0f) throw Fail(f + ".height", "must be above 0");
            if (r.Top < 0f) throw Fail(f + ".top", "must be 0 or more");
            float slope = MathF.Atan2(r.Height, r.Length) * 180f / MathF.PI;
            // Height is set against length alone: a ramp 2 m high has to be about 3.5 m long or
            // more.
            if (slope > 30f) throw Fail(f + ".height", $"makes a slope of {M(slope)} degrees; at most 30 can be climbed");
        }

        // A respawn puts the bike down on a checkpoint: nothing may stand there, and it faces along the route.
        CheckStandingRoom(l.Spawn, "spawn");
        for (int i = 0; i < l.Checkpoints.Count; i++) CheckStandingRoom(l.Checkpoints[i], $"checkpoints[{i}]");

        // Containers and fail zones must stay off the ridden line. Obstacles and crash zones may
        // lie on it, and only have their sizes checked here; the standing-room checks above have
        // already kept them away from the spawn and checkpoints.
        CheckBoxes(l.Containers, "containers", solidOnRoute: true);
        CheckBoxes(l.Obstacles, "obstacles", solidOnRoute: false);
        CheckBoxes(l.CrashZones, "crashZones", solidOnRoute: false);
        CheckBoxes(l.FailZones, "failZones", solidOnRoute: true);

        if (l.City is { } city) CheckCity(city);

        // CheckRide goes first because it ensures there are samples, which makes Samples[^1]
        // valid. The last position must then lie in a rectangle as wide as the gate and 6 m deep,
        // turned with the finish; its height is ignored. Rivals below get the ride check but no
        // such end test.
        if (l.Opponent is { } o)
        {
            CheckRide(o, "opponent");
            var end = o.Samples[^1].Position;
            if (!RouteGeometry.InsideRectangle(new Vector2(end.X, end.Z), finish, l.Finish.Yaw, l.FinishWidth, 6f))
                throw Fail("opponent.samples", "the ride does not end in the finish gate");
        }
        for (int i = 0; i < l.Rivals.Count; i++) CheckRide(l.Rivals[i], $"rivals[{i}]");
        if (l.Mission is { } mission) StuntMissionChecker.Check(file, l, mission);

        void CheckBoxes(IReadOnlyList<GroundBox> boxes, string name, bool solidOnRoute)
        {
            for (int i = 0; i < boxes.Count; i++)
            {
                var b = boxes[i];
                string f = $"{name}[{i}]";
                if (b.Width <= 0f) throw Fail(f + ".width", "must be above 0");
                if (b.Height <= 0f) throw Fail(f + ".height", "must be above 0");
                if (b.Length <= 0f) throw Fail(f + ".length", "must be above 0");
                if (!solidOnRoute) continue;
                // Nothing that stops or fails the rider may lie on the ridden line.
                if (FirstCoveredPoint(route, b) is { } s) throw Fail(f, $"covers the route {M(s)} m from the start");
            }
        }

        void CheckStandingRoom(GroundPose pose, string f)
        {
            var at = new Vector2(pose.X, pose.Z);
            var pr = RouteGeometry.Project(route, at);
            // The route's direction is taken from 1 m behind to 1 m ahead, which averages the two
            // headings near a corner. At the spawn there is nothing behind, so the lower end is
            // held at 0.
            var ahead = RouteGeometry.PointAt(route, pr.Along + 1f) - RouteGeometry.PointAt(route, MathF.Max(0f, pr.Along - 1f));
            // Two points that coincide give no direction, so the facing test is skipped instead of
            // judging a meaningless heading.
            if (ahead.LengthSquared() > 1e-6f)
            {
                float off = MathF.Abs(Mathx.DeltaAngle(pose.Yaw, RouteGeometry.Heading(ahead)));
                if (off > MaxPoseTurnDegrees)
                    throw Fail(f + ".yaw", $"faces {M(off)} degrees away from the route; a bike put down here must ride on (at most {M(MaxPoseTurnDegrees)})");
            }
            float yaw = pose.Yaw * (MathF.PI / 180f);
            // Yaw 0 faces +z and yaw 90 faces +x: at 90, fwd is (1, 0) and right is (0, -1).
            var fwd = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            var right = new Vector2(fwd.Y, -fwd.X);
            // Samples the bike's footprint on a 0.4 m grid: u runs from -1.1 to 0.9 and v takes
            // -0.4, 0 and 0.4, 18 points in all. The 1e-3 slack keeps the last v from being lost
            // to rounding.
            for (float u = -BikeLength / 2f; u <= BikeLength / 2f + 1e-3f; u += 0.4f)
                for (float v = -BikeWidth / 2f; v <= BikeWidth / 2f + 1e-3f; v += 0.4f)
                {
                    var p = at + fwd * u + right * v;
                    Blocked(p, l.FailZones, "failZones", f);
                    Blocked(p, l.CrashZones, "crashZones", f);
                    Blocked(p, l.Obstacles, "obstacles", f);
                    Blocked(p, l.Containers, "containers", f);
                    for (int i = 0; i < l.Ramps.Count; i++)
                    {
                        var r = l.Ramps[i];
                        // The depth tested is what RampFootprint gives, not the Length field read
                        // directly, so a change there also moves where checkpoints may stand.
                        if (RouteGeometry.InsideRectangle(p, new Vector2(r.X, r.Z), r.Yaw, r.Width, TrackMeshes.RampFootprint(r), grow: StandingClearance))
                            throw Fail(f, $"puts a respawned bike on ramps[{i}]; keep it {M(StandingClearance)} m clear");
                    }
                }
        }

        // Only the ground footprint counts; a box's height plays no part.
        void Blocked(Vector2 p, IReadOnlyList<GroundBox> boxes, string name, string f)
        {
            for (int i = 0; i < boxes.Count; i++)
            {
                var b = boxes[i];
                if (RouteGeometry.InsideRectangle(p, new Vector2(b.X, b.Z), b.Yaw, b.Width, b.Length, grow: StandingClearance))
                    throw Fail(f, $"puts a respawned bike inside {name}[{i}]; keep it {M(StandingClearance)} m clear");
            }
        }

        void CheckCity(CityLayout city)
        {
            if (city.TimeLimit < 30f || city.TimeLimit > 600f)
                throw Fail("city.timeLimit", $"is {M(city.TimeLimit)} s; a city level gives 30 to 600 s");
            // A fair clock: the route at an easy town pace takes well under the limit.
            float easy = RouteGeometry.Length(route) / CityEasyPace;
            // With a 100 s limit the route may take 80 s at 6 m/s, so it can be 480 m long at
            // most.
            if (easy > city.TimeLimit * 0.8f)
                throw Fail("route", $"takes {M(easy)} s at {M(CityEasyPace)} m/s; at most {M(city.TimeLimit * 0.8f)} s of the {M(city.TimeLimit)} s limit");
            for (int i = 0; i < city.Streets.Count; i++)
            {
                var st = city.Streets[i];
                string f = $"city.streets[{i}]";
                if (st.Width < 4f || st.Width > 30f) throw Fail(f + ".width", $"is {M(st.Width)}; a street is 4 to 30 m wide");
                if (st.Length < 4f) throw Fail(f, $"is {M(st.Length)} m long; a street is 4 m long at least");
            }
            CheckBoxes(city.Buildings, "city.buildings", solidOnRoute: true);
        }

        void CheckRide(RecordedRide ride, string f)
        {
            if (ride.Delay < 0f) throw Fail(f + ".delay", "must be 0 or more");
            if (ride.Samples.Count < 2) throw Fail(f + ".samples", $"has {ride.Samples.Count} sample(s); a ride needs 2 at least");
            if (ride.Samples[0].T != 0f) throw Fail(f + ".samples[0].t", "must be 0: a ride starts at its first sample");
            // Times must strictly rise, so two samples at the same moment fail as well.
            for (int i = 1; i < ride.Samples.Count; i++)
                if (ride.Samples[i].T <= ride.Samples[i - 1].T)
                    throw Fail($"{f}.samples[{i}].t", "must be later than the sample before");
        }
    }

    /// <summary>Step along the ridden line.</summary>
    const float CoverStep = 0.5f;

    /// <summary>
    /// How far along the route the first point every <see cref="CoverStep"/> metres lies inside the box (grown by
    /// 0.75 m), or null. Steps are counted per segment, so the walk ends on routes of any length, and segments
    /// that pass far from the box are skipped.
    /// </summary>
    static float? FirstCoveredPoint(IReadOnlyList<Vector2> route, GroundBox b)
    {
        const float grow = 0.75f;
        var centre = new Vector2(b.X, b.Z);
        // Must reach past the corners of the grown box, or a segment that clips one would be
        // skipped. A 4 by 3 m box has a half diagonal of 2.5 m and a reach of 3.75 m; its grown
        // corner lies about 3.55 m out.
        float reach = 0.5f * MathF.Sqrt(b.Width * b.Width + b.Length * b.Length) + grow + CoverStep;
        double along = 0;
        long sample = 0;
        for (int i = 1; i < route.Count; i++)
        {
            Vector2 a = route[i - 1], c = route[i];
            float len = Vector2.Distance(a, c);
            double end = along + len;
            // Samples lie at sample * CoverStep metres from the start; those inside this segment:
            long first = sample, last = (long)Math.Floor(end / CoverStep);
            if (SegmentDistance(centre, a, c) <= reach)
                for (long k = first; k <= last; k++)
                {
                    float t = len > 1e-6f ? (float)Math.Clamp((k * (double)CoverStep - along) / len, 0.0, 1.0) : 0f;
                    if (RouteGeometry.InsideRectangle(Vector2.Lerp(a, c, t), centre, b.Yaw, b.Width, b.Length, grow))
                        return (float)(k * (double)CoverStep);
                }
            // Moves on even when the segment was skipped as too far away, so that later samples
            // keep their true distance from the start.
            sample = last + 1;
            along = end;
        }
        return null;
    }

    /// <summary>
    /// Projects the point onto the segment and clamps to its ends: from (13, 4) to the segment (0,
    /// 0)-(10, 0), t is cut from 1.3 to 1 and the distance is 5. A segment of almost no length
    /// counts as the point a, which avoids dividing by zero.
    /// </summary>
    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
