/*
 * Checks the motorcycle levels from three sides: the ten shipped files load and grow harder, a
 * course profile places its pieces at computed positions, and damaged files are refused with the
 * file, level and field named. The refusal cases start from the good level 6 and change one thing
 * through Edit, so the change is what the reader must report. The last test puts a damaged level 4
 * among good copies in a temporary folder and loads the whole set.
 */
using System.Text.Json.Nodes;
using Freewheel.Content.Levels;

namespace Freewheel.Game.Tests.Levels;

public class MotorcycleLevelFileTests
{
    /// <summary>
    /// The kinds counted as difficulty; flat and slope pieces are left out, which is why the first
    /// level can count 0.
    /// </summary>
    static readonly string[] Hazards = { "kicker", "gap", "step", "loop", "seesaw" };

    [Fact]
    public void The_ten_shipped_levels_load_pass_the_checks_and_get_longer_and_harder()
    {
        var all = MotorcycleLevelFiles.Set.LoadAll();
        Assert.Equal(10, all.Length);
        var profiles = all.Select(l => new SideCourseProfile(l.Course!)).ToArray();
        for (int i = 0; i < all.Length; i++)
        {
            Assert.Equal(i + 1, all[i].Level);
            Assert.False(string.IsNullOrWhiteSpace(all[i].Name));
            Assert.NotEmpty(all[i].Checkpoints);
            // The finish must leave the roll-out distance before the course ends; the extra 0.01 m
            // absorbs float rounding.
            Assert.True(all[i].Finish.X < profiles[i].Length - MotorcycleLevelFiles.RollOut + 0.01f);
        }
        int HazardCount(int i) => all[i].Course!.Pieces.Count(p => Hazards.Contains(p.Kind));
        Assert.Equal(0, HazardCount(0));
        Assert.True(profiles[9].Length > profiles[0].Length * 3f, "the last level is not much longer than the first");
        // Compares the average number of hazards in levels 6 to 10 with levels 1 to 5, so single
        // levels may vary as long as the later half has more than twice as many.
        Assert.True(Enumerable.Range(5, 5).Average(HazardCount) > Enumerable.Range(0, 5).Average(HazardCount) * 2f);
        // Every kind of piece appears somewhere, and the biggest gap and loop come late.
        foreach (var kind in SideCourseLayout.Kinds) Assert.Contains(all, l => l.Course!.Pieces.Any(p => p.Kind == kind));
        // DefaultIfEmpty makes a level without gaps count as 0; Max would throw on an empty
        // sequence of floats.
        float Widest(int i) => all[i].Course!.Pieces.Where(p => p.Kind == "gap").Select(p => p.Length).DefaultIfEmpty(0f).Max();
        Assert.True(Widest(9) > Widest(2));
    }

    [Fact]
    public void The_profile_lays_each_piece_after_the_one_before()
    {
        var course = new SideCourseLayout(new[]
        {
            new CoursePiece("flat", 10f, 0f, 0f), new CoursePiece("slope", 10f, 2f, 0f), new CoursePiece("kicker", 5f, 1f, 0f),
            new CoursePiece("gap", 6f, 0.5f, 0f), new CoursePiece("step", 0f, -1f, 0f), new CoursePiece("loop", 0f, 0f, 4f),
            new CoursePiece("seesaw", 10f, 1f, 0f),
        });
        // Heights carry over from piece to piece. The flat ends at x 10, the slope at 20 and 2 m
        // up, the kicker at 25 and 3 m up. The 6 m gap ends at 31 and its landing at 41, back at 2
        // m, where the step drops the ground to 1 m.
        var p = new SideCourseProfile(course);
        Assert.Equal(10f + 10f + 5f + 6f + SideCourseProfile.LandingLength + 0f + (16f + 2f * SideCourseProfile.LoopRunIn) + (10f + 2f * SideCourseProfile.SeeSawRunIn), p.Length, 3);
        Assert.Equal(0f, p.GroundAt(5f)!.Value, 3);
        Assert.Equal(1f, p.GroundAt(15f)!.Value, 3);
        Assert.Equal(2.5f, p.GroundAt(22.5f)!.Value, 3);           // up the kicker
        Assert.Equal("gap", p.PieceAt(28f)!.Value.Kind);
        // The pit's depth counts from the ground before the kicker, 2 m, not from the kicker's 3 m
        // lip.
        Assert.Equal(2f - SideCourseProfile.PitDepth, p.GroundAt(28f)!.Value, 3);
        Assert.Equal(2f, p.GroundAt(41f)!.Value, 3);               // the foot of the landing
        Assert.Equal(1f, p.GroundAt(42f)!.Value, 3);               // past the drop
        var ring = Assert.Single(p.Loops);
        // The loop stands on ground at 1 m and has a radius of 4 m, so its centre is 5 m up.
        Assert.Equal(new System.Numerics.Vector2(41f + 12f, 5f), ring.Centre);
        var saw = Assert.Single(p.SeeSaws);
        Assert.Equal(2f, saw.Pivot.Y, 3);
        // The pivot is 1 m above the ground and half the 10 m plank is 5 m, so with one end down
        // the sine of the tilt is 1 / 5 = 0.2, about 11.5 degrees.
        Assert.Equal(MathF.Asin(0.2f) * 180f / MathF.PI, saw.TiltDegrees, 3);
    }

