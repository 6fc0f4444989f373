using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Riding;

/// <summary>
/// The frame's angular drag by what the bicycle is doing: light on the ground, so it steers and leans as it always
/// has; firm in the air, so a steer tap turns it at a rate that dies away soon after the tap; firmest for a moment
/// after a landing, so the frame settles on its wheels instead of rocking, and a hard landing does not throw it back
/// up. A crashed bicycle tumbles freely.
/// </summary>
public sealed class FrameDamping : Behaviour
{
    public float groundDrag;
    public float airDrag;
    public float landingDrag;
    /// <summary>How long after touching down the landing drag holds.</summary>
    public float landingSeconds;

    [NonSerialized] BicycleController? _bike;
    [NonSerialized] Rigidbody? _rb;
    [NonSerialized] bool _wasAirborne, _sprung;
    [NonSerialized] float _sinceLanding = float.PositiveInfinity;

    protected override void Start()
    {
        _bike = GetComponent<BicycleController>();
        _rb = GetComponent<Rigidbody>();
        _sprung = GetComponent<SuspensionManager>() is { enable: true };
    }

    protected override void FixedUpdate()
    {
        if (_bike == null || _rb == null) return;
        if (!_bike.Enabled)
        {
            _rb.AngularDrag = groundDrag;
            _wasAirborne = false;
            _sinceLanding = float.PositiveInfinity;
            return;
        }
        bool air = _bike.isAirborne;
        if (_wasAirborne && !air) _sinceLanding = 0f;
        else if (!air) _sinceLanding += Time.DeltaTime;
        _wasAirborne = air;
        _rb.AngularDrag = air ? airDrag : _sinceLanding < landingSeconds ? landingDrag : groundDrag;
        // As the wheels may not bounce after a hard landing, neither does a rigid frame spring back up off them
        // (a sprung fork gives and comes back by itself).
        if (_bike.inelasticCollision && _bike.impactFrames > 0 && !_sprung)
        {
            var v = _rb.Velocity;
            if (v.Y > 0f) _rb.Velocity = v with { Y = 0f };
        }
    }
}
