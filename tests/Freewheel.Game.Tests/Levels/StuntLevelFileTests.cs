/*
 * Loads the stunt levels through StuntLevelFiles and checks their missions against the table in
 * MissionController. One test reads the shipped files and compares level i with Missions[i]. The
 * other breaks a copy of one level in a single place and expects ParseAndCheck to throw a
 * LevelDataException that tells where the mistake is. Edited and Flip make those broken copies in
 * memory, so the files on disk stay as they are.
 */
using System.Text.Json.Nodes;
using Freewheel.Content.Levels;
using Freewheel.Game.Levels;

namespace Freewheel.Game.Tests.Levels;

public class StuntLevelFileTests
{
    /// <summary>
    /// The callback rethrows, so a level that fails to load fails the test with its own error
    /// instead of leaving a null in the array.
    /// </summary>
    static OffroadLevelLayout[] All() => StuntLevelFiles.LoadEach(e => throw e).Select(l => l!).ToArray();

    [Fact]
    public void The_ten_missions_load_with_their_targets_of_the_named_kind_and_rise_in_difficulty()
    {
        var all = All();
        // Levels and missions are matched by zero-based position: all[0] goes with Missions[0], so
        // the order of loading matters here.
        for (int i = 0; i < all.Length; i++)
        {
            var m = all[i].Mission!;
            Assert.Equal(MissionController.Missions[i].Targets, m.Targets.Count);
            Assert.All(m.Targets, t => Assert.Equal(MissionController.Missions[i].TargetKind, t.Kind));
            Assert.NotEmpty(all[i].Checkpoints);
            Assert.NotEmpty(all[i].FailZones);
            Assert.NotEmpty(all[i].Ramps);
        }
        Assert.NotNull(all[MissionController.FireMission].Mission!.Building);
        Assert.True(all[9].RouteLength > all[0].RouteLength * 3f);
        Assert.True(all[9].PathWidth < all[0].PathWidth);
        Assert.True(all[9].Mission!.Loops.Count > all[1].Mission!.Loops.Count);
        // The first mission's kicker flips the bike.
        Assert.Equal("flip", Assert.Single(all[0].Mission!.Flips).Kind);
    }

    static string Edited(Action<JsonObject> edit)
    {
        var text = File.ReadAllText(Path.Combine(StuntLevelFiles.Folder, StuntLevelFiles.FileName(3)));
        var doc = JsonNode.Parse(text)!.AsObject();
        edit(doc);
        return doc.ToJsonString();
    }

    /// <summary>
    /// Only x and kind vary. At z = 30 an x of 300 lies off the route, while x = 0 gets past that
    /// check, so "spin" is the one fault left to report.
    /// </summary>
    static JsonArray Flip(float x, string kind) =>
        new(new JsonObject { ["x"] = x, ["z"] = 30, ["y"] = 1.3, ["width"] = 4, ["height"] = 3, ["length"] = 4, ["kind"] = kind });

    [Theory]
    [InlineData("count", "mission.targets", "counts 3")]
    [InlineData("kind", "mission.targets[0].kind", "\"commode\"")]
    [InlineData("off", "mission.targets[1]", "not on the route")]
    [InlineData("none", "mission", "missing")]
    [InlineData("time", "mission.timeLimit", "30 to 900")]
    [InlineData("flipOff", "mission.flips[0]", "not on the route")]
    [InlineData("flipKind", "mission.flips[0].kind", "not one of flip, roll")]
    public void A_bad_mission_names_its_file_level_and_field(string fault, string field, string problem)
    {
        string json = Edited(doc =>
        {
            var m = doc["mission"]!.AsObject();
            var targets = m["targets"]!.AsArray();
            switch (fault)
            {
                case "count": targets.RemoveAt(0); break;
                case "kind": targets[0]!["kind"] = "sink"; break;
                case "off": targets[1]!["x"] = 300; break;
                case "none": doc.Remove("mission"); break;
                case "time": m["timeLimit"] = 5; break;
                case "flipOff": m["flips"] = Flip(300, "flip"); break;
                case "flipKind": m["flips"] = Flip(0, "spin"); break;
            }
        });
        // The path is passed beside the text and must come back in the message; the JSON itself
        // comes from Edited.
        var e = Assert.Throws<LevelDataException>(() => StuntLevelFiles.ParseAndCheck("Levels/Stunt/level03.json", 3, json));
        Assert.Contains("Levels/Stunt/level03.json", e.Message);
        Assert.Contains(field, e.Message);
        Assert.Contains(problem, e.Message);
    }
}
