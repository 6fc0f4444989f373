using Freewheel.Platform.Core;

namespace Freewheel.Platform.Animation;

/// <summary>
/// Two-bone IK on a limb (root, middle, tip): the tip reaches for <see cref="Target"/>'s position (and
/// rotation), the middle joint bends towards <see cref="Hint"/>.
/// </summary>
public sealed class TwoBoneIkConstraint : RigConstraint
{
    public Transform? Root;
    public Transform? Mid;
    public Transform? Tip;
    public Transform? Target;
    public Transform? Hint;
    public float TargetPositionWeight = 1f;
    public float TargetRotationWeight = 1f;
    public float HintWeight = 1f;

    private protected override bool Prepare()
    {
        if (Root == null || Mid == null || Tip == null || Target == null) return false;
        Guard.Watch(Root, Mid, Tip);
        return true;
    }

    private protected override void Solve(float weight)
    {
        var target = Target!;
        LimbSolver.Solve(Root!, Mid!, Tip!, target.Position, TargetPositionWeight, target.Rotation, TargetRotationWeight,
            Hint != null ? Hint.Position : default, Hint != null ? HintWeight : 0f);
        Guard.Blend(weight, positions: false);
    }
}
