/*
 * Runs the rider's side of mounting, riding and crashing. Each Update handles the on/off button,
 * passes forward speed and air state to the animator, then either waits for the get-up button
 * after a crash or compares clip names to start foot blends. Mounting and getting up work by
 * changing flags on the shared BicycleStatus, whose own Update notices the difference and adjusts
 * the bicycle. The blends run as coroutines over several frames, writing the rig and constraint
 * weights that Start looked up.
 */
using Freewheel.Game.Settings;
using System.Collections;
using System.Numerics;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Maths;

namespace Freewheel.Game.Riding;

/// <summary>
/// Feeds the bicycle's speed and air state to the rider's animator, puts the rider on and off the
/// bicycle, and blends the rig and the left-foot constraints in and out.
/// </summary>
public sealed class CyclistAnimController : Behaviour
{
    [NonSerialized] public BicycleController? bicycleController;
    [NonSerialized] public Animator? anim;
    [NonSerialized] public string clipInfoCurrent = "";
    [NonSerialized] public string clipInfoLast = "";
    [NonSerialized] public float speed;
    [NonSerialized] public bool isAirborne;
    public GameObject? hipIK;
    public GameObject? chestIK;
    public GameObject? leftFootIK;
    public GameObject? leftFootIdleIK;
    public GameObject? headIK;
    [NonSerialized] public BicycleStatus? bicycleStatus;
    [NonSerialized] public Rig? rig;
    [NonSerialized] public bool onOffBike;
    public GameObject? cyclist;
    public GameObject? externalCharacter;
    [NonSerialized] public float waitTime;
    [NonSerialized] public float prevLocalPosX;

    [NonSerialized] RigConstraint? _leftFoot, _leftFootIdle, _chest, _hip, _head;

    /// <summary>The weight of every timed blend at time t: offset 0 runs up from −0.05 to 1.05, offset 1 down.</summary>
    public static float BlendWeight(float offset, float t) => MathF.Min(MathF.Abs(offset - t), 1f) * 1.1f - 0.05f;

    protected override void Start()
    {
        // A level may hold one rider-and-bicycle per rider choice: the own one comes first.
        bicycleController = GetComponentInParent<BicycleController>(true) ?? GameObject.FindObjectOfType<BicycleController>();
        bicycleStatus = GetComponentInParent<BicycleStatus>(true) ?? GameObject.FindObjectOfType<BicycleStatus>();
        // The rig is found on the parent of hipIK, so that object must stay a direct child of the
        // rig.
        rig = hipIK?.Transform.Parent?.GameObject.GetComponent<Rig>();
        // With no status component the rider counts as mounted; the seated and the standing
        // character start with opposite visibility.
        onOffBike = bicycleStatus?.onBike ?? true;
        if (cyclist != null) cyclist.SetActive(onOffBike);
        if (externalCharacter != null) externalCharacter.SetActive(!onOffBike);
        anim = GetComponent<Animator>();
        _leftFoot = leftFootIK?.GetComponent<RigConstraint>();
        _leftFootIdle = leftFootIdleIK?.GetComponent<RigConstraint>();
        _chest = chestIK?.GetComponent<RigConstraint>();
        _hip = hipIK?.GetComponent<RigConstraint>();
        _head = headIK?.GetComponent<RigConstraint>();
        SetWeight(_leftFoot, 0f);
        SetWeight(_chest, 0f);
        SetWeight(_hip, 0f);
        SetWeight(_head, 0f);
    }

    static void SetWeight(RigConstraint? c, float w) { if (c != null) c.Weight = w; }

    /// <summary>Gets on or off the bicycle (the enter/exit button).</summary>
    public void EnterExit()
    {
        // Holds off the button check in Update for 0.1 s; this path itself tests neither speed nor
        // waitTime.
        waitTime = 0.1f;
        PlaceExternalCharacter(0.3f);
        Toggle();
    }

    void PlaceExternalCharacter(float forward)
    {
        if (externalCharacter == null || cyclist == null) return;
        externalCharacter.Transform.Position = cyclist.Transform.Root.Position - 0.5f * Transform.Right + forward * Transform.Forward;
    }

    void Toggle()
    {
        if (bicycleStatus == null) return;
        bicycleStatus.onBike = !bicycleStatus.onBike;
        if (bicycleStatus.onBike)
        {
            // prevLocalPosX was sampled in an earlier Update, before the character was
            // repositioned for this toggle, so it tells which side they mounted from.
            anim?.Play(prevLocalPosX < 0f ? "OnBike" : "OnBikeFlipped");
            StartCoroutine(RigBlend(0f));
        }
        else
        {
            anim?.Play("OffBike");
            StartCoroutine(RigBlend(1f));
        }
    }

