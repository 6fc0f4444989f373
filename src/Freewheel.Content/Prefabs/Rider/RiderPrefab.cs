/*
 * Assembles the objects that make up a bicycle's rider and wires them together. Build makes the
 * seated model, poses it, places the rig targets from the posed bones, adds the constraints, and
 * hands these to the two components that control them. It then adds a standing figure, a tumbling
 * pose source and an inactive ragdoll, all parented to the bike and not to the returned rider.
 * Each figure gets its own skeleton from RiderSkeleton.Build, and ApplyPose is the shared way to
 * set its starting rotations. The order matters: bones are posed before targets copy them, and
 * ragdoll bodies exist before joints connect them.
 */
using System.Numerics;
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Game.Riding;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using static Freewheel.Content.Prefabs.Rider.RiderSkeleton;

namespace Freewheel.Content.Prefabs.Rider;

/// <summary>
/// The rider of a bicycle: the animated model on the saddle with its rig, the rider on foot, the hidden
/// animated copy the ragdoll follows, and the ragdoll template spawned in a crash.
/// </summary>
public static class RiderPrefab
{
    /// <summary>
    /// Given to the ragdoll's root and bones in place of the bike's layer, which the seated and
    /// standing figures take.
    /// </summary>
    public const int RagdollLayer = 9;
    public const string AnimationToFollowTag = "AnimationToFollow";

    /// <summary>Where the hips sit on the saddle, in the bicycle's space.</summary>
    public static readonly Vector3 SeatedHips = BicyclePrefab.SeatTop + new Vector3(0f, 0.07f, -0.02f);

