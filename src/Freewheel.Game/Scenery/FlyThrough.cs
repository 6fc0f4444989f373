using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Maths;

namespace Freewheel.Game.Scenery;

/// <summary>A free-flying camera: the mouse looks round (pitch within ±90 degrees), the move axes fly it.</summary>
public sealed class FlyThrough : Behaviour
{
    public float lookSpeed = 15f;
    public float moveSpeed = 15f;
    public float rotationX;
    public float rotationY;

    protected override void Update()
    {
        rotationX += Controls.GetAxis(VirtualAxis.MouseX) * lookSpeed;
        rotationY += Controls.GetAxis(VirtualAxis.MouseY) * lookSpeed;
        rotationY = Math.Clamp(rotationY, -90f, 90f);
        Transform.LocalRotation = Rotation.AngleAxis(rotationX, Vector3.UnitY) * Rotation.AngleAxis(rotationY, -Vector3.UnitX);
        // Per frame, as the scene's tuning expects, not per second.
        Transform.Position += Transform.Forward * moveSpeed * Controls.GetAxis(VirtualAxis.Vertical);
        Transform.Position += Transform.Right * moveSpeed * Controls.GetAxis(VirtualAxis.Horizontal);
    }
}
