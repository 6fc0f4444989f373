using System.Globalization;
using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Physics;

/// <summary>
/// Puts an object under the physics simulation. The colliders on the object and its children (down to the
/// next body) form its shape. After every physics step the body writes its pose to the transform; moving
/// the transform from game code moves the body there (a teleport).
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    float _maxAngularVelocity = 7f;
    bool _useGravity = true;
    bool _isKinematic;
    bool _detectCollisions = true;
    RigidbodyConstraints _constraints;
    RigidbodyInterpolation _interpolation;
    CollisionDetectionMode _collisionDetection;
    int _solverIterations = 6;
    Vector3 _centerOfMass;
    bool _centerOfMassSet;
    Vector3 _inertiaTensor = Vector3.One;
    bool _inertiaTensorSet;
    Vector3 _velocity, _angularVelocity;

    [NonSerialized] internal BodyBinding? Binding;

    // ---- mass ----

    /// <summary>Kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), string.Create(CultureInfo.InvariantCulture, $"mass {value} must be positive"));
            if (_mass == value) return;
            float ratio = value / _mass;
            _mass = value;
            if (_inertiaTensorSet) _inertiaTensor *= ratio;
            Binding?.MassChanged();
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space. Until set it follows the colliders. Setting it keeps an
    /// inertia tensor that was set (or kept) explicitly; otherwise the tensor is recomputed about the new centre.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMassSet ? _centerOfMass : Binding?.Current().AutomaticCenterOfMass ?? _centerOfMass;
        set => SetCenterOfMass(value, keepInertiaTensor: false);
    }

    /// <summary>Moves the centre of mass; with <paramref name="keepInertiaTensor"/> the tensor stays as it is now.</summary>
    public void SetCenterOfMass(Vector3 localCenter, bool keepInertiaTensor)
    {
        if (!float.IsFinite(localCenter.X + localCenter.Y + localCenter.Z))
            throw new ArgumentOutOfRangeException(nameof(localCenter), string.Create(CultureInfo.InvariantCulture, $"centre of mass {localCenter} is not finite"));
        if (keepInertiaTensor && !_inertiaTensorSet) { _inertiaTensor = InertiaTensor; _inertiaTensorSet = true; }
        if (_centerOfMassSet && _centerOfMass == localCenter) return;
        _centerOfMass = localCenter;
        _centerOfMassSet = true;
        Binding?.MassChanged();
    }

    /// <summary>Lets the centre of mass follow the colliders again.</summary>
    public void ResetCenterOfMass() { _centerOfMassSet = false; Binding?.MassChanged(); }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);

    /// <summary>Diagonal inertia tensor (kg·m²) about the centre of mass, in the object's axes. Until set it follows the colliders and the mass.</summary>
    public Vector3 InertiaTensor
    {
        get => _inertiaTensorSet ? _inertiaTensor : Binding?.Current().AutomaticInertia ?? _inertiaTensor;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), string.Create(CultureInfo.InvariantCulture, $"inertia tensor {value} must be positive"));
            _inertiaTensor = value; _inertiaTensorSet = true; Binding?.MassChanged();
        }
    }

    public void ResetInertiaTensor() { _inertiaTensorSet = false; Binding?.MassChanged(); }

    internal bool CenterOfMassIsSet => _centerOfMassSet;
    internal Vector3 CenterOfMassField => _centerOfMass;
    internal bool InertiaTensorIsSet => _inertiaTensorSet;
    internal Vector3 InertiaTensorField => _inertiaTensor;

    // ---- motion ----

    /// <summary>World velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => Binding != null ? Binding.Velocity : _velocity;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) throw new ArgumentOutOfRangeException(nameof(value), string.Create(CultureInfo.InvariantCulture, $"velocity {value} is not finite"));
            _velocity = value;
            Binding?.SetVelocity(value);
        }
    }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Binding != null ? Binding.AngularVelocity : _angularVelocity;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) throw new ArgumentOutOfRangeException(nameof(value), string.Create(CultureInfo.InvariantCulture, $"angular velocity {value} is not finite"));
            _angularVelocity = value;
            Binding?.SetAngularVelocity(value);
        }
    }

    /// <summary>Cap on the angular speed, rad/s (7 unless raised); <see cref="float.PositiveInfinity"/> for none.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), string.Create(CultureInfo.InvariantCulture, $"maximum angular velocity {value} must not be negative"));
    }

    /// <summary>Linear drag per second: each step the velocity is divided by (1 + drag·dt).</summary>
    public float Drag { get => _drag; set => _drag = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), string.Create(CultureInfo.InvariantCulture, $"drag {value} must not be negative")); }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag { get => _angularDrag; set => _angularDrag = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), string.Create(CultureInfo.InvariantCulture, $"angular drag {value} must not be negative")); }

    public bool UseGravity { get => _useGravity; set { if (_useGravity == value) return; _useGravity = value; Binding?.StateChanged(); } }

    /// <summary>
    /// A kinematic body is moved only by its transform or <see cref="MovePosition"/>/<see cref="MoveRotation"/>:
    /// forces, gravity and contacts leave it where it is, while it still pushes dynamic bodies.
    /// Switching it on stops the body; switching it off lets it fall from rest.
    /// </summary>
    public bool IsKinematic { get => _isKinematic; set { if (_isKinematic == value) return; _isKinematic = value; Binding?.KinematicChanged(); } }

    /// <summary>Off: the body's colliders touch nothing (ray casts still see them).</summary>
    public bool DetectCollisions { get => _detectCollisions; set => _detectCollisions = value; }

    /// <summary>Axes the simulation keeps still, in world space.</summary>
    public RigidbodyConstraints Constraints { get => _constraints; set { if (_constraints == value) return; _constraints = value; Binding?.StateChanged(); } }

    /// <summary>Solver passes this body asks for; the world runs the largest number any awake body asks for.</summary>
    public int SolverIterations { get => _solverIterations; set => _solverIterations = Math.Clamp(value, 1, 64); }

    /// <summary>
    /// With <see cref="RigidbodyInterpolation.Interpolate"/>, frames between physics steps show the transform
    /// blended from the last two stepped poses by the time since the last step, so the body moves evenly on
    /// screen at any frame rate; <see cref="Position"/>, <see cref="Rotation"/> and the physics steps keep the
    /// exact stepped pose.
    /// </summary>
    public RigidbodyInterpolation Interpolation { get => _interpolation; set => _interpolation = value; }

    public CollisionDetectionMode CollisionDetection { get => _collisionDetection; set { if (_collisionDetection == value) return; _collisionDetection = value; Binding?.StateChanged(); } }

    // ---- pose ----

    /// <summary>Pose of the object's origin as the simulation has it (once game code moved the transform: where the move puts it).</summary>
    public Vector3 Position
    {
        get => Binding == null ? Transform.Position : Binding.TransformVersion == Transform.Version ? Binding.PivotPosition : Binding.MovedPosition;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Binding == null ? Transform.Rotation : Binding.TransformVersion == Transform.Version ? Binding.Body.Orientation : Binding.MovedRotation;
        set => Transform.Rotation = value;
    }

    /// <summary>
    /// The rotation of the object's transform as the last physics step left it (or as game code set it since).
    /// Between steps the transform of an interpolated body shows a blend; code that turns the body from where
    /// the simulation has it starts from this.
    /// </summary>
    public Quaternion SteppedRotation => Binding?.SteppedTransformRotation ?? Transform.Rotation;

    /// <summary>Moves a kinematic body smoothly to <paramref name="position"/> over the next step (it pushes what it meets); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (Binding != null && _isKinematic) Binding.MoveTarget(position, null);
        else Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (Binding != null && _isKinematic) Binding.MoveTarget(null, rotation);
        else Rotation = rotation;
    }

    // ---- forces ----

    /// <summary>Adds a world-space force at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        Binding?.AddForce(force, mode);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a world-space torque (axis × newton-metres).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(torque, nameof(torque));
        Binding?.AddTorque(torque, mode);
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque given in the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a world-space force at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        CheckFinite(position, nameof(position));
        if (Binding == null) return;
        Binding.AddForce(force, mode);
        Binding.AddTorque(Vector3.Cross(position - Binding.Body.Position, force), mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Binding == null) return _velocity;
        return Binding.Velocity + Vector3.Cross(Binding.AngularVelocity, worldPoint - (Vector3)Binding.Body.Position);
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    public bool IsSleeping() => Binding != null && !Binding.Body.IsActive;
    public void Sleep() => Binding?.Sleep();
    public void WakeUp() => Binding?.Body.SetActivationState(true);

    static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X + v.Y + v.Z)) throw new ArgumentOutOfRangeException(name, string.Create(CultureInfo.InvariantCulture, $"{name} {v} is not finite"));
    }

    protected internal override void OnEnable() => PhysicsWorld.Find()?.RigidbodyEnabled(this);
    protected internal override void OnDisable() => PhysicsWorld.Find()?.RigidbodyDisabled(this);
}
