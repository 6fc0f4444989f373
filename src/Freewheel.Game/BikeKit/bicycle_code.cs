/*
 * Simulates the bicycle in FixedUpdate, which turns the hub's input into motor and brake torque,
 * steer angle, spring and tyre stiffness, and a moving centre of mass. Start must run first,
 * because it scales the powers and records the rest springs and the wheelbase. The numbered steps
 * share one local copy of the centre of mass, so a later step overrides an earlier one and their
 * order matters. A tilt into a crash band leads to Crash, which raises the hub's restart flag; a
 * step in a later frame that still sees the flag runs Restart.
 */
using System.Numerics;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;

namespace Freewheel.Game.BikeKit;

/// <summary>
/// The kit's bicycle on "rigid_bike": a rigid body on two wheel colliders, driven by the hub every physics
/// step. It stays upright because its centre of mass sits low; weight shifts, brakes and a crash move that
/// marker. The visual wheels, fork and swing arm follow the colliders, and the wheels' colours show the state.
/// </summary>
public sealed class bicycle_code : Behaviour, IFollowedVehicle
{
    public static readonly Color Black = new(0f, 0f, 0f, 1f), Green = new(0f, 1f, 0f, 1f), Red = new(1f, 0f, 0f, 1f);

    public WheelCollider? coll_frontWheel;
    public WheelCollider? coll_rearWheel;
    public GameObject? meshFrontWheel;
    public GameObject? meshRearWheel;
    /// <summary>
    /// PoseWheel sets this from the front wheel's ground ray. It decides whether a negative
    /// Vertical brakes (step 5) or only coasts (step 10).
    /// </summary>
    public bool isFrontWheelInAir = true;
    /// <summary>
    /// Grip taken off the tyres. It builds up while the rear brake is held and falls by 0.05 a step
    /// after release, never below 0.
    /// </summary>
    public float stiffPowerGain;
    public float tmpMassShift;
    public bool crashed;
    /// <summary>
    /// Two bands in Euler degrees: 01 to 02 for roll (Z), 03 to 04 for pitch (X). Each must run
    /// from low to high, because Within does not wrap past 360.
    /// </summary>
    public float crashAngle01, crashAngle02, crashAngle03, crashAngle04;
    public Transform? CoM;
    public float normalCoM;
    public float CoMWhenCrahsed;
    public Transform? rearPendulumn;
    public Transform? steeringWheel;
    public Transform? suspensionFront_down;
    public int normalFrontSuspSpring, normalRearSuspSpring;
    public bool forgeBlocked = true;
    public float baseDistance;
    /// <summary>
    /// Largest steer angle in degrees against speed in km/h: 20 at rest, 1 at 100.
    /// </summary>
    public AnimationCurve wheelbarRestrictCurve = new(new Keyframe(0f, 20f), new Keyframe(100f, 1f));
    public float tempMaxWheelAngle;
    public Vector3 wheelCCenter;
    public RaycastHit hit;
    public float frontBrakePower;
    public float LegsPower;
    public float airRes;
    public GameObject? ctrlHub;
    public controlHub? outsideControls;
    /// <summary>
    /// The front collider's force point distance as built, kept because FixedUpdate lowers the live
    /// value from it each step.
    /// </summary>
    public float frontWheelAPD;
    public GameObject? pedals;
    public pedalControls? linkToStunt;
    public bool rearPend;
    public float bikeSpeed;
    public bool isReverseOn;

    /// <summary>Where a full restart puts the bicycle (the level's start pose).</summary>
    public Vector3 fullRestartPosition = new(0f, 1f, -11f);
    public Quaternion fullRestartRotation = Quaternion.Identity;
    /// <summary>Called once when the bicycle crashes, and when it is put back on its wheels.</summary>
    public EventList onCrash = new();
    public EventList onRestart = new();

    [NonSerialized] Rigidbody? _rb;
    [NonSerialized] Renderer? _frontLight, _rearLight;
    [NonSerialized] float _steer;
    /// <summary>
    /// Frame of the last crash, so that step 12 can pass over the restart request that Crash itself
    /// raised in that frame.
    /// </summary>
    [NonSerialized] int _crashFrame = -1;
    [NonSerialized] int _mask;

