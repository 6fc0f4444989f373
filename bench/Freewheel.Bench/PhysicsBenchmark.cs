/*
 * Builds two physics scenes in code, steps them through the engine's frame loop and reports time
 * and allocation per step; a run fails when the physics layer allocates. One static class makes
 * the terrain and props and holds the measuring routine, and two benchmark classes add moving
 * bodies and call it. Both go in the same order: register a scene callback, create the engine,
 * install the physics world, set options, load the scene, measure. Measuring steps the scene
 * unrecorded first and then takes differences of running counters, so the motion carries on from
 * the warm-up into the measured steps.
 */
using System.Diagnostics;
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;

namespace Freewheel.Bench;

/// <summary>Scenes shared by the physics benchmarks: a 20,000-triangle terrain with 200 static props.</summary>
static class PhysicsBenchScenes
{
    public const int Cells = 100;          // 100 × 100 cells, two triangles each
    public const float CellSize = 2f;

    /// <summary>
    /// Adds a broad wave of weight 3 and a finer one of weight 0.5 at five times the frequency. The
    /// terrain vertices, the props and the moving bodies all take their height from here, so a
    /// change moves them together. Between vertices the mesh is flat, so there the match is only
    /// close.
    /// </summary>
    public static float Height(float x, float z) => 3f * (Perlin.Noise(x * 0.02f, z * 0.02f) - 0.5f) + 0.5f * (Perlin.Noise(x * 0.1f, z * 0.1f) - 0.5f);

    /// <summary>
    /// Makes 101 × 101 = 10,201 vertices, from -100 to 100 on both axes, and 60,000 indices. Both
    /// benchmarks call it from their scene callback, before they add moving bodies.
    /// </summary>
    public static void Terrain()
    {
        int n = Cells + 1;
        var v = new Vector3[n * n];
        float half = Cells * CellSize / 2f;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float x = i * CellSize - half, z = j * CellSize - half;
                v[i * n + j] = new Vector3(x, Height(x, z), z);
            }
        var t = new int[Cells * Cells * 6];
        int k = 0;
        for (int i = 0; i < Cells; i++)
            for (int j = 0; j < Cells; j++)
            {
                // a and b are neighbours along z; c and d are the same pair one row further along
                // x. Cell (1, 2) gives a = 103, b = 104, c = 204, d = 205, so its triangles are
                // 103-104-205 and 103-205-204.
                int a = i * n + j, b = a + 1, c = a + n, d = c + 1;
                // Clockwise seen from above: the faces look up.
                t[k++] = a; t[k++] = b; t[k++] = d;
                t[k++] = a; t[k++] = d; t[k++] = c;
            }
        var g = new GameObject("Terrain");
        g.AddComponent<MeshCollider>().Mesh = new CollisionMesh(v, t);

