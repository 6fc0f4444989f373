using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Freewheel.Platform.Physics;

/// <summary>
/// Static scenery made of triangles (terrain, ramps, props). It takes part in collisions and ray casts only
/// as static geometry: on a moving body use box, sphere and capsule colliders.
/// </summary>
public sealed class MeshCollider : Collider
{
    CollisionMesh? _mesh;
    bool _twoSided;

    public CollisionMesh? Mesh { get => _mesh; set { if (_mesh == value) return; _mesh = value; ShapeChanged(); } }

    /// <summary>Solid from both sides (costs twice the triangles).</summary>
    public bool TwoSided { get => _twoSided; set { if (_twoSided == value) return; _twoSided = value; ShapeChanged(); } }

    public void SetMesh(Vector3[] vertices, int[] triangles) => Mesh = new CollisionMesh(vertices, triangles);

    // A mesh is made of many shapes; the world builds them itself.
    internal override RigidBodyShape? CreateShape(Vector3 scale) => null;
}