    protected override void Update()
    {
        var bike = bicycleController;
        if (cyclist != null && externalCharacter != null)
        {
            // The speed is signed, so rolling backwards also passes this test; only forward motion
            // above 0.1 blocks it.
            if (RideInput.Pressed(RideActions.BicycleOffOn) && ForwardSpeed() <= 0.1f && waitTime == 0f)
            {
                waitTime = 1.5f;
                PlaceExternalCharacter(0.1f);
                Toggle();
            }
            prevLocalPosX = externalCharacter.Transform.LocalPosition.X;
        }
        // The clamp lands on exactly 0, which the equality test on waitTime above relies on.
        waitTime = Math.Clamp(waitTime - Time.DeltaTime, 0f, 1.5f);

        speed = ForwardSpeed();
        isAirborne = bike != null && bike.isAirborne;
        if (anim != null)
        {
            anim.SetFloat("Speed", speed);
            anim.SetBool("isAirborne", isAirborne);
        }

        // Hides the rider while thrown off; clearing the flag makes BicycleStatus remove the
        // ragdoll and enable the controller again. The early return leaves clipInfoLast untouched
        // until riding resumes.
        if (bicycleStatus != null && bicycleStatus.dislodged)
        {
            cyclist?.SetActive(false);
            if (RideInput.Pressed(RideActions.BicycleGetUp))
            {
                cyclist?.SetActive(true);
                bicycleStatus.dislodged = false;
            }
            return;
        }

        if (!isAirborne && (bicycleStatus == null || bicycleStatus.onBike) && anim != null)
        {
            clipInfoCurrent = anim.GetCurrentClipName(0);
            // A blend starts on the one frame where the clip name changes, because clipInfoLast
            // catches up right after. Idle to IdleToStart, for example, raises the left-foot
            // weight and lowers the idle one.
            if (clipInfoLast == "Idle" && clipInfoCurrent == "IdleToStart") StartCoroutine(LeftFootBlend(0f));
            else if (clipInfoLast == "IdleToStart" && clipInfoCurrent == "Idle") StartCoroutine(LeftFootBlend(1f));
            else if (clipInfoLast == "Reverse" && clipInfoCurrent == "Idle") StartCoroutine(LeftFootIdleBlend(0f));
            else if (clipInfoLast == "Idle" && clipInfoCurrent == "Reverse") StartCoroutine(LeftFootIdleBlend(1f));
            clipInfoLast = clipInfoCurrent;
        }
    }

    /// <summary>
    /// Velocity along the bicycle's own forward axis, negative in reverse and 0 without a bicycle
    /// or body.
    /// </summary>
    float ForwardSpeed()
    {
        var bike = bicycleController;
        if (bike?.rb == null) return 0f;
        return bike.Transform.InverseTransformDirection(bike.rb.Velocity).Z;
    }

    /// <summary>
    /// Offset 0 mounts and raises the rig weight, 1 dismounts and lowers it. The seated rider is
    /// shown before the blend when mounting and hidden after it when dismounting, so the blend
    /// plays on a visible figure.
    /// </summary>
    IEnumerator RigBlend(float offset)
    {
        StartCoroutine(LeftFootBlend(1f));
        if (offset == 0f)
        {
            cyclist?.SetActive(true);
            externalCharacter?.SetActive(false);
        }
        float t = 0f;
        do
        {
            t += Time.DeltaTime;
            // At offset 0, t = 0.5 gives 0.5 and t = 1 gives 1.05, clamped to 1; the margin lets
            // the weight reach its end value despite uneven frame steps.
            if (rig != null) rig.Weight = Mathx.Clamp01(BlendWeight(offset, t));
            yield return null;
        } while (t <= 1f);
        if (offset == 1f)
        {
            yield return Wait.Seconds(0.2f);
            cyclist?.SetActive(false);
            if (externalCharacter != null && cyclist != null)
            {
                externalCharacter.SetActive(true);
                // Placed again because the bicycle may have moved during the blend and the wait.
                PlaceExternalCharacter(0.1f);
                var own = externalCharacter.Transform.EulerAngles;
                // Takes the bicycle root's heading plus 80 degrees, so 30 becomes 110, and keeps
                // the character's own pitch and roll.
                externalCharacter.Transform.Rotation = Rotation.Euler(own.X, cyclist.Transform.Root.EulerAngles.Y + 80f, own.Z);
            }
        }
    }

    /// <summary>
    /// Crossfades the two left-foot constraints so their weights sum to 1: offset 0 ends on
    /// _leftFoot, 1 on _leftFootIdle.
    /// </summary>
    IEnumerator LeftFootBlend(float offset)
    {
        float t = 0f;
        do
        {
            t += Time.FixedDeltaTime;
            float w = Mathx.Clamp01(BlendWeight(offset, t));
            SetWeight(_leftFoot, w);
            SetWeight(_leftFootIdle, 1f - w);
            yield return null;
        } while (t <= 1f);
    }

    /// <summary>
    /// Moves the idle constraint alone, for changes between Idle and Reverse: offset 0 raises it, 1
    /// releases it.
    /// </summary>
    IEnumerator LeftFootIdleBlend(float offset)
    {
        float t = 0f;
        do
        {
            t += Time.FixedDeltaTime;
            SetWeight(_leftFootIdle, Mathx.Clamp01(BlendWeight(offset, t)));
            yield return null;
        } while (t <= 1f);
    }
}
