/*
 * Answers ray queries against the shapes of the physics world. BeginQuery calls Flush and loads
 * the settings into the _q fields, which RayPre reads for each candidate shape, so it has to run
 * before CastRay or the loop in RaycastAll. CastRay gives the nearest hit, RaycastAll a sorted
 * set, and RaycastCollider tries one collider's shapes without those filters. The settings and
 * _proxies are shared, so one query must finish before the next begins. Directions may have any
 * usable length: they are normalised, which makes hit distances world units.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Freewheel.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // The query in progress; queries run on the main thread, one at a time.
    int _qMask;
    bool _qTriggers;
    RigidBody? _qSkipBody;
    /// <summary>
    /// A negative value means the layer matrix is not asked.
    /// </summary>
    int _qCollidesWithLayer = -1;
    /// <summary>
    /// Both filters are held in fields, so a cast creates no new delegates.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly List<IDynamicTreeProxy> _proxies = new();

    /// <summary>
    /// Returning false makes the ray pass through the shape, so something behind it can still be
    /// hit.
    /// </summary>
    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        if (_qSkipBody != null && s.RigidBody == _qSkipBody) return false;
        var c = ColliderOf(s);
        if (c == null) return false;
        int layer = c.GameObject.Layer;
        // Layer 3 tests bit 1 << 3 = 8, so a mask of 8 sees it and a mask of 4 does not.
        if ((_qMask & (1 << layer)) == 0) return false;
        if (_qCollidesWithLayer >= 0 && !LayersCollide(_qCollidesWithLayer, layer)) return false;
        if (!_qTriggers && TriggerShapes.Contains(s)) return false;
        return true;
    }

    // A ray that starts inside a shape reports it at distance 0 with no normal: not a hit.
    static bool RayPost(DynamicTree.RayCastResult r) => !(r.Lambda <= 1e-6f && r.Normal.LengthSquared() < 1e-12f);

    void BeginQuery(int layerMask, TriggerQuery triggers)
    {
        Flush();
        _qMask = layerMask;
        // Default follows the world's QueriesHitTriggers; the other values override it for this
        // query.
        _qTriggers = triggers == TriggerQuery.Default ? QueriesHitTriggers : triggers == TriggerQuery.Collide;
        _qSkipBody = null;
        _qCollidesWithLayer = -1;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, TriggerQuery triggers = TriggerQuery.Default)
    {
        hit = default;
        if (IsDisposed) return false;
        BeginQuery(layerMask, triggers);
        return CastRay(origin, direction, maxDistance, out hit);
    }

    /// <summary>A wheel's ray: skips its own body and the layers its own layer does not collide with; triggers never count.</summary>
    internal bool RaycastFrom(RigidBody self, int ownLayer, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        BeginQuery(Layers.AllMask, TriggerQuery.Ignore);
        // Set after BeginQuery, which clears both fields.
        _qSkipBody = self;
        _qCollidesWithLayer = ownLayer;
        bool r = CastRay(origin, direction, maxDistance, out hit);
        _qSkipBody = null;
        _qCollidesWithLayer = -1;
        return r;
    }

    bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        // Written as negated comparisons so that NaN is refused too. One sum checks the whole
        // origin, since any NaN or infinite part makes it non-finite.
        if (!(len > 1e-9f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z) || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        bool ok;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        // An unlimited ray uses the overload without a distance, so infinity is not handed to the
        // library as a length.
        if (float.IsPositiveInfinity(maxDistance))
            ok = World.DynamicTree.RayCast(origin, dir, _rayPre, _rayPost, out proxy, out normal, out lambda);
        else
            ok = World.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!ok || proxy is not RigidBodyShape s) return false;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal;
        hit.Distance = lambda;
        hit.Collider = ColliderOf(s);
        hit.TriangleIndex = s is TriangleShape t ? t.Index : -1;
        return hit.Collider != null;
    }

    /// <summary>
    /// Fills the caller's array nearest first and returns how many entries are valid; later entries
    /// keep their old contents. When there are more hits than room, the nearest are kept.
    /// </summary>
    internal int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, TriggerQuery triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (IsDisposed || results.Length == 0) return 0;
        BeginQuery(layerMask, triggers);
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f)) return 0;
        JVector o = origin, d = direction / len;
        _proxies.Clear();
        World.DynamicTree.Query(_proxies, o, d);
        int count = 0;
        foreach (var p in _proxies)
        {
            // The tree query takes no filter, so RayPre is applied here by hand.
            if (!RayPre(p) || p is not RigidBodyShape s) continue;
            if (!s.RayCast(o, d, out var n, out var lambda)) continue;
            // Applies the same rule as RayPost for a ray that starts inside a shape.
            if (lambda > maxDistance || (lambda <= 1e-6f && n.LengthSquared() < 1e-12f)) continue;
            var h = new RaycastHit
            {
                Point = origin + (Vector3)d * lambda, Normal = n, Distance = lambda, Collider = ColliderOf(s),
                TriangleIndex = s is TriangleShape t ? t.Index : -1,
            };
            // Insertion into the sorted prefix; the farthest falls off when full.
            int at = count;
            while (at > 0 && results[at - 1].Distance > lambda) at--;
            // With room for three and distances 2, 5, 9, a hit at 4 gets at = 1 and leaves 2, 4,
            // 5. A hit at 12 gets at = 3 and is dropped.
            if (at >= results.Length) continue;
            int last = Math.Min(count, results.Length - 1);
            // Shifts from the far end so that no entry is overwritten before it is copied.
            for (int k = last; k > at; k--) results[k] = results[k - 1];
            results[at] = h;
            if (count < results.Length) count++;
        }
        return count;
    }

    /// <summary>
    /// Ignores layers and trigger settings, as the caller names the collider. A collider without a
    /// binding gives no hit.
    /// </summary>
    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (IsDisposed) return false;
        Flush();
        var b = c.Binding;
        float len = direction.Length();
        if (b == null || !(len > 1e-9f) || !(maxDistance > 0f)) return false;
        JVector o = origin, d = direction / len;
        // Shrinks to each accepted hit, so the nearest shape's result is what remains in hit.
        float best = maxDistance;
        bool found = false;
        foreach (var s in b.Shapes)
        {
            if (!s.RayCast(o, d, out var n, out var lambda)) continue;
            if (lambda > best || (lambda <= 1e-6f && n.LengthSquared() < 1e-12f)) continue;
            best = lambda;
            found = true;
            hit.Point = origin + (Vector3)d * lambda; hit.Normal = n; hit.Distance = lambda; hit.Collider = c;
            hit.TriangleIndex = s is TriangleShape t ? t.Index : -1;
        }
        return found;
    }
}
