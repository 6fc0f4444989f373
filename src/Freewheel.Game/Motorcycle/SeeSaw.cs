using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Motorcycle;

/// <summary>
/// A see-saw plank on its pivot: tipped down towards the way in until the machine is past the pivot, then it
/// swings down the other way at <see cref="swingSpeed"/>, carrying the machine down with it.
/// </summary>
public sealed class SeeSaw : Behaviour
{
    /// <summary>Tilt of the plank at rest, degrees (its way-in end on the ground).</summary>
    public float tilt = 15f;
    public float swingSpeed = 40f;

    [NonSerialized] Rigidbody? _plank;
    [NonSerialized] float _angle;
    [NonSerialized] Motorcycle_Controller? _machine;

    /// <summary>The plank's tilt now, degrees; below 0 once it has tipped.</summary>
    public float Angle => _angle;

    protected override void Start()
    {
        _plank = GetComponent<Rigidbody>();
        _angle = tilt;
    }

    protected override void FixedUpdate()
    {
        if (_plank == null) return;
        if (_machine == null || _machine.IsDestroyed || !_machine.IsActiveAndEnabled) _machine = GameObject.FindObjectOfType<Motorcycle_Controller>();
        float want = _machine?.body is { } body && body.Position.X > Transform.Position.X ? -tilt : tilt;
        if (_angle == want) return;
        float step = swingSpeed * Time.FixedDeltaTime;
        _angle = want > _angle ? MathF.Min(want, _angle + step) : MathF.Max(want, _angle - step);
        _plank.MoveRotation(Rotation.Euler(0f, 0f, _angle));
    }
}
