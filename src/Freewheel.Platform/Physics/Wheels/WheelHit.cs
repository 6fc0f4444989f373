using System.Numerics;

namespace Freewheel.Platform.Physics;

/// <summary>The ground contact of a <see cref="WheelCollider"/> in the last step.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Direction the tyre rolls in, along the ground.</summary>
    public Vector3 ForwardDir;
    /// <summary>Direction across the tyre, along the ground.</summary>
    public Vector3 SidewaysDir;
    /// <summary>Suspension force pressing the wheel on the ground, newtons.</summary>
    public float Force;
    /// <summary>Tyre surface speed minus ground speed along <see cref="ForwardDir"/>, m/s (positive: spinning).</summary>
    public float ForwardSlip;
    /// <summary>Speed of the tyre across the ground along <see cref="SidewaysDir"/>, m/s.</summary>
    public float SidewaysSlip;
    public Collider? Collider;
}
