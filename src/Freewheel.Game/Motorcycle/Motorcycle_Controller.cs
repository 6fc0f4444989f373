/*
 * Turns the player's input into the physics of a side-view motorcycle and runs its ride from start
 * to crash and restart. Update reads the controls into flags, scores flips, moves the rider,
 * handles a new crash and listens for restart or checkpoint. FixedUpdate later spends those flags
 * as wheel and body torques, then probes the ground for its next step. Start has to run first,
 * since it records the depths, constraints and probe mask that the physics step relies on. The
 * crash, control and score state is static, so it outlives one machine and other classes can reach
 * it.
 */
using Freewheel.Game.Settings;
using System.Globalization;
using System.Numerics;
using Freewheel.Game.Levels;
using Freewheel.Game.Track;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Input;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Motorcycle;

/// <summary>
/// The side-view motorcycle: drives by spinning the rear wheel, brakes by locking it, tips the machine with a
/// body torque and scores full turns. A crash (raised by the rider's body trigger) hands the camera to the
/// rider's hand and lets everything tumble; R restarts, C goes back to the last checkpoint gate.
/// </summary>
public sealed class Motorcycle_Controller : Behaviour, IFollowedVehicle, Ghosts.IGhostAnchor
{
    /// <summary>
    /// Raised from outside as a request; Update answers it once through HandleCrash, which sets
    /// crashed so that later frames don't repeat the work.
    /// </summary>
    public static bool crash;
    public static bool crashed;
    public static bool isControllable = true;
    /// <summary>
    /// Start leaves this alone, unlike the other static flags, so points survive when a new machine
    /// starts; only the restart branch of Update sets it back to 0.
    /// </summary>
    public static int score;

    public bool forMobile;
    public bool is2D;
    public bool usingAccelerometer;
    public SmoothFollow? target;
    public Rigidbody? body, frontFork, rearFork, frontWheel, rearWheel;
    public float speed = 60f;
    public float groundedWeightFactor = 20f;
    public float inAirRotationSpeed = 10f;
    public float wheelieStrength = 15f;
    public HingeJoint? leftHand;
    public ConfigurableJoint? hips;
    public Vector3 leanBackwardTargetPosition, leanForwardTargetPosition;
    public float leanSpeed = 2f;
    public ParticleSystem? dirt;
    public ParticleSystem? backflipParticle, frontflipParticle;
    public Label? scoreText;
    public RaycastHit hit;
    /// <summary>
    /// Both come from the probe that ends FixedUpdate, so the torques of a step use the previous
    /// step's answer. They are not opposites: touching something without the "Ground" tag leaves
    /// both false.
    /// </summary>
    public bool onGround, inAir;
    public AudioSource? audioSource;
    public float pitch;
    public bool flip;
    /// <summary>
    /// Written per frame by ReadInput and used per physics step by FixedUpdate, so several steps
    /// may run on one reading.
    /// </summary>
    public bool accelerate, brake, left, right, leftORright;

    /// <summary>Every rigid body of the machine and its rider; all of them stay in the side-view plane.</summary>
    public Rigidbody[] planeBodies = Array.Empty<Rigidbody>();
    /// <summary>Depth of each of <see cref="planeBodies"/> in the view, taken at start.</summary>
    [NonSerialized] public float[] planeDepths = Array.Empty<float>();

    /// <summary>What keeps a body in the side-view plane while riding.</summary>
    public const RigidbodyConstraints PlaneConstraints =
        RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

    public GameObject? throttleButton, brakeButton, leftButton, rightButton;

    public string VehicleName => GameObject.Name;

    protected override void OnEnable() => FollowedVehicle.Follow(this);
    protected override void OnDisable() => FollowedVehicle.Unfollow(this);

    /// <summary>The ghost rides with the machine's body: the root object stays at the start.</summary>
    public Transform GhostAnchor => body != null ? body.Transform : Transform;

    public bool TryGetPose(out Vector3 position, out float speedNow)
    {
        position = body != null ? body.Transform.Position : Transform.Position;
        speedNow = body != null ? body.Velocity.Length() : 0f;
        return true;
    }

