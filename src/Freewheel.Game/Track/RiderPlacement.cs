using System.Numerics;
using Freewheel.Game.Riding;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>Puts a rider-and-bike object down at a pose, upright, at rest and with the rider in the saddle.</summary>
public static class RiderPlacement
{
    public static void PutDown(GameObject rider, Vector3 position, Quaternion rotation)
    {
        // Off and on again: the bodies, joints and contacts start afresh at the new place.
        rider.SetActive(false);
        rider.Transform.Position = position;
        rider.Transform.Rotation = rotation;
        rider.SetActive(true);
        if (rider.GetComponentInChildren<BicycleStatus>(true) is { dislodged: true } status)
        {
            status.dislodged = false;
            rider.GetComponentInChildren<CyclistAnimController>(true)?.cyclist?.SetActive(true);
        }
        // A stop, not a throw: the momentum of the fall must not carry over to the new place.
        foreach (var body in rider.GetComponentsInChildren<Rigidbody>())
        {
            body.Velocity = default;
            body.AngularVelocity = default;
        }
    }

    /// <summary>The heading part of a rotation: the bike stands level, facing the same way.</summary>
    public static Quaternion Upright(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        float yaw = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        return Platform.Maths.Rotation.Euler(0f, yaw, 0f);
    }
}
