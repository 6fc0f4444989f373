using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Physics;

/// <summary>
/// A contact between two colliders as one of the two objects sees it. The engine reuses the instance for
/// the same pair while the contact lasts: read it in the call, do not keep it.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] Points = new ContactPoint[4];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>This object's collider that was touched.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public string Tag => Collider.GameObject.Tag;

    /// <summary>
    /// Velocity of the other collider relative to this one at the contact, in metres per second. On enter
    /// it is the speed of the impact, taken before the bodies pushed each other apart.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Total normal impulse of the last step, in newton-seconds.</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount { get; internal set; }
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? Points[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public ReadOnlySpan<ContactPoint> Contacts => new(Points, 0, ContactCount);
}
