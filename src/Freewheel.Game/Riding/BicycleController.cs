/*
 * Update and FixedUpdate share the ride through fields: Update turns the rider's input or a
 * recorded sample into axes, sprint and hop state, and FixedUpdate turns those into steering,
 * forces, poses and lean. Most of the arithmetic sits in BicycleFormulas, which gets the old value
 * and returns the next. Some results are used only one step later: the ground probe and the
 * steering sway come late in FixedUpdate, but the drive and the front wheel read them at its
 * start. Start must have found the bodies first, and it registers the bicycle with FollowedVehicle
 * until OnDestroy.
 */
using Freewheel.Game.Settings;
using System.Collections;
using System.Numerics;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Input;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Riding;

/// <summary>
/// The simulated bicycle: reads the rider's input (or a recording) every frame, and every physics step
/// steers and drives the physics wheels, pushes and brakes the frame, keeps the wheels' grip, watches for
/// hard landings and air time, poses crank, pedals, handlebar and fork, and sets the frame's lean.
/// </summary>
public sealed class BicycleController : Behaviour, IFollowedVehicle
{
    public CycleGeometry cycleGeometry = new();
    public GameObject? fPhysicsWheel;
    public GameObject? rPhysicsWheel;
    public WheelFrictionSettings wheelFrictionSettings = new();
    public AnimationCurve? accelerationCurve;
    /// <summary>
    /// Steering angle in degrees over the bicycle's speed; customSteerAxis scales it.
    /// </summary>
    public AnimationCurve? steerAngle;
    public float axisAngle;
    public AnimationCurve? leanCurve;
    public float torque;
    public float topSpeed;
    public float relaxedSpeed;
    public float reversingSpeed;
    public Vector3 centerOfMassOffset;
    [NonSerialized] public bool isReversing;
    [NonSerialized] public bool isAirborne;
    [NonSerialized] public bool stuntMode;
    public float oscillationAmount;
    public float oscillationAffectSteerRatio;
    [NonSerialized] public float oscillationSteerEffect;
    [NonSerialized] public float cycleOscillation;
    [NonSerialized] public Rigidbody? rb;
    [NonSerialized] public Rigidbody? fWheelRb;
    [NonSerialized] public Rigidbody? rWheelRb;
    [NonSerialized] public float xQuat;
    [NonSerialized] public float zQuat;
    /// <summary>
    /// Used as the crank's angle in degrees, despite the name: it goes straight into the crank's
    /// rotation and the pedal positions.
    /// </summary>
    [NonSerialized] public float crankSpeed;
    [NonSerialized] public float crankCurrentQuat;
    [NonSerialized] public float crankLastQuat;
    /// <summary>
    /// Handed to AdvanceCrank; the ground probe sets it to 100 in the air or during a hop and to 10
    /// on the ground.
    /// </summary>
    [NonSerialized] public float restingCrank;
    public PedalAdjustments pedalAdjustments = new();
    [NonSerialized] public float turnLeanAmount;
    /// <summary>
    /// Shared by every downward probe: the two grip probes write it first, and the body probe
    /// overwrites it later in the same step.
    /// </summary>
    [NonSerialized] public RaycastHit hit;
    [NonSerialized] public float customSteerAxis;
    [NonSerialized] public float customLeanAxis;
    [NonSerialized] public float customAccelerationAxis;
    /// <summary>
    /// The unsmoothed throttle. It decides whether to drive or brake, while customAccelerationAxis
    /// decides how hard, so letting go ends the drive at once although the smoothed axis is still
    /// falling.
    /// </summary>
    [NonSerialized] public float rawCustomAccelerationAxis;
    [NonSerialized] public bool sprint;
    /// <summary>
    /// 1 while the hop is held, -1 on its release, otherwise 0.
    /// </summary>
    [NonSerialized] public int bunnyHopInputState;
    [NonSerialized] public float currentTopSpeed;
    [NonSerialized] public float pickUpSpeed = 0.1f;
    [NonSerialized] public Quaternion initialLowerForkLocalRotaion = Quaternion.Identity;
    [NonSerialized] public Quaternion initialHandlesRotation = Quaternion.Identity;
    [NonSerialized] public ConfigurableJoint? fPhysicsWheelConfigJoint;
    [NonSerialized] public ConfigurableJoint? rPhysicsWheelConfigJoint;
    public bool groundConformity;
    [NonSerialized] public float groundZ;
    public bool inelasticCollision;
    [NonSerialized] public Vector3 lastVelocity;
    [NonSerialized] public Vector3 deceleration;
    [NonSerialized] public Vector3 lastDeceleration;
    [NonSerialized] public int impactFrames;
    /// <summary>
    /// Covers the charge and half a second after release; meanwhile the frame is neither pushed nor
    /// braked.
    /// </summary>
    [NonSerialized] public bool isBunnyHopping;
    [NonSerialized] public float bunnyHopAmount;
    public float bunnyHopStrength;
    public WayPointSystem wayPointSystem = new();
    public AirTimeSettings airTimeSettings = new();
    /// <summary>Set once the ride is over (the finish): the controls read as let go and the rider brakes to a stop.</summary>
    [NonSerialized] public bool holdInput;

