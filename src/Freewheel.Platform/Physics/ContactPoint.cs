using System.Numerics;

namespace Freewheel.Platform.Physics;

/// <summary>One point of a contact between two colliders.</summary>
public readonly struct ContactPoint
{
    /// <summary>World position of the contact.</summary>
    public readonly Vector3 Point;
    /// <summary>Contact normal, pointing from the other collider toward this one.</summary>
    public readonly Vector3 Normal;
    /// <summary>Distance between the surfaces; negative while they overlap.</summary>
    public readonly float Separation;
    public readonly Collider ThisCollider;
    public readonly Collider OtherCollider;

    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point; Normal = normal; Separation = separation; ThisCollider = thisCollider; OtherCollider = otherCollider;
    }
}
