using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Physics;

/// <summary>
/// Base of the joints. A joint sits on an object with a <see cref="Rigidbody"/> and ties it to
/// <see cref="ConnectedBody"/>, or to the world when that is null. Its settings are plain fields and are read
/// every step, so they can be changed at run time; disabling or destroying the joint removes it.
/// </summary>
public abstract class Joint : Component
{
    /// <summary>The other body; null ties the joint to the world.</summary>
    public Rigidbody? ConnectedBody;
    /// <summary>The joint's pivot in this object's local space.</summary>
    public Vector3 Anchor;
    /// <summary>The primary axis in this object's local space.</summary>
    public Vector3 Axis = Vector3.UnitX;
    /// <summary>Pivot in the connected body's local space (world space without one).</summary>
    public Vector3 ConnectedAnchor;
    /// <summary>Take the connected anchor from where the pivot is when the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor = true;
    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision;

    [NonSerialized] internal JointBinding? Binding;

    /// <summary>The body this joint sits on.</summary>
    public Rigidbody? Body => GameObject.GetComponent<Rigidbody>();

    /// <summary>Force the joint applied in the last step (newtons).</summary>
    public Vector3 CurrentForce => Binding?.LastForce ?? Vector3.Zero;
    /// <summary>Torque the joint's drives applied in the last step (newton-metres).</summary>
    public Vector3 CurrentTorque => Binding?.LastTorque ?? Vector3.Zero;

    protected internal override void OnEnable() => PhysicsWorld.Find()?.JointEnabled(this);
    protected internal override void OnDisable() => PhysicsWorld.Find()?.JointDisabled(this);
}
