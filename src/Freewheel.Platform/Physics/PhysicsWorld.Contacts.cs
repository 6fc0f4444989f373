/*
 * Turns the physics library's contacts and trigger overlaps into enter, stay and exit callbacks on
 * game components. OnBeginCollide, during the step, and CollectContacts get one pair per two
 * colliders from GetPair and stamp it with _stepIndex. DispatchContacts compares that stamp with
 * the index to choose the callback, then recycles dead pairs into the pool, so it has to follow
 * CollectContacts: an unstamped pair reads as ended. Ending a pair marks it Dead and leaves it in
 * _pairList, which keeps the list steady while callbacks run. UpdateContactMaterials stands apart
 * and writes friction and bounce into the library's contact data.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Freewheel.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Two colliders in touch (or overlapping, for triggers) and what each side is told.</summary>
    sealed class ContactPair
    {
        public long Key;
        public Collider A = null!, B = null!;
        /// <summary>
        /// Refilled in place for each step and reused through the pool, so a component that keeps a
        /// Collision after its callback will see it change.
        /// </summary>
        public readonly Collision ForA = new(), ForB = new();
        /// <summary>
        /// Equal to _stepIndex means touching in the last step; DispatchContacts takes any other
        /// value as no longer touching.
        /// </summary>
        public int LastStep;
        /// <summary>
        /// Entered is set once Enter goes out and decides between Stay and Enter; Dead pairs get no
        /// further callbacks and wait for recycling.
        /// </summary>
        public bool Entered, Trigger, Dead;
    }

    // Sized up front so that contacts starting and ending during play allocate nothing.
    const int PairCapacity = 1024;
    readonly Dictionary<long, ContactPair> _pairs = new(PairCapacity);
    /// <summary>
    /// Can hold a dead pair beside its live successor with the same key; _pairs then points to the
    /// successor.
    /// </summary>
    readonly List<ContactPair> _pairList = new(PairCapacity);
    readonly Stack<ContactPair> _pairPool = CreatePool();

    /// <summary>
    /// Static because a field initializer calls it. 256 pairs are made ahead; once they are used
    /// up, GetPair allocates.
    /// </summary>
    static Stack<ContactPair> CreatePool()
    {
        var s = new Stack<ContactPair>(PairCapacity);
        for (int i = 0; i < 256; i++) s.Push(new ContactPair());
        return s;
    }
    readonly ContactFilter _contactFilter;
    internal readonly Action<Arbiter> BeginCollideHandler;
    /// <summary>
    /// Makes a DispatchContacts call from inside a callback do nothing, so pairs are not recycled
    /// under the running loop.
    /// </summary>
    bool _dispatching;

    /// <summary>Sets each live contact's friction and bounce from the two colliders' materials.</summary>
    void UpdateContactMaterials()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body;
            if (!body.IsActive) continue;
            foreach (var arb in body.Contacts)
            {
                // Each arbiter shows up on both bodies; let the first moving body of the pair handle it.
                if (arb.Body1 != body && arb.Body1.Tag is BodyBinding { Body.IsActive: true }) continue;
                // Taken by reference so that the friction and bounce written below reach the
                // library's own data and not a copy.
                ref ContactData cd = ref arb.Handle.Data;
                var (ca, cb) = CollidersOf(arb, ref cd);
                if (ca == null || cb == null) continue;
                var ma = ca.MaterialOrDefault;
                var mb = cb.MaterialOrDefault;
                // Linear velocity only, spin is left out. The limit below is on the squared
                // length, so sliding starts above a speed of 0.1 (0.1 * 0.1 = 0.01).
                var rel = arb.Body1.Velocity - arb.Body2.Velocity;
                // Sliding contacts use the dynamic values, resting ones the static values.
                bool sliding = rel.LengthSquared() > 0.01f;
                float fa = sliding ? ma.DynamicFriction : ma.StaticFriction;
                float fb = sliding ? mb.DynamicFriction : mb.StaticFriction;
                // Friction has no upper limit, only a floor of zero; bounce is held to 0..1, so a
                // combined 1.3 becomes 1.
                cd.Friction = MathF.Max(0f, PhysicMaterial.Combine(fa, fb, ma.FrictionCombine, mb.FrictionCombine));
                cd.Restitution = Math.Clamp(PhysicMaterial.Combine(ma.Bounciness, mb.Bounciness, ma.BounceCombine, mb.BounceCombine), 0f, 1f);
            }
        }
    }

    (Collider? a, Collider? b) CollidersOf(Arbiter arb, ref ContactData cd)
    {
        // Both shape ids are tried on each body, so the result follows Body1 and Body2 whichever
        // way round the key holds them.
        var k1 = cd.Key.Key1; var k2 = cd.Key.Key2;
        return (ColliderOnBody(arb.Body1, k1, k2), ColliderOnBody(arb.Body2, k1, k2));
    }

    /// <summary>
    /// A body tagged with a ColliderBinding names its collider directly. One tagged with a
    /// BodyBinding may carry several, so the shape id picks one, and the owner check rejects a
    /// shape of the other body. Null means no known collider, and callers skip the contact.
    /// </summary>
    Collider? ColliderOnBody(RigidBody body, ulong k1, ulong k2)
    {
        var tag = body.Tag;
        if (tag is ColliderBinding cb) return cb.Collider;
        if (tag is BodyBinding bb)
        {
            if (ShapeColliders.TryGetValue(k1, out var c) && c.Binding?.OwnerBinding == bb) return c;
            if (ShapeColliders.TryGetValue(k2, out c) && c.Binding?.OwnerBinding == bb) return c;
        }
        return null;
    }

    /// <summary>
    /// The arguments set A and B only when the pair is made. A later call may pass them the other
    /// way round and still get the same pair, so callers must compare with p.A and not assume the
    /// order. The trigger argument likewise counts only for a new pair.
    /// </summary>
    ContactPair GetPair(Collider a, Collider b, bool trigger, out bool isNew)
    {
        var key = PairKey(a.Id, b.Id);
        if (_pairs.TryGetValue(key, out var p) && !p.Dead) { isNew = false; return p; }
        // The dead pair gives up its key but stays in _pairList until recycled; the new one starts
        // afresh with Enter.
        if (p != null) { _pairs.Remove(key); }
        p = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        p.Key = key; p.A = a; p.B = b; p.Trigger = trigger; p.Entered = false; p.Dead = false;
        // Each side's Collision names the other collider as Collider and its own as ThisCollider.
        p.ForA.Collider = b; p.ForA.ThisCollider = a;
        p.ForB.Collider = a; p.ForB.ThisCollider = b;
        _pairs[key] = p;
        _pairList.Add(p);
        isNew = true;
        return p;
    }

    /// <summary>
    /// A new contact, raised by the library inside the step before it pushes the bodies apart: a contact
    /// that bounces off within one step is still reported, with its impact speed.
    /// </summary>
    void OnBeginCollide(Arbiter arb)
    {
        ref ContactData cd = ref arb.Handle.Data;
        var (ca, cb) = CollidersOf(arb, ref cd);
        if (ca == null || cb == null) return;
        var p = GetPair(ca, cb, trigger: false, out _);
        // The first arbiter of a pair in a step fills it. CollectContacts meets the same stamp and
        // skips the pair, which preserves the impact speed taken here.
        if (p.LastStep == _stepIndex) return;
        p.LastStep = _stepIndex;
        FillCollision(p, arb, ref cd, ca, beforeStep: true);
    }

    /// <summary>
    /// Stamps the pairs that touch or overlap after the step. A contact between two listed bodies
    /// is met from both, and the stamp stops the second filling.
    /// </summary>
    void CollectContacts()
    {
        int step = _stepIndex;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body;
            foreach (var arb in body.Contacts)
            {
                ref ContactData cd = ref arb.Handle.Data;
                // An arbiter can be present with no contact point in use; that does not count as
                // touching.
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                var (ca, cb) = CollidersOf(arb, ref cd);
                if (ca == null || cb == null) continue;
                var p = GetPair(ca, cb, trigger: false, out bool isNew);
                if (p.LastStep == step) continue;
                p.LastStep = step;
                // A pair first seen here still gets the velocities from before the step; a known
                // pair gets the current ones.
                FillCollision(p, arb, ref cd, ca, beforeStep: isNew);
            }
        }

        // Adds to the same overlap list that is read next, so it has to come first.
        FindTriggerOverlapsTheLibrarySkips();
        var overlaps = _contactFilter.Overlaps;
        for (int i = 0; i < overlaps.Count; i++)
        {
            var (ts, os) = overlaps[i];
            var ct = ColliderOf(ts);
            var co = ColliderOf(os);
            if (ct == null || co == null || ct == co) continue;
            var p = GetPair(ct, co, trigger: true, out _);
            // The pair may already exist as a collision pair, and GetPair leaves the flag of an
            // existing pair alone.
            p.Trigger = true;
            p.LastStep = step;
        }

        // A trigger pair whose bodies all sleep is not tested by the library; it still overlaps.
        for (int i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            // Without this stamp DispatchContacts would send Exit although nothing moved.
            if (p.Trigger && !p.Dead && p.LastStep != step && Asleep(p.A) && Asleep(p.B)) p.LastStep = step;
        }
    }

    /// <summary>
    /// Scratch list, cleared for each trigger shape.
    /// </summary>
    readonly List<Jitter2.Collision.IDynamicTreeProxy> _triggerCandidates = new(64);

    /// <summary>
    /// The library only tests pairs with an awake dynamic body, but a trigger also sees kinematic bodies
    /// (a bicycle held still by a respawn, a platform moved by code): test those pairs here.
    /// </summary>
    void FindTriggerOverlapsTheLibrarySkips()
    {
        if (TriggerShapes.Count == 0) return;
        var overlaps = _contactFilter.Overlaps;
        foreach (var t in TriggerShapes)
        {
            var tb = t.RigidBody;
            if (tb == null || Tested(tb)) continue;
            _triggerCandidates.Clear();
            var box = t.WorldBoundingBox;
            // The tree gives shapes near the box; the exact overlap test comes last, after the
            // cheaper refusals.
            World.DynamicTree.Query(_triggerCandidates, box);
            for (int i = 0; i < _triggerCandidates.Count; i++)
            {
                if (_triggerCandidates[i] is not RigidBodyShape o || o == t) continue;
                var ob = o.RigidBody;
                if (ob == null || ob == tb || Tested(ob)) continue;
                // Two static colliders never meet; one side needs a body.
                if (tb.Tag is not BodyBinding && ob.Tag is not BodyBinding) continue;
                if (TriggerShapes.Contains(o) && o.ShapeId < t.ShapeId) continue; // each trigger pair once
                var ct = ColliderOf(t); var co = ColliderOf(o);
                // Layers, ignored pairs and DetectCollisions are applied by hand before the
                // overlap is recorded.
                if (ct == null || co == null || !ShouldCollide(ct, co, tb, ob)) continue;
                JQuaternion qa = tb.Orientation, qb = ob.Orientation;
                JVector pa = tb.Position, pb = ob.Position;
                if (Jitter2.Collision.NarrowPhase.Overlap(t, o, qa, qb, pa, pb)) overlaps.Add((t, o));
            }
        }

        static bool Tested(RigidBody b) => b.MotionType == MotionType.Dynamic && b.IsActive;
    }

    /// <summary>
    /// A collider without an owning body counts as asleep, since no body moves it. An unbound
    /// collider does not, so its trigger pair is allowed to end.
    /// </summary>
    static bool Asleep(Collider c)
    {
        var b = c.Binding;
        if (b == null) return false;
        return b.OwnerBinding == null || !b.Body.IsActive;
    }

    /// <summary>
    /// Writes both sides' views from the arbiter's contact slots, with normals and impulses
    /// pointing toward the side being told. If A is on Body1 and the normal is +Y, A gets -Y and B
    /// gets +Y.
    /// </summary>
    void FillCollision(ContactPair p, Arbiter arb, ref ContactData cd, Collider collider1, bool beforeStep)
    {
        // collider1 is on Body1; the library's normal points from Body1 toward Body2.
        bool aIsBody1 = p.A == collider1;
        var b1 = arb.Body1; var b2 = arb.Body2;
        int n = 0;
        Vector3 impulse = Vector3.Zero, normalSum = Vector3.Zero, pointSum = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            // Used slots may have gaps, so n packs them: slots 0 and 2 become Points[0] and
            // Points[1].
            uint mask = ContactData.MaskContact0 << i;
            if ((cd.UsageMask & mask) == 0) continue;
            ref var c = ref ContactAt(ref cd, i);
            var p1 = b1.Position + c.RelativePosition1;
            var p2 = b2.Position + c.RelativePosition2;
            Vector3 point = (p1 + p2) * 0.5f;
            Vector3 normal = c.Normal;
            // Negative when the bodies overlap: with normal +Y, p1 at height 0.02 and p2 at 0, it
            // is -0.02.
            float sep = JVector.Dot(p2 - p1, c.Normal);
            var toA = aIsBody1 ? -normal : normal;
            p.ForA.Points[n] = new ContactPoint(point, toA, sep, p.A, p.B);
            p.ForB.Points[n] = new ContactPoint(point, -toA, sep, p.B, p.A);
            impulse += normal * c.Impulse;
            normalSum += normal;
            pointSum += point;
            n++;
        }
        p.ForA.ContactCount = p.ForB.ContactCount = n;
        // Averaging over no points would give NaN.
        if (n == 0) return;
        var at = pointSum / n;
        // One relative velocity serves the whole pair, measured at the average of the contact
        // points.
        Vector3 va = VelocityAt(p.A, at, beforeStep), vb = VelocityAt(p.B, at, beforeStep);
        p.ForA.RelativeVelocity = vb - va;
        p.ForB.RelativeVelocity = va - vb;
        // The sum runs along the normal, which is the push on Body2; Body1 gets the opposite.
        var impA = aIsBody1 ? -impulse : impulse;
        p.ForA.Impulse = impA;
        p.ForB.Impulse = -impA;
    }

    static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>Velocity of a collider's body at a point; before the step for a new contact (the impact speed).</summary>
    static Vector3 VelocityAt(Collider c, Vector3 point, bool beforeStep)
    {
        var ob = c.Binding?.OwnerBinding;
        if (ob == null) return Vector3.Zero;
        var body = ob.Body;
        Vector3 v = beforeStep ? ob.PreVelocity : ob.Velocity;
        Vector3 w = beforeStep ? ob.PreAngularVelocity : ob.AngularVelocity;
        // Spin adds to the linear velocity: turning at (0,0,2), a point at offset (1,0,0) gains
        // (0,2,0).
        return v + Vector3.Cross(w, point - (Vector3)body.Position);
    }

    /// <summary>
    /// Ends the collider's pairs without an Exit callback, as dispatch skips dead ones. Only flags
    /// change, so a callback may cause this while the list is being walked.
    /// </summary>
    void DropPairs(Collider c)
    {
        for (int i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            if (p.A == c || p.B == c) p.Dead = true;
        }
    }

    void DropPair(long key)
    {
        if (_pairs.TryGetValue(key, out var p)) p.Dead = true;
    }

    /// <summary>Tells the components of both objects about the contacts of the last step.</summary>
    public void DispatchContacts()
    {
        if (IsDisposed || _dispatching) return;
        _dispatching = true;
        try
        {
            int step = _stepIndex;
            // Pairs that callbacks add wait for the next dispatch; the second bound in the loop
            // guards against a shorter list.
            int count = _pairList.Count;
            for (int i = 0; i < count && i < _pairList.Count; i++)
            {
                var p = _pairList[i];
                if (p.Dead) continue;
                // A pair touched in steps 10 and 11 but not 12 gets Enter, Stay, then Exit. One
                // that stopped before Enter was sent is dropped silently.
                if (p.LastStep == step)
                {
                    var kind = p.Entered ? ContactKind.Stay : ContactKind.Enter;
                    p.Entered = true;
                    Send(p, kind);
                }
                else if (p.Entered)
                {
                    // Set before sending, which is why Send lets Exit through for a dead pair.
                    p.Dead = true;
                    Send(p, ContactKind.Exit);
                }
                else p.Dead = true;
            }
            // Recycle finished pairs.
            for (int i = _pairList.Count - 1; i >= 0; i--)
            {
                var p = _pairList[i];
                if (!p.Dead) continue;
                // The key may already belong to a newer pair for the same colliders, which must
                // stay.
                if (_pairs.TryGetValue(p.Key, out var q) && q == p) _pairs.Remove(p.Key);
                // The last pair fills the gap, so removal shifts nothing. Walking backward means
                // the moved pair was already checked; list order is not kept.
                _pairList[i] = _pairList[^1];
                _pairList.RemoveAt(_pairList.Count - 1);
                // References are cleared so that the pool does not keep colliders alive.
                p.A = p.B = null!;
                p.ForA.Collider = p.ForA.ThisCollider = null!;
                p.ForB.Collider = p.ForB.ThisCollider = null!;
                _pairPool.Push(p);
            }
        }
        finally { _dispatching = false; }
    }

    enum ContactKind { Enter, Stay, Exit }

    /// <summary>
    /// A hears first. If its callback ends the pair, B is not told, except for Exit, where the pair
    /// is dead already and both sides must hear.
    /// </summary>
    void Send(ContactPair p, ContactKind kind)
    {
        var a = p.A; var b = p.B;
        if (p.Trigger)
        {
            SendTrigger(a, b, kind);
            if (!p.Dead || kind == ContactKind.Exit) SendTrigger(b, a, kind);
        }
        else
        {
            SendCollision(a, p.ForA, kind);
            if (!p.Dead || kind == ContactKind.Exit) SendCollision(b, p.ForB, kind);
        }
    }

    /// <summary>
    /// Tells the collider's own object, then the object of its body when that is another one, as
    /// with a collider on a child. Destruction is checked for each side because the first side's
    /// callbacks may destroy either collider.
    /// </summary>
    void SendTrigger(Collider self, Collider other, ContactKind kind)
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        var go = self.GameObject;
        SendTriggerTo(go, other, kind);
        var rb = self.Binding?.Owner ?? self.AttachedRigidbody;
        if (rb != null && rb.GameObject != go) SendTriggerTo(rb.GameObject, other, kind);
    }

    static void SendTriggerTo(GameObject go, Collider other, ContactKind kind)
    {
        var comps = go.Components;
        // Count is read again each turn because a callback may add or remove components.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour bh || !bh.EnabledCalled) continue;
            // Caught per component, so one failing callback does not keep the others from being
            // told.
            try
            {
                switch (kind)
                {
                    case ContactKind.Enter: bh.OnTriggerEnter(other); break;
                    case ContactKind.Stay: bh.OnTriggerStay(other); break;
                    default: bh.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Log.Error($"OnTrigger{kind} of {bh} failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>
    /// Follows the same route as SendTrigger, but passes the side's shared Collision, whose
    /// Collider is the other party.
    /// </summary>
    void SendCollision(Collider self, Collision collision, ContactKind kind)
    {
        if (self.IsDestroyed || collision.Collider == null || collision.Collider.IsDestroyed) return;
        var go = self.GameObject;
        SendCollisionTo(go, collision, kind);
        var rb = self.Binding?.Owner ?? self.AttachedRigidbody;
        if (rb != null && rb.GameObject != go) SendCollisionTo(rb.GameObject, collision, kind);
    }

    static void SendCollisionTo(GameObject go, Collision collision, ContactKind kind)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour bh || !bh.EnabledCalled) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.Enter: bh.OnCollisionEnter(collision); break;
                    case ContactKind.Stay: bh.OnCollisionStay(collision); break;
                    default: bh.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e) { Log.Error($"OnCollision{kind} of {bh} failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
