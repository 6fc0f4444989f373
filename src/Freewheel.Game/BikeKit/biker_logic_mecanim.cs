/*
 * Animates the rider from the hub's input and the bicycle's state, and swaps the rider for a
 * ragdoll in a crash. Update follows the balance joint, eases the lean values, then chooses the
 * look target, layer weights and foot weights. OnAnimatorIK applies those weights and targets to
 * the animator, so the fields are the link between the two. ragdollLaunched limits Fall to one
 * ragdoll per crash until GetUp resets it.
 */
using System.Numerics;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.BikeKit;

/// <summary>
/// The kit's rider on "char_anim": leans and moves along with the input, pedals backwards in reverse, puts a
/// foot down at a standstill, holds the bar and pedals by IK, looks ahead, and falls as a ragdoll in a crash.
/// </summary>
public sealed class biker_logic_mecanim : Behaviour, IAnimatorIkHandler
{
    /// <summary>
    /// Indices into the animator's layers; they must match the order of its layers.
    /// </summary>
    public const int ReverseLayer = 2, FootDownLayer = 3;
    /// <summary>
    /// Fall gives the copy this name and GetUp finds it by the same one, so both must use this
    /// constant.
    /// </summary>
    public const string RagdollCloneName = "char_ragDoll(Clone)";

    public Animator? myAnimator;
    public int IK_rightWeight = 1;
    public int IK_leftWeight = 1;
    public float IK_rightLegWeight = 1f;
    public int IK_leftLegWeight = 1;
    public float bikerLeanAngle;
    public float bikerMoveAlong;
    public float reverseSpeed;
    public Transform? lookPoint;
    public Transform? camPoint;
    public Transform? poi01;
    public float distanceToPoi;
    public Transform? IK_rightHandTarget;
    public Transform? IK_leftHandTarget;
    public Transform? IK_rightLegTarget;
    public Transform? IK_leftLegTarget;
    /// <summary>The ragdoll template ("char_ragDoll"), copied at a crash.</summary>
    public GameObject? ragDoll;
    public bool ragdollLaunched;
    public Transform? fakeCharPhysJoint;
    public GameObject? bikeRideOn;
    public bicycle_code? bikeStatusCrashed;
    public GameObject? ctrlHub;
    public controlHub? outsideControls;
    /// <summary>The rider's skeleton root ("root/Hips"), hidden while the ragdoll lies there.</summary>
    public GameObject? hips;

    [NonSerialized] GameObject? _ragdoll;

    /// <summary>The ragdoll copy lying after a crash, or null.</summary>
    public GameObject? Ragdoll => _ragdoll != null && !_ragdoll.IsDestroyed ? _ragdoll : null;

    protected override void Start()
    {
        myAnimator ??= GetComponent<Animator>();
        ctrlHub = GameObject.Find(controlHub.ScenarioName);
        outsideControls = ctrlHub?.GetComponent<controlHub>();
        bikeStatusCrashed ??= bikeRideOn?.GetComponent<bicycle_code>();
        hips ??= Transform.Find("root/Hips")?.GameObject;
        // Camera point as the default, so there is something to look at before the first Update
        // picks a target.
        lookPoint ??= camPoint;
    }

    protected override void Update()
    {
        var hub = outsideControls;
        var bike = bikeStatusCrashed;
        var anim = myAnimator;
        if (fakeCharPhysJoint == null || hub == null || bike == null || anim == null) return;
        float dt = Time.DeltaTime;

        // 1. Follow the balance joint's pitch and yaw.
        var j = fakeCharPhysJoint.LocalEulerAngles;
        var own = Transform.LocalEulerAngles;
        // Roll stays the rider's own; only pitch and yaw come from the joint.
        Transform.LocalEulerAngles = new Vector3(j.X, j.Y, own.Z);

        // 2. Lean and move along.
        float H = hub.Horizontal, HMS = hub.HorizontalMassShift, V = hub.Vertical, VMS = hub.VerticalMassShift;
        // Steering and weight shift both drive the same lean, so with both held the steps add: at
        // 0.02 s, 0.16 and 0.12. Zero inputs are skipped here and the lean eases back only when
        // both are zero.
        if (H != 0f) bikerLeanAngle = Follow(bikerLeanAngle, H, 8f * dt);
        if (HMS != 0f) bikerLeanAngle = Follow(bikerLeanAngle, HMS, 6f * dt);
        if (H == 0f && HMS == 0f) bikerLeanAngle = Mathx.MoveTowards(bikerLeanAngle, 0f, 6f * dt);
        anim.SetFloat("lean", bikerLeanAngle);
        if (V != 0f) bikerMoveAlong = Follow(bikerMoveAlong, V, 3f * dt);
        if (VMS != 0f) bikerMoveAlong = Follow(bikerMoveAlong, VMS, 3f * dt);
        if (V == 0f && VMS == 0f) bikerMoveAlong = Mathx.MoveTowards(bikerMoveAlong, 0f, 2f * dt);
        anim.SetFloat("moveAlong", bikerMoveAlong);

        // 3. Ragdoll after a crash, back on the bike at a restart.
        if (hub.restartBike && !bike.crashed) GetUp();
        else if (bike.crashed && !ragdollLaunched) Fall();

        // 4. Look at the point of interest when it is near.
        lookPoint = poi01 != null && poi01.GameObject.ActiveInHierarchy && Vector3.Distance(poi01.Position, Transform.Position) < distanceToPoi
            ? poi01 : camPoint;

        // 5, 6. Feet: pedalling, a foot down at a standstill, pedalling backwards in reverse.
        float s = bike.bikeSpeed;
        if (s > 5f || bike.isReverseOn) IK_rightLegWeight = MathF.Min(IK_rightLegWeight + 0.01f, 1f);
        else
        {
            reverseSpeed = 0f;
            anim.SetFloat("reverseSpeed", 0f);
            var e = bike.Transform.LocalEulerAngles;
            // Angles run from 0 to 360, so small negative tilts show up near 360: a roll of 350 is
            // upright, 340 is not.
            bool upright = (e.Z < 15f || e.Z > 345f) && (e.X < 10f || e.X > 350f);
            if (upright)
            {
                // The foot comes down as the bicycle slows: weight 0 at 5 km/h, 0.5 at 2.5 and 1
                // at rest. The right foot lets go of its pedal for it.
                anim.SetLayerWeight(FootDownLayer, 1f - s / 5f);
                IK_rightLegWeight = 0f;
            }
        }
        if (bike.isReverseOn && s <= 5f)
        {
            anim.SetLayerWeight(ReverseLayer, 1f);
            // Both feet leave their IK targets, so the backward pedalling of the layer shows.
            IK_leftLegWeight = 0;
            IK_rightLegWeight = 0f;
            // Playback follows the speed and is full from 3 km/h: 1.5 km/h gives 0.5, and standing
            // still freezes the animation.
            reverseSpeed = MathF.Min(s / 3f, 1f);
            anim.SetFloat("reverseSpeed", reverseSpeed);
            anim.Speed = reverseSpeed;
        }
        else if (s > 5f)
        {
            // Above 5 km/h normal riding is restored in one go, even if reverse is still engaged.
            reverseSpeed = 0f;
            anim.SetFloat("reverseSpeed", 0f);
            anim.SetLayerWeight(ReverseLayer, 0f);
            anim.Speed = 1f;
            IK_leftLegWeight = 1;
            IK_rightLegWeight = 1f;
        }
    }

