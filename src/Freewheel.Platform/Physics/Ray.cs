using System.Numerics;

namespace Freewheel.Platform.Physics;

/// <summary>A half line from an origin along a direction (normalised on construction).</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float l = direction.Length();
        Direction = l > 1e-12f ? direction / l : Vector3.Zero;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
