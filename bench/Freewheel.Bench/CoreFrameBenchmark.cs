/*
 * Measures the engine's bare frame loop over 1,000 parent and child pairs, with no other subsystem
 * installed by the benchmark. Each parent's Spinner turns it in Update, while the child's Mover
 * shifts itself in FixedUpdate and reads its world position in LateUpdate. Run warms up for 3,000
 * frames, measures another 3,000, and fails on any allocation by this thread; time is only
 * reported.
 */
using System.Diagnostics;
using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Bench;

/// <summary>A frame of 2,000 components with frame updates and physics-step updates; no allocation allowed.</summary>
public sealed class CoreFrameBenchmark : IBenchmark
{
    public string Name => "core-frame";

    const int Components = 2000;

    sealed class Spinner : Behaviour
    {
        public float Speed = 30f;
        float _angle;
        protected internal override void Update()
        {
            _angle += Speed * Time.DeltaTime;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * (MathF.PI / 180f));
        }
    }

    sealed class Mover : Behaviour
    {
        public Vector3 Velocity = new(0, 0, 1);
        protected internal override void FixedUpdate() => Transform.LocalPosition += Velocity * Time.FixedDeltaTime;
        /// <summary>
        /// The result is dropped; the read itself is the work. The world position depends on the
        /// parent's new rotation as well as the child's own move.
        /// </summary>
        protected internal override void LateUpdate() { _ = Transform.Position; }
    }

    static void Frames(Engine engine, int n, float dt)
    {
        for (int i = 0; i < n; i++) engine.Frame(dt);
    }

    public bool Run(TextWriter output)
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Bench", _ =>
        {
            for (int i = 0; i < Components / 2; i++)
            {
                var parent = new GameObject("p" + i);
                // Speeds run from 10 to 16 and repeat every seven parents, so neighbours turn at
                // different rates.
                parent.AddComponent<Spinner>().Speed = 10 + i % 7;
                var child = new GameObject("c" + i, parent.Transform);
                child.Transform.LocalPosition = new Vector3(1, 0, 0);
                child.AddComponent<Mover>();
            }
        });
        using var engine = new Engine(reg);
        engine.LoadSceneNow("Bench");
        const float dt = 1f / 60f;
        // Warm up through the same method that is measured, so its loop is fully compiled before counting.
        for (int i = 0; i < 30; i++) Frames(engine, 100, dt);

        const int frames = 3000;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        sw.Start();
        Frames(engine, frames, dt);
        sw.Stop();
        // Taken before the report is formatted, so its strings are not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double usPerFrame = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        output.WriteLine($"{Components} components (1000 frame updates, 1000 physics-step and after-update calls), {frames} frames at 60 fps");
        // Microseconds times 1000 gives nanoseconds, shared among all components: 100 us per frame
        // would print as 50 ns.
        output.WriteLine($"  {usPerFrame:0.0} us per frame, {usPerFrame * 1000 / Components:0} ns per component");
        output.WriteLine($"  allocated {allocated} bytes over {frames} frames ({(double)allocated / frames:0.##} per frame), gen0 collections {GC.CollectionCount(0) - gcs}");
        if (allocated > 0) { output.WriteLine("  FAIL: the frame allocates"); return false; }
        return true;
    }
}
