using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Motorcycle;

/// <summary>
/// A camera that tracks its target in its own plane. It leads the target by its velocity so the rider sees what
/// is coming, and eases towards that point at the same rate at any frame rate.
/// </summary>
public sealed class CameraFollow2D : Behaviour
{
    public Transform? target;
    public Transform? cam;
    /// <summary>Seconds of the target's velocity the view leads by (capped at <see cref="maxLead"/> metres).</summary>
    public float lookAhead = 0.35f;
    public float maxLead = 5f;
    /// <summary>How fast the view closes on the wanted point (1/seconds); 0 snaps.</summary>
    public float sharpness = 6f;
    /// <summary>The view sits this far above the target.</summary>
    public float rise = 1f;

    [NonSerialized] Vector3 _lead;

    protected override void Start() => cam = Transform;

    protected override void Update()
    {
        if (target == null || cam == null) return;
        var rb = target.GameObject.GetComponent<Rigidbody>();
        var v = rb != null ? rb.Velocity : Vector3.Zero;
        var wantedLead = new Vector3(v.X, v.Y * 0.5f, 0f) * lookAhead;
        if (wantedLead.Length() > maxLead) wantedLead = Vector3.Normalize(wantedLead) * maxLead;
        float k = sharpness > 0f ? 1f - MathF.Exp(-sharpness * Time.DeltaTime) : 1f;
        _lead += (wantedLead - _lead) * k;
        var want = new Vector3(target.Position.X + _lead.X, target.Position.Y + rise + _lead.Y, cam.Position.Z);
        var p = cam.Position;
        cam.Position = sharpness > 0f ? new Vector3(p.X + (want.X - p.X) * k, p.Y + (want.Y - p.Y) * k, p.Z) : want;
    }

    /// <summary>Puts the view on the target at once (a new ride).</summary>
    public void Snap()
    {
        if (target == null || cam == null) return;
        _lead = Vector3.Zero;
        cam.Position = new Vector3(target.Position.X, target.Position.Y + rise, cam.Position.Z);
    }
}
