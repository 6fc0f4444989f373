/*
 * Turns a camera by dragging, once a frame in LateUpdate. Mouse deltas from RideInput, which read
 * zero while a dialog is open, are smoothed, summed in _mouseAbsolute and applied as pitch and yaw
 * on top of targetDirection. With autoRotate on, an idle mouse leaves the transform to whatever
 * else turns it.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Maths;

namespace Freewheel.Game.Riding;

/// <summary>Drag-to-look on a camera: smoothed look deltas accumulated around a base orientation.</summary>
public sealed class PerfectMouseLook : Behaviour
{
    [NonSerialized] public Vector2 _mouseAbsolute;
    [NonSerialized] public Vector2 _smoothMouse;
    public Vector2 clampInDegrees = new(360f, 180f);
    public Vector2 sensitivity = new(1f, 1f);
    public Vector2 smoothing = new(3f, 3f);
    /// <summary>Base orientation as (pitch, yaw) in degrees.</summary>
    public Vector2 targetDirection;
    public Vector2 targetCharacterDirection;
    [NonSerialized] public bool movement;
    public bool autoRotate;

    public Vector2 MouseAbsolute => _mouseAbsolute;

    protected override void LateUpdate()
    {
        var b = Rotation.Euler(targetDirection.X, targetDirection.Y, 0f);
        var d = new Vector2(RideInput.AxisRaw("Mouse X"), RideInput.AxisRaw("Mouse Y")) * (sensitivity * smoothing);
        // With smoothing 3 and sensitivity 1, the input is tripled and a third of the gap closed
        // per frame, so one delta of 1 adds 1, then 0.67, then 0.44, about 3 in total.
        _smoothMouse.X = Mathx.Lerp(_smoothMouse.X, d.X, 1f / smoothing.X);
        _smoothMouse.Y = Mathx.Lerp(_smoothMouse.Y, d.Y, 1f / smoothing.Y);
        _mouseAbsolute += _smoothMouse;

        if (_smoothMouse.LengthSquared() < 0.01f && autoRotate)
        {
            var local = Transform.LocalEulerAngles;
            // The current pose becomes the base and the sum is cleared, so the next drag starts
            // without a jump.
            targetDirection = new Vector2(local.X, local.Y);
            movement = false;
            _mouseAbsolute = Vector2.Zero;
            return;
        }
        movement = true;
        // A limit of 180 allows 90 degrees either way; 360 or more leaves the axis unlimited.
        if (clampInDegrees.X < 360f) _mouseAbsolute.X = Math.Clamp(_mouseAbsolute.X, -clampInDegrees.X * 0.5f, clampInDegrees.X * 0.5f);
        if (clampInDegrees.Y < 360f) _mouseAbsolute.Y = Math.Clamp(_mouseAbsolute.Y, -clampInDegrees.Y * 0.5f, clampInDegrees.Y * 0.5f);

        var pitch = Rotation.AngleAxis(-_mouseAbsolute.Y, Vector3.Transform(Vector3.UnitX, b));
        var local2 = pitch * b;
        Transform.LocalRotation = local2;
        // World up is read in the pitched camera's space, so the pitch must be written first.
        var up = Transform.InverseTransformDirection(Vector3.UnitY);
        Transform.LocalRotation = local2 * Rotation.AngleAxis(_mouseAbsolute.X, up);
    }
}