        // 200 props scattered away from the middle: crates, posts and rocks.
        var rng = new Random(7);
        // Built once and shared by the 66 props that use it.
        var rock = RockMesh();
        for (int p = 0; p < 200; p++)
        {
            float x, z;
            // Draws again only while the point lies in the strip where both |x| < 6 and |z| < 40,
            // which keeps the bicycle's start at z = -30 and the way ahead of it clear. The seed
            // is fixed, so runs get the same layout; an added or removed draw would shift the
            // props that follow.
            do { x = (float)(rng.NextDouble() * 180 - 90); z = (float)(rng.NextDouble() * 180 - 90); }
            while (MathF.Abs(x) < 6f && MathF.Abs(z) < 40f);
            var prop = new GameObject("Prop" + p);
            prop.Transform.Position = new Vector3(x, Height(x, z) + 0.5f, z);
            prop.Transform.Rotation = Rotation.Euler(0, rng.Next(360), 0);
            switch (p % 3)
            {
                case 0: prop.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1f, 1.2f); break;
                case 1: { var c = prop.AddComponent<CapsuleCollider>(); c.Radius = 0.2f; c.Height = 2.5f; break; }
                default: prop.AddComponent<MeshCollider>().Mesh = rock; break;
            }
        }
    }

    static CollisionMesh RockMesh()
    {
        // An octahedron, flattened: eight faces.
        var v = new[] { new Vector3(0, 0.6f, 0), new Vector3(0.8f, 0, 0), new Vector3(0, 0, 0.8f), new Vector3(-0.8f, 0, 0), new Vector3(0, 0, -0.8f), new Vector3(0, -0.4f, 0) };
        // Wound like the terrain, so the faces look outward: four around the top vertex 0, then
        // four around the bottom vertex 5.
        var t = new[] { 0, 1, 4, 0, 4, 3, 0, 3, 2, 0, 2, 1, 5, 4, 1, 5, 3, 4, 5, 2, 3, 5, 1, 2 };
        return new CollisionMesh(v, t);
    }

    /// <summary>Runs <paramref name="steps"/> fixed steps through the engine's frame loop.</summary>
    public static void Steps(Engine engine, int steps, float dt)
    {
        // A frame stands for one physics step only when dt equals the clock's fixed step, which is
        // what Measure passes.
        for (int i = 0; i < steps; i++) engine.Frame(dt);
    }

    /// <summary>
    /// Times steps through the frame loop and counts allocations: the layer's own must be zero; the library
    /// keeps a few bytes of bookkeeping for each contact that begins, reported apart.
    /// </summary>
    public static bool Measure(TextWriter output, Engine engine, PhysicsWorld world, string label)
    {
        float dt = engine.Clock.FixedDeltaTime;
        for (int i = 0; i < 20; i++) Steps(engine, 50, dt);   // warm up: compile, grow the library's buffers

        const int steps = 1000;
        var sw = new Stopwatch();
        // The counters are read after the warm-up and after the stopwatch is created, so neither
        // is counted. This one covers the calling thread alone, while GetTotalAllocatedBytes
        // covers the whole process; allocations on worker threads therefore show in the process
        // total but not here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long library = world.LibraryAllocatedBytes;
        long libraryTicks = world.LibraryStepTicks;
        long beforeAll = GC.GetTotalAllocatedBytes(precise: true);
        int gcs = GC.CollectionCount(0);
        sw.Start();
        Steps(engine, steps, dt);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long byLibrary = world.LibraryAllocatedBytes - library;
        long allocatedAll = GC.GetTotalAllocatedBytes(precise: true) - beforeAll;
        double us = sw.Elapsed.TotalMilliseconds * 1000 / steps;
        // The world counts stopwatch ticks, so they are turned into microseconds by the timer's
        // frequency. At 10,000,000 ticks per second, 5,000,000 ticks over 1,000 steps make 500 us
        // per step.
        double libraryUs = (world.LibraryStepTicks - libraryTicks) * 1e6 / Stopwatch.Frequency / steps;
        output.WriteLine($"  {label}: {us:0} us per step, {libraryUs:0} us of it in the library's step ({world.BodyCount} bodies); over {steps} steps the layer allocated {allocated - byLibrary} B, " +
                         $"the library {byLibrary} B ({(double)byLibrary / steps:0.#} B per step), process total {allocatedAll} B, gen0 collections {GC.CollectionCount(0) - gcs}");
        // Only the layer's own share decides the result. The library's bytes, the process total
        // and the timings are printed but never fail the run.
        if (allocated - byLibrary > 0) { output.WriteLine($"  FAIL: {label}: the layer allocates per step"); return false; }
        return true;
    }
}

/// <summary>
/// A bicycle (frame and two jointed wheels) riding over the terrain while its 15-body rider ragdoll is thrown
/// off beside it every three seconds, so the ragdoll keeps tumbling.
/// </summary>
public sealed class PhysicsBicycleBenchmark : IBenchmark
{
    public string Name => "physics-bicycle";

