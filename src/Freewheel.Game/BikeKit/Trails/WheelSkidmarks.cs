/*
 * Turns the sideways slip of the wheel collider on the same object into a chain of skid marks: a
 * physics step above the slip threshold adds a section joined to the last one by its index, and a
 * step at or below it breaks the chain.
 */
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.BikeKit.Trails;

/// <summary>Adds a skid section every physics step while its wheel slides sideways, so a trail follows the slide.</summary>
public sealed class WheelSkidmarks : Behaviour
{
    public GameObject? skidCaller;
    public float startSlipValue = 0.4f;
    public Skidmarks? skidmarks;
    public int lastSkidmark = -1;
    public WheelCollider? wheel_col;

    [NonSerialized] Rigidbody? _body;

    protected override void Start()
    {
        skidCaller = Transform.Root.GameObject;
        wheel_col = GetComponent<WheelCollider>();
        skidmarks = GameObject.FindObjectOfType<Skidmarks>();
        _body = skidCaller.GetComponent<Rigidbody>();
        if (skidmarks == null) Log.Info("No skidmarks object found. Skidmarks will not be drawn");
    }

    protected override void FixedUpdate()
    {
        if (skidmarks == null || wheel_col == null) return;
        wheel_col.GetGroundHit(out var hit);
        float slip = MathF.Abs(hit.SidewaysSlip);
        if (slip > startSlipValue)
        {
            var velocity = _body?.Velocity ?? System.Numerics.Vector3.Zero;
            // The mark is placed two fixed steps ahead of the contact point: at 5 m/s and 0.02 s
            // that is 0.2 m.
            lastSkidmark = skidmarks.AddSkidMark(hit.Point + velocity * 2f * Time.FixedDeltaTime, hit.Normal, slip * 0.5f, lastSkidmark);
        }
        else lastSkidmark = -1;
    }
}
