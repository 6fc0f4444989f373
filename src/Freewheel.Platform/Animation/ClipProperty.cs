namespace Freewheel.Platform.Animation;

/// <summary>A local transform value a clip can animate. Rotations are Euler degrees (pitch, yaw, roll).</summary>
public enum ClipProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
}