    /// <summary>
    /// Besides returning the rider, this fills in status.ragdollTemplate and reads status.onBike
    /// once to decide whether the standing figure starts visible. The pedals and handles of the
    /// geometry must already be set, because targets are parented to them and a null one throws.
    /// </summary>
    public static GameObject Build(GameObject bike, CycleGeometry geometry, BicycleStatus status, BicycleLooks looks)
    {
        var rider = new GameObject("Rider", bike.Transform) { Layer = bike.Layer };

        // The model on the bicycle.
        var model = new GameObject("RiderModel", rider.Transform) { Layer = bike.Layer };
        var bones = RiderSkeleton.Build(model.Transform, tagTracked: false);
        bones[Hips].LocalPosition = SeatedHips;
        // The hips' position and this pose have to be set before the targets below are made, since
        // those copy the world position and rotation of the posed bones. The pose matches the Idle
        // state the animator graph starts in.
        ApplyPose(bones, RiderPoses.SeatedIdle());
        looks.Body(bones);

        var animator = rider.AddComponent<Animator>();
        animator.Graph = RiderPoses.OnBikeGraph();

        // Rig targets live on the rider so the body IK can move them in its own space.
        var hipTarget = Target(rider, "HipTarget", SeatedHips);
        hipTarget.Transform.Rotation = bones[Hips].Rotation;
        var chestTarget = Target(rider, "ChestTarget", Vector3.Zero);
        // The target starts exactly on the posed chest bone, so the constraint has nothing to
        // correct until something moves the target.
        chestTarget.Transform.SetPositionAndRotation(bones[Spine2].Position, bones[Spine2].Rotation);
        var headTarget = Target(rider, "HeadTarget", Vector3.Zero);
        // The aim point lies 4 units ahead of the head along the bike's forward direction and 0.6
        // lower. On level ground that is a downward look of about 8.5 degrees, from 0.6 / 4 =
        // 0.15.
        headTarget.Transform.Position = bones[Head].Position + bike.Transform.Forward * 4f + Vector3.UnitY * -0.6f;
        var leftFootIdleTarget = Target(rider, "LeftFootIdleTarget", new Vector3(-0.34f, 0.09f, 0.05f));
        // The foot and hand targets hang under the pedals and handles, so they are carried along
        // as those turn and the limbs follow through the IK. The idle foot target above belongs to
        // the rider instead and stays put while the pedals move.
        var leftFootTarget = Target(geometry.lPedal!, "LeftFootOnPedal", new Vector3(-0.02f, 0.07f, -0.05f));
        var rightFootTarget = Target(geometry.rPedal!, "RightFootOnPedal", new Vector3(0.02f, 0.07f, -0.05f));
        var leftGrip = Target(geometry.handles!, "LeftGrip", new Vector3(-0.27f, 0.02f, -0.03f));
        var rightGrip = Target(geometry.handles!, "RightGrip", new Vector3(0.27f, 0.02f, -0.03f));
        var kneeHintL = Target(rider, "LeftKneeHint", new Vector3(-0.15f, 0.75f, 0.6f));
        var kneeHintR = Target(rider, "RightKneeHint", new Vector3(0.15f, 0.75f, 0.6f));
        var elbowHintL = Target(rider, "LeftElbowHint", new Vector3(-0.6f, 1.1f, -0.1f));
        var elbowHintR = Target(rider, "RightElbowHint", new Vector3(0.6f, 1.1f, -0.1f));
        // Sets world rotation, so that hands and feet start aligned with the bike whatever the
        // starting angle of the pedals and handles. From then on the targets turn with their
        // parents.
        foreach (var t in new[] { leftFootTarget, rightFootTarget, leftGrip, rightGrip })
            t.Transform.Rotation = bike.Transform.Rotation;
        leftFootIdleTarget.Transform.Rotation = bike.Transform.Rotation;

        var rig = new GameObject("Rig", rider.Transform) { Layer = bike.Layer };
        rig.AddComponent<Rig>();
        // The holders run from the hips to the chest and then to the limbs, so a parent bone's
        // constraint comes before those of the bones hanging from it. Keep that order when adding
        // one.
        var hipIK = Constraint(rig, "HipIK");
        var hip = hipIK.AddComponent<MultiParentConstraint>();
        hip.ConstrainedObject = bones[Hips];
        hip.Sources.Add(new ConstraintSource(hipTarget.Transform));
        var chestIK = Constraint(rig, "ChestIK");
        var chest = chestIK.AddComponent<TwoBoneIkConstraint>();
        chest.Root = bones[Spine]; chest.Mid = bones[Spine1]; chest.Tip = bones[Spine2];
        chest.Target = chestTarget.Transform;
        chest.TargetRotationWeight = 0.6f;
        var leftFootIK = Constraint(rig, "LeftFootIK");
        Limb(leftFootIK, bones[LeftUpLeg], bones[LeftLeg], bones[LeftFoot], leftFootTarget.Transform, kneeHintL.Transform);
        // A second constraint on the same three left leg bones, aimed at the resting place beside
        // the bike instead of the pedal. The two compete if both have full weight, so both holders
        // go to CyclistAnimController. The right leg has only its pedal constraint.
        var leftFootIdleIK = Constraint(rig, "LeftFootIdleIK");
        Limb(leftFootIdleIK, bones[LeftUpLeg], bones[LeftLeg], bones[LeftFoot], leftFootIdleTarget.Transform, kneeHintL.Transform);
        Limb(Constraint(rig, "RightFootIK"), bones[RightUpLeg], bones[RightLeg], bones[RightFoot], rightFootTarget.Transform, kneeHintR.Transform);
        Limb(Constraint(rig, "LeftHandIK"), bones[LeftArm], bones[LeftForeArm], bones[LeftHand], leftGrip.Transform, elbowHintL.Transform);
        Limb(Constraint(rig, "RightHandIK"), bones[RightArm], bones[RightForeArm], bones[RightHand], rightGrip.Transform, elbowHintR.Transform);
        var headIK = Constraint(rig, "HeadIK");
        var head = headIK.AddComponent<MultiAimConstraint>();
        head.ConstrainedObject = bones[Head];
        head.Sources.Add(new ConstraintSource(headTarget.Transform));
        // Keeps the angle the head already has relative to the aim point, so that the constraint
        // adds to the posed look and does not snap the face straight at the target.
        head.MaintainOffset = true;

        var anim = rider.AddComponent<CyclistAnimController>();
        anim.hipIK = hipIK;
        anim.chestIK = chestIK;
        anim.leftFootIK = leftFootIK;
        anim.leftFootIdleIK = leftFootIdleIK;
        anim.headIK = headIK;
        anim.cyclist = model;

        var body = rider.AddComponent<ProceduralIKHandler>();
        // This component gets the constraints themselves, while CyclistAnimController above gets
        // the objects that hold them. Both therefore act on the same hip, chest and head
        // constraints, and a change to how one uses them can affect the other.
        body.chestRange = chest;
        body.hipRange = hip;
        body.headRange = head;
        body.chestIKRange = new Vector2(0.35f, 0.9f);
        body.hipIKRange = new Vector2(0.5f, 1f);
        body.headIKRange = new Vector2(0.2f, 0.8f);
        body.hipVerticalOscillation = 8f;
        body.hipMovementAggression = 4f;
        body.hipHorizontalCounterRotation = 6f;
        body.chestVerticalOscillation = 6f;
        body.chestHorizontalCounterRotation = 10f;
        body.chestMovementAggression = 6f;
        body.centered = 0.12f;
        body.noiseProperties = new NoiseProperties { useNoise = true, noiseRange = 0.3f, speedScale = 0.6f };
        body.bodyDampingProperties = new BodyDampingProperties
        {
            useBodyDamping = true, chestDampAmount = 6f, chestDampTime = 8f, hipDampAmount = 4f, hipDampTime = 8f,
            chestCurveIn = 400f, impactIntensity = 0.4f, impactDamping = 0.12f,
        };

        // The rider on foot stands beside the bicycle while not riding.
        var onFoot = StandingFigure(bike, looks, "OnFootRider");
        onFoot.AddComponent<Animator>().Graph = RiderPoses.SingleClipGraph("Stand", RiderPoses.Standing());
        // The standing figure starts as the opposite of the riding state. This is evaluated once
        // here; later switching goes through the reference given to the controller on the next
        // line.
        onFoot.SetActive(!status.onBike);
        anim.externalCharacter = onFoot;

        // The animated copy the ragdoll's joints pull toward; it draws nothing.
        var follow = new GameObject("RagdollPoseSource", bike.Transform) { Tag = AnimationToFollowTag };
        var followBones = RiderSkeleton.Build(follow.Transform, tagTracked: true);
        ApplyPose(followBones, RiderPoses.Tumble());
        follow.AddComponent<Animator>().Graph = RiderPoses.SingleClipGraph("Tumble", RiderPoses.Tumble());

        status.ragdollTemplate = Ragdoll(bike, looks, "RiderRagdoll", followAnimation: true);
        return rider;
    }

