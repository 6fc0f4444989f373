/*
 * Ties one joint to the physics library, from its creation until it is replaced or removed.
 * TryCreate checks the bodies and either measures the joint's geometry from the current transforms
 * or takes it over from the binding being replaced; the constructor then builds the library
 * constraints in that configured pose. PreStep, run before the solver, turns motors, springs,
 * drives and soft limits into impulses, and PostStep pulls a drifted body back. Changed tells the
 * caller when the constraints no longer match the settings and a new binding is needed; Remove
 * takes down what this one added.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using LibHinge = Jitter2.Dynamics.Constraints.HingeJoint;
using LibDrive = Jitter2.Dynamics.Constraints.JointDrive;

namespace Freewheel.Platform.Physics;

/// <summary>
/// The simulation's side of a <see cref="Joint"/>. Locked and hard-limited freedoms become library constraints;
/// springs, dampers, drives and soft limits are applied as implicit spring impulses every step, which stay
/// stable for any stiffness.
/// </summary>
internal sealed class JointBinding
{
    readonly PhysicsWorld _world;
    public readonly Joint Joint;
    readonly BodyBinding _a;
    readonly BodyBinding? _b;
    /// <summary>
    /// The pair in the order given to constraints made through Add. SwapBodies turns this order
    /// only; impulses, anchors and angles keep to _a and _b, so their signs do not depend on it.
    /// </summary>
    readonly RigidBody _body1, _body2;
    /// <summary>
    /// Holds what Add created. The hinge is a compound with constraints of its own, so it is kept
    /// in _hinge and removed separately.
    /// </summary>
    readonly List<Constraint> _constraints = new();
    readonly LibHinge? _hinge;
    readonly JointShape _shape;

    // The joint's configured geometry, taken when it was first bound: anchors relative to each object's
    // origin (in its axes), the joint frame in this object's axes, the relative rotation and the anchors'
    // separation. A rebuild for changed limits or motions keeps it, so every freedom stays measured from
    // the configured anchors and not from wherever the bodies are at the change.
    readonly Reference _ref;
    Vector3 _anchorA => _ref.AnchorA;
    Vector3 _anchorB => _ref.AnchorB;
    Quaternion _frameA => _ref.FrameA;
    // The joint frame at the start, carried by the connected body (or the world): linear freedoms are
    // measured in it, so a wheel spinning on its joint keeps its suspension axis.
    Quaternion _frameB => _ref.FrameB;
    Quaternion _startRelative => _ref.StartRelative;
    Vector3 _startOffset => _ref.StartOffset;
    Vector3 _axisInB => _ref.AxisInB;

    readonly record struct Reference(Vector3 AnchorA, Vector3 AnchorB, Quaternion FrameA, Quaternion FrameB,
        Quaternion StartRelative, Vector3 StartOffset, Vector3 AxisInB);
    /// <summary>
    /// Set only when this binding asked the world to ignore the body pair, so that Remove undoes no
    /// more than was done here.
    /// </summary>
    bool _ignoring;
    /// <summary>
    /// Number of linear axes that are not locked. At exactly 1 the library's line constraint
    /// enforces a hard limit, at 2 or 3 ConfigurablePreStep has to do it.
    /// </summary>
    int _linearOpen;
    /// <summary>
    /// Last limits sent to the hinge. NaN differs from every number, itself included, so the first
    /// ApplyHingeLimits call cannot take its early return.
    /// </summary>
    float _hingeLimitMin = float.NaN, _hingeLimitMax = float.NaN;

    /// <summary>
    /// Impulses applied by this class in the last PreStep, divided by dt. What the library's own
    /// constraints push is not counted.
    /// </summary>
    public Vector3 LastForce, LastTorque;

    public bool Uses(Rigidbody rb) => _a.Rb == rb || _b?.Rb == rb;

    /// <summary>The settings that place the joint: a change takes its geometry anew from the current pose.</summary>
    readonly record struct JointFrame(Rigidbody? Connected, Vector3 Anchor, Vector3 Axis, Vector3 Secondary,
        Vector3 ConnectedAnchor, bool Auto, bool Swap, bool World);

    /// <summary>Every setting the library's constraints are built from: any change rebuilds them.</summary>
    readonly record struct JointShape(JointFrame Frame, int Motions, bool HardLimits, bool EnableCollision, float LinearLimit,
        float LowAngularX, float HighAngularX, float AngularY, float AngularZ);

    /// <summary>
    /// Takes a snapshot that Changed compares by value. A hinge's limits, motor and spring are left
    /// out on purpose: HingePreStep applies them to the existing constraint, so changing them costs
    /// no rebuild.
    /// </summary>
    static JointShape ShapeOf(Joint j)
    {
        int motions = 0;
        Vector3 secondary = Vector3.UnitY;
        bool swap = false, world = false, hard = false;
        float linear = 0f, lowX = 0f, highX = 0f, swingY = 0f, swingZ = 0f;
        if (j is ConfigurableJoint c)
        {
            // Two bits per freedom, so each motion value must stay below 4 or it would spill into
            // its neighbour. A value of 2 for Y, for example, adds 2 << 2 = 8.
            motions = (int)c.XMotion | (int)c.YMotion << 2 | (int)c.ZMotion << 4 |
                      (int)c.AngularXMotion << 6 | (int)c.AngularYMotion << 8 | (int)c.AngularZMotion << 10;
            secondary = c.SecondaryAxis; swap = c.SwapBodies; world = c.ConfiguredInWorldSpace;
            // Only the switch between hard and sprung matters to the constraints. Going from a
            // spring of 100 to 200 leaves this false and rebuilds nothing, since the stiffness is
            // read again each step.
            hard = c.LinearLimitSpring.Spring <= 0f;
            linear = c.LinearLimit.Limit;
            lowX = c.LowAngularXLimit.Limit; highX = c.HighAngularXLimit.Limit;
            swingY = c.AngularYLimit.Limit; swingZ = c.AngularZLimit.Limit;
        }
        // With the automatic anchor the connected anchor is an output, not a setting.
        var connectedAnchor = j.AutoConfigureConnectedAnchor ? Vector3.Zero : j.ConnectedAnchor;
        var frame = new JointFrame(j.ConnectedBody, j.Anchor, j.Axis, secondary, connectedAnchor, j.AutoConfigureConnectedAnchor, swap, world);
        return new JointShape(frame, motions, hard, j.EnableCollision, linear, lowX, highX, swingY, swingZ);
    }

    /// <summary>
    /// Besides changed settings, a connected body that received a new binding, or an own body
    /// binding that was removed, also makes this one stale: the constraints would still refer to
    /// the old library bodies.
    /// </summary>
    public bool Changed() => ShapeOf(Joint) != _shape || (Joint.ConnectedBody != null && Joint.ConnectedBody.Binding != _b) || _a.Removed;

    /// <param name="previous">The joint's binding being replaced: its geometry is kept when the joint still joins the same bodies the same way.</param>
    public static JointBinding? TryCreate(PhysicsWorld world, Joint j, JointBinding? previous = null)
    {
        var a = j.Body?.Binding;
        if (a == null)
        {
            Core.Log.Warning($"{j} needs a rigid body on its object");
            return null;
        }
        BodyBinding? b = null;
        if (j.ConnectedBody != null)
        {
            b = j.ConnectedBody.Binding;
            // A connected body not yet in the simulation, or a joint connected to its own body,
            // gives no binding and no warning.
            if (b == null || b == a) return null;
        }
        var shape = ShapeOf(j);
        // The old geometry is valid only for the same two body bindings and unchanged placement
        // settings. Changed limits or motions do not touch Frame, so they keep it; a moved anchor
        // or axis makes the constructor measure again.
        bool same = previous != null && previous._a == a && previous._b == b && !a.Removed && previous._shape.Frame == shape.Frame;
        return new JointBinding(world, j, a, b, same ? previous!._ref : null);
    }

    JointBinding(PhysicsWorld world, Joint j, BodyBinding a, BodyBinding? b, Reference? kept)
    {
        _world = world;
        Joint = j;
        _a = a;
        _b = b;
        _shape = ShapeOf(j);
        _ref = kept ?? Measure(j, a, b);

        var other = b?.Body ?? world.World.NullBody;
        // Without a connected body there is nothing to swap, so the library's null body stays
        // first.
        bool swap = j is ConfigurableJoint { SwapBodies: true } && b != null;
        _body1 = swap ? a.Body : other;
        _body2 = swap ? other : a.Body;
        if (!j.EnableCollision && b != null) { world.IgnoreBodies(a.Body, b.Body, true); _ignoring = true; }

        // The library's constraints take their rest pose from the bodies as they are: build them with this
        // body in the joint's configured pose relative to the connected one, then put it back.
        var qb = b != null ? (Quaternion)b.Body.Orientation : Quaternion.Identity;
        // Inverse of how Measure got the start rotation: the connected body's present rotation
        // times the relative one gives the rotation this body should have now.
        var qa = Quaternion.Normalize(qb * _startRelative);
        var anchorWorld = AnchorWorldB + _startOffset;
        // Despite the name, this is where the object's origin belongs, found by stepping back from
        // the anchor. The library body's position is the centre of mass, which is why
        // CenterOfMassInUse is added when the body is moved below.
        var pivot = anchorWorld - Vector3.Transform(_anchorA, qa);
        var body = a.Body;
        JVector savedPosition = body.Position;
        JQuaternion savedOrientation = body.Orientation;
        // Where the body already stands in that pose (a first binding, or a change made at rest), it stays put:
        // moving it by float noise far from the origin would only add error.
        var here = a.PivotPosition;
        // Float spacing grows with distance, so the tolerance does too: 0.1 mm up to 100 m from
        // the origin, then a millionth of the largest coordinate, such as 5 mm at 5000 m.
        float tolerance = MathF.Max(1e-4f, 1e-6f * MathF.Max(MathF.Abs(here.X), MathF.Max(MathF.Abs(here.Y), MathF.Abs(here.Z))));
        // Angle between the two orientations. Abs is needed because q and −q are the same
        // rotation, and Min keeps rounding above 1 from turning Acos into NaN.
        double turned = 2.0 * Math.Acos(Math.Min(1.0, Math.Abs((double)Quaternion.Dot(qa, (Quaternion)savedOrientation))));
        bool moved = Vector3.Distance(here, pivot) > tolerance || turned > 1e-3;
        if (moved)
        {
            body.Orientation = qa;
            body.Position = pivot + Vector3.Transform(a.CenterOfMassInUse, qa);
        }
        else
        {
            // The body stays where it is, so the constraints must be built from its real rotation
            // and anchor and not from the computed ones, which may differ by up to the tolerance.
            qa = (Quaternion)savedOrientation;
            anchorWorld = AnchorWorldA;
        }
        // The finally block puts the saved pose back even if a constraint throws, so the body
        // cannot be left in the temporary one.
        try
        {
            var axisWorld = Vector3.Transform(_axisInB, qb);
            switch (j)
            {
                case HingeJoint h:
                    _hinge = new LibHinge(world.World, other, a.Body, anchorWorld, axisWorld, AngularLimit.Full, LibDrive.Motor);
                    // The motor is created with the hinge but idle; HingePreStep gives it torque
                    // when the joint asks for it.
                    _hinge.Motor!.MaximumTorque = 0f;
                    ApplyHingeLimits(h);
                    break;
                case ConfigurableJoint c:
                    BuildConfigurable(c, anchorWorld, qa);
                    break;
            }
        }
        finally
        {
            if (moved)
            {
                body.Orientation = savedOrientation;
                body.Position = savedPosition;
            }
        }
    }

    /// <summary>The joint's geometry from the current pose of its bodies (its first binding, or new placement settings).</summary>
    static Reference Measure(Joint j, BodyBinding a, BodyBinding? b)
    {
        var ta = a.Rb.Transform;
        var anchorWorld = ta.TransformPoint(j.Anchor);
        // Undoes position and rotation but not scale, so the anchor is in world units along the
        // object's axes. That lets AnchorWorldA rebuild it from the body's pose alone.
        var anchorA = Vector3.Transform(anchorWorld - ta.Position, Quaternion.Inverse(ta.Rotation));

        Vector3 connectedWorld;
        if (j.AutoConfigureConnectedAnchor)
        {
            connectedWorld = anchorWorld;
            // Writes the result back to the joint for others to read. ShapeOf leaves it out in
            // this mode, otherwise this very write would make Changed report a difference and
            // force a rebuild.
            j.ConnectedAnchor = b != null ? b.Rb.Transform.InverseTransformPoint(anchorWorld) : anchorWorld;
        }
        else connectedWorld = b != null ? b.Rb.Transform.TransformPoint(j.ConnectedAnchor) : j.ConnectedAnchor;
        var anchorB = b != null
            ? Vector3.Transform(connectedWorld - b.Rb.Transform.Position, Quaternion.Inverse(b.Rb.Transform.Rotation))
            : connectedWorld;
        // Gap between the two pivots at the start; zero with the automatic anchor. Linear travel
        // is measured from this gap, so a joint configured with separate anchors starts at rest.
        var startOffset = anchorWorld - connectedWorld;

        bool inWorld = j is ConfigurableJoint { ConfiguredInWorldSpace: true };
        var axis = SafeNormal(j.Axis, Vector3.UnitX);
        var secondary = SafeNormal(j is ConfigurableJoint cj ? cj.SecondaryAxis : Vector3.UnitY, Vector3.UnitY);
        if (inWorld)
        {
            var inv = Quaternion.Inverse(ta.Rotation);
            axis = Vector3.Transform(axis, inv);
            secondary = Vector3.Transform(secondary, inv);
        }
        var frameA = Frame(axis, secondary);

        var qa = ta.Rotation;
        var qb = b?.Rb.Transform.Rotation ?? Quaternion.Identity;
        var startRelative = Quaternion.Normalize(Quaternion.Inverse(qb) * qa);
        // Chosen so that at the start RotB * _frameB equals RotA * _frameA: both bodies carry the
        // same joint frame and drift apart only as they turn against each other.
        var frameB = Quaternion.Normalize(Quaternion.Inverse(qb) * qa * frameA);
        var axisWorld = Vector3.Transform(axis, qa);
        var axisInB = Vector3.Transform(axisWorld, Quaternion.Inverse(qb));
        return new Reference(anchorA, anchorB, frameA, frameB, startRelative, startOffset, axisInB);
    }

    static Vector3 SafeNormal(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    /// <summary>Rotation whose X is the axis and whose Y is the secondary axis made perpendicular.</summary>
    static Quaternion Frame(Vector3 x, Vector3 y)
    {
        y -= x * Vector3.Dot(x, y);
        // The secondary axis ran along the main one, so a coordinate axis that is not nearly
        // parallel takes its place. An axis of (0,1,0) with the default secondary leaves nothing
        // of y; as |x.Y| is 1, y becomes (0,0,1) and z becomes (1,0,0).
        if (y.LengthSquared() < 1e-8f) y = MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY - x * x.Y : Vector3.UnitZ - x * x.Z;
        y = Vector3.Normalize(y);
        var z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    T Add<T>() where T : Constraint, new()
    {
        var c = _world.World.CreateConstraint<T>(_body1, _body2);
        _constraints.Add(c);
        return c;
    }

    void BuildConfigurable(ConfigurableJoint c, Vector3 anchorWorld, Quaternion qa)
    {
        var frame = qa * _frameA;
        Span<Vector3> axes = stackalloc Vector3[3];
        axes[0] = Vector3.Transform(Vector3.UnitX, frame);
        axes[1] = Vector3.Transform(Vector3.UnitY, frame);
        axes[2] = Vector3.Transform(Vector3.UnitZ, frame);

        // Linear freedoms.
        Span<ConfigurableJointMotion> lin = stackalloc ConfigurableJointMotion[3] { c.XMotion, c.YMotion, c.ZMotion };
        int locked = 0, open = -1, lockedAxis = -1;
        // After the loop lockedAxis is meaningful when one axis is locked and open when two are,
        // because then just one candidate exists. The branches below use them only in those cases.
        for (int i = 0; i < 3; i++) { if (lin[i] == ConfigurableJointMotion.Locked) { locked++; lockedAxis = i; } else open = i; }
        _linearOpen = 3 - locked;
        var anchorOther = anchorWorld - _startOffset;
        if (locked == 3) Add<BallSocket>().Initialize(anchorWorld);
        else if (locked == 2)
        {
            // Example: X and Z locked, Y limited to 0.2 without a spring gives a line along Y with
            // travel −0.2 to 0.2. A free or sprung axis gets a range so wide that it does not
            // bind; a sprung limit is left to the step impulses.
            var limit = lin[open] == ConfigurableJointMotion.Limited && c.LinearLimitSpring.Spring <= 0f
                ? LinearLimit.FromMinMax(-MathF.Abs(c.LinearLimit.Limit), MathF.Abs(c.LinearLimit.Limit))
                : LinearLimit.FromMinMax(-1e4f, 1e4f);
            Add<PointOnLine>().Initialize(axes[open], OrderFirst(anchorOther, anchorWorld), OrderSecond(anchorOther, anchorWorld), limit);
        }
        else if (locked == 1)
            Add<PointOnPlane>().Initialize(axes[lockedAxis], OrderFirst(anchorOther, anchorWorld), OrderSecond(anchorOther, anchorWorld));

        // Angular freedoms.
        var ax = c.AngularXMotion; var ay = c.AngularYMotion; var az = c.AngularZMotion;
        int aLocked = (ax == ConfigurableJointMotion.Locked ? 1 : 0) + (ay == ConfigurableJointMotion.Locked ? 1 : 0) + (az == ConfigurableJointMotion.Locked ? 1 : 0);
        // Takes its target from the bodies' present relative rotation, which is why the
        // constructor moves the body into the configured pose first.
        if (aLocked == 3) Add<FixedAngle>().Initialize();
        else if (aLocked == 2)
        {
            // With two axes locked the remaining one is a hinge axis. X has separate low and high
            // angles, while Y and Z use one symmetric angle.
            int free = ax != ConfigurableJointMotion.Locked ? 0 : ay != ConfigurableJointMotion.Locked ? 1 : 2;
            var motion = free == 0 ? ax : free == 1 ? ay : az;
            var limit = AngularLimit.Full;
            if (motion == ConfigurableJointMotion.Limited)
            {
                limit = free == 0
                    ? AngularLimit.FromDegree(c.LowAngularXLimit.Limit, c.HighAngularXLimit.Limit)
                    : AngularLimit.FromDegree(-MathF.Abs(free == 1 ? c.AngularYLimit.Limit : c.AngularZLimit.Limit),
                        MathF.Abs(free == 1 ? c.AngularYLimit.Limit : c.AngularZLimit.Limit));
            }
            Add<HingeAngle>().Initialize(axes[free], limit);
        }
        else if (aLocked == 1)
        {
            int fixedAxis = ax == ConfigurableJointMotion.Locked ? 0 : ay == ConfigurableJointMotion.Locked ? 1 : 2;
            Add<TwistAngle>().Initialize(axes[fixedAxis], axes[fixedAxis], AngularLimit.Fixed);
        }
        else if (ax == ConfigurableJointMotion.Limited && ay == ConfigurableJointMotion.Limited && az == ConfigurableJointMotion.Limited)
        {
            // One cone limits the swing about both Y and Z, so the larger angle decides: 30 and 45
            // give a 45 degree cone. It does not close below half a degree.
            float swing = MathF.Max(0.5f, MathF.Max(MathF.Abs(c.AngularYLimit.Limit), MathF.Abs(c.AngularZLimit.Limit)));
            Add<ConeLimit>().Initialize(axes[0], AngularLimit.FromDegree(0f, swing));
            Add<TwistAngle>().Initialize(axes[0], axes[0], AngularLimit.FromDegree(c.LowAngularXLimit.Limit, c.HighAngularXLimit.Limit));
        }
    }

    // PointOnLine/Plane take the anchors in solver order.
    JVector OrderFirst(Vector3 other, Vector3 own) => _body1 == _a.Body ? own : other;
    JVector OrderSecond(Vector3 other, Vector3 own) => _body1 == _a.Body ? other : own;

    void ApplyHingeLimits(HingeJoint h)
    {
        if (_hinge == null) return;
        float min = h.UseLimits ? h.Limits.Min : float.NegativeInfinity;
        float max = h.UseLimits ? h.Limits.Max : float.PositiveInfinity;
        if (min == _hingeLimitMin && max == _hingeLimitMax) return;
        _hingeLimitMin = min; _hingeLimitMax = max;
        // A sleeping body would not react to the new range, so it is woken. The check above keeps
        // this from happening every step while the limits stay the same.
        _a.Body.SetActivationState(true);
        // Accepts the two angles in either order and clamps them to half a turn: Min 30 with Max
        // −200 becomes −180 to 30.
        _hinge.HingeAngle.Limit = h.UseLimits
            ? AngularLimit.FromDegree(Math.Clamp(MathF.Min(min, max), -180f, 180f), Math.Clamp(MathF.Max(min, max), -180f, 180f))
            : AngularLimit.Full;
    }

    public void Remove()
    {
        if (_ignoring && _b != null) { _world.IgnoreBodies(_a.Body, _b.Body, false); _ignoring = false; }
        // Constraints the library has already dropped are no longer valid and must not be removed
        // again.
        foreach (var c in _constraints) if (c.IsValid) _world.World.Remove(c);
        _constraints.Clear();
        if (_hinge != null && _hinge.HingeAngle.IsValid) _hinge.Remove();
    }

    // ---- per step ----

    Quaternion RotA => _a.Body.Orientation;
    Quaternion RotB => _b != null ? (Quaternion)_b.Body.Orientation : Quaternion.Identity;

    Quaternion Relative => Quaternion.Normalize(Quaternion.Inverse(RotB) * RotA);

    /// <summary>Rotation since the start, in the connected body's frame.</summary>
    Quaternion Delta => Quaternion.Normalize(Relative * Quaternion.Inverse(_startRelative));

    /// <summary>
    /// Starts from PivotPosition, the object's origin, because the anchors are stored relative to
    /// it and not to the centre of mass.
    /// </summary>
    Vector3 AnchorWorldA => _a.PivotPosition + Vector3.Transform(_anchorA, RotA);
    Vector3 AnchorWorldB => _b != null ? _b.PivotPosition + Vector3.Transform(_anchorB, RotB) : _anchorB;

    Vector3 RelativeAngularVelocity => _a.AngularVelocity - (_b != null ? _b.AngularVelocity : Vector3.Zero);

    public float HingeAngle()
    {
        var d = Delta;
        // Takes only the part of the rotation about the axis. After 200 degrees the half angle is
        // 100, doubling gives 200, and the wrap below returns −160. The negated quaternion gives
        // −80, doubled also −160, so its sign does not matter.
        float angle = 2f * MathF.Atan2(Vector3.Dot(new Vector3(d.X, d.Y, d.Z), _axisInB), d.W);
        if (angle > MathF.PI) angle -= 2f * MathF.PI;
        if (angle < -MathF.PI) angle += 2f * MathF.PI;
        return angle * Maths.Rotation.Rad2Deg;
    }

    Vector3 HingeAxisWorld => Vector3.Transform(_axisInB, RotB);

    public float HingeVelocity() => Vector3.Dot(RelativeAngularVelocity, HingeAxisWorld) * Maths.Rotation.Rad2Deg;

    public void PreStep(float dt)
    {
        // Cleared first because the step below only adds to them.
        LastForce = LastTorque = Vector3.Zero;
        if (Joint is HingeJoint h) HingePreStep(h, dt);
        else if (Joint is ConfigurableJoint c) ConfigurablePreStep(c, dt);
    }

    public void PostStep()
    {
        if (Joint is ConfigurableJoint { ProjectionMode: JointProjectionMode.PositionAndRotation } c && !_a.Rb.IsKinematic)
        {
            // Projection applies only when the anchor has no linear freedom; on an open axis the
            // distance would be legitimate travel.
            if (c.XMotion == ConfigurableJointMotion.Locked && c.YMotion == ConfigurableJointMotion.Locked && c.ZMotion == ConfigurableJointMotion.Locked)
            {
                var err = AnchorWorldA - (AnchorWorldB + _startOffset);
                float d = err.Length();
                // Only the excess is removed, and only from this body: with a distance of 0.1 and
                // an error of 0.3 it moves by two thirds of the error, leaving 0.1. Requiring d
                // above zero also keeps the division valid.
                if (d > MathF.Max(0f, c.ProjectionDistance))
                    _a.Body.Position = (Vector3)_a.Body.Position - err * ((d - c.ProjectionDistance) / d);
            }
        }
    }

    void HingePreStep(HingeJoint h, float dt)
    {
        if (_hinge == null) return;
        ApplyHingeLimits(h);
        var motor = _hinge.Motor!;
        if (h.UseMotor && h.Motor.Force > 0f)
        {
            float target = h.Motor.TargetVelocity * Maths.Rotation.Deg2Rad;
            float torque = h.Motor.Force;
            if (h.Motor.FreeSpin)
            {
                float v = HingeVelocity() * Maths.Rotation.Deg2Rad;
                // A free-spinning motor may speed the hinge up but not brake it: with a target of
                // 90 degrees per second and a hinge already at 120, the torque is 0. A negative
                // target mirrors the test.
                if (target >= 0f ? v >= target : v <= target) torque = 0f;
            }
            motor.TargetVelocity = target;
            motor.MaximumTorque = torque;
            if (torque > 0f && !_a.Body.IsActive) _a.Body.SetActivationState(true);
        }
        else if (motor.MaximumTorque != 0f) motor.MaximumTorque = 0f;

        if (h.UseSpring && (h.Spring.Spring > 0f || h.Spring.Damper > 0f))
        {
            var axis = HingeAxisWorld;
            float e = Maths.Mathx.DeltaAngle(HingeAngle(), h.Spring.TargetPosition) * Maths.Rotation.Deg2Rad;
            float v = Vector3.Dot(RelativeAngularVelocity, axis);
            // Both bodies give way, so their inverse masses add; the world adds nothing.
            float inv = _a.InverseAngularMass(axis) + (_b?.InverseAngularMass(axis) ?? 0f);
            float j = SpringImpulse(e, v, h.Spring.Spring, h.Spring.Damper, inv, dt, float.PositiveInfinity);
            ApplyAngular(axis * j, dt);
        }
    }

    void ConfigurablePreStep(ConfigurableJoint c, float dt)
    {
        var frame = RotB * _frameB;
        // Linear drives and soft limits.
        var anchorA = AnchorWorldA;
        var anchorB = AnchorWorldB;
        // Zero in the start pose; its parts along the joint axes are how far each linear freedom
        // has travelled.
        var offset = anchorA - anchorB - _startOffset;
        var target = Vector3.Transform(c.TargetPosition, frame);
        var targetVel = Vector3.Transform(c.TargetVelocity, frame);
        var vA = _a.Rb.GetPointVelocity(anchorA);
        var vB = _b != null ? _b.Rb.GetPointVelocity(anchorB) : Vector3.Zero;
        // Read once before the loop, so each axis is solved from the speeds at the start of the
        // step and not from the impulse of the axis before it.
        var vRel = vA - vB;
        var rA = anchorA - (Vector3)_a.Body.Position;
        var rB = _b != null ? anchorB - (Vector3)_b.Body.Position : Vector3.Zero;
        // Gravity acts inside the coming step; counting it here keeps a sprung load at m·g / k and not lower.
        var g = _world.Gravity;
        // Only the difference matters: two falling bodies cancel to zero, so a spring between them
        // does not stretch in free fall.
        var gravity = (_a.Rb.UseGravity && !_a.Rb.IsKinematic ? g : Vector3.Zero)
                      - (_b != null && _b.Rb.UseGravity && !_b.Rb.IsKinematic ? g : Vector3.Zero);
        for (int i = 0; i < 3; i++)
        {
            var motion = i == 0 ? c.XMotion : i == 1 ? c.YMotion : c.ZMotion;
            if (motion == ConfigurableJointMotion.Locked) continue;
            var axis = Vector3.Transform(i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ, frame);
            float inv = _a.InverseEffectiveMass(rA, axis) + (_b?.InverseEffectiveMass(rB, axis) ?? 0f);
            // Neither body can move along this axis. Written as a negation so that NaN is skipped
            // as well.
            if (!(inv > 0f)) continue;
            float x = Vector3.Dot(offset, axis);
            float v = Vector3.Dot(vRel, axis) + Vector3.Dot(gravity, axis) * dt;
            // Drive and soft limit act together: one implicit solve for the sum keeps stiff pairs stable.
            float k = 0f, damp = 0f, ke = 0f, cv = 0f, cap = float.PositiveInfinity;
            var drive = i == 0 ? c.XDrive : i == 1 ? c.YDrive : c.ZDrive;
            if (drive.IsActive)
            {
                k += MathF.Max(0f, drive.PositionSpring);
                damp += MathF.Max(0f, drive.PositionDamper);
                ke += MathF.Max(0f, drive.PositionSpring) * (Vector3.Dot(target, axis) - x);
                cv += MathF.Max(0f, drive.PositionDamper) * Vector3.Dot(targetVel, axis);
                cap = drive.MaximumForce;
            }
            // A sprung limit, or a hard one the library's constraints do not cover (two or three open axes).
            bool soft = c.LinearLimitSpring.Spring > 0f;
            if (motion == ConfigurableJointMotion.Limited && (soft || _linearOpen != 1))
            {
                float limit = MathF.Abs(c.LinearLimit.Limit);
                // Signed distance beyond the limit, zero inside it. With a limit of 0.2 and x at
                // 0.25 it is 0.05, and a spring of 20000 then pulls back with 1000 N.
                float excess = x > limit ? x - limit : x < -limit ? x + limit : 0f;
                if (excess != 0f)
                {
                    float spring = soft ? c.LinearLimitSpring.Spring : 1e6f;
                    float damper = soft ? MathF.Max(0f, c.LinearLimitSpring.Damper) : 2e3f;
                    k += spring;
                    damp += damper;
                    ke -= spring * excess;
                    // A limit has to hold whatever the drive's strength, so the drive's force cap
                    // is lifted for the combined solve while the axis is out of range.
                    cap = float.PositiveInfinity;
                }
            }
            if (k <= 0f && damp <= 0f) continue;
            float j = SpringImpulse(ke, cv, k, damp, v, inv, dt, cap);
            if (j == 0f) continue;
            var impulse = axis * j;
            _a.ApplyImpulse(impulse, anchorA);
            if (_b != null && !_b.Rb.IsKinematic) _b.ApplyImpulse(-impulse, anchorB);
            LastForce += impulse / dt;
        }

        // Rotation drives, toward TargetRotation × start rotation.
        bool slerp = c.RotationDriveMode == RotationDriveMode.Slerp;
        if (slerp ? !c.SlerpDrive.IsActive : !c.AngularXDrive.IsActive && !c.AngularYZDrive.IsActive) return;
        var wanted = Quaternion.Normalize(c.TargetRotation * _startRelative);
        var err = Quaternion.Normalize(wanted * Quaternion.Inverse(Relative));
        // Takes the short way round: an error of 270 degrees becomes 90 the other way.
        if (err.W < 0f) err = -err;
        var qb = RotB;
        float angle = 2f * MathF.Acos(Math.Clamp(err.W, -1f, 1f));
        var errAxis = new Vector3(err.X, err.Y, err.Z);
        float sinHalf = errAxis.Length();
        // Error as a world-space vector, axis times angle in radians. Near zero the axis is
        // undefined, and dividing by its length would give NaN.
        var theta = sinHalf > 1e-7f ? Vector3.Transform(errAxis / sinHalf, qb) * angle : Vector3.Zero;
        // From here on the axes are those carried by this body, unlike the linear part, which used
        // the connected body's.
        frame = RotA * _frameA;
        // With the wanted speed subtracted, the damper pulls toward that speed instead of toward
        // rest.
        var wRel = RelativeAngularVelocity - Vector3.Transform(c.TargetAngularVelocity, frame);
        for (int i = 0; i < 3; i++)
        {
            var motion = i == 0 ? c.AngularXMotion : i == 1 ? c.AngularYMotion : c.AngularZMotion;
            if (motion == ConfigurableJointMotion.Locked) continue;
            var drive = slerp ? c.SlerpDrive : i == 0 ? c.AngularXDrive : c.AngularYZDrive;
            if (!drive.IsActive) continue;
            var axis = Vector3.Transform(i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ, frame);
            float inv = _a.InverseAngularMass(axis) + (_b?.InverseAngularMass(axis) ?? 0f);
            if (!(inv > 0f)) continue;
            float j = SpringImpulse(Vector3.Dot(theta, axis), Vector3.Dot(wRel, axis), drive.PositionSpring, drive.PositionDamper, inv, dt, drive.MaximumForce);
            ApplyAngular(axis * j, dt);
        }
    }

    void ApplyAngular(Vector3 angularImpulse, float dt)
    {
        if (angularImpulse == Vector3.Zero) return;
        if (!_a.Rb.IsKinematic) _a.ApplyAngularImpulse(angularImpulse);
        if (_b != null && !_b.Rb.IsKinematic) _b.ApplyAngularImpulse(-angularImpulse);
        LastTorque += angularImpulse / dt;
    }

    /// <summary>
    /// Impulse of a spring-damper integrated implicitly (backward Euler), so stiff springs stay stable:
    /// error <paramref name="e"/> (target − current), relative speed <paramref name="v"/>, inverse effective mass.
    /// </summary>
    static float SpringImpulse(float e, float v, float k, float c, float inverseMass, float dt, float maxForce)
    {
        k = MathF.Max(0f, k); c = MathF.Max(0f, c);
        return SpringImpulse(k * e, 0f, k, c, v, inverseMass, dt, maxForce);
    }

    /// <summary>
    /// The same for a sum of springs: <paramref name="ke"/> = Σ spring × error, <paramref name="cv"/> = Σ damper ×
    /// target speed, <paramref name="k"/> and <paramref name="c"/> the summed spring and damper.
    /// </summary>
    static float SpringImpulse(float ke, float cv, float k, float c, float v, float inverseMass, float dt, float maxForce)
    {
        if (!(inverseMass > 0f)) return 0f;
        if (float.IsPositiveInfinity(k)) { ke = ke > 0 ? 1e12f : ke < 0 ? -1e12f : 0f; k = 1e12f; }
        if (float.IsPositiveInfinity(c)) c = 1e12f;
        float m = 1f / inverseMass;
        float denom = m + dt * c + dt * dt * k;
        // Uses the error and speed expected at the end of the step. With m = 10, dt = 0.02, k =
        // 1000, an error of 0.1 and no damper or speed, j = 10 · 0.02 · 100 / 10.4 ≈ 1.92. However
        // stiff the spring, j only approaches m · error / dt = 50, which closes the error in one
        // step without overshoot.
        float j = m * dt * (ke + cv - (c + dt * k) * v) / denom;
        // A force cap becomes an impulse cap: 30 N over 0.02 s allows 0.6. The cap must not be
        // negative, because Math.Clamp throws when its bounds are reversed.
        float cap = maxForce * dt;
        if (!float.IsPositiveInfinity(cap)) j = Math.Clamp(j, -cap, cap);
        return float.IsFinite(j) ? j : 0f;
    }
}