    /// <summary>
    /// Rides the bicycle without input, one FixedUpdate per physics step: add up the distance,
    /// respawn if out of bounds, throw the ragdoll when due, push, then level the roll. A respawn
    /// returns early, so that step is not counted and gets no push.
    /// </summary>
    sealed class Pedal : Behaviour
    {
        public Rigidbody? Frame, RearWheel;
        public Vector3 StartPose;
        public Transform? Ragdoll;
        public Rigidbody[] Parts = Array.Empty<Rigidbody>();
        int _steps;
        Vector3 _last;
        public float Distance;
        public int Steps => _steps;
        protected internal override void FixedUpdate()
        {
            // BuildBicycle fills the fields after adding the component, so nothing runs until both
            // bodies are set.
            if (Frame == null || RearWheel == null) return;
            // Back to the start before running off the terrain, as a respawn does: the whole object moves.
            var p = Frame.Transform.Position;
            // A step at 6 m/s covers 0.12 m, so a move of 1 m or more is a respawn jump and is
            // left out. The check on _steps skips the first call, when _last is still the zero
            // vector.
            if (_steps > 0 && Vector3.Distance(p, _last) < 1f) Distance += Vector3.Distance(p, _last);
            _last = p;
            // The terrain ends at 100, so the limit of 80 leaves a 20 m margin. The height check
            // catches a bicycle that has fallen below the ground.
            if (MathF.Abs(p.X) > 80f || MathF.Abs(p.Z) > 80f || p.Y < -20f)
            {
                Frame.Transform.SetPositionAndRotation(StartPose, Quaternion.Identity);
                return;
            }
            // Every three seconds the rider is thrown off again beside the bicycle, at its speed.
            if (++_steps % 150 == 0 && Ragdoll != null)
            {
                // Moving the holder carries its child parts along. They then get one common
                // velocity and spin, so they set off together and the joints and the ground pull
                // them into a tumble.
                Ragdoll.Position = p + Frame.Transform.Right * 1.5f + Vector3.UnitY;
                foreach (var part in Parts) { part.Velocity = Frame.Velocity * 1.2f + Vector3.UnitY; part.AngularVelocity = new Vector3(1f, 0f, 2f); }
            }
            // Pedal up to about 6 m/s.
            float speed = Vector3.Dot(Frame.Velocity, Frame.Transform.Forward);
            // The speed is signed along the frame's forward axis, so sliding backwards also counts
            // as too slow. At 6 or above nothing is applied and the bicycle coasts.
            if (speed < 6f)
            {
                RearWheel.AddTorque(Frame.Transform.Right * 15f);
                Frame.AddForce(Frame.Transform.Forward * 60f);
            }
            // Stay up: the game's controller sets the roll every step in the same way.
            var e = Frame.Transform.EulerAngles;
            // Pitch and yaw are kept and only the roll is zeroed, so the bicycle still follows
            // slopes and can turn.
            Frame.Transform.Rotation = Rotation.Euler(e.X, e.Y, 0f);
        }
    }

    public bool Run(TextWriter output)
    {
        PhysicsWorld world = null!;
        var reg = new SceneRegistry();
        reg.Add(0, "Ride", _ =>
        {
            PhysicsBenchScenes.Terrain();
            // The wheel centres sit 0.45 below the root and the radius is 0.35, so the lowest
            // point is 0.8 below it. Starting 1.2 above the ground leaves a drop of about 0.4.
            BuildBicycle(new Vector3(0, PhysicsBenchScenes.Height(0, -30) + 1.2f, -30));
        });
        using var engine = new Engine(reg);
        world = PhysicsWorld.Install(engine);
        // Set before the scene loads and read back by Measure. The 150-step throw interval and the
        // seconds printed below both assume 0.02.
        engine.Clock.FixedDeltaTime = 0.02f;
        engine.LoadSceneNow("Ride");
        output.WriteLine($"bicycle and a tumbling 15-body ragdoll on a {PhysicsBenchScenes.Cells * PhysicsBenchScenes.Cells * 2}-triangle terrain with 200 static props");
        bool ok = PhysicsBenchScenes.Measure(output, engine, world, "single thread");
        var pedal = GameObject.Find("Bicycle")!.GetComponent<Pedal>()!;
        // Distance and steps count from the scene's start, so they cover the 1,000 warm-up steps
        // as well as the 1,000 measured ones: about 40 s.
        output.WriteLine($"  the bicycle rode {pedal.Distance:0} m in {pedal.Steps * 0.02f:0} s");
        return ok;
    }

    static void BuildBicycle(Vector3 at)
    {
        Layers.SetName(8, "Bicycle");
        Layers.SetName(9, "Ragdoll");
        var root = new GameObject("Bicycle") { Layer = 8 };
        root.Transform.Position = at;
        root.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.3f, 1.0f);
        var frame = root.AddComponent<Rigidbody>();
        frame.Mass = 15f;
        frame.CenterOfMass = new Vector3(0, -0.2f, 0);
        frame.MaxAngularVelocity = float.PositiveInfinity;

