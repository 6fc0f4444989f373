/*
 * Checks the shipped city levels as one set, then checks that the loader refuses damaged ones. The
 * first two tests load the whole set and compare levels by index, where index 0 is level 1. The
 * last test takes the text of level 1, spoils one thing in it through Edit, and expects
 * ParseAndCheck to throw with a message that names the place of the damage.
 */
using System.Text.Json.Nodes;
using Freewheel.Content.Levels;
using Freewheel.Game.Track;

namespace Freewheel.Game.Tests.Levels;

public class CityLevelFileTests
{
    [Fact]
    public void The_fifteen_shipped_levels_load_with_their_streets_buildings_and_a_two_minute_clock()
    {
        var all = CityLevelFiles.LoadAll();
        Assert.Equal(15, all.Length);
        for (int i = 0; i < all.Length; i++)
        {
            var l = all[i];
            Assert.Equal(i + 1, l.Level);
            Assert.Equal(120f, l.City!.TimeLimit);
            Assert.NotEmpty(l.City.Streets);
            Assert.NotEmpty(l.City.Buildings);
            Assert.NotEmpty(l.Checkpoints);
            // Every level starts on the same pose: levels 11 to 15 start where the scene puts the riders.
            Assert.Equal(new GroundPose(0f, 0f, 0f), l.Spawn);
        }
    }

    [Fact]
    public void Levels_rise_in_length_and_hazards_and_nothing_can_fail_the_rider_before_the_first_checkpoint()
    {
        var all = CityLevelFiles.LoadAll();
        Assert.True(all[14].RouteLength > all[0].RouteLength * 2f);
        // A fail zone weighs double, so two zones, one ramp and three cones score 8. Obstacles of
        // other kinds add nothing.
        int Hazards(OffroadLevelLayout l) => l.FailZones.Count * 2 + l.Ramps.Count + l.Obstacles.Count(o => o.Kind is "cone" or "barrier");
        Assert.True(Hazards(all[14]) > Hazards(all[9]) && Hazards(all[9]) > Hazards(all[4]) && Hazards(all[4]) > Hazards(all[0]));
        Assert.Empty(all[0].FailZones);
        Assert.Contains(all, l => l.Rivals.Count > 0);
        foreach (var l in all)
        {
            // Both positions are projected onto the route and compared by distance along it, so a
            // zone beside a bend is judged by when the rider gets there. The 5 m margin must be
            // exceeded.
            float first = RouteGeometry.Project(l.Route, new(l.Checkpoints[0].X, l.Checkpoints[0].Z)).Along;
            foreach (var z in l.FailZones)
                Assert.True(RouteGeometry.Project(l.Route, new(z.X, z.Z)).Along > first + 5f, $"level {l.Level}: a fail zone before the first checkpoint");
        }
    }

    static string Level1Text() => File.ReadAllText(Path.Combine(CityLevelFiles.Folder, OffroadLevelFiles.FileName(1)));

    /// <summary>
    /// Parses the file afresh on each call, so one row's damage cannot leak into another.
    /// </summary>
    static string Edit(Action<JsonObject> change)
    {
        var o = JsonNode.Parse(Level1Text())!.AsObject();
        change(o);
        return o.ToJsonString();
    }

    /// <summary>
    /// The 40 s row passes the 30 to 600 s range and fails on the route instead: 32 s at 6 m/s is
    /// 192 m, and level 1 is longer.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { Edit(o => o.Remove("city")), "city", "missing: a city level needs" },
        { Edit(o => o["city"]!["timeLimit"] = 5), "city.timeLimit", "is 5 s; a city level gives 30 to 600 s" },
        { Edit(o => o["city"]!["timeLimit"] = 40), "route", "s at 6 m/s; at most 32 s" },
        { Edit(o => o["city"]!["streets"]![0]!["width"] = 2), "city.streets[0].width", "is 2; a street is 4 to 30 m wide" },
        { Edit(o => o["city"]!["streets"]![0]!["lanes"] = 2), "city.streets[0].lanes", "unknown field" },
        { Edit(o => o["city"]!["buildings"]![0]!["kind"] = "castle"), "city.buildings[0].kind", "\"castle\" is not one of" },
        { Edit(o => o["city"]!["buildings"]![0] = JsonNode.Parse("{\"kind\":\"shop\",\"x\":0,\"z\":60,\"width\":6,\"height\":5,\"length\":6}")),
            "city.buildings[0]", "covers the route" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_city_file_fails_with_the_file_the_level_and_the_field(string json, string field, string problem)
    {
        // The path only labels the text passed beside it; the message must begin with it.
        var e = Assert.Throws<LevelDataException>(() => CityLevelFiles.ParseAndCheck("Levels/City/level01.json", 1, json));
        Assert.StartsWith($"Levels/City/level01.json: level 1: {field}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
