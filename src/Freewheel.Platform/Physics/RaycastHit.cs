using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the point, facing the ray.</summary>
    public Vector3 Normal;
    /// <summary>From the ray's origin to the point, in metres.</summary>
    public float Distance;
    public Collider? Collider;
    /// <summary>Index of the triangle hit on a mesh collider, otherwise −1.</summary>
    public int TriangleIndex;

    /// <summary>The body the hit collider belongs to, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly GameObject? GameObject => Collider?.GameObject;
}
