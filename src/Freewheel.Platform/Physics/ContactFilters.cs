using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Freewheel.Platform.Physics;

/// <summary>
/// Broad-phase filter: the layer matrix, ignored collider pairs, ignored body pairs (joined bodies) and
/// bodies that detect no collisions. Runs on worker threads when stepping multithreaded; it only reads.
/// </summary>
internal sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var ca = world.ColliderOf(sa);
        var cb = world.ColliderOf(sb);
        if (ca == null || cb == null) return true;
        return world.ShouldCollide(ca, cb, sa.RigidBody, sb.RigidBody);
    }
}

/// <summary>
/// Narrow-phase filter around the library's own (which smooths triangle edges): trigger shapes report
/// overlaps instead of contacts, and a ball's contact point is put straight under its centre, which keeps
/// fast balls and wheels from hopping on triangle edges.
/// </summary>
internal sealed class ContactFilter(PhysicsWorld world, INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    readonly object _lock = new();
    public readonly List<(RigidBodyShape trigger, RigidBodyShape other)> Overlaps = new();

    public void BeginStep() => Overlaps.Clear();

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var triggers = world.TriggerShapes;
        if (triggers.Count > 0)
        {
            bool ta = triggers.Contains(shapeA), tb = triggers.Contains(shapeB);
            if (ta || tb)
            {
                lock (_lock) Overlaps.Add(ta ? (shapeA, shapeB) : (shapeB, shapeA));
                return false;
            }
        }
        if (inner != null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        var spheres = world.SphereShapes;
        if (spheres.Count > 0)
        {
            if (spheres.Contains(shapeB.ShapeId) && shapeB is TransformedShape tsb && tsb.OriginalShape is SphereShape s)
            {
                // B is the ball: the normal points from A toward it.
                float d = JVector.Dot(pointA - pointB, normal);
                var centre = shapeB.RigidBody!.Position + JVector.Transform(tsb.Translation, shapeB.RigidBody.Orientation);
                pointB = centre - s.Radius * normal;
                pointA = pointB + d * normal;
            }
            else if (spheres.Contains(shapeA.ShapeId) && shapeA is TransformedShape tsa && tsa.OriginalShape is SphereShape s2)
            {
                float d = JVector.Dot(pointA - pointB, normal);
                var centre = shapeA.RigidBody!.Position + JVector.Transform(tsa.Translation, shapeA.RigidBody.Orientation);
                pointA = centre + s2.Radius * normal;
                pointB = pointA - d * normal;
            }
        }
        return true;
    }
}