    static string Level(int n) => File.ReadAllText(Path.Combine(MotorcycleLevelFiles.Folder, LevelFileSet.FileName(n)));

    static string Edit(int n, Action<JsonObject> change)
    {
        var o = JsonNode.Parse(Level(n))!.AsObject();
        change(o);
        return o.ToJsonString();
    }

    /// <summary>
    /// Returns the array inside the document, not a copy, so changes to it end up in the edited
    /// level.
    /// </summary>
    static JsonArray Pieces(JsonObject o) => o["course"]!["pieces"]!.AsArray();

    /// <summary>The x of the middle of the first piece of a kind in level 6.</summary>
    static double MiddleOf(string kind)
    {
        var p = new SideCourseProfile(MotorcycleLevelFiles.Load(6).Course!);
        var span = p.Spans.First(s => s.Kind == kind);
        return (span.X0 + span.X1) / 2.0;
    }

    /// <summary>
    /// The named field isn't always the edited one: shortening a slope is reported on its height,
    /// which is now too steep. Moving the finish by 30 m also moves the last route point, so the
    /// route still ends there and the roll-out rule is the one that answers. A yaw of 270 is
    /// opposite to the course's 90, while 80 is near the route's direction but still not along the
    /// course.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { Edit(6, o => o.Remove("course")), "course", "missing; a motorcycle level needs its course" },
        { Edit(6, o => Pieces(o)[1]!["kind"] = "ramp"), "course.pieces[1].kind", "\"ramp\" is not one of flat, slope" },
        { Edit(6, o => Pieces(o)[0]!["kind"] = "hill"), "course.pieces[0].kind", "must be \"flat\"" },
        { Edit(6, o => Pieces(o)[1]!["height"] = 40), "course.pieces[1].height", "a course piece's height is -30 to 30 m" },
        { Edit(6, o => Pieces(o)[1]!["length"] = 7), "course.pieces[1].height", "makes a slope of 41.76 degrees; at most 27" },
        { Edit(6, o => Pieces(o)[1]!["colour"] = "red"), "course.pieces[1].colour", "unknown field" },
        { Edit(6, o => Pieces(o).Insert(1, JsonNode.Parse("{\"kind\":\"gap\",\"length\":8}"))), "course.pieces[1].kind", "jumped from a kicker" },
        { Edit(6, o => Pieces(o).Insert(1, JsonNode.Parse("{\"kind\":\"loop\",\"radius\":12}"))), "course.pieces[1].radius", "a loop's radius is 3 to 8" },
        { Edit(6, o => o["checkpoints"]![0]!["x"] = MiddleOf("gap")), "checkpoints[0].x", "over the course's gap" },
        { Edit(6, o => o["checkpoints"]![0]!["x"] = MiddleOf("seesaw")), "checkpoints[0].x", "over the course's seesaw" },
        { Edit(6, o => o["checkpoints"]![0]!["z"] = 3), "checkpoints[0].z", "runs along z 0" },
        { Edit(6, o => o["finish"]!["x"] = 5000), "finish.x", "a ground coordinate is -2000 to 2000 m" },
        { Edit(6, o => { o["finish"]!["x"] = o["finish"]!["x"]!.GetValue<double>() + 30; o["route"]!.AsArray()[^1]![0] = o["finish"]!["x"]!.GetValue<double>(); }),
            "finish.x", "m from the course's end; leave 40 m to roll out" },
        { Edit(6, o => o["spawn"]!["yaw"] = 270), "spawn.yaw", "faces 180 degrees away from the route" },
        { Edit(6, o => o["spawn"]!["yaw"] = 80), "spawn.yaw", "the machine faces along the course, 90" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_motorcycle_level_fails_with_the_file_the_level_and_the_field(string json, string field, string problem)
    {
        var e = Assert.Throws<LevelDataException>(() => MotorcycleLevelFiles.ParseAndCheck("Levels/Motorcycle/level06.json", 6, json));
        // The colon after the field makes the match exact, so a longer field path would fail. The
        // whole message is passed along to be shown on failure.
        Assert.True(e.Message.StartsWith($"Levels/Motorcycle/level06.json: level 6: {field}: ", StringComparison.Ordinal), e.Message);
        Assert.True(e.Message.Contains(problem, StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void A_bad_file_is_reported_by_name_and_leaves_the_other_nine_playable()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            foreach (var f in Directory.GetFiles(MotorcycleLevelFiles.Folder)) File.Copy(f, Path.Combine(dir.FullName, Path.GetFileName(f)));
            // A text where a number belongs: the file is still valid JSON, so the error must name
            // the piece's field and not the file.
            File.WriteAllText(Path.Combine(dir.FullName, LevelFileSet.FileName(4)), Edit(4, o => Pieces(o)[2]!["length"] = "long"));
            var bad = new List<LevelDataException>();
            var all = MotorcycleLevelFiles.Set.LoadEach(bad.Add, dir.FullName);
            var e = Assert.Single(bad);
            Assert.StartsWith("Levels/Motorcycle/level04.json: level 4: course.pieces[2].length: ", e.Message);
            // Level 4 sits at index 3, and its empty slot doesn't shift the levels after it.
            Assert.Null(all[3]);
            Assert.Equal(9, all.Count(l => l != null));
        }
        finally { dir.Delete(true); }
    }
}
