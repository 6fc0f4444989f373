/*
 * Checks the animator's IK pass on a small skeleton built in code. During a frame the animator
 * calls OnAnimatorIK on the Pedaller attached to the same object, which passes on goals for the
 * right foot and the head. The tests set the Pedaller's targets after NewRider has loaded the
 * scene, step frames, and read the bone transforms back. The bones are found by name, so the names
 * used in NewRider matter.
 */
using System.Numerics;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Tests.Animation;

public class AnimatorIkTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Passes on a goal only for a target that is not null, so a test can turn on the foot or the
    /// look-at alone. Layers records the calls as they arrive.
    /// </summary>
    sealed class Pedaller : Behaviour, IAnimatorIkHandler
    {
        public Transform? Pedal, LookPoint;
        public float FootWeight = 1f;
        public readonly List<int> Layers = new();

        public void OnAnimatorIK(int layerIndex)
        {
            Layers.Add(layerIndex);
            var a = GetComponent<Animator>()!;
            if (Pedal != null)
            {
                a.SetIkPosition(IkGoal.RightFoot, Pedal.Position);
                a.SetIkPositionWeight(IkGoal.RightFoot, FootWeight);
            }
            if (LookPoint != null)
            {
                a.SetLookAtPosition(LookPoint.Position);
                a.SetLookAtWeight(1f, 0f, 1f, 0f, 0f);
            }
        }
    }

    // A rider with a right leg and a head, named as the rider model names its bones.
    static Engine NewRider(out Animator animator, out Pedaller handler, out Transform foot, out Transform head)
    {
        // A lambda cannot capture out parameters, so the scene builder fills these locals. They
        // hold real objects once LoadSceneNow has run it, and are copied out after that.
        Animator an = null!; Pedaller h = null!; Transform f = null!, hd = null!;
        var e = TestScenes.Engine(_ =>
        {
            var root = new GameObject("Cyclist");
            var hips = new GameObject("mixamorig:Hips", root.Transform).Transform;
            hips.LocalPosition = new Vector3(0f, 1f, 0f);
            var upLeg = new GameObject("mixamorig:RightUpLeg", hips).Transform;
            upLeg.LocalPosition = new Vector3(0.1f, 0f, 0f);
            var leg = new GameObject("mixamorig:RightLeg", upLeg).Transform;
            // The knee sits 0.03 in front of the line from hip to foot, so the leg is slightly
            // bent at rest.
            leg.LocalPosition = new Vector3(0f, -0.45f, 0.03f);
            f = new GameObject("mixamorig:RightFoot", leg).Transform;
            f.LocalPosition = new Vector3(0f, -0.45f, -0.03f);
            hd = new GameObject("mixamorig:Head", hips).Transform;
            hd.LocalPosition = new Vector3(0f, 0.7f, 0f);
            var g = new AnimatorGraph();
            var layer = g.AddLayer("Base");
            // Turns on the IK pass for this layer, which the calls to the Pedaller depend on.
            layer.IkPass = true;
            // The clip lifts the hips from 1 to 1.1 over a second. The animated leg therefore
            // moves between frames, and the foot has to be brought back to the goal in each one.
            layer.AddState("Ride", new AnimationClip("Ride", true).SetPositionKeys("mixamorig:Hips", (0f, new Vector3(0f, 1f, 0f)), (1f, new Vector3(0f, 1.1f, 0f))));
            an = root.AddComponent<Animator>();
            an.Graph = g;
            h = root.AddComponent<Pedaller>();
        });
        e.LoadSceneNow("Test");
        animator = an; handler = h; foot = f; head = hd;
        return e;
    }

    [Fact]
    public void The_ik_pass_calls_its_handler_and_pulls_the_foot_onto_the_goal()
    {
        using var e = NewRider(out var animator, out var handler, out var foot, out _);
        var pedal = new GameObject("Pedal").Transform;
        // Within reach: the goal is about 0.74 from the hip joint at (0.1, 1, 0), and the two leg
        // bones together measure about 0.9.
        pedal.Position = new Vector3(0.1f, 0.3f, 0.25f);
        handler.Pedal = pedal;
        for (int i = 0; i < 10; i++)
        {
            e.Frame(Dt);
            Assert.True(Vector3.Distance(foot.Position, pedal.Position) < 0.001f, $"frame {i}: foot at {foot.Position}");
        }
        // Ten frames and one layer give ten calls, with layer index 0.
        Assert.Equal(10, handler.Layers.Count);
        Assert.All(handler.Layers, l => Assert.Equal(0, l));
        Assert.Same(foot, animator.GetBoneTransform(HumanBone.RightFoot));
    }

    [Fact]
    public void A_foot_goal_with_weight_zero_leaves_the_animated_pose()
    {
        using var e = NewRider(out _, out var handler, out var foot, out _);
        e.Frame(Dt);
        var animated = foot.Position;
        var pedal = new GameObject("Pedal").Transform;
        pedal.Position = new Vector3(0.3f, 0.4f, 0.3f);
        handler.Pedal = pedal;
        // The goal is still set, well away from the animated foot, so the weight alone must keep
        // it from acting.
        handler.FootWeight = 0f;
        e.Frame(Dt);
        // Height is left out because the clip raises the hips between the two frames, and the foot
        // with them.
        Assert.True(MathF.Abs(foot.Position.X - animated.X) < 1e-4f && MathF.Abs(foot.Position.Z - animated.Z) < 1e-4f);
    }

    [Fact]
    public void Look_at_turns_the_head_towards_the_point()
    {
        using var e = NewRider(out _, out var handler, out _, out var head);
        var look = new GameObject("LookPoint").Transform;
        // Level with the head, which sits at 1 + 0.7 = 1.7, and off to the side, so the turn is
        // almost purely sideways.
        look.Position = new Vector3(5f, 1.7f, 5f);
        handler.LookPoint = look;
        e.Frame(Dt);
        var wanted = Vector3.Normalize(look.Position - head.Position);
        Assert.True(Rotation.Angle(head.Forward, wanted) < 0.5f, $"head looks along {head.Forward}");
    }
}