    [NonSerialized] BoxCollider? _frameBox;
    [NonSerialized] int _rayMask = ~0;

    /// <summary>Layer of the bicycle's own bodies; the downward probes look past it.</summary>
    public const int BicycleLayer = 8;

    protected override void Awake()
    {
        // Keeps the heading only, so a bicycle placed with pitch or roll starts upright.
        var e = Transform.EulerAngles;
        Transform.Rotation = Rotation.Euler(0f, e.Y, 0f);
    }

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        fWheelRb = fPhysicsWheel?.GetComponent<Rigidbody>();
        rWheelRb = rPhysicsWheel?.GetComponent<Rigidbody>();
        // Lifts the engine's cap on spin, which would otherwise limit how fast the wheels can turn
        // and so the speed they can drive.
        if (rb != null) rb.MaxAngularVelocity = float.PositiveInfinity;
        if (fWheelRb != null) fWheelRb.MaxAngularVelocity = float.PositiveInfinity;
        if (rWheelRb != null) rWheelRb.MaxAngularVelocity = float.PositiveInfinity;
        currentTopSpeed = topSpeed;
        // The rest poses must be read before the first physics step, which rebuilds both local
        // rotations from them.
        if (cycleGeometry.handles != null) initialHandlesRotation = cycleGeometry.handles.Transform.LocalRotation;
        if (cycleGeometry.lowerFork != null) initialLowerForkLocalRotaion = cycleGeometry.lowerFork.Transform.LocalRotation;
        fPhysicsWheelConfigJoint = fPhysicsWheel?.GetComponent<ConfigurableJoint>();
        rPhysicsWheelConfigJoint = rPhysicsWheel?.GetComponent<ConfigurableJoint>();
        // A new recording starts empty; in playback the lists are the input and must survive.
        if (wayPointSystem.recordingState != RecordingState.Playback) wayPointSystem.Clear();
        _frameBox = GetComponent<BoxCollider>();
        // All layers except 8. Without this the downward probes could hit the bicycle itself and
        // report ground in mid-air.
        _rayMask = ~(1 << BicycleLayer);
        FollowedVehicle.Follow(this);
    }

    protected override void OnDestroy() => FollowedVehicle.Unfollow(this);

    public string VehicleName => GameObject.Name;

    /// <summary>The trace's pose line: where the frame is and how fast it goes.</summary>
    public bool TryGetPose(out Vector3 position, out float speed)
    {
        position = Transform.Position;
        speed = rb?.Velocity.Length() ?? 0f;
        return true;
    }

    // ---- every frame ----

    protected override void Update()
    {
        RideInput.UseBicycleAxes();
        ApplyCustomInput();

        float dt = Time.DeltaTime;
        // Runs after ApplyCustomInput, so the charge sees this frame's hop state; lift is the
        // strength to spend on release.
        bunnyHopAmount = BicycleFormulas.HopCharge(bunnyHopAmount, bunnyHopInputState, isAirborne, dt, out float lift);
        if (bunnyHopInputState == 1) isBunnyHopping = true;
        if (bunnyHopInputState == -1)
        {
            // The flag outlasts the release so that the take-off still counts as a hop. A release
            // in the air starts the timer too, but adds no upward speed.
            StartCoroutine(DelayBunnyHop());
            if (!isAirborne && rb != null)
                rb.AddForce(Transform.Up * lift * bunnyHopStrength, ForceMode.VelocityChange);
        }
    }

    void ApplyCustomInput()
    {
        var w = wayPointSystem;
        if (w.recordingState != RecordingState.Playback)
        {
            // Steering and lean read the same axis at different rates, 5 against 1, so each needs
            // its own smoothed field.
            CustomInput("Horizontal", ref customSteerAxis, 5f, 5f, false);
            CustomInput("Vertical", ref customAccelerationAxis, 1f, 1f, false);
            CustomInput("Horizontal", ref customLeanAxis, 1f, 1f, false);
            rawCustomAccelerationAxis = RiderAxis("Vertical");
            bool held = InputHeld;
            sprint = !held && RideInput.Held(RideActions.BicycleSprint);
            // Held controls cannot start or go on charging a hop, but the release test does not
            // look at them.
            bunnyHopInputState = !held && RideInput.Held(RideActions.BicycleHop) ? 1 : RideInput.Released(RideActions.BicycleHop) ? -1 : 0;

            // Samples one frame in frameIncrement: with 5, frames 0, 5, 10 and so on. The maximum
            // guards against a remainder by zero. All five lists grow together, so one index means
            // the same moment in each.
            if (w.recordingState == RecordingState.Record && Time.FrameCount % Math.Max(1, w.frameIncrement) == 0)
            {
                var p = Transform.Position;
                w.bicyclePositionTransform.Add(new Vector3(BicycleFormulas.RoundToHundredths(p.X),
                    BicycleFormulas.RoundToHundredths(p.Y), BicycleFormulas.RoundToHundredths(p.Z)));
                w.bicycleRotationTransform.Add(Transform.Rotation);
                w.movementInstructionSet.Add(new Vector2Int((int)RideInput.AxisRaw("Horizontal"), (int)RideInput.AxisRaw("Vertical")));
                w.sprintInstructionSet.Add(sprint);
                w.bHopInstructionSet.Add(bunnyHopInputState);
            }
            return;
        }

        // The index follows the global frame count: frame 37 with an increment of 5 plays sample
        // 7.
        int inc = Math.Max(1, w.frameIncrement);
        int i = Time.FrameCount / inc;
        // Past the end, the pose is no longer pulled along and the axes keep their last values.
        // The first test stops one early: of 10 movement samples, number 8 is the last played.
        if (i >= w.movementInstructionSet.Count - 1 || i >= w.bicyclePositionTransform.Count
            || i >= w.sprintInstructionSet.Count || i >= w.bHopInstructionSet.Count || i >= w.bicycleRotationTransform.Count) return;
        float dt = Time.DeltaTime;
        // Moves part of the way to the sample each frame: 0.02 s with an increment of 5 gives a
        // tenth. The pull corrects drift while the recorded input below still drives the physics.
        Transform.Position = Vector3.Lerp(Transform.Position, w.bicyclePositionTransform[i], Mathx.Clamp01(dt * inc));
        Transform.Rotation = Nlerp(Transform.Rotation, w.bicycleRotationTransform[i], dt * inc);
        var m = w.movementInstructionSet[i];
        WayPointInput(m.x, ref customSteerAxis, 5f, 5f, false);
        WayPointInput(m.y, ref customAccelerationAxis, 1f, 1f, false);
        WayPointInput(m.x, ref customLeanAxis, 1f, 1f, false);
        rawCustomAccelerationAxis = m.y;
        sprint = w.sprintInstructionSet[i];
        bunnyHopInputState = w.bHopInstructionSet[i];
    }

    float CustomInput(string name, ref float axis, float sensitivity, float gravity, bool isRaw)
    {
        // Unscaled time keeps the smoothing independent of the game's time scale.
        axis = BicycleFormulas.SmoothAxis(axis, RiderAxis(name), sensitivity, gravity, Time.UnscaledDeltaTime, isRaw);
        return axis;
    }

    /// <summary>The controls are not the rider's: the ride is over, or a dialog covers it.</summary>
    bool InputHeld => holdInput || RideInput.Suspended;

    /// <summary>An axis as the rider holds it; while the controls are held the rider lets go and brakes to a stop.</summary>
    float RiderAxis(string name)
    {
        if (!InputHeld) return RideInput.AxisRaw(name);
        if (name != "Vertical" || rb == null) return 0f;
        // Full brake while rolling forward faster than 0.5, then nothing: at 3 it gives -1, at 0.4
        // it gives 0. Holding -1 to the end would go on into reversing.
        return Transform.InverseTransformDirection(rb.Velocity).Z > 0.5f ? -1f : 0f;
    }

    float WayPointInput(float instruction, ref float axis, float sensitivity, float gravity, bool isRaw)
    {
        axis = BicycleFormulas.SmoothAxis(axis, instruction, sensitivity, gravity, Time.UnscaledDeltaTime, isRaw);
        return axis;
    }

    float GroundConformity(bool toggle)
    {
        // With the toggle off, this returns the last roll taken, which is zero if it was never on.
        if (toggle) groundZ = Transform.EulerAngles.Z;
        return groundZ;
    }

    IEnumerator DelayBunnyHop()
    {
        yield return Wait.Seconds(0.5f);
        isBunnyHopping = false;
    }

    // ---- every physics step ----

    protected override void FixedUpdate()
    {
        // The step needs every body, part, curve and material below, so an incomplete bicycle is
        // left to plain physics.
        if (rb == null || fWheelRb == null || rWheelRb == null || fPhysicsWheel == null || rPhysicsWheel == null) return;
        var g = cycleGeometry;
        if (g.handles == null || g.lowerFork == null || g.fWheelVisual == null || g.RWheel == null || g.crank == null
            || g.lPedal == null || g.rPedal == null || accelerationCurve == null || steerAngle == null || leanCurve == null
            || wheelFrictionSettings.fPhysicMaterial == null || wheelFrictionSettings.rPhysicMaterial == null) return;

        float dt = Time.DeltaTime;
        var root = Transform;
        float s = rb.Velocity.Length();
        float steer = customSteerAxis * steerAngle.Evaluate(s);
        // Handlebar and fork show the sway five times as strongly as the physics wheel feels it: a
        // steer of 10 and a sway of 0.4 give 12 here but 10.4 on the wheel.
        float handleSteer = steer + 5f * oscillationSteerEffect;

        // 1. front wheel steering; it keeps the frame's lean so its joint, which holds the wheel's roll, has nothing to fight
        var e = root.EulerAngles;
        fPhysicsWheel.Transform.Rotation = Rotation.Euler(e.X, e.Y + steer + oscillationSteerEffect, e.Z);
        if (fPhysicsWheelConfigJoint != null) fPhysicsWheelConfigJoint.Axis = Vector3.UnitX;

        // 2-5. speed limit, drive, reverse, brake
        currentTopSpeed = BicycleFormulas.EaseTopSpeed(currentTopSpeed, topSpeed, relaxedSpeed, sprint, dt);
        // Gates the pushes on the frame only; the rear wheel's torque also acts in the air.
        bool grounded = !isAirborne && !isBunnyHopping;
        var forward = root.Forward;
        if (s < currentTopSpeed && rawCustomAccelerationAxis > 0f)
        {
            rWheelRb.AddTorque(root.Right * torque * customAccelerationAxis, ForceMode.Force);
            if (grounded) rb.AddForce(forward * accelerationCurve.Evaluate(customAccelerationAxis), ForceMode.Force);
        }
        // Reversing uses half the curve's value and the brake below twice. Rolling forward slower
        // than reversingSpeed, both apply: a curve value of 40 gives 20 and 80, together 100.
        if (s < reversingSpeed && rawCustomAccelerationAxis < 0f && grounded)
            rb.AddForce(-forward * accelerationCurve.Evaluate(customAccelerationAxis) * 0.5f, ForceMode.Force);
        float z = root.InverseTransformDirection(rb.Velocity).Z;
        isReversing = z < 0f;
        if (rawCustomAccelerationAxis < 0f && z >= 0f && grounded)
            rb.AddForce(-forward * accelerationCurve.Evaluate(customAccelerationAxis) * 2f, ForceMode.Force);

        // 6. centre of mass
        rb.CenterOfMass = stuntMode && _frameBox != null ? _frameBox.Center : centerOfMassOffset;

        // 7-10. handlebar, fork, front visual wheel
        g.handles.Transform.LocalRotation = Rotation.Euler(0f, handleSteer, 0f) * initialHandlesRotation;
        // Steering is put on top of the rest rotation; without that factor the fork would lose the
        // angle it was built with.
        g.lowerFork.Transform.LocalRotation = Rotation.Euler(0f, handleSteer, -axisAngle * customSteerAxis) * initialLowerForkLocalRotaion;
        // Splits the tilt between the world's X and Z axes by heading, since the rotation below is
        // set in world space: at heading 0 all of it goes to Z, at 90 degrees all of it to X.
        xQuat = MathF.Sin(e.Y * Rotation.Deg2Rad);
        zQuat = MathF.Cos(e.Y * Rotation.Deg2Rad);
        float tilt = -axisAngle * customSteerAxis;
        g.fWheelVisual.Transform.Rotation = Rotation.Euler(xQuat * tilt, handleSteer, zQuat * tilt);
        var rWheelRotation = g.RWheel.Transform.Rotation;
        // The visible front wheel copies the rear wheel's rotation through its child, leaving
        // steer and tilt to the parent.
        if (g.fWheelVisual.Transform.ChildCount > 0) g.fWheelVisual.Transform.GetChild(0).LocalRotation = rWheelRotation;

        // 11-12. crank and pedals
        crankCurrentQuat = g.RWheel.Transform.EulerAngles.X;
        bool pedalling = customAccelerationAxis > 0f && grounded;
        crankSpeed = BicycleFormulas.AdvanceCrank(crankSpeed, pedalling, customAccelerationAxis, crankCurrentQuat, crankLastQuat,
            pedalAdjustments.pedalingSpeed, restingCrank, dt);
        // Only after AdvanceCrank, which needs this step's and the last step's wheel angle; moved
        // above it, the two would be equal.
        crankLastQuat = crankCurrentQuat;
        g.crank.Transform.LocalRotation = Rotation.Euler(crankSpeed, 0f, 0f);
        g.lPedal.Transform.LocalPosition = BicycleFormulas.LeftPedalPosition(pedalAdjustments, crankSpeed);
        g.rPedal.Transform.LocalPosition = BicycleFormulas.RightPedalPosition(pedalAdjustments, crankSpeed);
        if (g.fGear != null) g.fGear.Transform.Rotation = g.crank.Transform.Rotation;
        if (g.rGear != null) g.rGear.Transform.Rotation = rPhysicsWheel.Transform.Rotation;

        // 13-16. effort, sway, lean, steering sway
        pickUpSpeed = BicycleFormulas.PickUp(pickUpSpeed, (s > 5f && sprint && !isReversing) || isAirborne || isBunnyHopping, dt);
        cycleOscillation = BicycleFormulas.Sway(pickUpSpeed, oscillationAmount, currentTopSpeed, s, crankSpeed);
        turnLeanAmount = BicycleFormulas.TurnLean(leanCurve.Evaluate(customLeanAxis), s);
        // Depends on the sway just computed, and is felt by the front wheel and handlebar in the
        // next step.
        oscillationSteerEffect = BicycleFormulas.SwaySteer(cycleOscillation, customAccelerationAxis, oscillationAffectSteerRatio, topSpeed, s);

        // 17. friction
        var f = wheelFrictionSettings;
        // X is static and Y dynamic friction. Writing them every step lets changed settings act
        // during the ride.
        f.fPhysicMaterial.StaticFriction = f.fFriction.X;
        f.fPhysicMaterial.DynamicFriction = f.fFriction.Y;
        f.rPhysicMaterial.StaticFriction = f.rFriction.X;
        f.rPhysicMaterial.DynamicFriction = f.rFriction.Y;

        // 18. lateral grip
        LateralGrip(fPhysicsWheel.Transform, fWheelRb, f.fFriction);
        LateralGrip(rPhysicsWheel.Transform, rWheelRb, f.rFriction);

        // 19. hard landings
        var fv = fWheelRb.Velocity;
        // Change of the front wheel's velocity per second: from -4 to 0 within 0.02 s gives a Y of
        // 200.
        deceleration = (fv - lastVelocity) / Time.FixedDeltaTime;
        lastVelocity = fv;
        impactFrames = BicycleFormulas.ImpactWindow(impactFrames, deceleration.Y, lastDeceleration.Y);
        // Kept until after ImpactWindow, which compares this step's vertical value with the
        // previous one.
        lastDeceleration = deceleration;
        if (impactFrames >= 1 && inelasticCollision)
        {
            // Turns any rebound downward, so the wheels stay on the ground: a Y of 3 becomes -3,
            // while -2 stays.
            var v = fWheelRb.Velocity; fWheelRb.Velocity = new Vector3(v.X, -MathF.Abs(v.Y), v.Z);
            v = rWheelRb.Velocity; rWheelRb.Velocity = new Vector3(v.X, -MathF.Abs(v.Y), v.Z);
        }

        // 20. ground probe
        if (PhysicsQuery.Raycast(root.Position + Vector3.UnitY, -Vector3.UnitY, out hit, float.PositiveInfinity, _rayMask))
        {
            // The ray starts one unit above the frame's origin, so 1.5 means the ground is 0.5
            // below it; heightThreshold includes that unit too. If nothing is hit, the air and
            // stunt states keep their last values.
            float d = hit.Distance;
            // A hard landing also counts as airborne while its window lasts, which holds back the
            // pushes on the frame. During a hop near the ground isAirborne is left as it was.
            if (d > 1.5f || impactFrames > 0) { isAirborne = true; restingCrank = 100f; }
            else if (isBunnyHopping) restingCrank = 100f;
            else { isAirborne = false; restingCrank = 10f; }

            if (d > airTimeSettings.heightThreshold && airTimeSettings.freestyle)
            {
                stuntMode = true;
                float k = airTimeSettings.airTimeRotationSensitivity;
                rb.AddTorque(Vector3.UnitY * customSteerAxis * 4f * k, ForceMode.Impulse);
                // Forward throttle dips the nose, backward throttle lifts it (positive pitch is nose down here).
                rb.AddTorque(root.Right * rawCustomAccelerationAxis * 3f * k, ForceMode.Impulse);
            }
            else stuntMode = false;
        }

        // 21. orientation
        float roll = turnLeanAmount + cycleOscillation + GroundConformity(groundConformity);
        e = root.EulerAngles;
        // Without freestyle the roll is set outright. With it, stunts leave rotation to the
        // torques, air time eases the pitch level, and the ground keeps the pitch and eases ten
        // times faster: at 0.02 s and a sensitivity of 2, by 0.4 a step instead of 0.04.
        if (!airTimeSettings.freestyle) root.Rotation = Rotation.Euler(e.X, e.Y, roll);
        else if (stuntMode) { }
        else if (isAirborne) root.Rotation = Nlerp(root.Rotation, Rotation.Euler(0f, e.Y, roll), dt * airTimeSettings.groundSnapSensitivity);
        else root.Rotation = Nlerp(root.Rotation, Rotation.Euler(e.X, e.Y, roll), dt * 10f * airTimeSettings.groundSnapSensitivity);
    }

    void LateralGrip(Transform wheel, Rigidbody body, Vector2 friction)
    {
        // Only a wheel whose centre is less than 0.5 above the ground grips; otherwise its
        // velocity stays as it is.
        if (!PhysicsQuery.Raycast(wheel.Position, -Vector3.UnitY, out hit, float.PositiveInfinity, _rayMask) || hit.Distance >= 0.5f) return;
        var local = wheel.InverseTransformDirection(body.Velocity);
        // Cuts the sideways speed each step and leaves the rolling speed alone. Frictions of 1 and
        // 1 keep half, so 2 becomes 1, then 0.5. A sum of 1 or less keeps everything, because the
        // factor is clamped to 1.
        local.X *= Mathx.Clamp01(1f / (friction.X + friction.Y));
        body.Velocity = wheel.TransformDirection(local);
    }

    /// <summary>Normalised linear interpolation of two rotations, t clamped to [0, 1], along the shorter arc.</summary>
    internal static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathx.Clamp01(t);
        // A quaternion and its negative are the same rotation; a negative dot product means the
        // blend would take the long way round, so one end is flipped.
        if (Quaternion.Dot(a, b) < 0f) b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
        // Blending by component shortens the result, so it needs normalising: halfway between
        // rotations 90 degrees apart the length is only about 0.92.
        return Quaternion.Normalize(new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
    }
}
