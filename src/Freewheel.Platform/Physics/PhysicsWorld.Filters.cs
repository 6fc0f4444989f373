/*
 * Decides which colliders may meet, from a layer matrix, ignored collider pairs, counted ignored
 * body pairs and each body's DetectCollisions. ShouldCollide asks them all, and one refusal is
 * enough. The matrix is written symmetrically and pair keys ignore order, so arguments may come
 * either way round.
 */
using Jitter2.Dynamics;

namespace Freewheel.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Bit b of entry a: layer a collides with layer b.
    readonly uint[] _layerCollides = new uint[Layers.Count];
    readonly HashSet<long> _ignoredColliders = new();
    /// <summary>
    /// Number of ignore requests per body pair; an entry goes when its count runs out, so presence
    /// alone means ignored.
    /// </summary>
    readonly Dictionary<long, int> _ignoredBodies = new();

    /// <summary>
    /// The smaller id takes the high half: (7,3) and (3,7) both give 3 * 2^32 + 7. The uint cast
    /// keeps a negative low id from spilling into the high half.
    /// </summary>
    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        Layers.Check(a); Layers.Check(b);
        if (ignore) { _layerCollides[a] &= ~(1u << b); _layerCollides[b] &= ~(1u << a); }
        else { _layerCollides[a] |= 1u << b; _layerCollides[b] |= 1u << a; }
        WakeAll();
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        Layers.Check(a); Layers.Check(b);
        return (_layerCollides[a] & (1u << b)) == 0;
    }

    /// <summary>
    /// A layer out of range collides with everything; the cast turns negatives into large numbers,
    /// so one comparison covers both ends.
    /// </summary>
    internal bool LayersCollide(int a, int b) => (uint)a >= Layers.Count || (uint)b >= Layers.Count || (_layerCollides[a] & (1u << b)) != 0;

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var key = PairKey(a.Id, b.Id);
        // DropPair ends a current contact without an Exit callback.
        if (ignore) { _ignoredColliders.Add(key); DropPair(key); }
        else _ignoredColliders.Remove(key);
        a.AttachedRigidbody?.WakeUp();
        b.AttachedRigidbody?.WakeUp();
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredColliders.Contains(PairKey(a.Id, b.Id));

    /// <summary>Joined bodies do not collide unless the joint says so; counted, as several joints may join a pair.</summary>
    internal void IgnoreBodies(RigidBody a, RigidBody b, bool ignore)
    {
        var key = PairKey(RuntimeIdOf(a), RuntimeIdOf(b));
        // With two joints on a pair, removing one leaves a count of 1 and the bodies still ignore
        // each other.
        if (ignore) _ignoredBodies[key] = _ignoredBodies.GetValueOrDefault(key) + 1;
        else if (_ignoredBodies.TryGetValue(key, out var n)) { if (n <= 1) _ignoredBodies.Remove(key); else _ignoredBodies[key] = n - 1; }
    }

    /// <summary>
    /// Clearing the top bit keeps the int from going negative.
    /// </summary>
    static int RuntimeIdOf(RigidBody b) => (int)(b.RigidBodyId & 0x7FFFFFFF);

    internal bool ShouldCollide(Collider ca, Collider cb, RigidBody? ba, RigidBody? bb)
    {
        if (!LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer)) return false;
        if (ba?.Tag is BodyBinding x && !x.Rb.DetectCollisions) return false;
        if (bb?.Tag is BodyBinding y && !y.Rb.DetectCollisions) return false;
        if (_ignoredColliders.Count > 0 && _ignoredColliders.Contains(PairKey(ca.Id, cb.Id))) return false;
        if (_ignoredBodies.Count > 0 && ba != null && bb != null && _ignoredBodies.ContainsKey(PairKey(RuntimeIdOf(ba), RuntimeIdOf(bb)))) return false;
        return true;
    }

    void WakeAll()
    {
        foreach (var b in _bodies) if (!b.Rb.IsKinematic) b.Body.SetActivationState(true);
    }
}
