using System.Numerics;
using Freewheel.Platform.Core;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Freewheel.Platform.Physics;

/// <summary>
/// The physics world of one engine, on the Jitter2 library. Components register themselves when they are
/// enabled; every fixed step the world moves bodies that game code teleported, applies forces, wheels and
/// joint drives, steps the library, writes the poses back to the transforms and then reports contacts.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSimulation, IDisposable
{
    internal readonly World World;
    readonly Engine _engine;

    readonly List<BodyBinding> _bodies = new();
    readonly List<ColliderBinding> _statics = new();
    readonly List<WheelCollider> _wheels = new();
    readonly List<JointBinding> _joints = new();
    readonly List<Collider> _dirty = new();
    readonly HashSet<Collider> _dirtySet = new();
    readonly List<Joint> _dirtyJoints = new();
    // Collider of every shape that lives in a moving body (static bodies carry their collider in the tag).
    internal readonly Dictionary<ulong, Collider> ShapeColliders = new();
    internal readonly HashSet<RigidBodyShape> TriggerShapes = new();
    internal readonly HashSet<ulong> SphereShapes = new();

    int _stepIndex;
    bool _bodiesSorted = true;

    /// <summary>Length of the step being simulated (the engine's fixed step between steps).</summary>
    internal float StepLength { get; private set; } = 0.02f;

    /// <summary>Step the library on its worker threads (worth it for big scenes; contact order may vary).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Whether ray casts report triggers unless they say otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>Solver passes per step for bodies that ask for no more.</summary>
    public int SolverIterations { get; set; } = 6;

    /// <summary>Substeps per step: more keep long joint chains stiffer, at a cost.</summary>
    public int Substeps { get => World.SubstepCount; set => World.SubstepCount = Math.Clamp(value, 1, 16); }

    /// <summary>Bit-identical results across runs and threads, for a little extra cost.</summary>
    public bool Deterministic
    {
        get => World.SolveMode == SolveMode.Deterministic;
        set => World.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    public int BodyCount => _bodies.Count;

    /// <summary>
    /// Bytes the library allocated inside its steps on this thread (it keeps a few bytes of bookkeeping for
    /// each contact that begins); the rest of the layer allocates nothing per step.
    /// </summary>
    internal long LibraryAllocatedBytes;
    /// <summary>Time spent inside the library's steps, in stopwatch ticks (for the benchmarks).</summary>
    internal long LibraryStepTicks;

    /// <summary>
    /// A body whose state stops being finite (an impossible joint set-up, a runaway force) would spread NaN
    /// through everything it touches: put it back where it was before the step, at rest.
    /// </summary>
    void GuardAgainstBlowUps()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            ref var d = ref b.Body.Data;
            var p = d.Position; var v = d.Velocity; var w = d.AngularVelocity; var q = d.Orientation;
            if (float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z + w.X + w.Y + w.Z + q.X + q.Y + q.Z + q.W)
                && v.LengthSquared() < 1e8f && w.LengthSquared() < 1e8f) continue;
            if (!b.BlowUpReported)
            {
                b.BlowUpReported = true;
                Log.Warning($"physics: {b.Rb} ran away (position {p}, velocity {v}); it was put back at rest");
            }
            b.RestorePreStepPose();
        }
    }

    PhysicsWorld(Engine engine)
    {
        _engine = engine;
        World = new World();
        World.Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f);
        World.SubstepCount = 1;
        _contactFilter = new ContactFilter(this, World.NarrowPhaseFilter);
        World.NarrowPhaseFilter = _contactFilter;
        World.BroadPhaseFilter = new PairFilter(this);
        BeginCollideHandler = OnBeginCollide;
        _rayPre = RayPre;
        _rayPost = RayPost;
        for (int i = 0; i < Layers.Count; i++) _layerCollides[i] = ~0u;
    }

    /// <summary>
    /// Creates the world for <paramref name="engine"/>, registers it as a service and as the engine's physics.
    /// Components enabled before this call are picked up.
    /// </summary>
    public static PhysicsWorld Install(Engine engine)
    {
        var existing = engine.GetService<PhysicsWorld>();
        if (existing != null && !existing.IsDisposed) return existing;
        var w = new PhysicsWorld(engine);
        engine.SetService(w);
        engine.Physics = w;
        engine.SceneLoaded += w.PrepareMeshes;
        foreach (var go in engine.AllObjects(includeInactive: false))
            foreach (var c in go.Components)
            {
                if (!c.IsActiveAndEnabled) continue;
                switch (c)
                {
                    case Rigidbody rb: w.RigidbodyEnabled(rb); break;
                    case WheelCollider wc: w.WheelEnabled(wc); break;
                    case Collider col: w.ColliderEnabled(col); break;
                    case Joint j: w.JointEnabled(j); break;
                }
            }
        return w;
    }

    /// <summary>The world of the running engine, if one is installed.</summary>
    public static PhysicsWorld? Find()
    {
        var w = Engine.Current?.GetService<PhysicsWorld>();
        return w == null || w.IsDisposed ? null : w;
    }

    public static PhysicsWorld Require() =>
        Find() ?? throw new InvalidOperationException("no physics world is installed (call PhysicsWorld.Install)");

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var b in _bodies) b.Rb.Binding = null;
        foreach (var s in _statics) s.Collider.Binding = null;
        foreach (var j in _joints) j.Joint.Binding = null;
        _bodies.Clear(); _statics.Clear(); _joints.Clear(); _wheels.Clear();
        if (_engine.Physics == this) _engine.Physics = null;
        World.Dispose();
    }

    // ---- registration ----

    internal void RigidbodyEnabled(Rigidbody rb)
    {
        if (IsDisposed || rb.Binding != null) return;
        var b = new BodyBinding(this, rb);
        rb.Binding = b;
        _bodies.Add(b);
        _bodiesSorted = false;
        // Colliders below re-home into the new body; wheels find it too.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (c is WheelCollider w) { if (w.IsActiveAndEnabled) AttachWheel(w); }
            else if (c.IsActiveAndEnabled) MarkDirty(c);
        }
        foreach (var j in _joints) if (j.Uses(rb)) MarkDirty(j.Joint);
        foreach (var j in rb.GetComponents<Joint>()) if (j.IsActiveAndEnabled) MarkDirty(j);
    }

    internal void RigidbodyDisabled(Rigidbody rb)
    {
        var b = rb.Binding;
        if (b == null) return;
        // Keep the state a re-enabled body continues from.
        rb.Binding = null;
        b.Removed = true;
        foreach (var j in _joints) if (j.Uses(rb)) { j.Remove(); MarkDirty(j.Joint); }
        foreach (var c in b.Colliders.ToArray())
        {
            ForgetShapes(c);
            c.Collider.Binding = null;
            DropPairs(c.Collider);
            if (c.Collider.IsActiveAndEnabled) MarkDirty(c.Collider);
        }
        foreach (var w in b.Wheels) w.State.Body = null;
        b.Colliders.Clear();
        b.Wheels.Clear();
        World.Remove(b.Body);
        _bodies.Remove(b);
    }

    internal void ColliderEnabled(Collider c)
    {
        if (IsDisposed) return;
        if (c is WheelCollider w) { WheelEnabled(w); return; }
        MarkDirty(c);
    }

    internal void ColliderDisabled(Collider c)
    {
        if (c is WheelCollider w) { WheelDisabled(w); return; }
        if (_dirtySet.Remove(c)) _dirty.Remove(c);
        var b = c.Binding;
        if (b == null) return;
        RemoveBinding(b);
    }

    void RemoveBinding(ColliderBinding b)
    {
        ForgetShapes(b);
        b.Remove();
        if (b.OwnerBinding == null || b.Collider is MeshCollider) _statics.Remove(b);
        b.Collider.Binding = null;
        DropPairs(b.Collider);
    }

    void ForgetShapes(ColliderBinding b)
    {
        foreach (var s in b.Shapes)
        {
            ShapeColliders.Remove(s.ShapeId);
            TriggerShapes.Remove(s);
            SphereShapes.Remove(s.ShapeId);
        }
    }

    internal void MarkDirty(Collider c)
    {
        if (IsDisposed) return;
        if (_dirtySet.Add(c)) _dirty.Add(c);
    }

    internal void MarkDirty(Joint j)
    {
        if (!_dirtyJoints.Contains(j)) _dirtyJoints.Add(j);
    }

    internal void WheelEnabled(WheelCollider w)
    {
        if (IsDisposed) return;
        if (!_wheels.Contains(w)) _wheels.Add(w);
        AttachWheel(w);
    }

    void AttachWheel(WheelCollider w)
    {
        var rb = w.FindOwner();
        var b = rb?.Binding;
        if (w.State.Body != null && w.State.Body.Binding != null) w.State.Body.Binding.Wheels.Remove(w);
        w.State.Body = rb;
        if (b != null && !b.Wheels.Contains(w)) { b.Wheels.Add(w); b.StateChanged(); }
    }

    internal void WheelDisabled(WheelCollider w)
    {
        _wheels.Remove(w);
        w.State.Body?.Binding?.Wheels.Remove(w);
        w.State.Body = null;
        w.State.Grounded = false;
    }

    internal void JointEnabled(Joint j)
    {
        if (IsDisposed) return;
        MarkDirty(j);
    }

    internal void JointDisabled(Joint j)
    {
        _dirtyJoints.Remove(j);
        var b = j.Binding;
        if (b == null) return;
        b.Remove();
        _joints.Remove(b);
        j.Binding = null;
    }

    /// <summary>
    /// The end of a scene load, behind the loading screen: the triangle meshes of the scene's mesh colliders are worked
    /// out (those of objects still switched off too: a level is often switched on by its first frame), and the static
    /// scenery of triangles that is switched on enters the world, placed from its transform — thousands of triangles
    /// going into the broad phase that the level's first step would otherwise wait for. Scenery the first frame moves
    /// is placed again at the step like any static collider; everything else still enters at the first step or query.
    /// </summary>
    internal void PrepareMeshes(Scene scene)
    {
        if (IsDisposed) return;
        for (int i = 0; i < scene.RootObjects.Count; i++) PrepareMeshes(scene.RootObjects[i].Transform);
        int kept = 0;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            if (c is MeshCollider { Binding: null, IsActiveAndEnabled: true })
            {
                _dirtySet.Remove(c);
                Rebuild(c);
            }
            else _dirty[kept++] = c;
        }
        _dirty.RemoveRange(kept, _dirty.Count - kept);
    }

    static void PrepareMeshes(Transform t)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshCollider { Enabled: true, Binding: null, Mesh: { TriangleCount: > 0 } mesh } mc)
                mesh.GetTriangleMesh(t.LossyScale, mc.TwoSided);
        for (int i = 0; i < t.Children.Count; i++) PrepareMeshes(t.Children[i]);
    }

    /// <summary>Builds what was enabled or changed since the last step (also before queries).</summary>
    internal void Flush()
    {
        // Shapes and joints are placed from the transforms: build them from the stepped poses.
        if (_blendsShown && (_dirty.Count > 0 || _dirtyJoints.Count > 0)) ShowSteppedPoses();
        if (_dirty.Count > 0)
        {
            for (int i = 0; i < _dirty.Count; i++) Rebuild(_dirty[i]);
            _dirty.Clear();
            _dirtySet.Clear();
        }
        if (_dirtyJoints.Count > 0)
        {
            for (int i = 0; i < _dirtyJoints.Count; i++)
            {
                var j = _dirtyJoints[i];
                var previous = j.Binding;
                if (previous != null) { previous.Remove(); _joints.Remove(previous); j.Binding = null; }
                if (!j.IsActiveAndEnabled) continue;
                var jb = JointBinding.TryCreate(this, j, previous);
                if (jb != null) { j.Binding = jb; _joints.Add(jb); }
            }
            _dirtyJoints.Clear();
        }
        if (!_bodiesSorted)
        {
            _bodies.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
            _bodiesSorted = true;
        }
    }

    /// <summary>Brings a changed collider into the world as it now is (or takes it out).</summary>
    void Rebuild(Collider c)
    {
        var old = c.Binding;
        if (old != null && c.IsActiveAndEnabled && old.OwnerBinding == c.FindOwner()?.Binding && old.TryUpdateInPlace()) return;
        if (old != null) RemoveBinding(old);
        if (!c.IsActiveAndEnabled) return;
        var owner = c.FindOwner()?.Binding;
        var nb = new ColliderBinding(this, c, c is MeshCollider ? null : owner);
        c.Binding = nb;
        if (nb.OwnerBinding == null || c is MeshCollider) _statics.Add(nb);
        foreach (var s in nb.Shapes)
        {
            if (nb.OwnerBinding != null && c is not MeshCollider) ShapeColliders[s.ShapeId] = c;
            if (nb.IsTrigger) TriggerShapes.Add(s);
            if (nb.Raw is SphereShape && !nb.IsTrigger && nb.OwnerBinding != null) SphereShapes.Add(s.ShapeId);
        }
        BodyMaterialChanged(nb);
    }

    internal void CenterOfMassMoved(BodyBinding b)
    {
        foreach (var j in _joints) if (j.Uses(b.Rb)) MarkDirty(j.Joint);
    }

    /// <summary>The library combines per-body values by maximum for new contacts; seed them with the first collider's material.</summary>
    internal void BodyMaterialChanged(BodyBinding b)
    {
        foreach (var c in b.Colliders)
        {
            if (c.IsTrigger) continue;
            var m = c.Collider.MaterialOrDefault;
            b.Body.Friction = MathF.Max(0f, m.DynamicFriction);
            b.Body.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
            return;
        }
    }

    void BodyMaterialChanged(ColliderBinding c)
    {
        if (c.OwnerBinding != null && c.Collider is not MeshCollider) { BodyMaterialChanged(c.OwnerBinding); return; }
        var m = c.Collider.MaterialOrDefault;
        c.Body.Friction = MathF.Max(0f, m.DynamicFriction);
        c.Body.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
    }

    /// <summary>The collider a library shape belongs to.</summary>
    internal Collider? ColliderOf(RigidBodyShape? s)
    {
        if (s == null) return null;
        var tag = s.RigidBody?.Tag;
        if (tag is ColliderBinding cb) return cb.Collider;
        return ShapeColliders.TryGetValue(s.ShapeId, out var c) ? c : null;
    }

    // ---- the step ----

    public void Simulate(float dt)
    {
        if (IsDisposed || !(dt > 0f)) return;
        if (_blendsShown) ShowSteppedPoses();
        StepLength = dt;
        _stepIndex++;
        for (int i = 0; i < _joints.Count; i++) if (_joints[i].Changed()) MarkDirty(_joints[i].Joint);
        Flush();

        // Static colliders that game code moved.
        for (int i = 0; i < _statics.Count; i++)
        {
            var s = _statics[i];
            var t = s.Collider.Transform;
            if (t.Version == s.TransformVersion) continue;
            if (t.LossyScale != s.Scale) { MarkDirty(s.Collider); continue; }
            s.PlaceStatic();
        }
        if (_dirty.Count > 0) Flush();

        int iterations = SolverIterations;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.PreStep(dt);
            if (b.Body.IsActive && b.Rb.SolverIterations > iterations) iterations = b.Rb.SolverIterations;
        }
        // Joints on bodies whose centre of mass moved are rebuilt around the new centre.
        if (_dirtyJoints.Count > 0) Flush();
        var (si, ri) = World.SolverIterations;
        if (si != iterations) World.SolverIterations = (iterations, ri);

        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].Wheels.Count > 0) WheelSolver.Step(this, _bodies[i], dt);
        for (int i = 0; i < _joints.Count; i++) _joints[i].PreStep(dt);

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.PreVelocity = b.Velocity;
            b.PreAngularVelocity = b.AngularVelocity;
        }
        UpdateContactMaterials();

        _contactFilter.BeginStep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        World.Step(dt, MultiThreaded);
        LibraryStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        GuardAgainstBlowUps();

        for (int i = 0; i < _joints.Count; i++) _joints[i].PostStep();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.PostStep();
            if (b.Body.IsActive || b.TransformVersion != b.Rb.Transform.Version) b.WritePose();
        }
        // Second pass: a parent's write moves its children, so versions are taken after all writes.
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].PoseWritten();
            _bodies[i].StepFinished();
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var s = _statics[i];
            if (s.OwnerBinding != null) s.TransformVersion = s.Collider.Transform.Version;
        }
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].State.HasRun = true;
        CollectContacts();
    }
}
