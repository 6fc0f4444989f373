namespace Freewheel.Platform.Physics;

/// <summary>Whether a joint axis is held, held within a range, or free.</summary>
public enum ConfigurableJointMotion { Locked, Limited, Free }

/// <summary>How a configurable joint drives rotation: per axis, or along the shortest arc.</summary>
public enum RotationDriveMode { XYAndZ, Slerp }

/// <summary>Whether a joint snaps its body back when it drifts too far from where the joint holds it.</summary>
public enum JointProjectionMode { None, PositionAndRotation }

/// <summary>A spring-damper drive: force = spring × error − damper × speed, at most <see cref="MaximumForce"/>.</summary>
public struct JointDrive
{
    public float PositionSpring;
    public float PositionDamper;
    public float MaximumForce;

    public JointDrive(float spring, float damper, float maximumForce = float.PositiveInfinity)
    {
        PositionSpring = spring; PositionDamper = damper; MaximumForce = maximumForce;
    }

    internal readonly bool IsActive => (PositionSpring > 0f || PositionDamper > 0f) && MaximumForce > 0f;
}

/// <summary>A limit of a configurable joint: metres for linear limits, degrees for angular ones.</summary>
public struct SoftJointLimit
{
    public float Limit;
    public float Bounciness;
    public float ContactDistance;

    public SoftJointLimit(float limit) { Limit = limit; Bounciness = 0f; ContactDistance = 0f; }
}

/// <summary>Makes a limit soft: past it a spring pulls back instead of a hard stop (spring 0 = hard).</summary>
public struct SoftJointLimitSpring
{
    public float Spring;
    public float Damper;

    public SoftJointLimitSpring(float spring, float damper) { Spring = spring; Damper = damper; }
}

/// <summary>Angle range of a hinge, in degrees.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;
    public float Bounciness;

    public JointLimits(float min, float max) { Min = min; Max = max; Bounciness = 0f; }
}

/// <summary>A hinge motor: turns the hinge at <see cref="TargetVelocity"/> degrees per second with at most <see cref="Force"/> newton-metres.</summary>
public struct JointMotor
{
    public float TargetVelocity;
    public float Force;
    /// <summary>The motor only speeds up; it never brakes.</summary>
    public bool FreeSpin;

    public JointMotor(float targetVelocity, float force) { TargetVelocity = targetVelocity; Force = force; FreeSpin = false; }
}

/// <summary>A hinge spring toward <see cref="TargetPosition"/> degrees.</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition = 0f) { Spring = spring; Damper = damper; TargetPosition = targetPosition; }
}
