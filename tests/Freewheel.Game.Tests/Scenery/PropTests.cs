/*
 * Tests scenery props in small engine scenes: triggers that start tweens, sounds and a ramp, then
 * a fly-through camera, a control switch and spinning objects. For the triggers, World drops a
 * ball through a box at the origin and Run steps frames until the contact and its delayed effects
 * are over. The ball's layer or tag decides whether a prop answers. The other tests build their
 * own scenes and need no physics.
 */
using System.Numerics;
using Freewheel.Game.Scenery;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Physics;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Scenery;

public class PropTests
{
    /// <summary>
    /// Spinner angles, pitch limits and fall times below all depend on this step.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>A scene with physics, a trigger box at the origin and a ball on <paramref name="layer"/> dropped through it.</summary>
    static Engine World(int layer, string tag, Action<GameObject> addProp, out GameObject trigger)
    {
        // The callback runs inside LoadSceneNow, so the trigger can be handed out only after that
        // call.
        GameObject? t = null;
        var reg = new SceneRegistry();
        reg.Add(0, "Props", _ =>
        {
            PhysicsWorld.Install(Engine.RequireCurrent());
            t = new GameObject("Trigger");
            var box = t.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 2f, 2f);
            box.IsTrigger = true;
            addProp(t);
            var ball = new GameObject("Ball") { Layer = layer, Tag = tag };
            // The ball's underside starts 1.8 m above the box, so at ordinary gravity it touches
            // after about 0.6 s. The waiting times in the tests build on that.
            ball.Transform.Position = new Vector3(0f, 3f, 0f);
            ball.AddComponent<SphereCollider>().Radius = 0.2f;
            ball.AddComponent<Rigidbody>();
        });
        var engine = TestEngine.New(reg);
        engine.LoadSceneNow("Props");
        trigger = t!;
        return engine;
    }

    /// <summary>
    /// Time is added up in floats, so rounding may cost or add a frame; checks should not depend on
    /// an exact count.
    /// </summary>
    static void Run(Engine e, float seconds) { for (float t = 0f; t < seconds; t += Dt) e.Frame(Dt); }

    [Theory]
    [InlineData(8, true)]
    [InlineData(0, false)]
    [InlineData(9, false)]
    public void Tween_and_sound_triggers_answer_only_to_the_rider_s_layer(int layer, bool fires)
    {
        RotationTween? spin = null; PositionTween? slide = null; AudioSource? sound = null;
        using var e1 = World(layer, "Untagged", t =>
        {
            var prop = new GameObject("Spinner");
            // The tween starts disabled, so finding it enabled later shows that the trigger did
            // it.
            spin = prop.AddComponent<RotationTween>(); spin.Enabled = false;
            t.AddComponent<RotateProp>().obj = spin;
        }, out var t1);
        Run(e1, 2f);
        Assert.Equal(fires, spin!.Enabled);
        // RotateProp's trigger object is destroyed when it fires and must survive when another
        // layer passes.
        Assert.Equal(fires, t1.IsDestroyed);

        using var e2 = World(layer, "Untagged", t =>
        {
            var prop = new GameObject("Gate");
            slide = prop.AddComponent<PositionTween>(); slide.Enabled = false;
            t.AddComponent<ObjectTween>().obj = slide;
        }, out var t2);
        Run(e2, 2f);
        Assert.Equal(fires, slide!.Enabled);

        using var e3 = World(layer, "Untagged", t =>
        {
            sound = t.AddComponent<AudioSource>(); sound.Enabled = false;
            t.AddComponent<Fire_Sound>().obj = sound;
        }, out var t3);
        Run(e3, 2f);
        Assert.Equal(fires, sound!.Enabled);
        // For Fire_Sound the sign of use is that the trigger's box collider is gone, so a later
        // ball has nothing to touch.
        Assert.Equal(!fires, t3.GetComponent<BoxCollider>() != null);
    }

    [Theory]
    [InlineData("Player", 1)]
    [InlineData("Red", 1)]
    [InlineData("red", 0)]
    public void The_sound_trigger_plays_for_Player_or_Red_and_goes_a_second_later(string tag, int plays)
    {
        SoundsEffect? fx = null;
        using var e = World(0, tag, t =>
        {
            // Playing on enable is off, so the contact is left as the cause of the sound.
            var s = t.AddComponent<AudioSource>(); s.PlayOnEnable = false;
            fx = t.AddComponent<SoundsEffect>(); fx.PlaySound = s;
        }, out var trigger);
        // Contact comes at about 0.6 s and the trigger goes at about 1.6 s. This first check at
        // 1.2 s falls between them, and the second at 2.7 s comes well after.
        Run(e, 1.2f);
        Assert.Equal(plays, fx!.Plays);
        Run(e, 1.5f);
        Assert.Equal(plays == 0, trigger.ActiveSelf);
    }

    [Fact]
    public void A_second_contact_with_the_lowering_ramp_does_not_start_its_animation_again()
    {
        RampDownAnimatorControl? ramp = null;
        ClipAnimation? anim = null;
        using var e = World(8, "Player", t =>
        {
            var bridge = new GameObject("Bridge");
            new GameObject("Plank", bridge.Transform);
            anim = bridge.AddComponent<ClipAnimation>();
            // Without this the animation could run before any contact, and IsPlaying would prove
            // nothing.
            anim.PlayAutomatically = false;
            // The clip lasts 5 s, longer than the 3.5 s run in total, so it is still playing when
            // the second ball has passed.
            anim.Clip = new AnimationClip("Lower").SetRotationKeys("Plank", (0f, new Vector3(-70f, 0f, 0f)), (5f, Vector3.Zero));
            ramp = t.AddComponent<RampDownAnimatorControl>();
            ramp.rampDown = bridge;
        }, out var trigger);
        Run(e, 2f);
        Assert.Equal(1, ramp!.count);
        Assert.True(anim!.IsPlaying);
        // About 1.4 s of the clip have played here. A restart by the second ball would leave only
        // about 0.9 s at the end, so the comparison below would catch it.
        float time = anim.Time;
        // A second rider passing counts but leaves the animation running on.
        var ball = new GameObject("Ball2") { Layer = 8 };
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        ball.AddComponent<Rigidbody>();
        Run(e, 1.5f);
        Assert.Equal(2, ramp.count);
        Assert.True(anim.Time > time, "the animation started again");
    }

    [Fact]
    public void The_fly_through_camera_keeps_its_pitch_within_90_degrees_and_moves_per_frame()
    {
        FlyThrough? fly = null;
        var reg = new SceneRegistry();
        reg.Add(0, "Fly", _ => fly = new GameObject("Cam").AddComponent<FlyThrough>());
        using var e = TestEngine.New(reg);
        var input = InputSystem.Install(e);
        e.LoadSceneNow("Fly");
        // The axis is held at its value for all the frames, as with a mouse that keeps moving.
        input.SetControlAxis(VirtualAxis.MouseY, 1f);
        for (int i = 0; i < 60; i++) e.Frame(Dt);
        Assert.Equal(90f, fly!.rotationY);
        input.SetControlAxis(VirtualAxis.MouseY, -1f);
        // From 90 to −90 is 180 degrees, hence twice the frames. Both limits are compared exactly
        // because the pitch must stop on them.
        for (int i = 0; i < 120; i++) e.Frame(Dt);
        Assert.Equal(-90f, fly.rotationY);
    }

    [Fact]
    public void Pressing_the_control_scheme_button_twice_shows_the_steering_then_the_button_controls()
    {
        var reg = new SceneRegistry();
        SwitchControls? sw = null;
        GameObject? steer = null, buttons = null;
        reg.Add(0, "Switch", _ =>
        {
            steer = new GameObject("Steering");
            buttons = new GameObject("Buttons");
            sw = new GameObject("Switch").AddComponent<SwitchControls>();
            sw.SteeringControls = steer; sw.ButtonControls = buttons;
        });
        using var e = TestEngine.New(reg);
        e.LoadSceneNow("Switch");
        // Both objects start active, so the first press must hide the buttons as well as keep the
        // steering shown.
        sw!.SwitchBetweenControls();
        Assert.True(steer!.ActiveSelf); Assert.False(buttons!.ActiveSelf);
        sw.SwitchBetweenControls();
        Assert.False(steer.ActiveSelf); Assert.True(buttons.ActiveSelf);
    }

    [Fact]
    public void Spinners_turn_at_their_rates_about_their_own_axes()
    {
        ObjectRotaion? y = null; PropsRotate? x = null; CameraRotater? c = null;
        var reg = new SceneRegistry();
        reg.Add(0, "Spin", _ =>
        {
            y = new GameObject("Y").AddComponent<ObjectRotaion>();
            x = new GameObject("X").AddComponent<PropsRotate>();
            c = new GameObject("C").AddComponent<CameraRotater>();
            c.speed = 30f;
        });
        using var e = TestEngine.New(reg);
        e.LoadSceneNow("Spin");
        // Half a second turns the first two by 45 degrees, which means 90 a second, and the camera
        // by 30 × 0.5 = 15. Staying below 90 also keeps the X angle unambiguous when read back as
        // Euler angles.
        for (int i = 0; i < 30; i++) e.Frame(Dt);
        Assert.Equal(45f, y!.Transform.LocalEulerAngles.Y, 1);
        Assert.Equal(45f, x!.Transform.LocalEulerAngles.X, 1);
        Assert.Equal(15f, c!.Transform.LocalEulerAngles.Y, 1);
    }
}
