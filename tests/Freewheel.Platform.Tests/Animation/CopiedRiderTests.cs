/*
 * Checks that instantiating a rider remaps the references inside its components to the copy's own
 * bones and gives the copy its own animator parameters and constraint weights. A template is built
 * with an animator, a rig and a parent constraint, then copied after the scene has loaded.
 * Template and copy are then driven in opposite ways, so any sharing between them shows up as a
 * wrong state name or arm height.
 */
using System.Numerics;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Tests.Animation;

public class CopiedRiderTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void A_copied_rider_animates_and_constrains_its_own_bones()
    {
        GameObject template = null!;
        using var e = TestScenes.Engine(_ =>
        {
            template = new GameObject("RiderTemplate");
            var arm = new GameObject("Arm", template.Transform).Transform;
            var g = new AnimatorGraph().AddBool("Up");
            var l = g.AddLayer("Base");
            l.AddState("Down", new AnimationClip("Down", true).SetCurve("Arm", ClipProperty.PositionY, AnimationCurve.Constant(0f, 1f, 0f)))
                .AddTransition("Up").When("Up");
            l.AddState("Up", new AnimationClip("Up", true).SetCurve("Arm", ClipProperty.PositionY, AnimationCurve.Constant(0f, 1f, 1f)));
            template.AddComponent<Animator>().Graph = g;
            var rig = new GameObject("Rig", template.Transform);
            rig.AddComponent<Rig>();
            var hand = new GameObject("HandIK", rig.Transform);
            var target = new GameObject("HandTarget", hand.Transform).Transform;
            var c = hand.AddComponent<MultiParentConstraint>();
            c.ConstrainedObject = arm;
            c.Sources.Add(new ConstraintSource(target));
            // Without an offset the arm lands exactly on the target, which makes the expected
            // height below simply the target's own.
            c.MaintainOffset = false;
            c.ConstrainRotation = false;
            template.AddComponent<AudioSource>().PlayOnEnable = false;
        });
        e.LoadSceneNow("Test");
        var copy = GameObject.Instantiate(template);
        copy.Transform.Position = new Vector3(10f, 0f, 0f);
        var copyConstraint = copy.GetComponentInChildren<MultiParentConstraint>()!;
        // Assert.Same compares identity, so a reference still pointing at the template's arm would
        // fail even though both arms look alike.
        Assert.Same(copy.Transform.Find("Arm"), copyConstraint.ConstrainedObject);
        Assert.Same(copy.Transform.Find("Rig/HandIK/HandTarget"), copyConstraint.Sources[0].Transform);

        copy.GetComponent<Animator>()!.SetBool("Up", true);
        // With its constraint off, the copy's arm shows the clip alone: Up holds local Y at 1.
        copyConstraint.Weight = 0f;
        template.GetComponentInChildren<MultiParentConstraint>()!.Sources[0].Transform!.Position = new Vector3(0f, 5f, 0f);
        e.Frame(Dt);
        e.Frame(Dt);
        Assert.Equal("Down", template.GetComponent<Animator>()!.GetCurrentStateName(0));
        Assert.Equal("Up", copy.GetComponent<Animator>()!.GetCurrentStateName(0));
        Assert.Equal(1f, copy.Transform.Find("Arm")!.LocalPosition.Y, 4);
        // The template's clip asks for 0, yet its constraint at full weight lifts the arm to the
        // target at 5.
        Assert.Equal(5f, template.Transform.Find("Arm")!.Position.Y, 4);
    }
}
