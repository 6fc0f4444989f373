using System.Numerics;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Animation;

/// <summary>Rotations that point one local axis of a bone at a place.</summary>
public static class AimSolver
{
    /// <summary>
    /// The world rotation closest to <paramref name="current"/> that turns <paramref name="aimAxis"/> (local) along
    /// <paramref name="direction"/>; with an up axis, also twists so that axis leans towards <paramref name="worldUp"/>.
    /// </summary>
    public static Quaternion Aim(Quaternion current, Vector3 aimAxis, Vector3 direction, Vector3 upAxis, Vector3 worldUp, bool useUp)
    {
        if (direction.LengthSquared() < 1e-12f) return current;
        var dir = Vector3.Normalize(direction);
        var aimed = Quaternion.Normalize(Rotation.FromTo(Vector3.Transform(aimAxis, current), dir) * current);
        if (!useUp || upAxis.LengthSquared() < 1e-12f || worldUp.LengthSquared() < 1e-12f) return aimed;
        var up = Mathx.ProjectOnPlane(Vector3.Transform(upAxis, aimed), dir);
        var wanted = Mathx.ProjectOnPlane(worldUp, dir);
        if (up.LengthSquared() < 1e-10f || wanted.LengthSquared() < 1e-10f) return aimed;
        float twist = Rotation.SignedAngle(up, wanted, dir);
        return Quaternion.Normalize(Rotation.AngleAxis(twist, dir) * aimed);
    }
}
