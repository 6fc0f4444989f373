/*
 * Spoils one value or size in the shipped first level and checks that the reader refuses it with a
 * LevelDataException naming the file, the level and the field. Edit changes the parsed JSON tree,
 * while plain text replacement puts in number spellings that must reach the reader unaltered.
 * Refused runs the reader under a time limit, so slow refusals fail too. The tests further down
 * call the route checker directly, or write level files to a temporary folder and load them from
 * there, which covers caching, missing files and the size limit. Each temporary folder is deleted
 * in a finally block.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Freewheel.Content.Levels;

namespace Freewheel.Game.Tests.Levels;

/// <summary>Level files with numbers and sizes beyond what a level can hold are refused, quickly, naming the field.</summary>
public class LevelBoundsTests
{
    const string File1 = "Levels/Offroad/level01.json";

    static string Level1Text() => File.ReadAllText(Path.Combine(OffroadLevelFiles.Folder, OffroadLevelFiles.FileName(1)));

    /// <summary>
    /// Parses the shipped text afresh on each call, so a change made for one case can't leak into
    /// the next.
    /// </summary>
    static string Edit(Action<JsonObject> change)
    {
        var o = JsonNode.Parse(Level1Text())!.AsObject();
        change(o);
        return o.ToJsonString();
    }

    /// <summary>
    /// Builds a route as the file stores it, an array of [x, z] pairs; the function gets the
    /// point's index from 0 to n - 1.
    /// </summary>
    static JsonArray Points(int n, Func<int, (double X, double Z)> at)
    {
        var a = new JsonArray();
        for (int i = 0; i < n; i++) { var (x, z) = at(i); a.Add(new JsonArray(x, z)); }
        return a;
    }

    /// <summary>
    /// Works on the text because the spelling matters: 1e300 must arrive as typed to be quoted that
    /// way in the message. It relies on the shipped file holding "top": 3 with exactly this
    /// spacing; without a match the level stays good and the expected exception never comes.
    /// </summary>
    static string RawTop(string raw) => Level1Text().Replace("\"top\": 3", $"\"top\": {raw}", StringComparison.Ordinal);

    /// <summary>Runs the reader with a generous limit, so a hang fails the test instead of stalling the suite.</summary>
    static LevelDataException Refused(string json)
    {
        // The assertion runs inside the task, so a missing or different exception comes out of
        // Wait wrapped in an AggregateException, while a hang makes Wait return false after 60
        // seconds.
        var run = Task.Run(() => Assert.Throws<LevelDataException>(() => OffroadLevelFiles.ParseAndCheck(File1, 1, json)));
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the reader did not finish");
        return run.Result;
    }

    /// <summary>
    /// Each row holds the JSON, the field the message must name, and a piece of the problem text.
    /// Sizes decide which check answers: a name of 100,000 characters fits in a file of 2,097,152
    /// bytes and fails as "name", while 50 &lt;&lt; 20 characters fail as "file". In the zigzag
    /// route each leg is about 3,800 m, so five legs make 19,000 m and the sixth, ending at
    /// route[6], passes 20,000 m. The terrain row uses values that pass one by one but need too
    /// many cells together.
    /// </summary>
    public static TheoryData<string, string, string> Oversized => new()
    {
        { Edit(o => o["ramps"]![0]!["top"] = 1e30), "ramps[0].top", "is 1E+30; a ramp top is 0 to 200 m" },
        { Edit(o => o["containers"]![0]!["width"] = 1e30), "containers[0].width", "is 1E+30; a box side is 0 to 200 m" },
        { RawTop("1e300"), "ramps[0].top", "is 1e300; a ramp top is 0 to 200 m" },
        { Edit(o => o["obstacles"]![0]!["x"] = 1e300), "obstacles[0].x", "a ground coordinate is -2000 to 2000 m" },
        { Level1Text().Replace("\"x\": -6.0", "\"x\": 1e999", StringComparison.Ordinal), "obstacles[0].x", "must be a number, not 1e999" },
        { Edit(o => o["name"] = new string('L', 100_000)), "name", "is 100000 characters long; at most 64" },
        { Edit(o => o["name"] = "Level\u001b]0;owned\u0007"), "name", "holds a control character (the text \"Level\\e]0;owned\\x07\")" },
        { Edit(o => o["name"] = new string('L', 50 << 20)), "file", "a level file holds at most 2097152" },
        { Edit(o => o["terrain"]!["margin"] = 20_000), "terrain.margin", "is 20000; a terrain margin is 10 to 200 m" },
        { Edit(o => { o["terrain"]!["margin"] = 200; o["terrain"]!["cell"] = 1; o["route"] = Points(2, i => (0, i * 1000)); }), "terrain", "cells; a level holds at most 250000 (raise terrain.cell or lower terrain.margin)" },
        { Edit(o => o["route"] = Points(100_000, i => (0, 2 * i))), "route", "has 100000 entries; a level holds at most 2000" },
        { Edit(o => o["route"] = Points(20, i => (i % 2 == 0 ? -1900 : 1900, i))), "route[6]", "makes the route longer than 20000 m" },
        { Edit(o => o["route"] = Points(2, i => (0, i * 100_000))), "route[1].z", "a ground coordinate is -2000 to 2000 m" },
        { Edit(o => o["level"] = 2_000_000_000), "level", "a level number is 1 to 999" },
        { Edit(o => o["rivals"] = new JsonArray(Enumerable.Range(0, 9).Select(_ => (JsonNode)new JsonObject()).ToArray())), "rivals", "has 9 entries; a level holds at most 8" },
        { Edit(o => o["rivals"] = JsonNode.Parse("[{\"delay\": 1e9, \"samples\": []}]")), "rivals[0].delay", "a ride delay is 0 to 600 s" },
        { Edit(o => o["spawn"]!["yaw"] = -1e20), "spawn.yaw", "a heading is -720 to 720 degrees" },
        { Edit(o => o["ramps"]![0]![new string('w', 10_000)] = 1), "ramps[0].wwwwwwwwww", "unknown field" },
        { "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]", "file", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public void A_number_or_size_beyond_what_a_level_holds_is_refused_naming_the_file_level_and_field(string json, string field, string problem)
    {
        var e = Refused(json);
        // No colon follows the field here, so an expected field may be just the start of the
        // reported one. The row with a 10,000 letter field name needs this, as the message has to
        // shorten it.
        Assert.StartsWith($"{File1}: level 1: {field}", e.Message);
        Assert.Contains(problem, e.Message);
        // Messages quote text taken from the file, so their length and characters need a bound
        // whatever the file holds.
        Assert.True(e.Message.Length < 400, $"a message of {e.Message.Length} characters");
        Assert.DoesNotContain(e.Message, c => char.IsControl(c));
    }

    [Fact]
    public async Task The_ridden_line_check_ends_on_a_route_far_longer_than_a_float_step_can_walk()
    {
        // 9,000 km: adding 0.5 m to a float stops changing it after about 8,388 km.
        var l = OffroadLevelFiles.ParseAndCheck(File1, 1, Level1Text());
        // The layout is changed after parsing because the reader would refuse z 9e6 as outside
        // -2000 to 2000 m. The finish moves with the last route point so that the two still agree.
        var far = l with
        {
            Route = new[] { Vector2.Zero, new Vector2(0f, 9e6f) },
            RouteSpeeds = new[] { 0f, 0f },
            Finish = new GroundPose(0f, 9e6f, 0f),
        };
        // A hang fails with a timeout instead of stalling the suite.
        await Task.Run(() => OffroadLevelChecker.Check(File1, far)).WaitAsync(TimeSpan.FromSeconds(60));
        // A box on the line is still found, wherever it lies along it.
        var blocked = far with { Containers = new[] { new GroundBox(0f, 8.5e6f, 0f, 0f, 2f, 2f, 2f, "container") } };
        // From 2^23 = 8,388,608 on, neighbouring floats are a whole metre apart. The box at 8.5e6
        // lies beyond that, so a walk that gave up where 0.5 m steps stop counting would miss it.
        var e = Assert.Throws<LevelDataException>(() => OffroadLevelChecker.Check(File1, blocked));
        Assert.Equal("containers[0]", e.Field);
    }

    [Fact]
    public void A_bad_file_leaves_the_other_levels_of_the_mode_playable()
    {
        var dir = Directory.CreateTempSubdirectory("fw-levels-");
        try
        {
            for (int i = 1; i <= OffroadLevelFiles.Count; i++)
                File.Copy(Path.Combine(OffroadLevelFiles.Folder, OffroadLevelFiles.FileName(i)), Path.Combine(dir.FullName, OffroadLevelFiles.FileName(i)));
            // Level 1's text is renumbered to 4 to match its file name, which leaves the ramp top
            // as the fault to be reported.
            File.WriteAllText(Path.Combine(dir.FullName, OffroadLevelFiles.FileName(4)),
                Level1Text().Replace("\"level\": 1", "\"level\": 4", StringComparison.Ordinal).Replace("\"top\": 3", "\"top\": 1e30", StringComparison.Ordinal));
            // A missing file must be reported through the same callback as a bad one, not end the
            // whole load.
            File.Delete(Path.Combine(dir.FullName, OffroadLevelFiles.FileName(9)));
            var bad = new List<LevelDataException>();
            var all = OffroadLevelFiles.LoadEach(bad.Add, dir.FullName);
            Assert.Equal(new[] { 4, 9 }, bad.Select(b => b.Level));
            Assert.Equal("ramps[0].top", bad[0].Field);
            // Slots keep their level's place, index = level - 1, so levels 4 and 9 leave null at 3
            // and 8 and the others must be filled.
            for (int i = 0; i < all.Length; i++) Assert.Equal(i is 3 or 8, all[i] == null);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_file_read_again_is_checked_again_only_when_it_changed()
    {
        var dir = Directory.CreateTempSubdirectory("fw-levels-");
        try
        {
            var path = Path.Combine(dir.FullName, OffroadLevelFiles.FileName(1));
            File.WriteAllText(path, Level1Text());
            var first = OffroadLevelFiles.Load(1, dir.FullName);
            Assert.Same(first, OffroadLevelFiles.Load(1, dir.FullName));   // the same bytes: the layout read before

            // A changed file is read anew: a bad value fails as it would the first time, a good one gives the new layout.
            File.WriteAllText(path, Level1Text().Replace("\"top\": 3", "\"top\": 1e30", StringComparison.Ordinal));
            Assert.Equal("ramps[0].top", Assert.Throws<LevelDataException>(() => OffroadLevelFiles.Load(1, dir.FullName)).Field);
            File.WriteAllText(path, Level1Text().Replace("\"top\": 3", "\"top\": 2.5", StringComparison.Ordinal));
            var changed = OffroadLevelFiles.Load(1, dir.FullName);
            // Both checks matter: a different object shows the file was read anew, and 2.5 shows
            // the new content was used, even though a failed read came in between.
            Assert.NotSame(first, changed);
            Assert.Equal(2.5f, changed.Ramps[0].Top);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_huge_file_is_refused_before_it_is_read()
    {
        var dir = Directory.CreateTempSubdirectory("fw-levels-");
        try
        {
            var path = Path.Combine(dir.FullName, OffroadLevelFiles.FileName(2));
            // The L suffix is needed: 3 << 30 overflows an int and turns negative, while 3L << 30
            // is 3,221,225,472. The using statement closes the file before Load opens it.
            using (var f = File.Create(path)) f.SetLength(3L << 30); // sparse: no disk is used
            var e = Assert.Throws<LevelDataException>(() => OffroadLevelFiles.Load(2, dir.FullName));
            // The path in the message is the level's usual relative name, not the temporary folder
            // it was loaded from.
            Assert.Equal("Levels/Offroad/level02.json: level 2: file: is 3221225472 bytes; a level file holds at most 2097152", e.Message);
        }
        finally { dir.Delete(true); }
    }
}
