/*
 * Checks the two-bone solver on a simple leg: reaching targets, straightening towards ones too far
 * away, bending to the hint's side, and blending by weight. NewEngine loads a scene that builds
 * one Leg and hands it back; each test then moves the target, hint or weights and steps a frame
 * before reading the joints. No animator drives the bones, so the pose being blended from is the
 * one the Leg constructor sets.
 */
using System.Numerics;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Animation;

public class TwoBoneIkTests
{
    // A leg hanging down from the origin: hip → knee 0.5 m → foot 0.5 m, knee slightly forward.
    sealed class Leg
    {
        public readonly GameObject Root = new("Rider");
        public readonly Transform Hip, Knee, Foot, Target, Hint;
        public readonly TwoBoneIkConstraint Ik;
        public readonly Rig Rig;

        public Leg()
        {
            var rigObj = new GameObject("Rig", Root.Transform);
            Rig = rigObj.AddComponent<Rig>();
            Hip = new GameObject("Hip", Root.Transform).Transform;
            Knee = new GameObject("Knee", Hip).Transform;
            // The small forward shift gives a bent rest pose and makes each bone √(0.5² + 0.02²) ≈
            // 0.5004 long, so the leg reaches about 1.0008.
            Knee.LocalPosition = new Vector3(0f, -0.5f, 0.02f);
            Foot = new GameObject("Foot", Knee).Transform;
            Foot.LocalPosition = new Vector3(0f, -0.5f, -0.02f);
            Target = new GameObject("FootTarget", Root.Transform).Transform;
            Hint = new GameObject("KneeHint", Root.Transform).Transform;
            Hint.LocalPosition = new Vector3(0f, -0.5f, 1f);
            Ik = new GameObject("FootIK", rigObj.Transform).AddComponent<TwoBoneIkConstraint>();
            Ik.Root = Hip; Ik.Mid = Knee; Ik.Tip = Foot; Ik.Target = Target; Ik.Hint = Hint;
            // With the target's rotation ignored, the foot's turn plays no part and the tests can
            // judge positions alone.
            Ik.TargetRotationWeight = 0f;
        }
    }

    static Engine NewEngine(out Leg leg)
    {
        var reg = new SceneRegistry();
        // A lambda cannot capture an out parameter, so the leg goes through this local.
        // LoadSceneNow runs the builder before returning, which is why it is not null below.
        Leg? made = null;
        reg.Add(0, "Test", _ => made = new Leg());
        var e = TestEngine.New(reg);
        e.LoadSceneNow("Test");
        leg = made!;
        return e;
    }

    /// <summary>
    /// The targets lie 0.8, 0.73, 0.67 and 0.999 from the hip. The last is just inside the leg's
    /// reach, where the knee is nearly straight and rounding matters most.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.8f, 0.1f)]
    [InlineData(0.3f, -0.6f, 0.3f)]
    [InlineData(-0.2f, -0.4f, -0.5f)]
    [InlineData(0f, -0.999f, 0f)]
    public void Reachable_target_is_reached_within_a_millimetre(float x, float y, float z)
    {
        using var e = NewEngine(out var leg);
        leg.Target.Position = new Vector3(x, y, z);
        e.Frame(1f / 60f);
        Assert.True(Vector3.Distance(leg.Foot.Position, leg.Target.Position) < 0.001f,
            $"foot at {leg.Foot.Position}, target {leg.Target.Position}");
        // Bones keep their lengths.
        Assert.Equal(0.5f, Vector3.Distance(leg.Hip.Position, leg.Knee.Position), 3);
        // Without the length checks, a solver that stretched the bones to the target would pass
        // too. 0.5004 rounds to 0.500 at three decimals.
        Assert.Equal(0.5f, Vector3.Distance(leg.Knee.Position, leg.Foot.Position), 3);
    }