    /// <summary>Moves toward the input's sign at <paramref name="step"/>, stopping at the input, within −1..1.</summary>
    static float Follow(float value, float input, float step)
    {
        float next = value + MathF.Sign(input) * step;
        // Stops at the input only when this step crosses it: from 0.4 toward 0.5 with a step of
        // 0.16, 0.56 becomes 0.5.
        if (input > 0f ? next > input && value <= input : next < input && value >= input) next = input;
        return Math.Clamp(next, -1f, 1f);
    }

    void Fall()
    {
        // Set before the template check, so a rider without a template does not try again every
        // frame.
        ragdollLaunched = true;
        if (ragDoll == null) return;
        var copy = GameObject.Instantiate(ragDoll, Transform.Position, Transform.Rotation);
        copy.Name = RagdollCloneName;
        copy.SetActive(true);
        var v = bikeStatusCrashed?.Body?.Velocity ?? Vector3.Zero;
        // Every part gets the bicycle's velocity, so the ragdoll flies on as one body instead of
        // dropping on the spot.
        foreach (var rb in copy.GetComponentsInChildren<Rigidbody>(true)) rb.Velocity = v;
        _ragdoll = copy;
        hips?.SetActive(false);
    }

    /// <summary>
    /// Update calls this when a restart is requested and the bicycle is no longer crashed. Crash
    /// raises the request itself, so without the second test the ragdoll would never get to lie
    /// there.
    /// </summary>
    void GetUp()
    {
        var lying = GameObject.FindIncludingInactive(RagdollCloneName);
        if (lying != null) GameObject.Destroy(lying);
        _ragdoll = null;
        hips?.SetActive(true);
        // Arms Fall for the next crash.
        ragdollLaunched = false;
    }

    /// <summary>Starts a trick animation: "bannyhope", "manual", "backflip360" or "rightflip180".</summary>
    public void PlayA(string name)
    {
        if (myAnimator == null) return;
        switch (name)
        {
            // The name passed in differs from the animator's trigger here, so keep both spellings.
            // Names not listed do nothing.
            case "bannyhope": myAnimator.SetTrigger("bunnyHop"); break;
            case "manual": myAnimator.SetTrigger("manual"); break;
            case "backflip360": myAnimator.SetTrigger("backflip360"); break;
            case "rightflip180": myAnimator.SetTrigger("rightflip180"); break;
        }
    }

    /// <summary>
    /// Applies the weights last set by Update, for each layer that calls it.
    /// </summary>
    public void OnAnimatorIK(int layerIndex)
    {
        var anim = myAnimator;
        if (anim == null) return;
        Goal(anim, IkGoal.RightHand, IK_rightHandTarget, IK_rightWeight);
        Goal(anim, IkGoal.LeftHand, IK_leftHandTarget, IK_leftWeight);
        Goal(anim, IkGoal.RightFoot, IK_rightLegTarget, IK_rightLegWeight);
        Goal(anim, IkGoal.LeftFoot, IK_leftLegTarget, IK_leftLegWeight);
        if (lookPoint != null)
        {
            anim.SetLookAtWeight(1f);
            anim.SetLookAtPosition(lookPoint.Position);
        }
    }

    static void Goal(Animator anim, IkGoal goal, Transform? target, float weight)
    {
        // Without a target the limb is left to the animation.
        if (target == null) return;
        anim.SetIkPositionWeight(goal, weight);
        anim.SetIkRotationWeight(goal, weight);
        anim.SetIkPosition(goal, target.Position);
        anim.SetIkRotation(goal, target.Rotation);
    }
}
