using System.Diagnostics;
using Freewheel.Content.Scenes;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Storage;

namespace Freewheel.Bench;

/// <summary>
/// What building the heaviest level of each mode costs, headless: the managed memory allocated (all threads) and
/// the time from asking for the scene to its first frame having run, for the first load of the process (cold
/// code) and for a reload of the same level (warm code), and the allocation of a third reload.
/// </summary>
public sealed class LevelLoadBenchmark : IBenchmark
{
    public string Name => "level-load";

    static readonly (string Label, string Scene, (string Key, int Value)[] Keys)[] Levels =
    [
        ("off-road level 10", Off_RoadMode.Name, [("level", 10)]),
        ("dirt level 30", Dirt_RoadMode.Name, [("LevelNoDirt", 30), ("UnlockedLevelNumberDirt", 30)]),
        ("city level 15", City_Mode.Name, [("LevelNo", 15), ("UnlockedLevelNumber", 15)]),
        ("stunt mission 8", StuntScene.Name, [("CurrentMission", 7), ("UL", 7)]),
    ];

    public bool Run(TextWriter output)
    {
        foreach (var (label, scene, keys) in Levels)
        {
            var dir = Directory.CreateTempSubdirectory("fw-bench-load-").FullName;
            try
            {
                var options = new HostOptions { DataDir = dir, Headless = true, Scene = scene };
                foreach (var (k, v) in keys) options.Sets.Add((k, StoredValue.Of(v)));
                using var host = new GameHost(options, GameScenes.CreateRegistry());
                // Cold: the host starts on the level (the scene is built in Start), then its first frame runs.
                var (coldBytes, coldMs) = Measure(() => host.Start());
                var (_, coldFirst) = Measure(() => host.Step(1f / 60f));
                for (int i = 0; i < 30; i++) host.Step(1f / 60f);
                // Warm: a reload takes effect at the end of the frame that asks for it; the next frame is the level's first.
                var (warmBytes, warmMs) = Measure(() => { host.Engine.ReloadActiveScene(); host.Step(1f / 60f); });
                var (_, warmFirst) = Measure(() => host.Step(1f / 60f));
                // The first reload still does some one-time work (code and caches first used by the level); the third does none.
                long steadyBytes = 0;
                for (int reload = 2; reload <= 3; reload++)
                {
                    for (int i = 0; i < 30; i++) host.Step(1f / 60f);
                    (steadyBytes, _) = Measure(() => { host.Engine.ReloadActiveScene(); host.Step(1f / 60f); });
                }
                output.WriteLine($"{label,-18} first load {coldBytes / 1048576.0,6:0.0} MB built in {coldMs,6:0} ms, first frame {coldFirst,5:0} ms;  " +
                    $"reload {warmBytes / 1048576.0,6:0.0} MB built in {warmMs,6:0} ms, first frame {warmFirst,5:0} ms;  third reload {steadyBytes / 1048576.0,5:0.0} MB");
            }
            finally { Directory.Delete(dir, recursive: true); }
        }
        return true;
    }

    static (long Bytes, double Ms) Measure(Action load)
    {
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var watch = Stopwatch.StartNew();
        load();
        watch.Stop();
        return (GC.GetTotalAllocatedBytes(precise: true) - before, watch.Elapsed.TotalMilliseconds);
    }
}
