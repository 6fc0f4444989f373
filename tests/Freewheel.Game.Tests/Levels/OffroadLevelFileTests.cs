/*
 * Checks the offroad levels as read from disk, the errors raised for broken files and the geometry
 * used to measure a route. The first tests load all levels and compare them with each other. The
 * bad-file theory takes the text of level 1, spoils it in one place through Edit and expects
 * ParseAndCheck to throw a LevelDataException that names the file, the level and the field. The
 * last tests cover a file that does not exist and hand-computed points on a short route.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Freewheel.Content.Levels;
using Freewheel.Game.Track;

namespace Freewheel.Game.Tests.Levels;

public class OffroadLevelFileTests
{
    [Fact]
    public void The_ten_shipped_levels_load_and_pass_the_checks()
    {
        var all = OffroadLevelFiles.LoadAll();
        for (int i = 0; i < all.Length; i++)
        {
            // Index i must hold level i + 1; the difficulty test relies on this order when it
            // reads all[0], all[4] and all[9].
            Assert.Equal(i + 1, all[i].Level);
            Assert.Equal($"Level: {i + 1}", all[i].Name);
        }
    }

    [Fact]
    public void Levels_get_harder_longer_routes_and_more_hazards()
    {
        var all = OffroadLevelFiles.LoadAll();
        Assert.True(all[9].RouteLength > all[0].RouteLength * 2.5f, "the last level is far longer than the first");
        // A race weighs as much as two single hazards, so a level with one ramp and a race counts
        // 3.
        int Hazards(OffroadLevelLayout l) => l.FailZones.Count + l.CrashZones.Count + l.Ramps.Count + (l.IsRace ? 2 : 0);
        Assert.True(Hazards(all[9]) > Hazards(all[4]) && Hazards(all[4]) > Hazards(all[0]));
        Assert.Empty(all[0].FailZones);
        Assert.False(all[0].IsRace);
        Assert.Contains(all, l => l.IsRace);
        Assert.Contains(all, l => l.Rivals.Count > 0);
    }

    [Fact]
    public void Every_level_is_distinct()
    {
        var all = OffroadLevelFiles.LoadAll();
        // Levels are told apart by their last route point alone, so no two may end on exactly the
        // same spot.
        var ends = all.Select(l => l.Route[^1]).Distinct().Count();
        Assert.Equal(all.Length, ends);
    }

    [Fact]
    public void A_race_opponent_ends_its_ride_in_the_finish_gate()
    {
        foreach (var l in OffroadLevelFiles.LoadAll().Where(l => l.IsRace))
        {
            // Height is left out: the last sample must lie within one finish width of the finish
            // on the ground plane.
            var end = l.Opponent!.Samples[^1].Position;
            Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(l.Finish.X, l.Finish.Z)) < l.FinishWidth);
        }
    }

    static string Level1Text() => File.ReadAllText(Path.Combine(OffroadLevelFiles.Folder, OffroadLevelFiles.FileName(1)));

    /// <summary>
    /// Parses the file anew on each call, so the change made for one row cannot leak into another.
    /// </summary>
    static string Edit(Action<JsonObject> change)
    {
        var o = JsonNode.Parse(Level1Text())!.AsObject();
        change(o);
        return o.ToJsonString();
    }

    /// <summary>
    /// Each row holds the file text, the field path the error must name and a part of its message.
    /// The edits index into level 1 itself, so that file must keep at least three route points and
    /// one checkpoint, ramp, obstacle and container, or building the rows fails before any test
    /// runs.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { Edit(o => o.Remove("finish")), "finish", "missing" },
        { Edit(o => o["level"] = 3), "level", "is 3, but this file holds level 1" },
        { Edit(o => o["route"]![1]![0] = "far"), "route[1].x", "must be a number, not the text \"far\"" },
        { Edit(o => o["route"] = new JsonArray(new JsonArray(0, 0))), "route", "has 1 point(s)" },
        { Edit(o => o["route"]![2] = new JsonArray(60, 40)), "route[1]", "turns by 90 degrees" },
        { Edit(o => o["spawn"]!["x"] = 5), "spawn", "is 5 m from the first route point" },
        { Edit(o => o["finish"]!["z"] = 100), "finish", "m from the last route point" },
        { Edit(o => o["checkpoints"]![0]!["x"] = 20), "checkpoints[0]", "m from the route; at most 4 m" },
        { Edit(o => o["ramps"]![0]!["height"] = 4), "ramps[0].height", "makes a slope of" },
        { Edit(o => o["ramps"]![0]!["wdith"] = 4), "ramps[0].wdith", "unknown field" },
        { Edit(o => o["obstacles"]![0]!["kind"] = "cow"), "obstacles[0].kind", "\"cow\" is not one of" },
        { Edit(o => o["failZones"] = JsonNode.Parse("[{\"kind\":\"water\",\"x\":0,\"z\":50,\"width\":6,\"height\":2,\"length\":10}]")), "failZones[0]", "covers the route 44.5 m from the start" },
        { Edit(o => o["containers"]![0]!["x"] = 0.5), "containers[0]", "covers the route" },
        { Edit(o => o["opponent"] = JsonNode.Parse("{\"samples\":[[0,0,0,0,0],[1,0,0,5,0]]}")), "opponent.samples", "does not end in the finish gate" },
        { Edit(o => o["rivals"] = JsonNode.Parse("[{\"samples\":[[0,0,0,0,0],[0,0,0,5,0]]}]")), "rivals[0].samples[1].t", "must be later than the sample before" },
        { "{ \"level\": 1, ", "file", "not valid JSON (line 1)" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_level_file_fails_with_the_file_the_level_and_the_field(string json, string field, string problem)
    {
        // The expected level number goes in beside the text, which is how the row that sets
        // "level" to 3 is caught.
        var e = Assert.Throws<LevelDataException>(() => OffroadLevelFiles.ParseAndCheck("Levels/Offroad/level01.json", 1, json));
        Assert.StartsWith($"Levels/Offroad/level01.json: level 1: {field}: ", e.Message);
        Assert.Contains(problem, e.Message);
        // Every error has to fit on one line, including the one for text that is not JSON.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var e = Assert.Throws<LevelDataException>(() => OffroadLevelFiles.Load(7, dir.FullName));
            // The message gives the path within the game's levels, not the temporary folder that
            // was searched.
            Assert.Equal("Levels/Offroad/level07.json: level 7: file: missing", e.Message);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Route_projection_measures_distance_and_progress()
    {
        // An L-shaped route: 10 along Y, then 10 along X, 20 in all.
        var route = new[] { new Vector2(0, 0), new Vector2(0, 10), new Vector2(10, 10) };
        // The nearest route point is (0, 5) on the first leg: 2 away and 5 along.
        var p = RouteGeometry.Project(route, new Vector2(2, 5));
        Assert.Equal(2f, p.Distance, 3);
        Assert.Equal(5f, p.Along, 3);
        // The nearest point is (4, 10) on the second leg: 2 away, and 10 + 4 = 14 along.
        var q = RouteGeometry.Project(route, new Vector2(4, 12));
        Assert.Equal(2f, q.Distance, 3);
        Assert.Equal(14f, q.Along, 3);
        Assert.Equal(new Vector2(5, 10), RouteGeometry.PointAt(route, 15f));
        // The 90 degree turn lays the side of 4 along X, so 1.9 on X is inside, while 1.9 on Y
        // lies beyond the side of 1.
        Assert.True(RouteGeometry.InsideRectangle(new Vector2(1.9f, 0), Vector2.Zero, 90f, 1f, 4f));
        Assert.False(RouteGeometry.InsideRectangle(new Vector2(0, 1.9f), Vector2.Zero, 90f, 1f, 4f));
    }
}
