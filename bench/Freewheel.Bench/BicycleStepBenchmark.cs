using System.Diagnostics;
using System.Globalization;
using Freewheel.Content.Scenes;
using Freewheel.Game.Riding;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;

namespace Freewheel.Bench;

/// <summary>
/// One bicycle with its rider circling the test track under throttle and steering, one physics step per
/// frame: what a step and a frame cost, and that neither allocates.
/// </summary>
public sealed class BicycleStepBenchmark : IBenchmark
{
    public string Name => "bicycle-step";

    sealed class StepTimer : Behaviour
    {
        public readonly Stopwatch Watch = new();
        public long Steps;
        // Added after the bicycle, so it runs after the controller: the watch spans the simulation and the contact calls.
        protected internal override void FixedUpdate() { Watch.Start(); Steps++; }
        protected internal override void Update() => Watch.Stop();
    }

    public bool Run(TextWriter output)
    {
        var dir = Directory.CreateTempSubdirectory("fw-bench-bike-").FullName;
        try
        {
            using var host = new GameHost(new HostOptions { DataDir = dir, Headless = true, Scene = TestTrack.Name }, GameScenes.CreateRegistry());
            // Throttle held, and a slalom down the long straight: short steers to each side in turn.
            var script = new System.Text.StringBuilder("1 axis Vertical 1 1000\n");
            for (int k = 0; k < 40; k++) script.Append(CultureInfo.InvariantCulture, $"{4 + k * 1.5f} axis Horizontal {(k % 2 == 0 ? 1 : -1)} 0.4\n");
            host.Start(h => InputScriptPlayer.Install(h.Engine, InputScript.Parse(script.ToString(), "bench")));
            var bike = GameObject.FindObjectOfType<BicycleController>(true)!;
            var timer = new GameObject("StepTimer").AddComponent<StepTimer>();
            const float dt = 0.02f; // one physics step per frame
            for (int i = 0; i < 600; i++) host.Step(dt);
            timer.Watch.Reset();
            timer.Steps = 0;

            const int frames = 2000;
            var frame = Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            for (int i = 0; i < frames; i++) host.Step(dt);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            frame.Stop();
            var rb = bike.rb!;
            output.WriteLine($"one bicycle and rider on the test track, {frames} frames of one physics step, speed {rb.Velocity.Length():0.0} m/s, at z {bike.Transform.Position.Z:0}");
            output.WriteLine($"  simulation of the step and its contact calls: {timer.Watch.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, timer.Steps):0.0} us");
            output.WriteLine($"  whole frame (input, step, rider animation and IK, camera): {frame.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us");
            output.WriteLine($"  allocated {allocated} bytes ({(double)allocated / frames:0.##} per frame), gen-0 collections {GC.CollectionCount(0) - gen0}");
            if (bike.GetComponent<BicycleStatus>()!.dislodged) { output.WriteLine("  FAIL: the ride crashed, so it measured no riding"); return false; }
            if (allocated > 0) { output.WriteLine("  FAIL: riding allocates"); return false; }
            return true;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
