using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Freewheel.Platform.Physics;

/// <summary>
/// The simulation's side of a <see cref="Collider"/>: its shapes, in the body of its <see cref="Rigidbody"/> or
/// in a static body of its own.
/// </summary>
internal sealed class ColliderBinding
{
    public readonly PhysicsWorld World;
    public readonly Collider Collider;
    public readonly BodyBinding? OwnerBinding;
    /// <summary>The library body the shapes live in (the owner's, or a static one of this collider).</summary>
    public readonly RigidBody Body;
    /// <summary>The primitive shape (null for meshes).</summary>
    public RigidBodyShape? Raw;
    /// <summary>What was added to <see cref="Body"/>.</summary>
    public readonly List<RigidBodyShape> Shapes = new();
    public bool IsTrigger;
    /// <summary>Pose of the collider's centre relative to the owner's origin, in the owner's axes.</summary>
    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;
    public int TransformVersion;
    public Vector3 Scale;

    public Rigidbody? Owner => OwnerBinding?.Rb;

    public ColliderBinding(PhysicsWorld world, Collider collider, BodyBinding? owner)
    {
        World = world;
        Collider = collider;
        OwnerBinding = owner;
        IsTrigger = collider.IsTrigger;
        var t = collider.Transform;
        Scale = t.LossyScale;
        var axis = collider is CapsuleCollider cap ? cap.AxisRotation : Quaternion.Identity;

        if (owner == null || collider is MeshCollider)
        {
            Body = world.World.CreateRigidBody();
            Body.Tag = this;
            Body.MotionType = MotionType.Static;
            // Placed while still empty: its shapes then enter the broad phase once, where they stay. Moving a body
            // of thousands of triangles after they went in re-sorts every one of them (a level's hitch).
            PlaceStatic();
            if (collider is MeshCollider mc)
            {
                if (owner != null)
                    Core.Log.Warning($"{collider} is a mesh collider under a rigid body; meshes are static scenery and will not move with it");
                if (mc.Mesh != null && mc.Mesh.TriangleCount > 0)
                {
                    var mesh = mc.Mesh.GetTriangleMesh(Scale, mc.TwoSided);
                    foreach (var tri in TriangleShape.CreateAllShapes(mesh)) Shapes.Add(tri);
                }
            }
            else
            {
                Raw = collider.CreateShape(Scale);
                if (Raw != null)
                    Shapes.Add(axis == Quaternion.Identity ? Raw : new TransformedShape(Raw, JVector.Zero, JMatrix.CreateFromQuaternion(axis)));
            }
            if (Shapes.Count > 0) Body.AddShapes(Shapes, MassInertiaUpdateMode.Preserve);
        }
        else
        {
            Body = owner.Body;
            var ot = owner.Rb.Transform;
            var inv = Quaternion.Inverse(ot.Rotation);
            LocalPosition = Vector3.Transform(t.TransformPoint(collider.Center) - ot.Position, inv);
            LocalRotation = Quaternion.Normalize(inv * t.Rotation * axis);
            Raw = collider.CreateShape(Scale);
            if (Raw != null)
            {
                var shape = new TransformedShape(Raw, LocalPosition - owner.CenterOfMassInUse, JMatrix.CreateFromQuaternion(LocalRotation));
                Shapes.Add(shape);
                Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
            owner.Colliders.Add(this);
            owner.MassChanged();
        }
        TransformVersion = t.Version;
    }

    /// <summary>Puts a static collider's body where its transform is.</summary>
    public void PlaceStatic()
    {
        var t = Collider.Transform;
        Body.Position = t.TransformPoint(Collider.Center);
        Body.Orientation = t.Rotation;
        TransformVersion = t.Version;
    }

    /// <summary>Shifts the shape inside the owner's body so that the body's position is the centre of mass.</summary>
    public void PlaceInBody(Vector3 centerOfMass)
    {
        if (OwnerBinding == null) return;
        foreach (var s in Shapes)
            if (s is TransformedShape ts) ts.Translation = LocalPosition - centerOfMass;
    }

    /// <summary>Tries to apply a size change in place; false when the collider must be rebuilt.</summary>
    public bool TryUpdateInPlace()
    {
        if (Raw == null || IsTrigger != Collider.IsTrigger) return false;
        if (Collider is CapsuleCollider) return false;
        var scale = Collider.Transform.LossyScale;
        if (!Collider.UpdateShape(Raw, scale)) return false;
        Scale = scale;
        if (OwnerBinding == null) PlaceStatic();
        else
        {
            var t = Collider.Transform;
            var ot = OwnerBinding.Rb.Transform;
            LocalPosition = Vector3.Transform(t.TransformPoint(Collider.Center) - ot.Position, Quaternion.Inverse(ot.Rotation));
            OwnerBinding.MassChanged();
        }
        foreach (var s in Shapes) s.UpdateWorldBoundingBox();
        return true;
    }

    public void Remove()
    {
        if (OwnerBinding == null || Collider is MeshCollider)
        {
            if (Body.IsValid) World.World.Remove(Body);
        }
        else
        {
            if (Body.IsValid)
                foreach (var s in Shapes) Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            OwnerBinding.Colliders.Remove(this);
            OwnerBinding.MassChanged();
        }
    }
}
