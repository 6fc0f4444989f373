using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Riding;

/// <summary>
/// On the spawned ragdoll: takes the rider's pose, launches with the bicycle's velocity and hands every
/// joint a <see cref="RagdollJointConfig"/> that drives it toward the animated copy of the body.
/// </summary>
public sealed class RagdollJointImitation : Behaviour
{
    public string limbTag = "TrackedLimb";
    [NonSerialized] public GameObject? CharacterCopyPosition;
    [NonSerialized] public GameObject? CharacterCopyAnimations;
    [NonSerialized] public BicycleController? bicycleController;
    [NonSerialized] public Transform? animRoot;
    public int bodyPartMass = 1;
    public float jointAngularDamping = 100f;
    public float Stiffness = 1000f;
    public float launchVelocityMultiplier = 1f;
    [NonSerialized] public Transform[] allAnimTrans = Array.Empty<Transform>();
    [NonSerialized] public ConfigurableJoint[] confJoints = Array.Empty<ConfigurableJoint>();

    public const string HipsName = "mixamorig:Hips";

    protected override void Start()
    {
        bicycleController = ActiveBicycle();
        var rider = bicycleController?.GetComponentInChildren<CyclistAnimController>(true);
        CharacterCopyPosition = rider?.GameObject;
        CharacterCopyAnimations = GameObject.FindWithTag("AnimationToFollow");

        if (CharacterCopyPosition != null && bicycleController != null)
        {
            var rp = CharacterCopyPosition.Transform.Position;
            Transform.Position = new System.Numerics.Vector3(rp.X, bicycleController.Transform.Position.Y, rp.Z);
            Transform.Rotation = CharacterCopyPosition.Transform.Rotation;
        }

        animRoot = CharacterCopyAnimations?.Transform.Find(HipsName) ?? FindDeep(CharacterCopyAnimations?.Transform, HipsName);
        var tracked = new List<Transform>();
        if (animRoot != null) CollectTagged(animRoot, tracked);
        allAnimTrans = tracked.ToArray();

        var joints = new List<ConfigurableJoint>();
        // Thrown with the speed the bike had before the crash, not the standstill a wall left it at.
        var status = bicycleController?.GetComponent<BicycleStatus>();
        var frameVelocity = status is { dislodged: true } ? status.crashVelocity : bicycleController?.rb?.Velocity ?? default;
        var launch = frameVelocity * launchVelocityMultiplier;
        foreach (var t in GetComponentsInChildren<Transform>(true))
        {
            var j = t.GetComponent<ConfigurableJoint>();
            if (j == null) continue;
            joints.Add(j);
            j.ProjectionMode = JointProjectionMode.PositionAndRotation;
            j.ProjectionDistance = 5f;
            j.ProjectionAngle = 5f;
            j.EnablePreprocessing = false;
            var body = t.GetComponent<Rigidbody>();
            if (body == null) continue;
            body.SolverIterations = 4;
            body.Mass = bodyPartMass;
            body.Velocity = launch;
            body.MaxAngularVelocity = float.PositiveInfinity;
        }
        confJoints = joints.ToArray();

        foreach (var j in confJoints)
        {
            var config = j.GameObject.AddComponent<RagdollJointConfig>();
            foreach (var a in allAnimTrans)
            {
                if (a.Name != j.Name) continue;
                config.torqueForce = Stiffness;
                config.angularDamping = jointAngularDamping;
                config.target = a;
                break;
            }
        }
    }

    // A crashed bicycle's controller is switched off, so look for the active bicycle object rather than an enabled controller.
    static BicycleController? ActiveBicycle()
    {
        foreach (var b in GameObject.FindObjectsOfType<BicycleController>(true))
            if (b.GameObject.ActiveInHierarchy) return b;
        return null;
    }

    void CollectTagged(Transform t, List<Transform> into)
    {
        if (t.Tag == limbTag) into.Add(t);
        foreach (var k in t.Children) CollectTagged(k, into);
    }

    /// <summary>The bone named <paramref name="name"/>: <paramref name="t"/> itself or the first one below it, depth first.</summary>
    internal static Transform? FindDeep(Transform? t, string name)
    {
        if (t == null) return null;
        return t.Name == name ? t : t.FindDeep(name);
    }

    /// <summary>Copies the rider's pose onto the ragdoll and the ragdoll's pose onto the animated copy, once.</summary>
    public void CopyInitialPose()
    {
        if (CharacterCopyPosition == null) return;
        foreach (var t in GetComponentsInChildren<Transform>(true))
        {
            if (t.GetComponent<ConfigurableJoint>() == null && t.Name != HipsName) continue;
            var src = FindDeep(CharacterCopyPosition.Transform, t.Name);
            if (src != null) t.LocalRotation = src.LocalRotation;
        }
        if (CharacterCopyAnimations == null) return;
        foreach (var t in GetComponentsInChildren<Transform>(true))
        {
            if (t.GetComponent<ConfigurableJoint>() == null) continue;
            var dst = FindDeep(CharacterCopyAnimations.Transform, t.Name);
            if (dst != null) dst.LocalRotation = t.LocalRotation;
        }
    }
}
