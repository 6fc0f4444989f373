/*
 * Covers the blend weight of the rider's animation and the way BicycleStatus takes the bicycle
 * from the controller and gives it back. Parked builds a bicycle with or without a rider, and the
 * tests step frames while status steers, leans and freezes it, or rights it again. Contacts are
 * passed straight to the status handler instead of being produced by physics.
 */
using System.Numerics;
using Freewheel.Game.Riding;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Riding;

public class RiderBlendTests
{
    [Theory]
    [InlineData(0f, 0f, -0.05f)]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1.05f)]
    [InlineData(0f, 3f, 1.05f)]     // held at the top once past a second
    [InlineData(1f, 0f, 1.05f)]
    [InlineData(1f, 0.25f, 0.775f)]
    [InlineData(1f, 1f, -0.05f)]
    public void The_blend_runs_a_little_past_both_ends_over_one_second(float offset, float t, float expected)
    {
        // With offset 0 the weight is −0.05 + 1.1 × t, and with offset 1 it is 1.05 − 1.1 × t: at
        // t = 0.25 that gives 1.05 − 0.275 = 0.775.
        Assert.Equal(expected, CyclistAnimController.BlendWeight(offset, t), 4);
    }

    const float Frame = 1f / 60f;

    static (Engine engine, BicycleController bike, BicycleStatus status, Rigidbody body) Parked(bool onBike)
    {
        BicycleController? bike = null;
        BicycleStatus? status = null;
        Rigidbody? body = null;
        var reg = new SceneRegistry();
        reg.Add(0, "Stand", _ =>
        {
            var root = new GameObject("Bicycle");
            // The 30 degree heading shows whether leaning or righting the bicycle disturbs its
            // yaw.
            root.Transform.Rotation = Rotation.Euler(0f, 30f, 0f);
            body = root.AddComponent<Rigidbody>();
            bike = root.AddComponent<BicycleController>();
            status = root.AddComponent<BicycleStatus>();
            status.onBike = onBike;
        });
        var engine = TestEngine.New(reg);
        engine.LoadSceneNow("Stand");
        return (engine, bike!, status!, body!);
    }

    [Fact]
    public void Parking_turns_the_bar_full_left_then_leans_the_bicycle_onto_its_stand_and_freezes_it()
    {
        var (engine, bike, status, body) = Parked(onBike: false);
        using var _ = engine;
        float lowestSteer = 0f;
        int frames = 0;
        // The limit of 60 frames ends the loop even if the controller is never switched off, so
        // the test fails instead of hanging.
        while (bike.Enabled && frames < 60)
        {
            engine.Frame(Frame);
            frames++;
            lowestSteer = MathF.Min(lowestSteer, bike.customSteerAxis);
        }
        Assert.False(bike.Enabled);
        // Each frame adds 5 / 60, so 12 frames only reach 1 and the thirteenth passes it.
        Assert.InRange(frames, 13, 16); // t += 5 × dt until past 1: about 0.2 s
        Assert.True(lowestSteer <= -1f);

        float steepest = 0f;
        for (int i = 0; i < 30; i++)
        {
            engine.Frame(Frame);
            // Euler angles may read back as 359 for −1, so Signed is needed before taking the
            // largest lean.
            steepest = MathF.Max(steepest, Rotation.Signed(bike.Transform.EulerAngles.Z));
        }
        Assert.InRange(steepest, 4.5f, 5.5f);   // leans over by 5 × l …
        var e = bike.Transform.EulerAngles;
        Assert.Equal(1f, Rotation.Signed(e.Z), 2); // … and settles on 1 degree
        Assert.Equal(30f, e.Y, 2);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.Constraints);
        Assert.False(status.dislodged);
    }

    [Fact]
    public void Getting_on_rights_the_bicycle_and_hands_it_back_to_the_controller()
    {
        var (engine, bike, status, body) = Parked(onBike: false);
        using var _ = engine;
        // One second covers both the turn of the bar and the lean. The next assert confirms the
        // bicycle is frozen, without which the release below would prove nothing.
        for (int i = 0; i < 60; i++) engine.Frame(Frame);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.Constraints);

        status.onBike = true;
        for (int i = 0; i < 20; i++) engine.Frame(Frame);
        Assert.True(bike.Enabled);
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        Assert.InRange(Rotation.Signed(bike.Transform.EulerAngles.Z), -0.01f, 0.01f);
        Assert.Equal(30f, bike.Transform.EulerAngles.Y, 2);
    }

    /// <summary>
    /// The handler is not public, so it is found by name at run time. Renaming it still compiles
    /// but makes this helper throw.
    /// </summary>
    static void Touch(BicycleStatus status, Collision hit) =>
        typeof(BicycleStatus).GetMethod("OnCollisionEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(status, new object[] { hit });

    [Fact]
    public void A_hard_contact_throws_the_rider_off_only_with_a_ragdoll_to_spawn()
    {
        var (engine, bike, status, _) = Parked(onBike: true);
        using var __ = engine;
        // Three contacts follow: speed 9 without a ragdoll, speed 4 with one, and speed 9 with
        // one. Only the last meets both conditions.
        status.impactThreshold = 5f;
        engine.Frame(Frame);
        var hit = new Collision();
        typeof(Collision).GetProperty(nameof(Collision.RelativeVelocity))!.SetValue(hit, new Vector3(0f, 0f, -9f));
        Touch(status, hit);
        Assert.False(status.dislodged);
        status.ragdollTemplate = new GameObject("Ragdoll");
        status.ragdollTemplate.SetActive(false);
        typeof(Collision).GetProperty(nameof(Collision.RelativeVelocity))!.SetValue(hit, new Vector3(0f, 0f, -4f));
        Touch(status, hit);
        Assert.False(status.dislodged);
        typeof(Collision).GetProperty(nameof(Collision.RelativeVelocity))!.SetValue(hit, new Vector3(0f, 0f, -9f));
        Touch(status, hit);
        Assert.True(status.dislodged);
        // The contact sets dislodged at once; the ragdoll and the disabled controller are checked
        // after a further frame. The ragdoll must be active although its template is not.
        engine.Frame(Frame);
        Assert.NotNull(status.instantiatedRagdoll);
        Assert.True(status.instantiatedRagdoll!.ActiveSelf);
        Assert.False(bike.Enabled);
    }
}
