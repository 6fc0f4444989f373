using System.Diagnostics;
using System.Globalization;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;

namespace Freewheel.Bench;

/// <summary>
/// The measuring shared by the vehicle step benchmarks: a headless game on one scene, ridden by an input script,
/// one physics step per frame; after a warm-up, what a step and a whole frame cost and whether they allocate.
/// </summary>
internal static class StepMeasure
{
    /// <summary>What a benchmark tells of its vehicle once the scene is up.</summary>
    /// <param name="Heading">The first line, given the number of measured frames.</param>
    /// <param name="StepParts">What the timed part of a step spans.</param>
    /// <param name="FrameParts">What a whole frame holds.</param>
    /// <param name="Crashed">True when the ride crashed, so it measured no riding.</param>
    public sealed record Vehicle(Func<int, string> Heading, string StepParts, string FrameParts, Func<bool> Crashed);

    sealed class StepTimer : Behaviour
    {
        public readonly Stopwatch Watch = new();
        public long Steps;
        // Added after the vehicle, so it runs after the vehicle's step calls: the watch spans them, the simulation and the contact calls.
        protected internal override void FixedUpdate() { Watch.Start(); Steps++; }
        protected internal override void Update() => Watch.Stop();
    }

    const float Dt = 0.02f; // one physics step per frame

    /// <param name="configure">Sets more of the host's options (stored keys, the autopilot) before it starts.</param>
    public static bool Run(TextWriter output, string scene, string script, int warmUpFrames, int frames, Func<Vehicle> find,
        Action<HostOptions>? configure = null)
    {
        var dir = Directory.CreateTempSubdirectory("fw-bench-step-").FullName;
        try
        {
            var options = new HostOptions { DataDir = dir, Headless = true, Scene = scene };
            configure?.Invoke(options);
            using var host = new GameHost(options, Content.Scenes.GameScenes.CreateRegistry());
            host.Start(h => InputScriptPlayer.Install(h.Engine, InputScript.Parse(script, "bench")));
            var vehicle = find();
            var timer = new GameObject("StepTimer").AddComponent<StepTimer>();
            for (int i = 0; i < warmUpFrames; i++) host.Step(Dt);
            timer.Watch.Reset();
            timer.Steps = 0;

            // The physics library keeps a few bytes of bookkeeping for each contact that begins: reported apart, as in "physics".
            var world = Platform.Physics.PhysicsWorld.Find();
            long library = world?.LibraryAllocatedBytes ?? 0;
            var frame = Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            for (int i = 0; i < frames; i++) host.Step(Dt);
            long byLibrary = (world?.LibraryAllocatedBytes ?? 0) - library;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before - byLibrary;
            frame.Stop();
            void Say(string line) => output.WriteLine(line);
            Say(vehicle.Heading(frames));
            Say(string.Create(CultureInfo.InvariantCulture, $"  {vehicle.StepParts}: {timer.Watch.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, timer.Steps):0.0} us"));
            Say(string.Create(CultureInfo.InvariantCulture, $"  whole frame ({vehicle.FrameParts}): {frame.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us"));
            Say(string.Create(CultureInfo.InvariantCulture, $"  allocated {allocated} bytes ({(double)allocated / frames:0.##} per frame), gen-0 collections {GC.CollectionCount(0) - gen0}; the physics library's contact bookkeeping {byLibrary} bytes"));
            if (vehicle.Crashed()) { Say("  FAIL: the ride crashed, so it measured no riding"); return false; }
            if (allocated > 0) { Say("  FAIL: riding allocates"); return false; }
            return true;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
