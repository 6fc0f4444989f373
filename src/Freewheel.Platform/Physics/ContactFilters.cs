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
        var searched = normal;
        if (inner != null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        var spheres = world.SphereShapes;
        if (spheres.Count > 0)
        {
            if (spheres.Contains(shapeB.ShapeId) && shapeB is TransformedShape tsb && tsb.OriginalShape is SphereShape s)
            {
                // B is the ball: the normal points from A toward it.
                var centre = shapeB.RigidBody!.Position + JVector.Transform(tsb.Translation, shapeB.RigidBody.Orientation);
                if (shapeA is TriangleShape tri && IsBorrowedEdgeContact(tri, centre, searched, normal)) return false;
                float d = JVector.Dot(pointA - pointB, normal);
                pointB = centre - s.Radius * normal;
                pointA = pointB + d * normal;
            }
            else if (spheres.Contains(shapeA.ShapeId) && shapeA is TransformedShape tsa && tsa.OriginalShape is SphereShape s2)
            {
                var centre = shapeA.RigidBody!.Position + JVector.Transform(tsa.Translation, shapeA.RigidBody.Orientation);
                if (shapeB is TriangleShape tri && IsBorrowedEdgeContact(tri, centre, -searched, -normal)) return false;
                float d = JVector.Dot(pointA - pointB, normal);
                pointA = centre + s2.Radius * normal;
                pointB = pointA - d * normal;
            }
        }
        return true;
    }

    /// <summary>
    /// Whether a ball's contact with a triangle it does not sit over was bent by the edge filter onto a
    /// neighbour's direction. Where the ball's centre is over the triangle the contact is its own, and an edge
    /// the filter left alone is a real edge (a ledge, a ridge) the ball rolls over. But a bent edge contact
    /// belongs to the neighbour the ball really rests on, which reports its own; put under the ball's centre
    /// it would press along this triangle's slope instead, so on a crease between two faces it pushes the
    /// wheel sideways (and, in a shallow valley, up the far side). Normals point from ground to ball.
    /// </summary>
    static bool IsBorrowedEdgeContact(TriangleShape tri, in JVector centre, in JVector searched, in JVector filtered)
    {
        // Left alone by the edge filter: a contact of its own.
        if (JVector.Dot(searched, filtered) > 0.99999f) return false;
        tri.GetWorldVertices(out var a, out var b, out var c);
        var face = (b - a) % (c - a);
        float area = face.Length();
        if (area < 1e-12f) return false;
        face *= 1f / area;
        var foot = centre - JVector.Dot(centre - a, face) * face;
        return !(Inside(a, b, foot, face) && Inside(b, c, foot, face) && Inside(c, a, foot, face));
    }

    // The foot lies on the inner side of edge p→q, or within a tenth of a millimetre of it, so a ball right
    // on a shared edge counts as over both faces.
    static bool Inside(in JVector p, in JVector q, in JVector foot, in JVector face)
    {
        var edge = q - p;
        return JVector.Dot(edge % (foot - p), face) >= -1e-4f * edge.Length();
    }
}