    public Rigidbody? Body => _rb;
    /// <summary>Speed over the ground, m/s.</summary>
    public float SpeedMetresPerSecond => _rb?.Velocity.Length() ?? 0f;
    /// <summary>This step's front steer angle, degrees.</summary>
    public float SteerAngle => _steer;
    public bool IsPlaced => _rb != null;

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        // Every layer except the bicycle's own, so the wheel rays do not stop at colliders on that
        // layer.
        _mask = ~(1 << GameObject.Layer);
    }

    protected override void Start()
    {
        rearPend = rearPendulumn != null;
        if (coll_frontWheel != null) frontWheelAPD = coll_frontWheel.ForceAppPointDistance;
        ctrlHub = GameObject.Find(controlHub.ScenarioName);
        outsideControls = ctrlHub?.GetComponent<controlHub>();
        linkToStunt ??= pedals?.GetComponent<pedalControls>();
        if (_rb != null)
        {
            // The inertia tensor is kept, so moving the centre of mass every step does not change
            // how the body resists turning.
            if (CoM != null) _rb.SetCenterOfMass(CoM.LocalPosition, keepInertiaTensor: true);
            _rb.Interpolation = RigidbodyInterpolation.Interpolate;
        }
        _frontLight = meshFrontWheel?.GetComponentInChildren<Renderer>(true);
        _rearLight = meshRearWheel?.GetComponentInChildren<Renderer>(true);
        Paint(_frontLight, Black);
        Paint(_rearLight, Black);
        // The set values are scaled once, here. All later uses see the scaled numbers, including
        // the lock test in bike_sound: a set value of 100 becomes 3000.
        frontBrakePower *= 30f;
        LegsPower *= 20f;
        // The rest springs, cut to whole numbers, are what steps 4 and 5 return to after a sprint
        // or a front brake.
        if (coll_frontWheel != null) normalFrontSuspSpring = (int)coll_frontWheel.SuspensionSpring.Spring;
        if (coll_rearWheel != null) normalRearSuspSpring = (int)coll_rearWheel.SuspensionSpring.Spring;
        if (coll_frontWheel != null && coll_rearWheel != null)
        {
            // Wheelbase along the local Z axis; the sprint in step 4 derives its centre of mass
            // from it.
            baseDistance = coll_frontWheel.Transform.LocalPosition.Z - coll_rearWheel.Transform.LocalPosition.Z;
            if (meshRearWheel != null) meshRearWheel.Transform.LocalPosition -= new Vector3(0f, coll_rearWheel.SuspensionDistance / 4f, 0f);
            var p = coll_rearWheel.Transform.LocalPosition;
            coll_rearWheel.Transform.LocalPosition = p with { Y = p.Y * 0.95f };
        }
        FollowedVehicle.Follow(this);
    }

    /// <summary>
    /// In frame 0 the follow is left to Start; this call takes it up again when the object is
    /// re-enabled later.
    /// </summary>
    protected override void OnEnable() { if (_rb != null && Time.FrameCount > 0) FollowedVehicle.Follow(this); }
    protected override void OnDisable() => FollowedVehicle.Unfollow(this);
    protected override void OnDestroy() => FollowedVehicle.Unfollow(this);

    public string VehicleName => GameObject.Name;

    /// <summary>
    /// The position and speed are filled in even when the result is false, which means the object
    /// is not active in the scene.
    /// </summary>
    public bool TryGetPose(out Vector3 position, out float speed)
    {
        position = Transform.Position;
        speed = SpeedMetresPerSecond;
        return GameObject.ActiveInHierarchy;
    }

    // ---- the physics step ----

    protected override void FixedUpdate()
    {
        var rb = _rb;
        var hub = outsideControls;
        // Without a hub nothing below runs, not even the visual wheels. These checks also cover
        // the null-forgiving uses in SetCoM and Crash.
        if (rb == null || hub == null || CoM == null || coll_frontWheel == null || coll_rearWheel == null) return;
        float V = hub.Vertical, H = hub.Horizontal, VMS = hub.VerticalMassShift, HMS = hub.HorizontalMassShift;
        var front = coll_frontWheel;
        var rear = coll_rearWheel;
        // A trick holds off the resets in steps 10 and 11, so torques and weight are not cleared
        // under it.
        bool trick = linkToStunt != null && (linkToStunt.stuntIsOn || linkToStunt.inStunt);

        // 1. Visual wheels, swing arm and fork.
        PoseWheel(front, isFront: true);
        PoseWheel(rear, isFront: false);
        if (rearPend && rearPendulumn != null && meshRearWheel != null)
        {
            var e = rearPendulumn.LocalEulerAngles;
            // The swing arm's pitch comes from the wheel's height: a local Y of 0.05 gives 5 - 8 =
            // -3 degrees.
            rearPendulumn.LocalRotation = Rotation.Euler(meshRearWheel.Transform.LocalPosition.Y * 100f - 8f, e.Y, e.Z);
        }
        if (suspensionFront_down != null && meshFrontWheel != null)
        {
            var fw = meshFrontWheel.Transform;
            var low = suspensionFront_down.LocalPosition;
            // The fork leg sits 0.15 below the wheel's centre, and the wheel then slides along Z
            // with that height. For a wheel at Y -0.2 the leg goes to -0.35 and the wheel moves by
            // 0.05 / -5 = -0.01.
            suspensionFront_down.LocalPosition = low with { Y = fw.LocalPosition.Y - 0.15f };
            var p = fw.LocalPosition;
            fw.LocalPosition = p with { Z = p.Z + (suspensionFront_down.LocalPosition.Y + 0.4f) / -5f };
        }
        // Both wheels start each step black, and the drive and brake steps paint over that, so a
        // colour lasts only while its state does.
        Paint(_frontLight, Black);
        Paint(_rearLight, Black);

        // 2. Air resistance grows with speed; the turn rate is damped.
        var v = rb.Velocity;
        float speed = v.Length();
        if (!crashed)
        {
            // Skipped while crashed, since Crash sets its own low damping; the first step after a
            // restart brings these values back. At 10.5 m/s with airRes 1 the drag is 0.05.
            rb.Drag = speed / 210f * airRes;
            rb.AngularDrag = 7f + speed / 20f;
        }

        // 3. Speed in km/h, one decimal; the front tyre's force point lowers as speed grows.
        bikeSpeed = MathF.Round(speed * 3.6f, 1, MidpointRounding.ToEven);
        // At 36 km/h the point is 0.036 lower than built. The floor keeps it above zero, and the
        // rear brake in step 6 replaces it with 0.25.
        front.ForceAppPointDistance = MathF.Max(frontWheelAPD - bikeSpeed / 1000f, 0.001f);

        var euler = Transform.LocalEulerAngles;
        float roll = euler.Z, pitch = euler.X;
        // Working copy that carries over from step to step through CoM, so the small additions
        // made while braking add up.
        var marker = CoM.LocalPosition;

        // 4. Drive.
        bool sprint = false;
        if (!crashed && V > 0f)
        {
            // In reverse the speed term works against the pedalling term, so backward speed levels
            // off. With LegsPower 400 and V 1 the torque is -200 at rest and reaches zero at 4
            // km/h.
            if (!isReverseOn)
            {
                front.BrakeTorque = 0f;
                rear.MotorTorque = LegsPower * V;
            }
            else rear.MotorTorque = 50f * bikeSpeed - 0.5f * LegsPower * V;
            Paint(_rearLight, Green);
            // Ordinary pedalling puts the weight at its normal height; the sprint below then
            // replaces both Y and Z.
            marker = new Vector3(marker.X, normalCoM, tmpMassShift);
            SetCoM(marker);
            if (V > 0.9f && !isReverseOn)
            {
                sprint = true;
                front.BrakeTorque = 0f;
                rear.MotorTorque = 1.2f * LegsPower;
                rb.AngularDrag = 20f;
                // The sprint moves the weight along Z by the wheelbase: 1.4 gives 1 - 1.38 =
                // -0.38, plus any shift from the rider.
                marker.Z = tmpMassShift + baseDistance / 1.4f - 1.38f;
                float signedRoll = Rotation.Signed(roll);
                // Leaning counts up to 0.5, reached at 15 degrees, and is ignored beyond 70
                // degrees.
                float r = MathF.Abs(signedRoll) <= 70f ? MathF.Min(MathF.Abs(signedRoll) / 30f, 0.5f) : 0f;
                // This amount is subtracted from the height, so it lowers the centre. Upright at
                // 30 km/h it is 0.1, but at 15 degrees of roll the sum 0.1 + 0.5 passes 0.5 and it
                // jumps to the full 0.5.
                float lift = bikeSpeed / 300f + r > 0.5f ? 0.5f : bikeSpeed / 300f;
                marker.Y = baseDistance / 2.8f - 0.995f - lift;
                SetCoM(marker);
                // A much stiffer rear spring carries the sprint load; the line after this block
                // puts the rest value back on the first step without a sprint.
                SetSpring(rear, 200000f);
            }
        }
        if (!sprint) SetSpring(rear, normalRearSuspSpring);

        // 5. Front brake: the weight moves forward and up while it bites.
        if (!crashed && V < 0f && !isFrontWheelInAir)
        {
            // V is negative here, so -V is the share of full braking: -0.5 gives half the torque.
            front.BrakeTorque = frontBrakePower * -V;
            rear.MotorTorque = 0f;
            // While rolling, the weight creeps a little further each step: with frontBrakePower
            // 3000 and no shift, Y gains 0.015 a step. Near standstill it returns to normal
            // height, but only if the bicycle is within 45 degrees of roll and 5 of pitch.
            if (bikeSpeed > 1f)
            {
                marker.Y += frontBrakePower / 200000f + tmpMassShift / 50f - (hub.rearBrakeOn ? 0.0025f : 0f);
                marker.Z += 0.0025f;
            }
            else if ((roll < 45f || roll > 315f) && (pitch < 5f || pitch > 355f)) marker.Y = normalCoM;
            // These caps end the creep. A mass of 100 limits Z to 0.4.
            marker.Y = MathF.Min(marker.Y, -0.2f);
            marker.Z = MathF.Min(marker.Z, rb.Mass / 500f + 0.2f);
            SetCoM(marker);
            Paint(_frontLight, Red);
            forgeBlocked = true;
        }
        else
        {
            // The fork springs back after braking.
            if (forgeBlocked)
            {
                // On the first step off the brake the spring drops to zero, then gains 500 a step,
                // this one included, so a rest value of 20000 takes 40 steps. The flag starts
                // true, so the fork also rises this way after the start.
                SetSpring(front, 0f);
                forgeBlocked = false;
            }
            if (front.SuspensionSpring.Spring < normalFrontSuspSpring)
                SetSpring(front, MathF.Min(front.SuspensionSpring.Spring + 500f, normalFrontSuspSpring));
        }

        // 6. Rear brake: the rear tyre loses grip the longer it is held.
        if (!crashed && hub.rearBrakeOn)
        {
            rear.BrakeTorque = 0.5f * frontBrakePower;
            if (pitch > 180f && pitch < 350f) marker.Z = tmpMassShift;
            front.ForceAppPointDistance = 0.25f;
            // Both the growth and its limit shrink with speed: at 30 km/h the gain rises 0.022 a
            // step up to 0.8, which leaves the rear tyre a stiffness of 0.1.
            stiffPowerGain = MathF.Min(stiffPowerGain + 0.025f - bikeSpeed / 10000f, 0.9f - bikeSpeed / 300f);
            // Z moves forward by 0.05 a step and stops at 0.5, which replaces the tighter cap of
            // step 5 when both brakes are on.
            marker.Z = MathF.Min(marker.Z + 0.05f, 0.5f);
            // The rider comes up out of the sprint crouch: a marker left that low would lift the front wheel.
            marker.Y = MathF.Max(marker.Y, normalCoM);
            SetCoM(marker);
            SetSideStiffness(rear, 0.9f - stiffPowerGain);
            Paint(_rearLight, Red);
        }
        else
        {
            rear.BrakeTorque = 0f;
            // Grip comes back gradually, on both tyres alike: a gain of 0.8 needs 16 steps to
            // reach zero.
            stiffPowerGain = MathF.Max(stiffPowerGain - 0.05f, 0f);
            SetSideStiffness(front, 1f - stiffPowerGain);
            SetSideStiffness(rear, 1f - stiffPowerGain);
        }

        // 7. Reverse is engaged or released only at a standstill.
        if (!crashed && hub.reverse && bikeSpeed <= 0f)
        {
            // Clearing the request makes one press toggle once. The standstill test can be met
            // because bikeSpeed is rounded to one decimal, so anything under 0.05 km/h reads as 0.
            hub.reverse = false;
            isReverseOn = !isReverseOn;
        }

        // 8. Steering, limited by speed.
        tempMaxWheelAngle = wheelbarRestrictCurve.Evaluate(bikeSpeed);
        if (!crashed && H != 0f)
        {
            _steer = tempMaxWheelAngle * H;
            if (steeringWheel != null)
            {
                var q = front.Transform.Rotation;
                steeringWheel.Rotation = q * Rotation.Euler(0f, _steer, q.Z);
            }
        }
        else _steer = 0f;
        // Written in every case, so the wheel straightens at once when the input is zero or the
        // bicycle is down.
        front.SteerAngle = _steer;

        // 9. Weight shift.
        if (VMS != 0f)
        {
            // Full input moves the weight by 0.08. The value is kept in the field because steps 4,
            // 6 and 10 build their Z from it.
            tmpMassShift = VMS / 12.5f;
            marker.Z = tmpMassShift;
            SetCoM(marker);
        }
        if (HMS != 0f)
        {
            marker.X = HMS / 40f;
            SetCoM(marker);
        }

        // 10. Coasting.
        if ((!crashed && V == 0f && !hub.rearBrakeOn && !trick) || (V < 0f && isFrontWheelInAir))
        {
            // Coasting undoes what earlier steps left in height and length but keeps the sideways
            // shift.
            marker = new Vector3(marker.X, normalCoM, tmpMassShift);
            front.MotorTorque = rear.MotorTorque = 0f;
            front.BrakeTorque = rear.BrakeTorque = 0f;
            SetCoM(marker);
        }

        // 11. Neutral weight.
        if (VMS == 0f && V >= 0f && V <= 0.9f && !hub.rearBrakeOn && !trick)
        {
            // At a sprint or with V negative this is skipped, so the last shift stays in force
            // after the rider's input ends.
            marker.Z = 0f;
            tmpMassShift = 0f;
        }
        if (HMS == 0f && V <= 0f && !hub.rearBrakeOn) marker.X = 0f;
        // Stores the marker for the next step; the body itself takes these values at the next
        // SetCoM. It must come before steps 12 and 13, or it would overwrite the centre set by
        // Restart or Crash.
        CoM.LocalPosition = marker;

        // 12. Restart (not in the frame whose step crashed: the request is the crash's own).
        if (hub.restartBike && _crashFrame != Time.FrameCount)
        {
            // The full restart flag counts only together with restartBike. Otherwise only the
            // heading is kept: a roll of 80 and yaw of 30 become 0 and 30.
            if (hub.fullRestartBike) Restart(fullRestartPosition, fullRestartRotation, rise: true);
            else Restart(Transform.Position, Rotation.Euler(0f, Transform.LocalEulerAngles.Y, 0f), rise: true);
        }

        // 13. Crash bands, unless a trick is running.
        if (!crashed && !(linkToStunt?.stuntIsOn ?? false))
        {
            // Read again, because a restart in step 12 may just have turned the bicycle upright.
            euler = Transform.LocalEulerAngles;
            if (Within(euler.Z, crashAngle01, crashAngle02) || Within(euler.X, crashAngle03, crashAngle04)) Crash();
        }

        // 14. No drive while down.
        if (crashed) rear.MotorTorque = 0f;
    }

    /// <summary>
    /// Both ends belong to the band.
    /// </summary>
    static bool Within(float angle, float low, float high) => angle >= low && angle <= high;

    /// <summary>
    /// Puts the bicycle into its crashed state and asks the hub for a restart. The listeners run
    /// last, so they already see crashed set and the centre of mass moved.
    /// </summary>
    void Crash()
    {
        var rb = _rb!;
        if (outsideControls != null) outsideControls.restartBike = true;
        _crashFrame = Time.FrameCount;
        // Low damping lets the body tumble; FixedUpdate leaves it alone until crashed is cleared.
        rb.Drag = 0.1f;
        rb.AngularDrag = 0.01f;
        crashed = true;
        CoM!.LocalPosition = new Vector3(0f, CoMWhenCrahsed, 0f);
        SetCoM(CoM.LocalPosition);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{GameObject.Name} crashed at {bikeSpeed} km/h"));
        onCrash.Invoke();
    }

    /// <summary>
    /// Common end of every restart and placement: clears the crash, moves the body, stops it, and
    /// resets weight and wheel torques.
    /// </summary>
    void Restart(Vector3 position, Quaternion rotation, bool rise)
    {
        var rb = _rb!;
        bool wasCrashed = crashed;
        crashed = false;
        // The 0.1 lift keeps the wheels from starting inside the ground; PlaceAt passes false to
        // get its exact pose.
        var at = position + (rise ? new Vector3(0f, 0.1f, 0f) : Vector3.Zero);
        Transform.SetPositionAndRotation(at, rotation);
        // The body is set along with the transform so that physics and interpolation do not carry
        // on from the old pose.
        rb.Position = at;
        rb.Rotation = rotation;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        if (CoM != null)
        {
            CoM.LocalPosition = new Vector3(0f, normalCoM, 0f);
            SetCoM(CoM.LocalPosition);
        }
        if (coll_frontWheel != null) { coll_frontWheel.MotorTorque = 0f; coll_frontWheel.BrakeTorque = 0f; }
        if (coll_rearWheel != null) { coll_rearWheel.MotorTorque = 0f; coll_rearWheel.BrakeTorque = 0f; }
        // A placement raises the event only when it ends a crash, a restart with a rise raises it
        // regardless.
        if (wasCrashed || rise) onRestart.Invoke();
    }

    // ---- for level controllers and respawners ----

    /// <summary>Back on the wheels where it stands, facing its heading (as R does).</summary>
    public void RestartInPlace()
    {
        if (_rb == null) return;
        Restart(Transform.Position, Rotation.Euler(0f, Transform.LocalEulerAngles.Y, 0f), rise: true);
    }

    /// <summary>Back at the level's start pose (as Right Shift with R does).</summary>
    public void FullRestart()
    {
        if (_rb == null) return;
        Restart(fullRestartPosition, fullRestartRotation, rise: true);
    }

    /// <summary>Moves the bicycle to a pose (a checkpoint) at rest, upright and out of reverse.</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        // Before Awake has found the body there is no motion to clear, so moving the transform is
        // enough.
        if (_rb == null) { Transform.SetPositionAndRotation(position, rotation); return; }
        isReverseOn = false;
        stiffPowerGain = 0f;
        tmpMassShift = 0f;
        Restart(position, rotation, rise: false);
    }

    /// <summary>Holds the bicycle still (kinematic) for <paramref name="seconds"/> of game time, then lets it go.</summary>
    public void HoldKinematic(float seconds)
    {
        if (_rb == null) return;
        _rb.IsKinematic = true;
        // A new hold replaces the running one: 3 s, then another 3 s one second later, lets go at
        // 4 s. Release is called by name, so it must stay free of parameters.
        CancelInvoke(nameof(Release));
        Invoke(nameof(Release), seconds);
    }

    void Release() { if (_rb != null) _rb.IsKinematic = false; }

    // ---- helpers ----

    void SetCoM(Vector3 local)
    {
        // The marker and the body's centre move together; callers check both for null first.
        CoM!.LocalPosition = local;
        _rb!.SetCenterOfMass(local, keepInertiaTensor: true);
    }

    static void SetSpring(WheelCollider w, float spring)
    {
        var s = w.SuspensionSpring;
        // Called every step, so an unchanged spring is not written again.
        if (s.Spring == spring) return;
        s.Spring = spring;
        w.SuspensionSpring = s;
    }

    static void SetSideStiffness(WheelCollider w, float stiffness)
    {
        var f = w.SidewaysFriction;
        f.Stiffness = stiffness;
        w.SidewaysFriction = f;
    }

    static void Paint(Renderer? r, Color c)
    {
        if (r != null) r.Material.Color = c;
    }

    /// <summary>Puts the visual wheel (the collider's first child) on the ground under its collider and spins it.</summary>
    void PoseWheel(WheelCollider w, bool isFront)
    {
        var t = w.Transform;
        if (t.ChildCount == 0) return;
        var visual = t.GetChild(0);
        wheelCCenter = t.TransformPoint(w.Center);
        var up = t.Up;
        if (!isFront && !rearPend)
        {
            // Without a swing arm the rear wheel stays where it is built; it only spins.
        }
        else if (PhysicsQuery.Raycast(wheelCCenter, -up, out hit, w.SuspensionDistance + w.Radius, _mask, TriggerQuery.Ignore))
        {
            // The ray is as long as the travel plus the radius, so a hit means the tyre can reach
            // the ground; the centre then sits one radius above it.
            visual.Position = hit.Point + up * w.Radius;
            if (isFront) isFrontWheelInAir = false;
        }
        else
        {
            // With nothing in reach the wheel hangs at full travel.
            visual.Position = wheelCCenter - up * w.SuspensionDistance;
            if (isFront) isFrontWheelInAir = true;
        }
        var e = visual.LocalEulerAngles;
        // The steer angle is the one from the step before, as wheels are posed before step 8 sets
        // the new one.
        visual.LocalEulerAngles = new Vector3(e.X, w.SteerAngle - e.Z, e.Z);
        // Turns per minute become degrees for this step: 60 rpm at 0.02 s gives 7.2.
        visual.Rotate(new Vector3(w.Rpm / 60f * 360f * Time.DeltaTime, 0f, 0f));
    }
}
