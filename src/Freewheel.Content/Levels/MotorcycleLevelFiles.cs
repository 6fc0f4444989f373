/*
 * Serves the side-view motorcycle levels through a shared LevelFileSet and adds the rules that
 * apply to a ridden course. Load and ParseAndCheck go straight to Set, which parses the text, runs
 * OffroadLevelChecker and then calls CheckCourse as its mode check. CheckCourse therefore gets a
 * layout whose route, spawn and finish already agree with one another; it judges the course pieces
 * first, then the poses and route laid over them. A level passes by not throwing, and the first
 * broken rule ends the check.
 */
using System.Globalization;
using Freewheel.Game.Levels;

namespace Freewheel.Content.Levels;

/// <summary>
/// The side-view motorcycle level files shipped beside the game (Levels/Motorcycle/levelNN.json): level files
/// that carry a course, ridden along +x from x 0, with the gates and the finish on solid ground.
/// </summary>
public static class MotorcycleLevelFiles
{
    public const int Count = MotorcycleLevelController.LevelCount;

    /// <summary>
    /// Handing CheckCourse over here is what makes these rules run after the common ones; a reload
    /// whose bytes are unchanged returns the cached layout without running either.
    /// </summary>
    public static readonly LevelFileSet Set = new("Motorcycle", Count, CheckCourse);

    public static string Folder => Set.Folder;

    public static OffroadLevelLayout Load(int level, string? folder = null) => Set.Load(level, folder);

    public static OffroadLevelLayout ParseAndCheck(string file, int level, string json) => Set.ParseAndCheck(file, level, json);

    /// <summary>Room past the finish for the machine to roll out to a stop.</summary>
    public const float RollOut = 40f;
    /// <summary>The steepest ground the machine is asked to climb or ride down (degrees).</summary>
    public const float MaxSlope = 27f;

    static void CheckCourse(string file, OffroadLevelLayout l)
    {
        LevelDataException Fail(string field, string problem) => new(file, l.Level, field, problem);
        static string M(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

        if (l.Course is not { } course) throw Fail("course", "missing; a motorcycle level needs its course");
        if (course.Pieces.Count == 0) throw Fail("course.pieces", "is empty");
        if (l.IsRace || l.Rivals.Count > 0) throw Fail(l.IsRace ? "opponent" : "rivals", "motorcycle levels are ridden alone");
        if (course.Pieces[0].Kind != "flat") throw Fail("course.pieces[0].kind", "must be \"flat\": the machine starts standing on level ground");

        for (int i = 0; i < course.Pieces.Count; i++)
        {
            var p = course.Pieces[i];
            string f = $"course.pieces[{i}]";
            void Range(string field, float v, float min, float max, string what)
            {
                if (v < min || v > max) throw Fail(f + "." + field, $"is {M(v)}; {what} is {M(min)} to {M(max)}");
            }
            // The sign of the rise is dropped, so a descent is held to the same limit as a climb:
            // 5 m over 10 m is 26.6 degrees and passes, 5.1 m is just over 27 and fails.
            void Slope(float rise, float run)
            {
                float deg = MathF.Atan2(MathF.Abs(rise), run) * (180f / MathF.PI);
                if (deg > MaxSlope) throw Fail(f + ".height", $"makes a slope of {M(deg)} degrees; at most {M(MaxSlope)}");
            }
            switch (p.Kind)
            {
                case "flat": Range("length", p.Length, 2f, 500f, "a flat run"); break;
                case "slope": Range("length", p.Length, 2f, 200f, "a slope"); Slope(p.Height, p.Length); break;
                // The slope is taken over 0.4 of the length, so it often binds before the height
                // range does: a 20 m hill is judged over 8 m and can be about 4 m high.
                case "hill": Range("length", p.Length, 6f, 200f, "a hill"); Range("height", p.Height, 0.5f, 20f, "a hill's height"); Slope(p.Height, 0.4f * p.Length); break;
                case "kicker": Range("length", p.Length, 2f, 30f, "a kicker"); Range("height", p.Height, 0.3f, 4f, "a kicker's height"); Slope(p.Height, p.Length); break;
                case "gap":
                    Range("length", p.Length, 2f, 20f, "a gap");
                    Range("height", p.Height, 0f, 3f, "a landing ramp's height");
                    if (i == 0 || course.Pieces[i - 1].Kind != "kicker") throw Fail(f + ".kind", "a gap is jumped from a kicker just before it");
                    break;
                case "step":
                    Range("height", p.Height, -4f, 0.5f, "a step");
                    // Zero lies inside the range above, so it needs its own test.
                    if (p.Height == 0f) throw Fail(f + ".height", "is 0; a step rises or drops");
                    break;
                case "loop": Range("radius", p.Radius, 3f, 8f, "a loop's radius"); break;
                case "seesaw":
                    Range("length", p.Length, 6f, 20f, "a see-saw's plank");
                    Range("height", p.Height, 0.4f, 3f, "a see-saw's pivot height");
                    // Half the plank is the run: a 6 m see-saw is judged over 3 m, which caps its
                    // pivot at about 1.5 m.
                    Slope(p.Height, p.Length * 0.5f);
                    break;
            }
        }

        var profile = new SideCourseProfile(course);
        // Where PieceAt finds no piece the pattern does not match, so that spot counts as not
        // solid.
        bool Solid(float x) => profile.PieceAt(x) is { Kind: "flat" or "slope" or "hill" };
        void OnCourse(string field, float x, float z, bool solid)
        {
            if (z != 0f) throw Fail(field + ".z", $"is {M(z)}; a side-view course runs along z 0");
            if (x < 0f || x > profile.Length) throw Fail(field + ".x", $"is {M(x)}; the course runs from 0 to {M(profile.Length)} m");
            if (solid && !Solid(x)) throw Fail(field + ".x", $"is {M(x)}, over the course's {profile.PieceAt(x)?.Kind ?? "end"}; it stands on a flat run, a slope or a hill");
        }

        OnCourse("spawn", l.Spawn.X, l.Spawn.Z, solid: true);
        // Piece 0 was required to be flat above, so this also puts the spawn on level ground.
        if (profile.PieceAt(l.Spawn.X)?.Piece != 0) throw Fail("spawn.x", "is past the first piece; the machine starts on the flat run");
        if (l.Spawn.Yaw != 90f) throw Fail("spawn.yaw", $"is {M(l.Spawn.Yaw)}; the machine faces along the course, 90");
        for (int i = 0; i < l.Checkpoints.Count; i++)
        {
            OnCourse($"checkpoints[{i}]", l.Checkpoints[i].X, l.Checkpoints[i].Z, solid: true);
            if (l.Checkpoints[i].Yaw != 90f) throw Fail($"checkpoints[{i}].yaw", "must be 90: a machine put back there faces along the course");
        }
        OnCourse("finish", l.Finish.X, l.Finish.Z, solid: true);
        // On a 200 m course the finish can stand at x 160 at the furthest.
        if (l.Finish.X > profile.Length - RollOut)
            throw Fail("finish.x", $"is {M(profile.Length - l.Finish.X)} m from the course's end; leave {M(RollOut)} m to roll out");
        for (int i = 0; i < l.Route.Count; i++)
        {
            // Route points are ground vectors, so Y holds the level's z.
            if (l.Route[i].Y != 0f) throw Fail($"route[{i}].z", "must be 0: a side-view course runs along z 0");
            // A route running backwards throughout has no kink and passes the common turn check;
            // this test is what rejects it.
            if (i > 0 && l.Route[i].X <= l.Route[i - 1].X) throw Fail($"route[{i}].x", "must lie ahead of the point before");
        }
    }
}
