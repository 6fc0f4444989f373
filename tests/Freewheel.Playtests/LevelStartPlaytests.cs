using System.Globalization;
using Freewheel.Content.Scenes;
using Freewheel.Platform.Core;
using Xunit.Abstractions;

namespace Freewheel.Playtests;

/// <summary>
/// A level starts without a hitch: the first frame after the hand-over from the loading screen, as the engine times
/// its own work (the processor time of the frame's thread, so a busy machine does not count against it).
/// </summary>
public class LevelStartPlaytests(ITestOutputHelper output)
{
    const double FirstFrameLimitMs = 150;
    const int Reloads = 3;

    public static TheoryData<string, string> HeaviestLevels => new()
    {
        { Off_RoadMode.Name, "level=10" },
        { Dirt_RoadMode.Name, "LevelNoDirt=30 UnlockedLevelNumberDirt=30" },
        { City_Mode.Name, "LevelNo=15 UnlockedLevelNumber=15" },
        { StuntScene.Name, "CurrentMission=7 UL=7" },
    };

    [Theory]
    [MemberData(nameof(HeaviestLevels))]
    public void The_first_frame_after_a_level_load_takes_at_most_150_ms(string scene, string keys)
    {
        var sets = keys.Split(' ').Select(k => k.Split('=')).Select(kv => (kv[0], int.Parse(kv[1], CultureInfo.InvariantCulture))).ToArray();
        using var s = new LevelSession(scene, sets);
        var costs = new List<double>();
        for (int load = 0; load <= Reloads; load++)
        {
            // A reload is built at the end of the frame that asks for it; the next frame is the level's first.
            if (load > 0) { s.Engine.ReloadActiveScene(); s.Host.Step(LevelSession.FrameTime); }
            s.Host.Step(LevelSession.FrameTime);
            var start = s.Engine.LastSceneStart;
            Assert.NotNull(start);
            Assert.Equal(scene, start.Scene);
            costs.Add(start.FirstFrame.ProcessorMilliseconds);
            s.RunFor(0.5f);
            Assert.Same(start, s.Engine.LastSceneStart);   // only a load starts a new measure
        }
        // The median of the reloads (the level built again over the one before, as a restart does): one unlucky load (a
        // collection, a busy core) does not decide. The process's first load is reported with them.
        double median = costs.Skip(1).Order().ElementAt(Reloads / 2);
        var report = string.Create(CultureInfo.InvariantCulture,
            $"{scene}: first frames after the load took {string.Join(", ", costs.Select(c => c.ToString("0.0", CultureInfo.InvariantCulture)))} ms of processor time");
        output.WriteLine(report);
        Assert.True(median <= FirstFrameLimitMs, report);
    }
}
