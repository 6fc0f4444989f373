/*
 * Tests the thirty dirt level files twice over: as shipped, for order, weather and growing
 * difficulty, and as spoiled copies, for an error that names the file, the level and the field. A
 * spoiled copy comes from Edit, which parses a shipped file's text, applies one change and returns
 * JSON for DirtLevelFiles.ParseAndCheck. The shipped level under it must therefore be valid
 * itself, or the message would name some other fault than the planted one. The test of a whole
 * folder with one bad file works in a temporary copy.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Freewheel.Content.Levels;
using Freewheel.Game.Levels;

namespace Freewheel.Game.Tests.Levels;

public class DirtLevelFileTests
{
    [Fact]
    public void The_thirty_shipped_levels_load_pass_the_checks_and_carry_the_weather_of_their_number()
    {
        var all = DirtLevelFiles.LoadAll();
        Assert.Equal(30, all.Length);
        for (int i = 0; i < all.Length; i++)
        {
            // The array counts from zero and the levels from one: index 0 must hold level 1 and
            // index 29 level 30.
            Assert.Equal(i + 1, all[i].Level);
            Assert.Equal($"Level: {i + 1}", all[i].Name);
            // The weather is both written in the file and computed from the level number, so a
            // change to DirtWeather.Of needs the same change in the files.
            Assert.Equal(DirtWeather.Name(DirtWeather.Of(i + 1)), all[i].Weather);
            Assert.NotEmpty(all[i].Checkpoints);
            Assert.NotEmpty(all[i].Ramps);
        }
    }

    [Fact]
    public void Levels_get_longer_narrower_and_more_dangerous_and_each_is_a_track_of_its_own()
    {
        var all = DirtLevelFiles.LoadAll();
        // Both ends are level numbers and included: Mean(21, 30, f) skips 20 entries and averages
        // the next 10.
        float Mean(int from, int to, Func<OffroadLevelLayout, float> f) => all.Skip(from - 1).Take(to - from + 1).Average(f);
        Assert.True(Mean(21, 30, l => l.RouteLength) > Mean(1, 10, l => l.RouteLength) * 1.4f);
        Assert.True(Mean(21, 30, l => l.FailZones.Count) > Mean(1, 10, l => l.FailZones.Count) + 2f);
        Assert.True(Mean(21, 30, l => l.Ramps.Count) > Mean(1, 10, l => l.Ramps.Count));
        Assert.True(all[29].PathWidth < all[0].PathWidth);
        Assert.Empty(all[0].FailZones);
        // The last route point stands for the whole track, so two levels ending at the same spot
        // fail here.
        Assert.Equal(all.Length, all.Select(l => l.Route[^1]).Distinct().Count());
    }

    static string Level(int n) => File.ReadAllText(Path.Combine(DirtLevelFiles.Folder, LevelFileSet.FileName(n)));

    static string Edit(int n, Action<JsonObject> change)
    {
        var o = JsonNode.Parse(Level(n))!.AsObject();
        change(o);
        return o.ToJsonString();
    }

    /// <summary>Puts the first checkpoint of level 8 on top of another piece of the level.</summary>
    static Action<JsonObject> CheckpointOn(string list) => o =>
    {
        var c = o["checkpoints"]![0]!;
        var p = o[list]![0]!;
        // The number is read out and assigned as a new node, because a JsonNode that already has a
        // parent can't be put under a second one.
        c["x"] = p["x"]!.GetValue<double>();
        c["z"] = p["z"]!.GetValue<double>();
    };

    /// <summary>
    /// Each row holds the spoiled JSON, the field the message must name and a part of the problem
    /// text. Level 8 has snow, so "rain" is a known word refused for this level, while "fog" is no
    /// known word at all.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { Edit(8, o => o["weather"] = "rain"), "weather", "is \"rain\", but dirt level 8 has \"snow\"" },
        { Edit(8, o => o["weather"] = "fog"), "weather", "\"fog\" is not one of none, rain, snow" },
        { Edit(8, o => o["checkpoints"] = new JsonArray()), "checkpoints", "is empty" },
        { Edit(8, o => o["checkpoints"]![0]!["yaw"] = o["checkpoints"]![0]!["yaw"]!.GetValue<double>() + 180), "checkpoints[0].yaw", "faces 180 degrees away from the route" },
        { Edit(8, o => o["rivals"] = JsonNode.Parse("[{\"samples\":[[0,0,0,0,0],[1,0,0,5,0]]}]")), "rivals", "ridden alone" },
        { Edit(8, CheckpointOn("ramps")), "checkpoints[0]", "puts a respawned bike on ramps[0]" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_dirt_level_fails_with_the_file_the_level_and_the_field(string json, string field, string problem)
    {
        var e = Assert.Throws<LevelDataException>(() => DirtLevelFiles.ParseAndCheck("Levels/Dirt/level08.json", 8, json));
        Assert.StartsWith($"Levels/Dirt/level08.json: level 8: {field}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData("failZones")]
    [InlineData("obstacles")]
    [InlineData("containers")]
    public void A_checkpoint_that_would_drop_a_respawned_bike_into_a_hazard_is_refused(string list)
    {
        // A piece of that kind laid just beside the first checkpoint of level 8, where the bike would stand.
        var json = Edit(8, o =>
        {
            var c = o["checkpoints"]![0]!;
            var piece = JsonNode.Parse(list switch
            {
                "failZones" => "{\"kind\":\"water\",\"width\":4,\"height\":2,\"length\":4}",
                "obstacles" => "{\"kind\":\"rock\",\"width\":1,\"height\":1,\"length\":1}",
                _ => "{\"width\":2,\"height\":2,\"length\":3}",
            })!.AsObject();
            // The water reaches 2 from its centre and covers the checkpoint's point; the rock
            // reaches only 0.5 and ends 0.7 short of it, so that case needs the check to allow for
            // room around the point.
            piece["x"] = c["x"]!.GetValue<double>() + 1.2;
            piece["z"] = c["z"]!.GetValue<double>();
            // The whole list is replaced, so the planted piece is index 0, as the expected message
            // says.
            o[list] = new JsonArray(piece);
        });
        var e = Assert.Throws<LevelDataException>(() => DirtLevelFiles.ParseAndCheck("Levels/Dirt/level08.json", 8, json));
        Assert.StartsWith("Levels/Dirt/level08.json: level 8: checkpoints[0]: ", e.Message);
        Assert.Contains($"inside {list}[0]", e.Message);
    }

    [Fact]
    public void A_bad_file_is_reported_by_name_and_leaves_the_other_twenty_nine_playable()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            foreach (var f in Directory.GetFiles(DirtLevelFiles.Folder)) File.Copy(f, Path.Combine(dir.FullName, Path.GetFileName(f)));
            File.WriteAllText(Path.Combine(dir.FullName, LevelFileSet.FileName(3)), Edit(3, o => o["pathWidth"] = "wide"));
            var bad = new List<LevelDataException>();
            // A bad file goes to the callback instead of stopping the load, and leaves null in its
            // place, so the other levels keep their index.
            var all = DirtLevelFiles.Set.LoadEach(bad.Add, dir.FullName);
            var e = Assert.Single(bad);
            Assert.StartsWith("Levels/Dirt/level03.json: level 3: pathWidth: ", e.Message);
            Assert.Null(all[2]);
            Assert.Equal(29, all.Count(l => l != null));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_weather_table_matches_the_levels_named_for_rain_snow_and_none()
    {
        Assert.Equal(Weather.None, DirtWeather.Of(4));
        Assert.Equal(Weather.Snow, DirtWeather.Of(5));
        Assert.Equal(Weather.Rain, DirtWeather.Of(30));
        // The counts cover the whole table: 17 rain, 9 snow and 4 without weather make 30.
        Assert.Equal(17, Enumerable.Range(1, 30).Count(l => DirtWeather.Of(l) == Weather.Rain));
        Assert.Equal(9, Enumerable.Range(1, 30).Count(l => DirtWeather.Of(l) == Weather.Snow));
        Assert.Equal(new[] { 4, 7, 9, 12 }, Enumerable.Range(1, 30).Where(l => DirtWeather.Of(l) == Weather.None));
        // Numbers on either side of 1 to 30 give no weather rather than an exception.
        Assert.Equal(Weather.None, DirtWeather.Of(0));
        Assert.Equal(Weather.None, DirtWeather.Of(31));
    }
}