        // Hangs a wheel on the frame by a joint that holds it sideways and lengthwise, gives it
        // 0.01 of sprung travel up and down, and locks its turning about Y and Z. X is the axis
        // left unset, and it is the one the pedalling torque acts about.
        Rigidbody Wheel(string name, float z)
        {
            var g = new GameObject(name, root.Transform) { Layer = 8 };
            g.Transform.Position = at + new Vector3(0, -0.45f, z);
            g.AddComponent<SphereCollider>().Radius = 0.35f;
            var rb = g.AddComponent<Rigidbody>();
            rb.Mass = 2f;
            // Lifts the cap on spin: at 6 m/s a wheel of radius 0.35 already turns at about 17
            // rad/s.
            rb.MaxAngularVelocity = float.PositiveInfinity;
            var j = g.AddComponent<ConfigurableJoint>();
            j.ConnectedBody = frame;
            j.XMotion = j.ZMotion = ConfigurableJointMotion.Locked;
            j.YMotion = ConfigurableJointMotion.Limited;
            j.LinearLimit = new SoftJointLimit(0.01f);
            j.LinearLimitSpring = new SoftJointLimitSpring(10000f, 500f);
            j.YDrive = new JointDrive(20000f, 800f);
            j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
            return rb;
        }
        Wheel("FrontWheel", 0.55f);
        var rear = Wheel("RearWheel", -0.55f);
        // The ragdoll is thrown down 1.5 m beside the bicycle, so their layers ignore each other
        // to keep it from knocking the ride over. The numbers must match the Layer values given to
        // the objects.
        PhysicsQuery.IgnoreLayerCollision(8, 9);
        var ragdoll = new GameObject("Ragdoll");
        ragdoll.Transform.Position = at + new Vector3(1.5f, 0.5f, 0f);
        BuildRagdoll(ragdoll.Transform, ragdoll.Transform.Position);
        var pedal = root.AddComponent<Pedal>();
        pedal.Frame = frame;
        pedal.RearWheel = rear;
        pedal.StartPose = at;
        pedal.Ragdoll = ragdoll.Transform;
        // Collected once, so throwing allocates nothing for the lookup. The ragdoll has to be
        // complete by now, or later parts would miss their velocity.
        pedal.Parts = ragdoll.GetComponentsInChildren<Rigidbody>();
    }

    /// <summary>Fifteen parts, each on a configurable joint with a slerp drive to its parent.</summary>
    static void BuildRagdoll(Transform holder, Vector3 hips)
    {
        // Makes one body and, unless it is the root, joins it to its parent, so parents must be
        // made first. The anchor is near the end that faces the parent: a thigh 0.4 long uses y =
        // 0.2, its top.
        Rigidbody Part(string name, Rigidbody? parent, Vector3 position, Vector3 size, float mass, Vector3 anchor)
        {
            var g = new GameObject(name, holder) { Layer = 9 };
            g.Transform.Position = position;
            // Equal width and depth choose a capsule with Y as its length: the head (0.2, 0.25,
            // 0.2) gets radius 0.1 and height 0.25, while the foot (0.1, 0.06, 0.22) becomes a
            // box. The exact comparison works because both values come from the same literal.
            if (size.X == size.Z) { var c = g.AddComponent<CapsuleCollider>(); c.Radius = size.X / 2f; c.Height = size.Y; }
            else g.AddComponent<BoxCollider>().Size = size;
            var rb = g.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.SolverIterations = 4;
            rb.MaxAngularVelocity = float.PositiveInfinity;
            if (parent == null) return rb;
            var j = g.AddComponent<ConfigurableJoint>();
            j.ConnectedBody = parent;
            j.Anchor = anchor;
            j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Limited;
            j.LowAngularXLimit = new SoftJointLimit(-40f);
            j.HighAngularXLimit = new SoftJointLimit(40f);
            j.AngularYLimit = j.AngularZLimit = new SoftJointLimit(30f);
            // Selects the single SlerpDrive set next, which acts on the whole rotation instead of
            // axis by axis.
            j.RotationDriveMode = RotationDriveMode.Slerp;
            j.SlerpDrive = new JointDrive(300f, 10f, 2000f);
            j.ProjectionMode = JointProjectionMode.PositionAndRotation;
            return rb;
        }
        var pelvis = Part("Hips", null, hips, new Vector3(0.3f, 0.2f, 0.2f), 10f, Vector3.Zero);
        var spine = Part("Spine", pelvis, hips + new Vector3(0, 0.3f, 0), new Vector3(0.3f, 0.35f, 0.18f), 12f, new Vector3(0, -0.17f, 0));
        var head = Part("Head", spine, hips + new Vector3(0, 0.65f, 0), new Vector3(0.2f, 0.25f, 0.2f), 5f, new Vector3(0, -0.12f, 0));
        // Mirrors six parts across x, arms from the spine and legs from the pelvis. With the three
        // middle parts that makes 15 bodies, 56 in total mass.
        foreach (var side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            var upperArm = Part(s + "UpperArm", spine, hips + new Vector3(side * 0.3f, 0.35f, 0.1f), new Vector3(0.1f, 0.3f, 0.1f), 2f, new Vector3(0, 0.15f, 0));
            var forearm = Part(s + "Forearm", upperArm, hips + new Vector3(side * 0.3f, 0.1f, 0.3f), new Vector3(0.08f, 0.28f, 0.08f), 1.5f, new Vector3(0, 0.14f, 0));
            Part(s + "Hand", forearm, hips + new Vector3(side * 0.3f, -0.05f, 0.45f), new Vector3(0.08f, 0.04f, 0.1f), 0.5f, new Vector3(0, 0.02f, 0));
            var thigh = Part(s + "Thigh", pelvis, hips + new Vector3(side * 0.12f, -0.2f, 0.15f), new Vector3(0.14f, 0.4f, 0.14f), 6f, new Vector3(0, 0.2f, 0));
            var shin = Part(s + "Shin", thigh, hips + new Vector3(side * 0.12f, -0.55f, 0.2f), new Vector3(0.1f, 0.4f, 0.1f), 3.5f, new Vector3(0, 0.2f, 0));
            Part(s + "Foot", shin, hips + new Vector3(side * 0.12f, -0.8f, 0.25f), new Vector3(0.1f, 0.06f, 0.22f), 1f, new Vector3(0, 0.03f, 0));
        }
    }
}

