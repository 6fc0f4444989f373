/*
 * Eases the camera's yaw and height towards the target's in LateUpdate, after the frame's
 * movement, then sets its horizontal distance exactly, so only turning and rising lag behind.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Game.Motorcycle;

/// <summary>A chase camera behind and above its target, turning and rising with damping.</summary>
public sealed class SmoothFollow : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;

    protected override void LateUpdate()
    {
        if (target == null) return;
        float dt = Time.DeltaTime;
        float wantedYaw = target.EulerAngles.Y;
        float wantedHeight = target.Position.Y + height;
        float yaw = Transform.EulerAngles.Y;
        float diff = Rotation.Signed(wantedYaw - yaw);
        // The cap stops a long frame from swinging past the target: rate 3 closes 6 percent of the
        // gap in 0.02 seconds, and all of it from a third of a second.
        yaw += diff * MathF.Min(rotationDamping * dt, 1f);
        float y = Transform.Position.Y;
        y += (wantedHeight - y) * MathF.Min(heightDamping * dt, 1f);
        var back = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f)) * distance;
        var p = target.Position - back;
        Transform.Position = new Vector3(p.X, y, p.Z);
        Transform.LookAt(target.Position);
    }
}