    /// <summary>Where the rider stands beside the bicycle, in the bicycle's space.</summary>
    public static readonly Vector3 BesideTheBike = new(-0.5f, 0f, 0.1f);

    /// <summary>The rider's body standing beside the bicycle, posed but not animated.</summary>
    public static GameObject StandingFigure(GameObject bike, BicycleLooks looks, string name)
    {
        var figure = new GameObject(name, bike.Transform) { Layer = bike.Layer };
        figure.Transform.LocalPosition = BesideTheBike;
        var bones = RiderSkeleton.Build(figure.Transform, tagTracked: false);
        ApplyPose(bones, RiderPoses.Standing());
        looks.Body(bones);
        return figure;
    }

    /// <summary>
    /// The offset is in the parent's local space, so the same numbers mean different places under
    /// the rider, a pedal or the handles. The rotation is left for the caller to set.
    /// </summary>
    static GameObject Target(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name, parent.Transform) { Layer = parent.Layer };
        go.Transform.LocalPosition = local;
        return go;
    }

    static GameObject Constraint(GameObject rig, string name) => new(name, rig.Transform) { Layer = rig.Layer };

    static void Limb(GameObject holder, Transform root, Transform mid, Transform tip, Transform target, Transform hint)
    {
        var ik = holder.AddComponent<TwoBoneIkConstraint>();
        ik.Root = root; ik.Mid = mid; ik.Tip = tip; ik.Target = target; ik.Hint = hint;
        ik.TargetRotationWeight = 0.5f;
    }

    /// <summary>
    /// Sets local rotations only, so the order of the entries does not matter and positions stay as
    /// they were. Pose entries for bones the skeleton lacks are skipped, and bones the pose leaves
    /// out keep their present rotation, unlike in RiderPoses.Clip, where a missing bone counts as
    /// zero.
    /// </summary>
    public static void ApplyPose(Dictionary<string, Transform> bones, Dictionary<string, Vector3> pose)
    {
        foreach (var (name, euler) in pose)
            if (bones.TryGetValue(name, out var t)) t.LocalRotation = Rotation.Euler(euler);
    }

    /// <summary>
    /// The template of the crash ragdoll (inactive, under <paramref name="bike"/>): the rider's bones as bodies on
    /// joints, seated as on the bicycle; <paramref name="followAnimation"/> makes its joints pull toward the tumble pose.
    /// </summary>
    public static GameObject Ragdoll(GameObject bike, BicycleLooks looks, string name, bool followAnimation)
    {
        var root = new GameObject(name, bike.Transform) { Layer = RagdollLayer };
        var bones = RiderSkeleton.Build(root.Transform, tagTracked: false);
        foreach (var b in bones.Values) b.GameObject.Layer = RagdollLayer;
        bones[Hips].LocalPosition = SeatedHips;
        looks.Body(bones);

        var material = new PhysicMaterial(0.7f, 0.6f) { Name = "Rider" };
        // Finishes one body part: the caller has already put the collider on the bone, and this
        // gives it the shared material and adds the Rigidbody. Every call passes 1, so all eleven
        // bodies weigh the same.
        void Part(string bone, Collider c, float massShare)
        {
            c.Material = material;
            var rb = bones[bone].GameObject.AddComponent<Rigidbody>();
            rb.Mass = massShare;
            rb.Drag = 0.05f;
            rb.AngularDrag = 0.3f;
            rb.Interpolation = RigidbodyInterpolation.Interpolate; // the crash camera follows the hips
        }
        BoxOn(bones[Hips], new Vector3(0.3f, 0.2f, 0.18f), new Vector3(0f, 0.02f, 0f), out var hipBox); Part(Hips, hipBox, 1f);
        BoxOn(bones[Spine2], new Vector3(0.34f, 0.32f, 0.2f), new Vector3(0f, 0.08f, 0f), out var chestBox); Part(Spine2, chestBox, 1f);
        var headCol = bones[Head].GameObject.AddComponent<SphereCollider>(); headCol.Radius = 0.11f; headCol.Center = new Vector3(0f, 0.09f, 0.02f); Part(Head, headCol, 1f);
        foreach (var (bone, length, radius) in new[]
                 {
                     (LeftArm, UpperArmLength, 0.05f), (RightArm, UpperArmLength, 0.05f),
                     (LeftForeArm, ForeArmLength, 0.045f), (RightForeArm, ForeArmLength, 0.045f),
                     (LeftUpLeg, ThighLength, 0.075f), (RightUpLeg, ThighLength, 0.075f),
                     (LeftLeg, ShinLength, 0.06f), (RightLeg, ShinLength, 0.06f),
                 })
        {
            var cap = bones[bone].GameObject.AddComponent<CapsuleCollider>();
            cap.Radius = radius;
            cap.Height = length;
            // Bones run down their local Y axis from the joint, so the centre sits half a length
            // below the origin. A limb 0.4 long gets its centre at -0.2 and covers 0 to -0.4.
            cap.Center = new Vector3(0f, -length * 0.5f, 0f);
            Part(bone, cap, 1f);
        }

        // Ten joints tie the eleven bodies into a tree whose free root is the hips. They must come
        // after all the Part calls, because Joint looks up the parent's Rigidbody. Spine2 connects
        // straight to the hips and the head straight to Spine2; the bones between them have no
        // body of their own.
        Joint(bones[Spine2], bones[Hips], 30f, 20f, 20f);
        Joint(bones[Head], bones[Spine2], 40f, 45f, 25f);
        Joint(bones[LeftArm], bones[Spine2], 80f, 70f, 70f);
        Joint(bones[RightArm], bones[Spine2], 80f, 70f, 70f);
        Joint(bones[LeftForeArm], bones[LeftArm], 70f, 10f, 10f);
        Joint(bones[RightForeArm], bones[RightArm], 70f, 10f, 10f);
        Joint(bones[LeftUpLeg], bones[Hips], 80f, 30f, 40f);
        Joint(bones[RightUpLeg], bones[Hips], 80f, 30f, 40f);
        Joint(bones[LeftLeg], bones[LeftUpLeg], 75f, 5f, 5f);
        Joint(bones[RightLeg], bones[RightUpLeg], 75f, 5f, 5f);

        if (followAnimation) root.AddComponent<RagdollJointImitation>();
        // Switched off last, once bodies and joints are complete, so the template itself does not
        // fall or collide. Whoever uses it has to activate the result.
        root.SetActive(false);
        return root;
    }

    static void BoxOn(Transform bone, Vector3 size, Vector3 centre, out BoxCollider box)
    {
        box = bone.GameObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
    }

    /// <summary>
    /// Pins the bone to its parent's body: locked linear motion keeps the two from pulling apart,
    /// and only limited turning is left. Angles are in degrees, and swing is applied both ways, so
    /// an elbow with 70 may turn from -70 to 70 about X but only 10 about Y and Z.
    /// </summary>
    static void Joint(Transform bone, Transform parent, float swing, float twist, float side)
    {
        var j = bone.GameObject.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = parent.GameObject.GetComponent<Rigidbody>();
        j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Limited;
        j.LowAngularXLimit = new SoftJointLimit(-swing);
        j.HighAngularXLimit = new SoftJointLimit(swing);
        j.AngularYLimit = new SoftJointLimit(twist);
        j.AngularZLimit = new SoftJointLimit(side);
    }
}
