/*
 * Checks the aim, parent and two-bone constraints that a Rig applies to bones during an engine
 * frame. Each test builds a small rider in the scene callback, loads it, moves targets or weights,
 * steps a frame and compares the bones with positions or angles worked out by hand. Two rules run
 * through the tests: a partial weight blends from the pose and not from the previous frame's
 * result, and constraints have finished before LateUpdate reads the bones.
 */
using System.Numerics;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Tests.Animation;

public class RigConstraintTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void Multi_aim_points_the_aim_axis_at_the_weighted_sources()
    {
        Transform head = null!, a = null!, b = null!;
        MultiAimConstraint aim = null!;
        using var e = TestScenes.Engine(_ =>
        {
            var root = new GameObject("Rider");
            head = new GameObject("Head", root.Transform).Transform;
            // The sources are later placed at this same height, so aiming is a pure turn about Y
            // and the angles stay easy to work out.
            head.LocalPosition = new Vector3(0f, 1.7f, 0f);
            a = new GameObject("LookA", root.Transform).Transform;
            b = new GameObject("LookB", root.Transform).Transform;
            var rig = new GameObject("Rig", root.Transform);
            rig.AddComponent<Rig>();
            aim = new GameObject("HeadIK", rig.Transform).AddComponent<MultiAimConstraint>();
            aim.ConstrainedObject = head;
            aim.Sources.Add(new ConstraintSource(a, 1f));
            aim.Sources.Add(new ConstraintSource(b, 0f));
        });
        e.LoadSceneNow("Test");
        // Sources are placed after the load, so the constraint has to read their positions when
        // the frame runs. Seen from the head, this one lies at (3, 0, 3), 45 degrees to the right
        // of straight ahead.
        a.Position = new Vector3(3f, 1.7f, 3f);
        b.Position = new Vector3(-3f, 1.7f, 3f);
        e.Frame(Dt);
        // A dot product above 0.9999 allows an error of about 0.8 degrees.
        Assert.True(Vector3.Dot(head.Forward, Vector3.Normalize(a.Position - head.Position)) > 0.9999f);

        aim.Sources[1].Weight = 1f; // both count: the middle of the two is straight ahead
        e.Frame(Dt);
        Assert.True(Vector3.Dot(head.Forward, Vector3.UnitZ) > 0.9999f, $"forward {head.Forward}");

        // The constraint's own weight scales the turn, while the source weights only choose the
        // aim point. With the second source back at 0 the full turn is 45 degrees, so half of it
        // is 22.5.
        aim.Weight = 0.5f;
        aim.Sources[1].Weight = 0f;
        e.Frame(Dt);
        Assert.Equal(22.5f, Rotation.Angle(Vector3.UnitZ, head.Forward), 1);
    }

    [Fact]
    public void Multi_aim_with_a_world_up_keeps_the_object_level_while_aiming()
    {
        Transform head = null!, point = null!;
        using var e = TestScenes.Engine(_ =>
        {
            var root = new GameObject("Rider");
            head = new GameObject("Head", root.Transform).Transform;
            head.LocalRotation = Rotation.Euler(0f, 0f, 35f); // rolled over to one side
            point = new GameObject("LookPoint", root.Transform).Transform;
            point.Position = new Vector3(2f, 1f, 4f);
            var rig = new GameObject("Rig", root.Transform);
            rig.AddComponent<Rig>();
            var aim = new GameObject("HeadIK", rig.Transform).AddComponent<MultiAimConstraint>();
            aim.ConstrainedObject = head;
            aim.Sources.Add(new ConstraintSource(point));
            // Aiming alone leaves the roll about the aim axis free; the world up settles it, which
            // is what removes the 35 degrees set above.
            aim.UseWorldUp = true;
        });
        e.LoadSceneNow("Test");
        e.Frame(Dt);
        Assert.True(Vector3.Dot(head.Forward, Vector3.Normalize(point.Position - head.Position)) > 0.9999f);
        Assert.Equal(0f, head.Right.Y, 3);
        // A level Right vector would also fit a head turned upside down, so the sign of Up has to
        // be checked too.
        Assert.True(head.Up.Y > 0f);
    }

    [Fact]
    public void Multi_parent_carries_the_object_with_its_source_keeping_the_offset()
    {
        Transform hip = null!, target = null!;
        MultiParentConstraint parent = null!;
        using var e = TestScenes.Engine(_ =>
        {
            var root = new GameObject("Rider");
            hip = new GameObject("mixamorig:Hips", root.Transform).Transform;
            hip.LocalPosition = new Vector3(0f, 1f, 0f);
            var rig = new GameObject("Rig", root.Transform);
            rig.AddComponent<Rig>();
            var hipIk = new GameObject("HipIK", rig.Transform);
            target = new GameObject("HipTarget", hipIk.Transform).Transform;
            // The target starts 0.2 above the hip, and that gap is the offset the constraint has
            // to keep.
            target.LocalPosition = new Vector3(0f, 1.2f, 0f);
            parent = hipIk.AddComponent<MultiParentConstraint>();
            parent.ConstrainedObject = hip;
            parent.Sources.Add(new ConstraintSource(target));
        });
        e.LoadSceneNow("Test");
        e.Frame(Dt);
        // Nothing has moved yet, so keeping the offset must leave the hip where it was; snapping
        // to the target would give 1.2.
        Assert.Equal(new Vector3(0f, 1f, 0f), hip.Position);

        // The target goes to (0.1, 1.15, 0), and 0.2 below that is the 0.95 expected for the hip.
        target.LocalPosition += new Vector3(0.1f, -0.05f, 0f);
        // The offset points straight down the Y axis, so this turn changes the hip's rotation but
        // not its position.
        target.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        e.Frame(Dt);
        // The hip hangs 0.2 m below the target and turns with it.
        Assert.True(Vector3.Distance(hip.Position, new Vector3(0.1f, 0.95f, 0f)) < 1e-4f, $"hip at {hip.Position}");
        Assert.Equal(0f, Rotation.Angle(hip.Rotation, target.Rotation), 2);

        parent.Weight = 0.5f;
        e.Frame(Dt);
        // Halfway between the rest position (0, 1, 0) and the full result (0.1, 0.95, 0). Blending
        // from the previous frame's hip would leave it at 0.95.
        Assert.True(Vector3.Distance(hip.Position, new Vector3(0.05f, 0.975f, 0f)) < 1e-4f, $"half weight: hip at {hip.Position}");
    }

    [Fact]
    public void A_half_weighted_constraint_on_a_bone_whose_clip_only_turns_it_does_not_creep()
    {
        Transform hip = null!, target = null!;
        using var e = TestScenes.Engine(_ =>
        {
            var root = new GameObject("Rider");
            hip = new GameObject("mixamorig:Hips", root.Transform).Transform;
            hip.LocalPosition = new Vector3(0f, 1f, 0f);
            // The clip has rotation keys only, so it never writes the hip's position back. Any
            // drift the constraint causes there would stay and build up.
            var sway = new AnimationClip("Sway", true).SetRotationKeys("mixamorig:Hips", (0f, Vector3.Zero), (1f, new Vector3(0f, 10f, 0f)));
            var g = new AnimatorGraph();
            g.AddLayer("Base").AddState("Sway", sway);
            root.AddComponent<Animator>().Graph = g;
            var rig = new GameObject("Rig", root.Transform);
            rig.AddComponent<Rig>();
            var hipIk = new GameObject("HipIK", rig.Transform);
            target = new GameObject("HipTarget", root.Transform).Transform;
            // Target and hip coincide through the load and the first frame, so the offset between
            // them is zero when the target is moved later.
            target.LocalPosition = new Vector3(0f, 1f, 0f);
            var c = hipIk.AddComponent<MultiParentConstraint>();
            c.ConstrainedObject = hip;
            c.Sources.Add(new ConstraintSource(target));
            c.ConstrainRotation = false;
            c.Weight = 0.5f;
        });
        e.LoadSceneNow("Test");
        e.Frame(Dt);
        target.LocalPosition = new Vector3(0f, 0.8f, 0f);
        // If each frame blended from the last result, the height would run 0.9, 0.85, 0.825 and
        // settle at 0.8. Thirty frames are ample to show that.
        for (int i = 0; i < 30; i++) e.Frame(Dt);
        // Midway between the rest height 1 and the target's 0.8.
        Assert.Equal(0.9f, hip.Position.Y, 0.0005f);
    }

    /// <summary>
    /// Samples the foot from inside the frame loop, since reading it after Frame returns could not
    /// tell whether the constraints ran before or after LateUpdate. Foot must be set before the
    /// first frame, because both callbacks read it without a null check.
    /// </summary>
    sealed class LateReader : Behaviour
    {
        public Transform Foot = null!;
        public Vector3 SeenInUpdate, SeenInLate;
        protected internal override void Update() => SeenInUpdate = Foot.Position;
        protected internal override void LateUpdate() => SeenInLate = Foot.Position;
    }

    [Fact]
    public void Constraints_act_on_the_animated_pose_before_the_after_update_calls()
    {
        Transform hip = null!, knee = null!, foot = null!, target = null!;
        LateReader reader = null!;
        using var e = TestScenes.Engine(_ =>
        {
            var root = new GameObject("Rider");
            hip = new GameObject("Hip", root.Transform).Transform;
            knee = new GameObject("Knee", hip).Transform;
            knee.LocalPosition = new Vector3(0f, -0.5f, 0.05f);
            foot = new GameObject("Foot", knee).Transform;
            foot.LocalPosition = new Vector3(0f, -0.5f, -0.05f);
            // The clip swings the hip; the constraint must still land the foot on the target.
            var swing = new AnimationClip("Swing", true).SetRotationKeys("Hip", (0f, new Vector3(-40f, 0f, 0f)), (1f, new Vector3(40f, 0f, 0f)));
            var g = new AnimatorGraph();
            g.AddLayer("Base").AddState("Swing", swing);
            root.AddComponent<Animator>().Graph = g;
            var rig = new GameObject("Rig", root.Transform);
            rig.AddComponent<Rig>();
            target = new GameObject("Target", root.Transform).Transform;
            // About 0.79 from the hip, while the two bones together reach about 1.005, so the foot
            // can always get there.
            target.LocalPosition = new Vector3(0.2f, -0.7f, 0.3f);
            var ik = new GameObject("FootIK", rig.Transform).AddComponent<TwoBoneIkConstraint>();
            ik.Root = hip; ik.Mid = knee; ik.Tip = foot; ik.Target = target;
            reader = root.AddComponent<LateReader>();
            reader.Foot = foot;
        });
        e.LoadSceneNow("Test");
        // Twenty frames carry the swing from -40 to about -13 degrees. The hip's animated pose
        // differs each time, so a solution left over from an earlier frame would miss.
        for (int i = 0; i < 20; i++)
        {
            e.Frame(Dt);
            Assert.True(Vector3.Distance(reader.SeenInLate, target.Position) < 0.001f, $"frame {i}: foot at {reader.SeenInLate}");
        }
    }
}
