using System.Numerics;
using Freewheel.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Freewheel.Platform.Physics;

/// <summary>
/// Base of every collider. A collider on an object with a <see cref="Rigidbody"/> (or under one) becomes part
/// of that body; without one it is static scenery. Disabling the component removes it from the world.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    Vector3 _center;
    PhysicMaterial? _material;

    [NonSerialized] internal ColliderBinding? Binding;
    [NonSerialized] int _id;
    [ProcessWide] static int _nextId; // ids only need to differ within the process

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) instead of pushing bodies apart.</summary>
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); } }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; ShapeChanged(); } }

    /// <summary>The surface; shared by every collider that holds the same instance. Null means the default surface.</summary>
    public PhysicMaterial? Material { get => _material; set => _material = value; }

    internal PhysicMaterial MaterialOrDefault => _material ?? PhysicMaterial.Default;

    /// <summary>The body this collider belongs to, or null for static scenery.</summary>
    public Rigidbody? AttachedRigidbody => Binding != null ? Binding.Owner : FindOwner();

    internal int Id => _id != 0 ? _id : (_id = Interlocked.Increment(ref _nextId));

    internal Rigidbody? FindOwner()
    {
        if (IsDestroyed) return null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var world = PhysicsWorld.Find();
        return world != null && world.RaycastCollider(this, ray.Origin, ray.Direction, maxDistance, out hit);
    }

    /// <summary>Called when size, centre or trigger flag changed: the world rebuilds the shape before the next step.</summary>
    protected void ShapeChanged() => Binding?.World.MarkDirty(this);

    /// <summary>Creates the shape in the collider's own frame (its transform, centre not applied), scaled.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>Writes new dimensions into an existing shape; false when the shape must be recreated.</summary>
    internal virtual bool UpdateShape(RigidBodyShape shape, Vector3 scale) => false;

    protected internal override void OnEnable() => PhysicsWorld.Find()?.ColliderEnabled(this);
    protected internal override void OnDisable() => PhysicsWorld.Find()?.ColliderDisabled(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
