using System.Diagnostics;
using Freewheel.Content.Scenes;
using Freewheel.Game.Motorcycle;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;

namespace Freewheel.Bench;

/// <summary>
/// The side-view motorcycle with its ragdoll rider on the flat run under throttle, one physics step per frame:
/// what a step (the controller, its joints and the simulation) and a whole frame cost, and that neither allocates
/// (the physics library's few bytes of bookkeeping for each contact that begins are reported apart, as in "physics").
/// </summary>
public sealed class MotorcycleStepBenchmark : IBenchmark
{
    public string Name => "motorcycle-step";

    sealed class StepTimer : Behaviour
    {
        public readonly Stopwatch Watch = new();
        public long Steps;
        protected internal override void FixedUpdate() { Watch.Start(); Steps++; }
        protected internal override void Update() => Watch.Stop();
    }

    public bool Run(TextWriter output)
    {
        var dir = Directory.CreateTempSubdirectory("fw-bench-moto-").FullName;
        try
        {
            using var host = new GameHost(new HostOptions { DataDir = dir, Headless = true, Scene = MotorcycleTrack.Name }, GameScenes.CreateRegistry());
            // Part throttle keeps it on the long flat run for the whole measurement.
            host.Start(h => InputScriptPlayer.Install(h.Engine, InputScript.Parse("0.5 axis Vertical 0.4 1000\n", "bench")));
            var moto = GameObject.FindObjectOfType<Motorcycle_Controller>()!;
            var timer = new GameObject("StepTimer").AddComponent<StepTimer>();
            const float dt = 0.02f;
            for (int i = 0; i < 100; i++) host.Step(dt);
            timer.Watch.Reset();
            timer.Steps = 0;

            const int frames = 200;
            var world = Freewheel.Platform.Physics.PhysicsWorld.Require();
            var frame = Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long library = world.LibraryAllocatedBytes;
            int gen0 = GC.CollectionCount(0);
            for (int i = 0; i < frames; i++) host.Step(dt);
            long byLibrary = world.LibraryAllocatedBytes - library;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before - byLibrary;
            frame.Stop();
            output.WriteLine($"the motorcycle and its ragdoll rider ({moto.planeBodies.Length} bodies) on the flat run, {frames} frames of one physics step, {moto.body!.Velocity.Length():0.0} m/s, at x {moto.body.Position.X:0}");
            output.WriteLine($"  controller, joints and simulation of a step: {timer.Watch.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, timer.Steps):0.0} us");
            output.WriteLine($"  whole frame (input, step, camera, interface): {frame.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us");
            output.WriteLine($"  allocated {allocated} bytes by the game and its engine layer ({(double)allocated / frames:0.##} per frame); the physics library's contact bookkeeping {byLibrary} bytes; gen-0 collections {GC.CollectionCount(0) - gen0}");
            if (Motorcycle_Controller.crash) { output.WriteLine("  FAIL: the ride crashed, so it measured no riding"); return false; }
            if (allocated > 0) { output.WriteLine("  FAIL: riding allocates"); return false; }
        }
        finally { Directory.Delete(dir, recursive: true); }
        return RunLevel(output);
    }

    /// <summary>A level of the level scene ridden by the autopilot: the level controller, its clock, gates and see-saws on top.</summary>
    static bool RunLevel(TextWriter output)
    {
        var dir = Directory.CreateTempSubdirectory("fw-bench-moto-level-").FullName;
        try
        {
            var options = new HostOptions { DataDir = dir, Headless = true, Scene = Motorcycle_Mode.Name, Autopilot = true };
            options.Sets.Add(("LevelNoMotorcycle", Freewheel.Platform.Storage.StoredValue.Of(6)));
            using var host = new GameHost(options, GameScenes.CreateRegistry());
            host.Start();
            var timer = new GameObject("StepTimer").AddComponent<StepTimer>();
            const float dt = 0.02f;
            // The intro and the play button, then the first stretch: the machine is up to speed.
            for (int i = 0; i < 300; i++) host.Step(dt);
            timer.Watch.Reset();
            timer.Steps = 0;
            var moto = GameObject.FindObjectOfType<Motorcycle_Controller>()!;
            float x0 = moto.body!.Position.X;

            const int frames = 400;
            var world = Freewheel.Platform.Physics.PhysicsWorld.Require();
            var frame = Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long library = world.LibraryAllocatedBytes;
            int gen0 = GC.CollectionCount(0);
            for (int i = 0; i < frames; i++) host.Step(dt);
            long byLibrary = world.LibraryAllocatedBytes - library;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before - byLibrary;
            frame.Stop();
            output.WriteLine($"level 6 ridden by the autopilot, {frames} frames of one physics step, from x {x0:0} to x {moto.body.Position.X:0} (a hill, then the first see-saw at x 85 to 101)");
            output.WriteLine($"  controller, joints and simulation of a step: {timer.Watch.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, timer.Steps):0.0} us");
            output.WriteLine($"  whole frame (input, autopilot, step, camera, clock): {frame.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us");
            output.WriteLine($"  allocated {allocated} bytes by the game and its engine layer ({(double)allocated / frames:0.##} per frame); the physics library's contact bookkeeping {byLibrary} bytes; gen-0 collections {GC.CollectionCount(0) - gen0}");
            if (Motorcycle_Controller.crash) { output.WriteLine("  FAIL: the ride crashed"); return false; }
            if (moto.body.Position.X - x0 < 20f) { output.WriteLine("  FAIL: the machine hardly moved, so it measured no riding"); return false; }
            if (allocated > 0) { output.WriteLine("  FAIL: riding the level allocates"); return false; }
            return true;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
