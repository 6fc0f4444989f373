/*
 * Holds the IK goals and look-at settings that an animator's setters write, and bends the bones to
 * them in world space. Once the animated pose has been applied, Run lets handlers adjust the
 * goals, then turns the look bones, then solves the limbs. Bones are found by name on first need
 * and kept until the animator's skeleton changes. Guards bracket the bone writes, so that Restore,
 * called before the next evaluation, can undo them.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Animation;

/// <summary>
/// The IK pass of one animator: after the pose is written, its handlers set goals, the look-at turns
/// spine, chest and head, and each weighted hand or foot is pulled to its goal with two-bone IK.
/// </summary>
internal sealed class AnimatorIk
{
    internal struct Goal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight, RotationWeight;
        public Vector3 Hint;
        public float HintWeight;
    }

    readonly Animator _animator;
    /// <summary>
    /// Indexed by IkGoal, as are the limb guards. Values persist from frame to frame until a setter
    /// or handler changes them.
    /// </summary>
    public readonly Goal[] Goals = new Goal[4];
    public Vector3 LookAt;
    public float LookWeight, LookBody, LookHead = 1f, LookClamp = 0.5f;

    readonly Transform?[] _bones = new Transform?[Enum.GetValues<HumanBone>().Length];
    readonly Vector3[] _lookAxis = new Vector3[3];
    readonly BoneGuard[] _limbGuards = { new(), new(), new(), new() };
    readonly BoneGuard _lookGuard = new();
    readonly List<IAnimatorIkHandler> _handlers = new(4);
    bool _resolved;
    HumanSkeleton? _resolvedFor;

    public AnimatorIk(Animator animator)
    {
        _animator = animator;
        // A default quaternion is all zeros and no rotation, so each goal starts at identity in
        // case only its weight is set.
        for (int i = 0; i < Goals.Length; i++) Goals[i].Rotation = Quaternion.Identity;
    }

    public Transform? Bone(HumanBone bone)
    {
        Resolve();
        return _bones[(int)bone];
    }

    void Resolve()
    {
        // Bones added or renamed after the lookup are not noticed while the skeleton stays the
        // same.
        if (_resolved && _resolvedFor == _animator.Skeleton) return;
        _resolved = true;
        _resolvedFor = _animator.Skeleton;
        var root = _animator.Transform;
        for (int i = 0; i < _bones.Length; i++)
        {
            var name = _animator.Skeleton[(HumanBone)i];
            _bones[i] = string.IsNullOrEmpty(name) ? null : root.GameObject.Name == name ? root : root.FindDeep(name);
        }
        // Each look bone's "forward" is the character's forward, in the bone's frame as it stands now.
        var fwd = root.Forward;
        _lookAxis[0] = Axis(_bones[(int)HumanBone.Spine], fwd);
        _lookAxis[1] = Axis(_bones[(int)HumanBone.Chest], fwd);
        _lookAxis[2] = Axis(_bones[(int)HumanBone.Head], fwd);
    }

    /// <summary>
    /// Turn applies the bone's current rotation to this axis, so the facing follows the bone as it
    /// animates. The fallback for a missing bone is never used, because Turn returns first.
    /// </summary>
    static Vector3 Axis(Transform? bone, Vector3 forward) =>
        bone == null ? Vector3.UnitZ : Vector3.Transform(forward, Quaternion.Inverse(bone.Rotation));

    public void Restore()
    {
        // Undoes in reverse of Run, where the look-at comes before the limbs.
        for (int i = _limbGuards.Length - 1; i >= 0; i--) _limbGuards[i].Restore();
        _lookGuard.Restore();
    }

    public void Run(LayerRuntime[] layers)
    {
        Resolve();
        _handlers.Clear();
        _animator.GameObject.GetComponents(_handlers);
        if (_handlers.Count > 0)
        {
            // A handler is called once per layer with an IK pass, but the limbs are solved once
            // afterwards, so the last values written win.
            for (int l = 0; l < layers.Length; l++)
            {
                if (!layers[l].Layer.IkPass) continue;
                for (int h = 0; h < _handlers.Count; h++)
                {
                    var handler = _handlers[h];
                    if (handler is Component c && !c.IsActiveAndEnabled) continue;
                    try { handler.OnAnimatorIK(l); }
                    catch (Exception e) { Log.Error($"OnAnimatorIK of {handler} failed: {e.GetType().Name}: {e.Message}"); }
                }
            }
        }

        // Turning spine or chest can carry the arms along, so hands are solved afterwards to reach
        // their goals.
        if (LookWeight > 0f) RunLookAt();
        Limb(IkGoal.LeftFoot, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot);
        Limb(IkGoal.RightFoot, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);
        Limb(IkGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        Limb(IkGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
    }

    void Limb(IkGoal goal, HumanBone upper, HumanBone middle, HumanBone tip)
    {
        ref var g = ref Goals[(int)goal];
        // Either weight alone is enough to solve the limb.
        if (g.PositionWeight <= 0f && g.RotationWeight <= 0f) return;
        Transform? a = _bones[(int)upper], b = _bones[(int)middle], c = _bones[(int)tip];
        if (a == null || b == null || c == null) return;
        var guard = _limbGuards[(int)goal];
        guard.Watch(a, b, c);
        guard.Before();
        LimbSolver.Solve(a, b, c, g.Position, g.PositionWeight, g.Rotation, g.RotationWeight, g.Hint, g.HintWeight);
        guard.After();
    }

    void RunLookAt()
    {
        Transform? spine = _bones[(int)HumanBone.Spine], chest = _bones[(int)HumanBone.Chest], head = _bones[(int)HumanBone.Head];
        if (head == null) return;
        _lookGuard.Watch(spine, chest, head);
        _lookGuard.Before();
        // Clamp 0 allows 180 degrees, 0.5 allows 90 and 1 allows none.
        float maxAngle = (1f - LookClamp) * 180f;
        // Spine and chest split the body share: weight 1 and body 0.6 give each 0.3. Each call
        // reads the rotations left by the one before, so the head only covers what remains.
        Turn(spine, _lookAxis[0], LookWeight * LookBody * 0.5f, head, maxAngle);
        Turn(chest, _lookAxis[1], LookWeight * LookBody * 0.5f, head, maxAngle);
        Turn(head, _lookAxis[2], LookWeight * LookHead, head, maxAngle);
        _lookGuard.After();
    }

    void Turn(Transform? bone, Vector3 axis, float weight, Transform head, float maxAngle)
    {
        if (bone == null || weight <= 0f) return;
        var facing = Vector3.Transform(axis, bone.Rotation);
        var wanted = LookAt - head.Position;
        // A target practically at the head gives no direction to turn to.
        if (wanted.LengthSquared() < 1e-10f) return;
        float angle = Rotation.Angle(facing, wanted);
        if (angle > maxAngle && angle > 1e-4f)
        {
            // Turn only as far as the clamp allows, along the same arc.
            var full = Rotation.FromTo(facing, wanted);
            // With 120 degrees to go and 90 allowed, this takes 0.75 of the arc; a weight of 0.5
            // then turns the bone 45.
            wanted = Vector3.Transform(facing, Quaternion.Slerp(Quaternion.Identity, full, maxAngle / angle));
        }
        var delta = Quaternion.Slerp(Quaternion.Identity, Rotation.FromTo(facing, wanted), weight);
        // The delta stands on the left because it is a world-space turn applied after the bone's
        // own rotation.
        bone.Rotation = Quaternion.Normalize(delta * bone.Rotation);
    }
}
