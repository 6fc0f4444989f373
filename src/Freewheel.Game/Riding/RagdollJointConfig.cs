/*
 * Makes one physical joint of the ragdoll follow a bone of the animated copy.
 * RagdollJointImitation adds this component and fills in the stiffness, damping and target, which
 * has to happen before Start builds the drive from them. From then on LateUpdate passes the bone's
 * rotation to the joint each frame. A joint with no matching bone gets no target and keeps a drive
 * of zero strength, so it hangs limp.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Riding;

/// <summary>Drives one ragdoll joint toward the same-named bone of the animated copy.</summary>
public sealed class RagdollJointConfig : Behaviour
{
    public float torqueForce;
    public float angularDamping;
    public float maxForce;
    public float springForce;
    public float springDamping;
    public Vector3 targetVel;
    public Transform? target;
    [NonSerialized] public JointDrive drive;
    [NonSerialized] public SoftJointLimitSpring spring;
    [NonSerialized] public ConfigurableJoint? joint;
    [NonSerialized] public Quaternion startingRotation = Quaternion.Identity;
    [NonSerialized] public RagdollJointImitation? ragdollJointImitation;
    [NonSerialized] public bool onAnimatorIK;
    public bool invert;
    public string limb = "";

    protected override void Start()
    {
        ragdollJointImitation = GetComponentInParent<RagdollJointImitation>();
        joint = GetComponent<ConfigurableJoint>();
        // Values set on these fields beforehand are overwritten here.
        maxForce = 2000f;
        springForce = springDamping = 0f;
        targetVel = Vector3.Zero;
        if (joint == null) return;
        drive = new JointDrive { PositionSpring = torqueForce, PositionDamper = angularDamping, MaximumForce = maxForce };
        spring = new SoftJointLimitSpring { Spring = springForce, Damper = springDamping };
        joint.SlerpDrive = drive;
        joint.LinearLimitSpring = spring;
        joint.RotationDriveMode = RotationDriveMode.Slerp;
        joint.TargetAngularVelocity = targetVel;
        joint.ConfiguredInWorldSpace = false;
        joint.SwapBodies = true;
        bool allLimited = joint.AngularXMotion == ConfigurableJointMotion.Limited && joint.AngularYMotion == ConfigurableJointMotion.Limited
                          && joint.AngularZMotion == ConfigurableJointMotion.Limited;
        // One axis that is not limited frees all three; only a joint limited on each axis keeps
        // its limits.
        if (!allLimited) joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Free;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        // The inverse of the bone's first rotation turns later ones into a change from the start:
        // a bone going from 10 to 30 degrees about one axis asks the joint for 20.
        if (target != null) startingRotation = Quaternion.Inverse(target.LocalRotation);
    }

    protected override void LateUpdate()
    {
        if (joint == null || target == null) return;
        joint.TargetRotation = target.LocalRotation * startingRotation;
        // The flag belongs to this joint, so each driven joint requests the pose copy once, in its
        // first LateUpdate.
        if (!onAnimatorIK)
        {
            onAnimatorIK = true;
            ragdollJointImitation?.CopyInitialPose();
        }
    }
}
