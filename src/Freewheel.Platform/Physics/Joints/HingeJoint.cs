namespace Freewheel.Platform.Physics;

/// <summary>
/// Lets the body turn about <see cref="Joint.Axis"/> around <see cref="Joint.Anchor"/> only, optionally within
/// limits, driven by a motor or pulled by a spring toward an angle.
/// </summary>
public sealed class HingeJoint : Joint
{
    public bool UseLimits;
    public JointLimits Limits;
    public bool UseMotor;
    public JointMotor Motor;
    public bool UseSpring;
    public JointSpring Spring;

    /// <summary>Current angle in degrees from the pose at creation, positive about the axis.</summary>
    public float Angle => Binding?.HingeAngle() ?? 0f;
    /// <summary>Current turning rate about the axis, degrees per second.</summary>
    public float Velocity => Binding?.HingeVelocity() ?? 0f;
}
