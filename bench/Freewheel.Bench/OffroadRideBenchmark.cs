using System.Diagnostics;
using Freewheel.Content.Scenes;
using Freewheel.Game.Levels;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Storage;

namespace Freewheel.Bench;

/// <summary>
/// An off-road level ridden by the autopilot: the whole frame of the level scene (controller, rider, rivals,
/// track triggers, cameras, interface) while riding, and that steady riding allocates nothing. Events of the
/// ride (a checkpoint's log line, first contact with a ramp, a landing) may allocate on their own frame; a
/// cost paid every frame would show on nearly all of them.
/// </summary>
public sealed class OffroadRideBenchmark : IBenchmark
{
    public string Name => "offroad-ride";

    public bool Run(TextWriter output)
    {
        var dir = Directory.CreateTempSubdirectory("fw-bench-offroad-").FullName;
        try
        {
            var options = new HostOptions { DataDir = dir, Headless = true, Scene = Off_RoadMode.Name, Autopilot = true };
            options.Sets.Add(("level", StoredValue.Of(7))); // a race with rivals on the track
            using var host = new GameHost(options, GameScenes.CreateRegistry());
            host.Start();
            const float dt = 1f / 60f;
            for (int i = 0; i < 8 * 60; i++) host.Step(dt); // past the start fade, up to speed

            const int frames = 20 * 60;
            var spikes = new List<(int Frame, long Bytes)>(frames);
            var watch = Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            for (int i = 0; i < frames; i++)
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                host.Step(dt);
                long d = GC.GetAllocatedBytesForCurrentThread() - a;
                if (d > 0) spikes.Add((i, d));
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            watch.Stop();
            var rider = game_gui.instance!.SelectedRider!;
            output.WriteLine($"off-road level 7 by autopilot with its opponent and two rivals, {frames} frames at 60 fps, rider at z {rider.Transform.Position.Z:0}");
            output.WriteLine($"  whole frame: {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us");
            output.WriteLine($"  allocated {allocated} bytes ({(double)allocated / frames:0.##} per frame), gen-0 collections {GC.CollectionCount(0) - gen0}");
            output.WriteLine($"  frames that allocated: {spikes.Count} of {frames}; largest {(spikes.Count > 0 ? spikes.Max(x => x.Bytes) : 0)} bytes at t = {(spikes.Count > 0 ? 8 + spikes.MaxBy(x => x.Bytes).Frame * dt : 0):0.0} s");
            if (spikes.Count > frames / 20) { output.WriteLine("  FAIL: riding the level allocates frame after frame"); return false; }
            return true;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