    /// <summary>
    /// The targets lie 3, about 2.24 and about 1.73 away, all beyond the leg's reach of about 1.
    /// </summary>
    [Theory]
    [InlineData(0f, -3f, 0f)]
    [InlineData(2f, 0f, 1f)]
    [InlineData(-1f, 1f, -1f)]
    public void Unreachable_target_gets_a_straight_limb_pointing_at_it(float x, float y, float z)
    {
        using var e = NewEngine(out var leg);
        leg.Target.Position = new Vector3(x, y, z);
        e.Frame(1f / 60f);
        // The foot cannot arrive, so only directions are compared. Foot and knee both lying on the
        // line to the target means the limb is straight.
        var toTarget = Vector3.Normalize(leg.Target.Position - leg.Hip.Position);
        var toFoot = Vector3.Normalize(leg.Foot.Position - leg.Hip.Position);
        var toKnee = Vector3.Normalize(leg.Knee.Position - leg.Hip.Position);
        Assert.True(Vector3.Dot(toTarget, toFoot) > 0.9999f, $"foot direction {toFoot}, target direction {toTarget}");
        Assert.True(Vector3.Dot(toTarget, toKnee) > 0.999f, $"knee direction {toKnee}");
    }

    [Fact]
    public void Knee_bends_towards_the_hint()
    {
        using var e = NewEngine(out var leg);
        leg.Target.Position = new Vector3(0f, -0.6f, 0f);
        // Both sides run on the same leg, so the second pass also shows that the knee can swing
        // over from its earlier bend.
        foreach (float side in new[] { 1f, -1f })
        {
            leg.Hint.Position = new Vector3(side, -0.5f, 0f);
            e.Frame(1f / 60f);
            // Multiplying by side lets one check serve both directions. At a distance of 0.6 the
            // knee stands √(0.5004² - 0.3²) ≈ 0.4 off the line, well clear of 0.2.
            Assert.True(leg.Knee.Position.X * side > 0.2f, $"knee at {leg.Knee.Position} for hint side {side}");
            Assert.True(Vector3.Distance(leg.Foot.Position, leg.Target.Position) < 0.001f);
        }
    }

    [Fact]
    public void Weights_blend_between_the_pose_and_the_solution_without_creeping_over_frames()
    {
        using var e = NewEngine(out var leg);
        // Read before any frame has run, so this is the untouched pose that later checks return
        // to.
        var rest = leg.Foot.Position;
        leg.Target.Position = new Vector3(0.4f, -0.6f, 0.2f);

        leg.Ik.Weight = 0f;
        e.Frame(1f / 60f);
        Assert.True(Vector3.Distance(leg.Foot.Position, rest) < 1e-5f);

        leg.Ik.Weight = 1f;
        // Either weight can hold the result back: here the constraint is at full strength and the
        // rig alone halves it.
        leg.Rig.Weight = 0.5f;
        e.Frame(1f / 60f);
        var half = leg.Foot.Position;
        // A blend that started from its own last result would creep towards the target over these
        // frames.
        for (int i = 0; i < 30; i++) e.Frame(1f / 60f);
        Assert.True(Vector3.Distance(leg.Foot.Position, half) < 1e-4f, "a half-weighted result must not compound frame after frame");
        float toRest = Vector3.Distance(half, rest), toTarget = Vector3.Distance(half, leg.Target.Position);
        // Rest and target are 0.6 apart, so 0.05 from both shows a real blend and not one of the
        // two ends.
        Assert.True(toRest > 0.05f && toTarget > 0.05f, $"half weight lands between: {toRest} from rest, {toTarget} from target");

        leg.Rig.Weight = 0f;
        // Nothing animates the bones here, so the foot comes back only if the earlier solution is
        // undone and not taken as the new pose.
        e.Frame(1f / 60f);
        Assert.True(Vector3.Distance(leg.Foot.Position, rest) < 1e-4f, "rig weight 0 gives the pose back");
    }

    [Fact]
    public void Rig_weights_are_kept_within_zero_and_one()
    {
        using var e = NewEngine(out var leg);
        leg.Rig.Weight = 1.05f;
        leg.Ik.Weight = -0.05f;
        // The values are read back without a frame in between, so the limit is applied when the
        // weight is set.
        Assert.Equal(1f, leg.Rig.Weight);
        Assert.Equal(0f, leg.Ik.Weight);
    }
}
