/*
 * Builds a fresh animator graph from poses written in code, without any asset files. The base
 * layer rests in a blend of three riding clips steered by "lean"; a trigger interrupts it with a
 * trick clip, which plays once and fades back. The overlay layers start at weight 0 and show
 * nothing until something raises them. Parameter, state and layer names are plain strings, and
 * layers are also known by their index, so renaming or reordering them affects whoever drives the
 * animator.
 */
using Freewheel.Platform.Animation;
using static Freewheel.Content.Prefabs.Rider.RiderPoses;
using static Freewheel.Content.Prefabs.Rider.RiderSkeleton;

namespace Freewheel.Content.Prefabs.Kit;

/// <summary>
/// The kit rider's animator: a riding pose that leans with "lean" and moves along with "moveAlong", the trick
/// moves started by their triggers, and two overlay layers, pedalling backwards (2) and a foot on the ground (3).
/// </summary>
public static class KitRiderAnimations
{
    public static AnimatorGraph Graph()
    {
        var g = new AnimatorGraph().AddFloat("lean").AddFloat("moveAlong").AddFloat("reverseSpeed")
            .AddTrigger("bunnyHop").AddTrigger("manual").AddTrigger("backflip360").AddTrigger("rightflip180");

        var baseLayer = g.AddLayer("Base");
        // The IK pass lets hands and feet be pulled onto the grip and pedal targets after the
        // clips have posed the body.
        baseLayer.IkPass = true;
        baseLayer.DefaultState = "Ride";
        var leanLeft = With(Seated(), p => { p[Spine] = new(6f, 0f, 14f); p[Hips] = new(32f, 0f, 8f); });
        var leanRight = With(Seated(), p => { p[Spine] = new(6f, 0f, -14f); p[Hips] = new(32f, 0f, -8f); });
        // Neighbouring clips mix by distance: lean = -0.5 is half LeanLeft and half Ride. The lean
        // clips hold one pose; Ride starts and ends on the same pose, so its 1.2 s loop has no
        // jump.
        var ride = new BlendTree1D("lean")
            .Add(-1f, Clip("LeanLeft", true, (0f, leanLeft), (1f, leanLeft)))
            .Add(0f, Clip("Ride", true, (0f, Seated()), (0.6f, With(Seated(), p => p[Spine] = new(9f, 0f, 0f))), (1.2f, Seated())))
            .Add(1f, Clip("LeanRight", true, (0f, leanRight), (1f, leanRight)));
        baseLayer.AddBlendState("Ride", ride);

        var back = With(Seated(), p => { p[Hips] = new(8f, 0f, 0f); p[Spine] = new(-8f, 0f, 0f); p[LeftArm] = new(-55f, 0f, -12f); p[RightArm] = new(-55f, 0f, 12f); });
        var crouch = With(Seated(), p => { p[Hips] = new(45f, 0f, 0f); p[LeftLeg] = new(100f, 0f, 0f); p[RightLeg] = new(100f, 0f, 0f); });
        var tuck = With(SeatedAir(), p => { p[Spine] = new(20f, 0f, 0f); p[Head] = new(-10f, 0f, 0f); });
        var twist = With(SeatedAir(), p => p[Spine] = new(10f, 25f, 0f));
        Move(baseLayer, "manual", "Manual", Clip("Manual", false, (0f, Seated()), (0.3f, back), (0.9f, back), (1.2f, Seated())));
        Move(baseLayer, "bunnyHop", "BunnyHop", Clip("BunnyHop", false, (0f, crouch), (0.15f, SeatedAir()), (0.6f, Seated())));
        // The clip only tucks the rider, holding the tuck from 0.3 to 1.4 s; it does not turn the
        // bike.
        Move(baseLayer, "backflip360", "Backflip", Clip("Backflip", false, (0f, crouch), (0.3f, tuck), (1.4f, tuck), (1.8f, Seated())));
        Move(baseLayer, "rightflip180", "RightFlip", Clip("RightFlip", false, (0f, Seated()), (0.3f, twist), (1.1f, twist), (1.4f, Seated())));

        // Overlay layers the rider component weights.
        g.AddLayer("Lean").DefaultWeight = 0f;
        // The stateless "Lean" layer above takes index 1, which makes this one 2 and FootDown 3.
        // Removing it would shift both.
        var reverse = g.AddLayer("Reverse");
        reverse.DefaultWeight = 0f;
        reverse.AddState("Backwards", Clip("Backwards", true, (0f, SeatedReverse()), (0.6f, With(SeatedReverse(), p => p[Hips] = new(16f, 0f, 0f))), (1.2f, SeatedReverse())));
        var foot = g.AddLayer("FootDown");
        foot.DefaultWeight = 0f;
        foot.AddState("FootDown", Clip("FootDown", true, (0f, SeatedIdle()), (1f, SeatedIdle())));
        return g;
    }

    /// <summary>
    /// Adds a one-shot trick. An exit time of 1 lets the clip play through once before it fades to
    /// "Ride", so that state name must stay. The trigger works from any state, so one trick can cut
    /// another short.
    /// </summary>
    static void Move(AnimatorLayer layer, string trigger, string state, AnimationClip clip)
    {
        layer.AddState(state, clip).AddTransition("Ride").AfterExitTime(1f).Over(0.15f);
        layer.AddAnyStateTransition(state).When(trigger).Over(0.1f);
    }
}