/// <summary>200 dynamic boxes tumbling over the terrain, kept awake so every step does the full work.</summary>
public sealed class PhysicsBoxesBenchmark : IBenchmark
{
    public string Name => "physics-boxes";

    public bool Run(TextWriter output)
    {
        bool ok = true;
        // Each pass builds its own engine and scene from the same fixed layout, so the two timings
        // differ by the threading setting and not by the start.
        foreach (bool threads in new[] { false, true })
        {
            var reg = new SceneRegistry();
            reg.Add(0, "Boxes", _ =>
            {
                PhysicsBenchScenes.Terrain();
                for (int i = 0; i < 200; i++)
                {
                    // Lays the boxes out in 10 rows of 20, 3 apart. Box 58 is in column 18 of row
                    // 2, so x = 24 and z = -9, and i % 3 = 1 starts it 3 above the ground.
                    float x = (i % 20) * 3f - 30f, z = (i / 20) * 3f - 15f;
                    var g = new GameObject("Box" + i);
                    g.Transform.Position = new Vector3(x, PhysicsBenchScenes.Height(x, z) + 2f + (i % 3), z);
                    g.Transform.Rotation = Rotation.Euler(i * 7, i * 13, i * 3);
                    g.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.6f, 1f);
                    g.AddComponent<Rigidbody>().Mass = 5f;
                }
            });
            using var engine = new Engine(reg);
            var world = PhysicsWorld.Install(engine);
            world.MultiThreaded = threads;
            // Boxes that came to rest during the warm-up could otherwise fall asleep and make the
            // measured steps look cheap.
            world.World.AllowDeactivation = false;
            engine.LoadSceneNow("Boxes");
            if (!threads) output.WriteLine($"200 dynamic boxes on the {PhysicsBenchScenes.Cells * PhysicsBenchScenes.Cells * 2}-triangle terrain with 200 static props, never sleeping");
            // The &= does not short-circuit, so the threaded pass still runs and prints after a
            // failed first pass.
            ok &= PhysicsBenchScenes.Measure(output, engine, world, threads ? "worker threads" : "single thread");
            // Comes before the engine's own disposal at the end of the pass, and before the next
            // pass installs its world.
            world.Dispose();
        }
        return ok;
    }
}
