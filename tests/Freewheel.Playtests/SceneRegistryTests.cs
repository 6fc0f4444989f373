/*
 * Checks the scene table that GameScenes.CreateRegistry builds, first as a lookup and then by
 * running what it holds. Lookups by number and name, a scene with two spellings and the build
 * indices are tested on the registry alone. The last theory draws its cases from the registry's
 * entries and runs each scene in a headless host.
 */
using Freewheel.Content.Scenes;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;

namespace Freewheel.Playtests;

public class SceneRegistryTests
{
    /// <summary>
    /// The spellings are test inputs as they stand; correcting one here would test a different
    /// name.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("4")]
    [InlineData("6")]
    [InlineData("LevelSelectionOffRaod")]
    [InlineData("Off_PlayerSelection")]
    [InlineData("Off_RoadMode")]
    [InlineData("LevelSelectionDirt")]
    [InlineData("Dirt_PlayerSelection")]
    [InlineData("Dirt_RoadMode")]
    [InlineData("LevelselectionCity")]
    [InlineData("LevelSelectionCity")]
    [InlineData("City_PlayerSelection")]
    [InlineData("City_Mode")]
    [InlineData("City_Scene")]
    [InlineData("scene1")]
    [InlineData("AdiconFullScene")]
    [InlineData("AdiconFullGif")]
    public void Every_index_and_name_the_game_uses_resolves(string nameOrIndex) =>
        Assert.True(GameScenes.CreateRegistry().TryResolve(nameOrIndex, out _), $"no scene for {nameOrIndex}");

    [Fact]
    public void Both_spellings_of_the_city_level_menu_reach_one_scene()
    {
        var reg = GameScenes.CreateRegistry();
        Assert.True(reg.TryGet("LevelselectionCity", out var hub));
        Assert.True(reg.TryGet("LevelSelectionCity", out var store));
        // Compares references, so two equal entries registered separately would fail.
        Assert.Same(hub, store);
    }

    [Fact]
    public void Every_scene_has_its_own_build_index()
    {
        var entries = GameScenes.CreateRegistry().Entries.ToList();
        // A shared index shrinks the distinct count: 0, 1, 1 gives 3 against 2.
        Assert.Equal(entries.Count, entries.Select(e => e.BuildIndex).Distinct().Count());
        Assert.All(entries, e => Assert.True(e.BuildIndex >= 0));
    }

    /// <summary>
    /// Read from the registry, so a newly added scene gets its own case without an edit here.
    /// </summary>
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var e in GameScenes.CreateRegistry().Entries) data.Add(e.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_builds_and_runs_without_errors(string name)
    {
        var dir = Directory.CreateTempSubdirectory("fw-scene-").FullName;
        var errors = new List<string>();
        Action<LogLevel, string> sink = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        Log.AddSink(sink);
        try
        {
            // Disposed at the end of the try block, before the finally deletes the directory it
            // uses.
            using var host = new GameHost(new HostOptions { DataDir = dir, Headless = true, Scene = name, Seconds = 1 }, GameScenes.CreateRegistry());
            Assert.Equal(0, host.RunHeadless());
        }
        finally
        {
            Log.RemoveSink(sink);
            Directory.Delete(dir, recursive: true);
        }
        // Checked after disposal, so errors logged while the host shuts down count too.
        Assert.Empty(errors);
    }
}