    protected override void Start()
    {
        Controls.MultiTouchEnabled = true;
        // Static values survive a scene load, so without these resets a machine loaded after a
        // crash would start out crashed and without control.
        crash = false;
        crashed = false;
        isControllable = true;

        var buttons = GameObject.Find("mobile buttons");
        if (buttons != null)
        {
            throttleButton = buttons.Transform.Find("throttle")?.GameObject;
            brakeButton = buttons.Transform.Find("brake")?.GameObject;
            leftButton = buttons.Transform.Find("left")?.GameObject;
            rightButton = buttons.Transform.Find("right")?.GameObject;
        }
        backflipParticle = GameObject.Find("backflip particle")?.GetComponent<ParticleSystem>();
        frontflipParticle = GameObject.Find("frontflip particle")?.GetComponent<ParticleSystem>();
        if (target != null && body != null) target.target = body.Transform;
        if (is2D && body != null && Camera.Main?.GetComponent<CameraFollow2D>() is { } follow2D) follow2D.target = body.Transform;

        var bodyCollider = body?.GetComponent<Collider>();
        if (bodyCollider != null)
        {
            // The wheels sit close against the body, and contacts between them would fight the
            // joints that hold the machine together.
            if (frontWheel?.GetComponent<Collider>() is { } fw) PhysicsQuery.IgnoreCollision(fw, bodyCollider);
            if (rearWheel?.GetComponent<Collider>() is { } rw) PhysicsQuery.IgnoreCollision(rw, bodyCollider);
        }
        int layer = Layers.NameToLayer("Motorcycle");
        if (layer >= 0) PhysicsQuery.IgnoreLayerCollision(layer, layer);
        audioSource = body?.GetComponent<AudioSource>();
        // Caps the spin, so holding the throttle cannot wind the wheels up without limit: at the
        // default of 60 they stop gaining at 60 rad/s.
        if (rearWheel != null) rearWheel.MaxAngularVelocity = speed;
        if (frontWheel != null) frontWheel.MaxAngularVelocity = speed;
        planeDepths = new float[planeBodies.Length];
        // A null body still takes a slot, because KeepInPlane pairs the two arrays by index.
        for (int i = 0; i < planeBodies.Length; i++) planeDepths[i] = planeBodies[i] != null ? planeBodies[i].Position.Z : 0f;
        // Remembers the wheel's own constraints without the roll lock, so releasing the brake
        // restores them and always leaves the wheel able to turn.
        if (rearWheel != null) _rearFree = rearWheel.Constraints & ~RigidbodyConstraints.FreezeRotationZ;
        // A layer that doesn't exist gives a negative number, and it must not reach the shift: 1
        // << -1 is 1 << 31 in C# and would drop an unrelated layer from the mask.
        int ragdoll = Layers.NameToLayer("Ragdoll");
        // The ground probe skips the machine and its rider.
        _probeMask = Layers.AllMask & ~(layer >= 0 ? 1 << layer : 0) & ~(ragdoll >= 0 ? 1 << ragdoll : 0);
    }

    [NonSerialized] RigidbodyConstraints _rearFree;
    [NonSerialized] bool _replaced;
    [NonSerialized] int _probeMask = Layers.AllMask;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (isControllable)
        {
            ReadInput();
            ScoreFlips();
            LeanRider(dt);
            if (accelerate)
            {
                float w2 = rearWheel != null ? rearWheel.AngularVelocity.LengthSquared() : 0f;
                pitch = 1f + 2f * dt * (w2 / speed);
            }
            else pitch -= 2f * dt;
            pitch = Math.Clamp(pitch, 0.5f, 1.8f);
        }

        if (crash && !crashed) HandleCrash();

        // Runs without control too, so after a crash the engine note sinks to its floor: from 1.8
        // to 0.5 takes 0.65 seconds.
        pitch = Math.Clamp(pitch - 2f * dt, 0.5f, 1.8f);
        if (audioSource != null) audioSource.Pitch = pitch;

