/*
 * Measures a steady frame of the complete headless host, for comparison with the bare engine loop.
 * The scene holds 1,000 spinning parents, each with one moving child, and the host keeps its data
 * in a temporary directory made for the run. Run starts the host, warms it up, then times 3,000
 * steps and fails if this thread allocated anything.
 */
using System.Diagnostics;
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;

namespace Freewheel.Bench;

/// <summary>
/// The same 2,000 components inside the headless host with every installed subsystem (store, input,
/// interface, audio, animation, adverts, physics): what a steady frame costs and whether anything allocates.
/// </summary>
public sealed class CoreHostFrameBenchmark : IBenchmark
{
    public string Name => "core-host-frame";

    sealed class Spinner : Behaviour
    {
        float _angle;
        protected internal override void Update()
        {
            _angle += 20f * Time.DeltaTime;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * (MathF.PI / 180f));
        }
    }

    sealed class Mover : Behaviour
    {
        protected internal override void FixedUpdate() => Transform.LocalPosition += new Vector3(0, 0, Time.FixedDeltaTime);
    }

    /// <summary>
    /// Warm-up and measurement both go through this method, so its loop has already run 30 times
    /// before anything is counted.
    /// </summary>
    static void Steps(GameHost host, int n, float dt)
    {
        for (int i = 0; i < n; i++) host.Step(dt);
    }

    public bool Run(TextWriter output)
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Bench", _ =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var p = new GameObject("p" + i);
                p.AddComponent<Spinner>();
                new GameObject("c" + i, p.Transform).AddComponent<Mover>();
            }
        });
        var dir = Directory.CreateTempSubdirectory("fw-bench-host-").FullName;
        try
        {
            // Declared inside the try block so that the host is disposed before the finally block
            // deletes the directory it was given.
            using var host = new GameHost(new HostOptions { DataDir = dir, Headless = true }, reg);
            host.Start();
            const float dt = 1f / 60f;
            // 3,000 frames, or 50 s of simulated time, let start-up work and first-time
            // allocations pass before the counter is read.
            for (int i = 0; i < 30; i++) Steps(host, 100, dt);

            const int frames = 3000;
            var sw = new Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            Steps(host, frames, dt);
            sw.Stop();
            // Counts this thread only; allocations made on other threads do not show here.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            output.WriteLine($"2000 components in the headless host with its subsystems, {frames} frames");
            output.WriteLine($"  {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us per frame; allocated {allocated} bytes ({(double)allocated / frames:0.##} per frame)");
            if (allocated > 0) { output.WriteLine("  FAIL: a steady frame of the host allocates"); return false; }
            return true;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
