using System.Diagnostics;
using System.Globalization;
using Freewheel.Content.Scenes;
using Freewheel.Game.BikeKit;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;

namespace Freewheel.Bench;

/// <summary>
/// One kit bike with its rider weaving down the kit track's straight under throttle, one physics step per frame:
/// what the kit's step (its components, the wheel colliders and the simulation) and a whole frame cost, and
/// that neither allocates.
/// </summary>
public sealed class KitStepBenchmark : IBenchmark
{
    public string Name => "kit-step";

    sealed class StepTimer : Behaviour
    {
        public readonly Stopwatch Watch = new();
        public long Steps;
        // Added after the kit, so it runs after the kit's step callbacks: the watch spans the wheel colliders, the simulation and the contact calls.
        protected internal override void FixedUpdate() { Watch.Start(); Steps++; }
        protected internal override void Update() => Watch.Stop();
    }

    public bool Run(TextWriter output)
    {
        var dir = Directory.CreateTempSubdirectory("fw-bench-kit-").FullName;
        try
        {
            using var host = new GameHost(new HostOptions { DataDir = dir, Headless = true, Scene = BikeKitTrack.Name }, GameScenes.CreateRegistry());
            // Throttle held, and a gentle slalom: short steers to each side in turn.
            var script = new System.Text.StringBuilder("0.5 axis Vertical 1 1000\n");
            for (int k = 0; k < 50; k++) script.Append(CultureInfo.InvariantCulture, $"{3 + k * 0.9f} axis Horizontal {(k % 2 == 0 ? 0.4 : -0.4)} 0.3\n");
            host.Start(h => InputScriptPlayer.Install(h.Engine, InputScript.Parse(script.ToString(), "bench")));
            var bike = GameObject.FindObjectOfType<bicycle_code>(true)!;
            var timer = new GameObject("StepTimer").AddComponent<StepTimer>();
            const float dt = 0.02f; // one physics step per frame
            // Past the props, whose one-off events (a horn, tweens starting) are not steady riding.
            for (int i = 0; i < 800; i++) host.Step(dt);
            timer.Watch.Reset();
            timer.Steps = 0;

            const int frames = 1200;
            var frame = Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            for (int i = 0; i < frames; i++) host.Step(dt);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            frame.Stop();
            output.WriteLine($"one kit bike and rider on the kit track, {frames} frames of one physics step, {bike.bikeSpeed:0.0} km/h, at z {bike.Transform.Position.Z:0}");
            output.WriteLine($"  wheel colliders, simulation and contact calls of a step: {timer.Watch.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, timer.Steps):0.0} us");
            output.WriteLine($"  whole frame (input, step, rider, camera, skid trails): {frame.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us");
            output.WriteLine($"  allocated {allocated} bytes ({(double)allocated / frames:0.##} per frame), gen-0 collections {GC.CollectionCount(0) - gen0}");
            if (bike.crashed) { output.WriteLine("  FAIL: the ride crashed, so it measured no riding"); return false; }
            if (allocated > 0) { output.WriteLine("  FAIL: riding allocates"); return false; }
            return true;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