        // Two fingers restart and one goes back to the gate. Restart is tested first and returns,
        // so a two-finger touch after a crash doesn't also trigger the checkpoint.
        bool restart = KeyBindings.Current.Pressed(RideActions.MotoRestart, InputSystem.Current) || (Controls.TouchCount >= 2 && Controls.GetTouch(0).FingerId == 0);
        if (restart && crashed)
        {
            score = 0;
            Scenes.Load(Scenes.ActiveBuildIndex);
            return;
        }
        if (Checkpoint.HasLastPoint)
        {
            bool back = KeyBindings.Current.Pressed(RideActions.MotoCheckpoint, InputSystem.Current) || (Controls.TouchCount >= 1 && Controls.GetTouch(0).FingerId == 0);
            if (back) BackToLastCheckpoint();
        }
    }

    /// <summary>After a crash, re-creates the machine at the last gate passed and removes this one; otherwise nothing.</summary>
    public void BackToLastCheckpoint()
    {
        // Update calls this on the key or touch alone, so the crash test belongs here. _replaced
        // makes a second call on the same machine do nothing.
        if (!crashed || !Checkpoint.HasLastPoint || _replaced || GameObject.IsDestroyed) return;
        _replaced = true;
        Checkpoint.Reset();
        GameObject.Destroy(GameObject);
    }

    void ReadInput()
    {
        if (forMobile)
        {
            accelerate = brake = left = right = leftORright = false;
            if (usingAccelerometer && Screen.IsLandscape)
            {
                // Tilts within 0.07 either way are ignored, so a device held nearly level doesn't
                // lean the machine: 0.05 does nothing, 0.1 leans back.
                float ax = Controls.Acceleration.X;
                if (ax > 0.07f) left = leftORright = true;
                else if (ax < -0.07f) right = leftORright = true;
            }
            return;
        }
        // The throttle, brake and lean bindings drive the two axes (their gamepad buttons too).
        KeyBindings.Current.DriveAxes(Vehicle.Motorcycle, InputSystem.Current);
        float h = Controls.GetAxisRaw(VirtualAxis.Horizontal);
        float v = Controls.GetAxisRaw(VirtualAxis.Vertical);
        leftORright = h != 0f;
        right = h > 0f;
        left = h < 0f;
        accelerate = v > 0f;
        brake = v < 0f;
    }

    /// <summary>The body's roll about the view axis in degrees, 0 … 360 (positive raises the front).</summary>
    public float Roll
    {
        get
        {
            if (body == null) return 0f;
            var fwd = Vector3.Transform(Vector3.UnitX, body.Rotation);
            // Atan2 gives -180 to 180, and negative angles are moved up a turn: a front pointing
            // 10 degrees below level reads 350, not -10. ScoreFlips depends on this range.
            float deg = MathF.Atan2(fwd.Y, fwd.X) * (180f / MathF.PI);
            return deg < 0f ? deg + 360f : deg;
        }
    }

    void ScoreFlips()
    {
        float r = Roll;
        // Passing 210 to 220 degrees, nearly upside down, arms the flip, and the side on which the
        // machine comes upright decides its kind. Rising from 215 to 325 is a backflip for 100
        // points; falling from 215 to 25 is a frontflip for 150. Clearing the flag pays each flip
        // once.
        if (r > 210f && r < 220f) flip = true;
        if (r > 320f && flip)
        {
            flip = false;
            backflipParticle?.Emit(1);
            score += 100;
            ShowScore();
        }
        if (r < 30f && flip)
        {
            flip = false;
            frontflipParticle?.Emit(1);
            score += 150;
            ShowScore();
        }
    }

    void ShowScore()
    {
        if (scoreText != null) scoreText.Text = "SCORE : " + score.ToString(CultureInfo.InvariantCulture);
    }

    void LeanRider(float dt)
    {
        if (!leftORright || hips == null) return;
        // Covers a share of the remaining way, so the rider eases into the pose: speed 2 at 0.02
        // seconds moves 4 percent. The cap keeps a long frame from overshooting.
        float f = MathF.Min(leanSpeed * dt, 1f);
        if (left) hips.TargetPosition = Vector3.Lerp(hips.TargetPosition, leanBackwardTargetPosition, f);
        if (right) hips.TargetPosition = Vector3.Lerp(hips.TargetPosition, leanForwardTargetPosition, f);
    }

    void HandleCrash()
    {
        var hand = leftHand != null ? leftHand.Transform : null;
        var cam = Camera.Main;
        if (is2D) { if (cam?.GetComponent<CameraFollow2D>() is { } f2) f2.target = hand; }
        else if (target != null) target.target = hand;
        GameDialogs.instance?.LevelFAILED();
        int moto = Layers.NameToLayer("Motorcycle"), ragdoll = Layers.NameToLayer("Ragdoll");
        // Passing false turns contacts between machine and rider back on, so they can knock
        // against each other as they fall.
        if (moto >= 0 && ragdoll >= 0) PhysicsQuery.IgnoreLayerCollision(moto, ragdoll, false);
        if (!is2D)
        {
            // Dropping the constraints also takes these bodies out of KeepInPlane, which skips any
            // body without FreezePositionZ. In 2D they keep them and tumble within the plane.
            foreach (var rb in MachineBodies()) if (rb != null) rb.Constraints = RigidbodyConstraints.None;
        }
        crashed = true;
        isControllable = false;
    }

    IEnumerable<Rigidbody?> MachineBodies()
    {
        yield return body; yield return frontFork; yield return rearFork; yield return frontWheel; yield return rearWheel;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        KeepInPlane();
        if (!isControllable)
        {
            dirt?.Stop();
            return;
        }
        if (body == null || rearWheel == null || frontWheel == null) return;

        if (accelerate)
        {
            // A wheel with frozen rotation would not take up the torque, so the lock comes off
            // before it is applied.
            SetRearLocked(false);
            rearWheel.AddTorque(new Vector3(0f, 0f, -speed * dt), ForceMode.Impulse);
            if (onGround)
            {
                if (dirt != null)
                {
                    if (!dirt.IsPlaying) dirt.Play();
                    dirt.Transform.Position = rearWheel.Position;
                }
            }
            else dirt?.Stop();
        }
        else dirt?.Stop();

        // Follows the brake at each step while there is control. Once isControllable is false the
        // method returns earlier, and the wheel keeps its last lock state.
        SetRearLocked(brake);

        if (left || right)
        {
            float k = forMobile ? MathF.Abs(Controls.Acceleration.X) : 1f;
            float sign = left ? 100f : -100f;
            // Positive torque about Z raises the front, so left leans back. With the defaults,
            // full input and a 0.02 second step, this gives 40 on the wheels and 20 in the air.
            float factor = inAir ? inAirRotationSpeed : groundedWeightFactor;
            body.AddTorque(new Vector3(0f, 0f, k * factor * sign * dt));
            if (left && !inAir)
            {
                float a = MathF.Abs(Controls.Acceleration.X);
                if (a > 0f)
                {
                    var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
                    float v2 = body.Velocity.LengthSquared();
                    // The lift acts below the front wheel but at the body's depth, so it raises
                    // the front without twisting the machine out of its plane. It grows with the
                    // square of the speed: strength 15, tilt 0.5 and 10 m/s give 7.5.
                    var at = new Vector3(frontWheel.Position.X, frontWheel.Position.Y - 0.5f, body.Position.Z);
                    body.AddForceAtPosition(up * (wheelieStrength * a * v2 / 100f), at);
                }
            }
        }

        // The probe follows the machine's own down, not the world's, so the track still counts as
        // ground when riding upside down in a loop.
        var down = -Vector3.Transform(Vector3.UnitY, body.Rotation);
        if (PhysicsQuery.Raycast(rearWheel.Position, down, out hit, 0.4f, _probeMask, TriggerQuery.Ignore))
        {
            onGround = hit.Collider != null && hit.Collider.CompareTag("Ground");
            inAir = false;
        }
        else
        {
            onGround = false;
            inAir = true;
        }
    }

    void SetRearLocked(bool locked)
    {
        if (rearWheel == null) return;
        var wanted = locked ? _rearFree | RigidbodyConstraints.FreezeRotation : _rearFree;
        // Assigns only on a change, as this is called at every physics step.
        if (rearWheel.Constraints != wanted) rearWheel.Constraints = wanted;
    }

    /// <summary>Whether the rear wheel is locked (braking, or stopped at the finish).</summary>
    public bool RearLocked => rearWheel != null && (rearWheel.Constraints & RigidbodyConstraints.FreezeRotationZ) != 0;

    /// <summary>
    /// The solver keeps the plane through the bodies' constraints; anything that still slips (a joint's
    /// position fix) is put back so the machine stays exactly in its plane.
    /// </summary>
    void KeepInPlane()
    {
        // The second bound covers steps before Start, when planeDepths is still empty.
        for (int i = 0; i < planeBodies.Length && i < planeDepths.Length; i++)
        {
            var rb = planeBodies[i];
            if (rb == null || (rb.Constraints & RigidbodyConstraints.FreezePositionZ) == 0) continue;
            var p = rb.Position;
            if (p.Z != planeDepths[i]) rb.Position = new Vector3(p.X, p.Y, planeDepths[i]);
            var q = rb.Rotation;
            if (q.X != 0f || q.Y != 0f)
            {
                // Keeps only the roll by dropping X and Y and scaling the rest back to unit
                // length: (0.6, 0, 0.48, 0.64) has a length of 0.8 left and becomes (0, 0, 0.6,
                // 0.8). Near zero length there is no roll to keep, and dividing would blow up.
                float len = MathF.Sqrt(q.Z * q.Z + q.W * q.W);
                rb.Rotation = len > 1e-6f ? new Quaternion(0f, 0f, q.Z / len, q.W / len) : Quaternion.Identity;
            }
        }
    }

    /// <summary>Locks the rear wheel for good: the finish gates call this.</summary>
    public void LockRearWheel() => SetRearLocked(true);
}
