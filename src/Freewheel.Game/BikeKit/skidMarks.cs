using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.BikeKit;

/// <summary>
/// Lays skid decals along the track of a sliding rear wheel or a locked front wheel: each physics step a copy of
/// the decal template goes from the new mark back toward the last one.
/// </summary>
public sealed class skidMarks : Behaviour
{
    public bicycle_code? linkToBike;
    public GameObject? skidMarkDecal;
    public WheelHit hit;
    public Vector3 skidMarkPos;
    public Vector3 lastSkidMarkPos;
    public Vector3 relativePos;
    public Quaternion rotationToLastSkidmark;

    /// <summary>Decals laid so far, for tests.</summary>
    [field: NonSerialized] public int Laid { get; private set; }

    protected override void FixedUpdate()
    {
        var bike = linkToBike;
        if (bike == null || skidMarkDecal == null || bike.coll_rearWheel == null || bike.coll_frontWheel == null) return;
        if (bike.bikeSpeed <= 1f) return;
        if (bike.coll_rearWheel.SidewaysFriction.Stiffness < 0.5f && bike.coll_rearWheel.GetGroundHit(out hit)) Mark(1f);
        if (bike.coll_frontWheel.BrakeTorque >= bike.frontBrakePower && bike.coll_frontWheel.GetGroundHit(out hit)) Mark(0.6f);
    }

    void Mark(float scale)
    {
        skidMarkPos = hit.Point + new Vector3(0f, 0.02f, 0f);
        skidMarkDecal!.Transform.LocalScale = new Vector3(scale, scale, scale);
        if (lastSkidMarkPos != Vector3.Zero)
        {
            relativePos = lastSkidMarkPos - skidMarkPos;
            rotationToLastSkidmark = relativePos.LengthSquared() > 1e-8f ? Rotation.LookRotation(relativePos) : Quaternion.Identity;
            var copy = GameObject.Instantiate(skidMarkDecal, skidMarkPos, rotationToLastSkidmark);
            copy.Transform.LocalScale = new Vector3(scale, scale, scale);
            copy.SetActive(true);
            Laid++;
        }
        lastSkidMarkPos = skidMarkPos;
    }
}
