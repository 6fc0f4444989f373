using System.Numerics;

namespace Freewheel.Platform.Physics;

/// <summary>
/// A joint whose six freedoms are each locked, limited or free, in the joint frame: X along
/// <see cref="Joint.Axis"/>, Y along <see cref="SecondaryAxis"/>, Z across both. Drives pull the body toward
/// <see cref="TargetPosition"/> and <see cref="TargetRotation"/> (or spin it at <see cref="TargetAngularVelocity"/>)
/// with a spring, a damper and a force cap.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    public Vector3 SecondaryAxis = Vector3.UnitY;

    public ConfigurableJointMotion XMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion YMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion ZMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion AngularXMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion AngularYMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion AngularZMotion = ConfigurableJointMotion.Free;

    /// <summary>Distance (metres) the limited linear axes may move from the start.</summary>
    public SoftJointLimit LinearLimit;
    public SoftJointLimitSpring LinearLimitSpring;
    /// <summary>Angle range about X, degrees.</summary>
    public SoftJointLimit LowAngularXLimit = new(-45f), HighAngularXLimit = new(45f);
    /// <summary>Symmetric angle limits about Y and Z, degrees.</summary>
    public SoftJointLimit AngularYLimit = new(45f), AngularZLimit = new(45f);
    public SoftJointLimitSpring AngularXLimitSpring, AngularYZLimitSpring;

    public JointDrive XDrive, YDrive, ZDrive;
    public JointDrive AngularXDrive, AngularYZDrive, SlerpDrive;
    public RotationDriveMode RotationDriveMode = RotationDriveMode.XYAndZ;

    /// <summary>Where the drives pull this body's anchor, relative to where the joint started, in the joint frame.</summary>
    public Vector3 TargetPosition;
    /// <summary>Speed the linear drives aim at, in the joint frame.</summary>
    public Vector3 TargetVelocity;
    /// <summary>
    /// Wanted rotation of this body relative to the connected body, as a change from the start, expressed in the
    /// connected body's frame: the drives pull the relative rotation toward TargetRotation × start rotation.
    /// </summary>
    public Quaternion TargetRotation = Quaternion.Identity;
    /// <summary>Angular speed the rotation drives aim at, radians per second, in the joint frame.</summary>
    public Vector3 TargetAngularVelocity;

    /// <summary>Hand the two bodies to the solver in the other order; what the drives mean does not change.</summary>
    public bool SwapBodies;
    /// <summary>Axes (and targets) are in world space instead of this object's local space.</summary>
    public bool ConfiguredInWorldSpace;

    public JointProjectionMode ProjectionMode;
    public float ProjectionDistance = 0.1f;
    /// <summary>Degrees.</summary>
    public float ProjectionAngle = 180f;
    /// <summary>Kept for scene data; the solver has no such pass.</summary>
    public bool EnablePreprocessing = true;
}
