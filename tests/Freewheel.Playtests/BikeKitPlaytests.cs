/*
 * Rides the bike kit with timed input scripts and checks drive, brakes, steering, tricks, crashes,
 * camera, on-screen controls and the props along the track. A test gives a script to a track,
 * advances it to a moment with RunUntil, and reads the state of the bike, the input hub or the
 * scene there. Script lines begin with the second at which they start, and held inputs end with
 * how long they last, so the times in the script and in the checks must be changed together.
 * Callbacks passed to RunUntil gather peaks or sums along the way that a single reading would
 * miss.
 */
using System.Numerics;
using Freewheel.Content.Prefabs.Kit;
using Freewheel.Content.Scenes;
using Freewheel.Game.BikeKit;
using Freewheel.Platform.Maths;

namespace Freewheel.Playtests;

/// <summary>The bike kit ridden through input scripts on its test track.</summary>
public sealed class BikeKitPlaytests
{
    [Theory]
    [InlineData("0.5 hold 2 9")]
    [InlineData("0.5 axis Vertical 1 9")]
    public void Throttle_reaches_a_steady_speed_with_the_rear_wheel_green(string script)
    {
        // The input starts at 0.5 seconds, so the reading at 0.4 shows the bike at rest, before
        // any throttle.
        using var k = new KitTrack(script);
        k.RunUntil(0.4f);
        Assert.Equal(bicycle_code.Black, k.WheelColour(front: false));
        k.RunUntil(7f);
        float at7 = k.Speed;
        Assert.Equal(bicycle_code.Green, k.WheelColour(front: false));
        // Only the rear wheel is driven, so the front one keeps its idle colour under throttle.
        Assert.Equal(bicycle_code.Black, k.WheelColour(front: true));
        k.RunUntil(9f);
        Assert.True(at7 > 5f, $"speed after 6.5 s of throttle {at7:F2} m/s");
        // Steady: the last two seconds change the speed by little.
        Assert.True(MathF.Abs(k.Speed - at7) < 0.6f, $"speed went from {at7:F2} to {k.Speed:F2} m/s");
        Assert.False(k.Bike.crashed);
        Assert.InRange(k.Position.X, -0.5f, 0.5f);
    }

    [Fact]
    public void Full_throttle_on_key_2_is_faster_than_the_axis()
    {
        using var key = new KitTrack("0.5 hold 2 9");
        using var axis = new KitTrack("0.5 axis Vertical 1 9");
        // Both scripts hold their input until 9.5 seconds, so at 9 both bikes are still under
        // throttle and their torques can be compared.
        key.RunUntil(9f);
        axis.RunUntil(9f);
        // Full throttle drives with the sprint torque, which wins over the plain drive.
        Assert.Equal(1.2f * key.Bike.LegsPower, key.Bike.coll_rearWheel!.MotorTorque, 2);
        // On the axis the torque scales with the input value, and the factor of 1.2 is absent.
        Assert.Equal(key.Bike.LegsPower * axis.Hub.Vertical, axis.Bike.coll_rearWheel!.MotorTorque, 2);
        // Sprinting moves the centre-of-mass marker back and down; plain throttle keeps it at the riding height.
        Assert.Equal(key.Bike.baseDistance / 1.4f - 1.38f, key.Bike.CoM!.LocalPosition.Z, 3);
        Assert.True(key.Bike.CoM.LocalPosition.Y < key.Bike.normalCoM, $"sprint marker height {key.Bike.CoM.LocalPosition.Y}");
        // The body's centre of mass follows the marker (its sideways pedalling wobble lags a step).
        Assert.Equal(key.Bike.CoM.LocalPosition.Y, key.Body.CenterOfMass.Y, 3);
        Assert.Equal(key.Bike.CoM.LocalPosition.Z, key.Body.CenterOfMass.Z, 3);
        Assert.Equal(axis.Bike.normalCoM, axis.Bike.CoM!.LocalPosition.Y, 3);
        Assert.True(key.Speed > axis.Speed + 0.3f, $"sprint {key.Speed:F2} m/s, axis {axis.Speed:F2} m/s");
    }

    [Fact]
    public void Front_brake_stops_the_bike_within_the_distance_its_torque_allows()
    {
        // The throttle ends at 6.5 seconds, just when the brake begins, so the speed and position
        // read there are those at the start of braking.
        using var k = new KitTrack("0.5 axis Vertical 1 6\n6.5 axis Vertical -1 6");
        k.RunUntil(6.5f);
        float v0 = k.Speed;
        var from = k.Position;
        // This overload stops as soon as the condition holds and returns false if the time limit
        // comes first.
        Assert.True(k.RunUntil(() => k.WheelColour(front: true) == bicycle_code.Red, 7.5f), "the front wheel never showed red");
        // Braking moves the weight forward and up.
        k.RunUntil(k.Time + 0.2f);
        Assert.True(k.Bike.CoM!.LocalPosition.Y > k.Bike.normalCoM && k.Bike.CoM.LocalPosition.Z > 0f, $"marker {k.Bike.CoM.LocalPosition} while braking");
        Assert.True(k.RunUntil(() => k.Speed < 0.2f, 12f), $"still at {k.Speed:F2} m/s");
        float distance = Vector3.Distance(from, k.Position);
        // The torque alone decelerates at T / (r m); the tyre's grip and the axis ramp can only lengthen that.
        float a = k.Bike.frontBrakePower / (BikeKitPrefab.WheelRadius * k.Body.Mass);
        // From v² / (2a): 6 m/s at 3 m/s² gives 6 m. The bounds below would then be 5.4 m and 18 +
        // 3 = 21 m, the last 3 m being half a second at the starting speed.
        float torqueDistance = v0 * v0 / (2f * a);
        Assert.True(distance >= torqueDistance * 0.9f, $"stopped in {distance:F2} m, the torque allows no less than {torqueDistance:F2} m");
        Assert.True(distance <= torqueDistance * 3f + v0 * 0.5f, $"stopped in {distance:F2} m from {v0:F2} m/s (torque distance {torqueDistance:F2} m)");
        Assert.False(k.Bike.crashed);
    }

    [Fact]
    public void Steering_is_limited_by_the_speed_curve()
    {
        // Steers twice: from 0.3 to 0.9 seconds at a standstill, and from 7 to 8.5 at speed. The
        // readings at 0.8 and 7.6 fall late enough in each window for the bar to have turned.
        using var k = new KitTrack("0.3 axis Horizontal 1 0.6\n1 axis Vertical 1 8\n7 axis Horizontal 1 1.5");
        k.RunUntil(0.8f);
        Assert.Equal(20f, k.Bike.SteerAngle, 0.5f);
        k.RunUntil(7.6f);
        float kmh = k.Bike.bikeSpeed;
        Assert.True(kmh > 20f, $"only {kmh} km/h");
        // At speed the curve, evaluated in km/h, sets the angle at full input; it must stay
        // clearly below the 20 degrees reached when standing.
        Assert.Equal(k.Bike.wheelbarRestrictCurve.Evaluate(kmh), k.Bike.SteerAngle, 0.6f);
        Assert.True(k.Bike.SteerAngle < 17f, $"{k.Bike.SteerAngle:F1} degrees at {kmh} km/h");
        Assert.Equal(1f, k.Bike.wheelbarRestrictCurve.Evaluate(100f), 0.01f);
    }


    [Theory]
    [InlineData("2", "manual")]
    [InlineData("Space", "bunnyHop")]
    [InlineData("N", "backflip360")]
    [InlineData("M", "rightflip180")]
    [InlineData("B", "sideHop")]
    [InlineData("/", "hold")]
    public void Each_trick_key_starts_its_trick(string key, string trick)
    {
        // The key goes down at 1 second and the trick is read 0.2 seconds later, so this checks
        // the start of the trick and not how it ends.
        using var k = new KitTrack($"1 press {key}");
        k.RunUntil(1.2f);
        Assert.Equal(trick, k.Pedals.LastTrick);
    }

    [Fact]
    public void A_bunny_hop_lifts_both_wheels()
    {
        using var k = new KitTrack("0.5 axis Vertical 1 4\n3 press Space");
        float y0 = 0f, top = 0f;
        k.RunUntil(3f);
        // The height just before the hop is the baseline; the peak is then gathered until 4.5
        // seconds, as the bike may be down again by then.
        y0 = k.Position.Y;
        k.RunUntil(4.5f, () => top = MathF.Max(top, k.Position.Y));
        Assert.True(top - y0 > 0.25f, $"hopped {top - y0:F2} m");
        Assert.False(k.Bike.crashed);
    }



    [Fact]
    public void A_180_turn_faces_the_other_way()
    {
        // The turn is started 0.15 seconds after the hop, while the bike is in the air.
        using var k = new KitTrack("0.5 axis Vertical 1 3\n3 press Space\n3.15 press M");
        k.RunUntil(2.9f);
        float yaw0 = k.Bike.Transform.EulerAngles.Y;
        k.RunUntil(6f);
        // The difference is taken the short way round, so a turn of 200 degrees reads as 160 and
        // still counts as facing the other way.
        float turned = MathF.Abs(Mathx.DeltaAngle(yaw0, k.Bike.Transform.EulerAngles.Y));
        Assert.InRange(turned, 140f, 180f);
        Assert.False(k.Bike.crashed);
    }

    [Fact]
    public void Riding_into_the_wall_crashes_the_bike_and_the_rider_falls_as_a_ragdoll_then_R_and_Right_Shift_restart_it()
    {
        // R alone is held from 9 to 9.3 seconds; the second time, from 11.1 to 11.4, it falls
        // within the hold of Right Shift. The first rights the bike where it lies, the second
        // takes it back to the start.
        using var k = new KitTrack("0.3 hold 2 6\n9 hold R 0.3\n11 hold RightShift 0.5\n11.1 hold R 0.3", BikeKitTrack.Name + "Wall");
        Assert.True(k.RunUntil(() => k.Bike.crashed, 8.5f), $"no crash; bike at {k.Position}");
        k.RunUntil(k.Time + 0.3f);
        Assert.NotNull(k.Rider.Ragdoll);
        // While the ragdoll exists the rider's own hips are switched off; recovery removes the one
        // and brings back the other.
        Assert.False(k.Rider.hips!.ActiveSelf);
        k.RunUntil(8.9f);
        Assert.True(k.Bike.crashed, "the crash did not last until R");
        var down = k.Position;
        k.RunUntil(9.5f);
        Assert.False(k.Bike.crashed);
        Assert.Null(k.Rider.Ragdoll);
        Assert.True(k.Rider.hips!.ActiveSelf);
        // Only the horizontal distance is compared, as the height of the bike may change when it
        // is set upright.
        Assert.True(Vector2.Distance(new(down.X, down.Z), new(k.Position.X, k.Position.Z)) < 1.5f, "R moved the bike away");
        Assert.True(k.Bike.Transform.Up.Y > 0.95f);
        k.RunUntil(12f);
        // The bike starts this lane 11 m before the lane's reference point, measured along z.
        var start = BikeKitTrack.WallLane + new Vector3(0f, 0f, -11f);
        Assert.True(Vector2.Distance(new(start.X, start.Z), new(k.Position.X, k.Position.Z)) < 0.5f, $"full restart left it at {k.Position}");
    }

    [Fact]
    public void A_long_sideways_slide_leaves_skid_marks_and_plays_the_skid_sound()
    {
        // Throttle ends at 5.3 seconds, while X and full steering are held together from 5 to 7.5
        // to make the bike slide.
        using var k = new KitTrack("0.3 hold 2 5\n5 hold X 2.5\n5 axis Horizontal 1 2.5", BikeKitTrack.Name + "Slalom");
        var sound = k.Bike.GetComponent<bike_sound>()!;
        var marks = k.Bike.GetComponent<skidMarks>()!;
        k.RunUntil(5f);
        // Riding straight must not have started the sound, so a start counted later comes from the
        // slide.
        Assert.Equal(0, sound.SkidStarts);
        k.RunUntil(7.5f);
        Assert.True(sound.SkidStarts >= 1, "no skid sound");
        Assert.True(marks.Laid >= 10, $"only {marks.Laid} decals");
        Assert.True(Freewheel.Platform.Core.GameObject.FindObjectsOfType<skidMarksDestroy>().Length >= 10);
        // The scene's trail mesh holds the slide as quads, four vertices each.
        var trail = Freewheel.Platform.Core.GameObject.FindObjectOfType<Freewheel.Game.BikeKit.Trails.Skidmarks>()!;
        // 40 vertices are ten quads.
        Assert.True(trail.TrailMesh!.VertexCount >= 40, $"trail mesh of {trail.TrailMesh.VertexCount} vertices");
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void The_follow_camera_keeps_the_bike_in_view(int fps)
    {
        // Steers to one side and then the other under throttle; the low frame rate checks that
        // following does not depend on short frames.
        using var k = new KitTrack("0.5 hold 2 6\n2 axis Horizontal 0.7 2\n4.5 axis Horizontal -0.7 2", fps: fps);
        var cam = k.Camera.backCamera!;
        float worst = 0f, farthest = 0f;
        k.RunUntil(8f, () =>
        {
            if (k.Time < 0.5f) return;
            // Viewport coordinates run from 0 to 1 with the centre at 0.5, so a drift below 0.4
            // keeps the point, 0.8 m above the bike's position, between 0.1 and 0.9 on both axes.
            // A positive Z means it lies in front of the camera.
            var vp = cam.WorldToViewportPoint(k.Position + new Vector3(0f, 0.8f, 0f));
            Assert.True(vp.Z > 0f, "the bike is behind the camera");
            worst = MathF.Max(worst, MathF.Max(MathF.Abs(vp.X - 0.5f), MathF.Abs(vp.Y - 0.5f)));
            farthest = MathF.Max(farthest, Vector3.Distance(cam.Transform.Position, k.Position));
        });
        Assert.True(worst < 0.4f, $"the bike drifted to {worst:F2} of the view from its centre at {fps} fps");
        Assert.InRange(farthest, 2f, 9f);
    }

    [Fact]
    public void A_back_flip_off_the_kicker_turns_the_bike_about_a_full_turn_and_lands_upright()
    {
        // Full speed up the kicker, pedals still from the ramp on, the flip started at the lip.
        using var k = new KitTrack("0.3 hold 2 4.9", BikeKitTrack.Name + "Kicker");
        bool launched = false;
        float turned = 0f, lastPitch = 0f;
        // The condition returns false each time, so the ride goes on to 8 seconds and the callback
        // serves only to watch it.
        k.RunUntil(() =>
        {
            // The flip starts once, at the first step past the kicker with the rear wheel off the
            // ground. The pitch is stored then, so the sum begins at zero.
            if (!launched && k.Position.Z > BikeKitTrack.KickerZ && !k.Bike.coll_rearWheel!.IsGrounded) { launched = true; k.Pedals.BackFlip(); lastPitch = PitchAngle(k); }
            if (launched)
            {
                float p = PitchAngle(k);
                // Adding up small steps lets the total pass 180 degrees: going from 170 to -170
                // adds 20, not -340. Comparing only the first and last pitch would read a full
                // turn as almost none.
                turned += Mathx.DeltaAngle(lastPitch, p);
                lastPitch = p;
            }
            return false;
        }, 8f);
        Assert.True(launched, "never reached the kicker's lip");
        Assert.InRange(turned, 300f, 420f);
        Assert.False(k.Bike.crashed, "crashed on landing");
        var up = k.Bike.Transform.Up;
        Assert.True(up.Y > 0.9f, $"not upright after landing: up {up}");
    }
    [Fact]
    public void Reverse_toggles_with_C_at_a_standstill_and_on_the_panel()
    {
        // C is pressed at 1.5 and 9.5 seconds, both times with the bike at a standstill. The long
        // brake from 4.5 to 9.5 is there to stop it before the second press.
        using var k = new KitTrack("1.5 press C\n2 axis Vertical 1 2\n4.5 axis Vertical -1 5\n9.5 press C\n10 axis Vertical 1 1");
        k.RunUntil(1.4f);
        Assert.False(k.Bike.isReverseOn);
        k.RunUntil(2f);
        Assert.True(k.Bike.isReverseOn);
        k.RunUntil(4f);
        // The same positive throttle now drives the bike backwards, so reverse changes the
        // direction and not the input.
        Assert.True(k.ForwardSpeed < -0.3f, $"forward speed {k.ForwardSpeed:F2} in reverse");
        k.RunUntil(9.9f);
        Assert.False(k.Bike.isReverseOn);
        k.RunUntil(11f);
        Assert.True(k.ForwardSpeed > 0.3f);

        // The panel is used only once the bike has nearly stopped, as it is still rolling from the
        // last throttle.
        k.RunUntil(() => k.Speed < 0.05f, 16f);
        // The button is named after the current direction: clicking "forward" engages reverse, and
        // "backward" takes its place on the panel.
        k.Click("forward");
        k.RunUntil(k.Time + 0.2f);
        Assert.True(k.Bike.isReverseOn);
        Assert.NotNull(Freewheel.Platform.Core.GameObject.Find("backward"));
        Assert.Null(Freewheel.Platform.Core.GameObject.Find("forward"));
        k.Click("backward");
        k.RunUntil(k.Time + 0.2f);
        Assert.False(k.Bike.isReverseOn);
    }
    /// <summary>Nose-up angle of the bike in the lane's vertical plane (the lane runs along +z), −180..180.</summary>
    static float PitchAngle(KitTrack k)
    {
        // A level bike facing along the lane gives 0, one pointing straight up gives 90, and one
        // on its back facing the other way gives 180.
        var f = k.Bike.Transform.Forward;
        return MathF.Atan2(f.Y, f.Z) * Rotation.Rad2Deg;
    }

    [Fact]
    public void Dragging_the_on_screen_stick_with_the_mouse_rides_and_steers_and_the_named_buttons_act()
    {
        // Straight up throttles; up and to the right also steers right. Then the reverse button at a standstill.
        using var k = new KitTrack("0.5 drag Stick 0 100 4\n5 drag Stick 90 70 4\n9.5 axis Vertical -1 3\n13 drag Button_rev 0 0 0.3\n14 drag Button_X 0 0 0.5");
        float yaw0 = 0f, maxVertical = 0f;
        k.RunUntil(4.5f, () => maxVertical = MathF.Max(maxVertical, k.Hub.Vertical));
        Assert.True(maxVertical > 0.7f, $"the stick gave at most {maxVertical:F2} throttle");
        Assert.True(k.Speed > 2f, $"only {k.Speed:F2} m/s after the stick was pushed up");
        Assert.InRange(k.Bike.Transform.EulerAngles.Y, -3f, 3f + 360f);
        // Taken between the two drags, so the turn measured later comes from the second one.
        yaw0 = k.Bike.Transform.EulerAngles.Y;
        float maxSteer = 0f;
        k.RunUntil(9f, () => maxSteer = MathF.Max(maxSteer, k.Hub.Horizontal));
        Assert.True(maxSteer > 0.5f, $"the stick gave at most {maxSteer:F2} steering");
        float turned = Mathx.DeltaAngle(yaw0, k.Bike.Transform.EulerAngles.Y);
        Assert.True(turned > 20f, $"turned only {turned:F1} degrees to the right");
        // Letting go clears the hub.
        k.RunUntil(9.2f);
        Assert.Equal(0f, k.Hub.Horizontal);
        k.RunUntil(13.4f);
        Assert.True(k.Bike.isReverseOn, "the reverse button did not engage reverse at a standstill");
        bool braked = false;
        // Keeps a single frame of braking, so it does not matter at which moment of the hold the
        // hub reports it.
        k.RunUntil(14.4f, () => braked |= k.Hub.rearBrakeOn);
        Assert.True(braked, "the brake button did not hold the rear brake");
    }

    [Fact]
    public void The_left_stick_low_on_the_left_half_shifts_the_rider_s_weight()
    {
        using var k = new KitTrack("0.5 drag StickLeft 40 50 1");
        float forward = 0f, right = 0f;
        // The drag lasts until 1.5 seconds and the peaks are gathered past its end, where the
        // shift may already have dropped to zero.
        k.RunUntil(1.6f, () => { forward = MathF.Max(forward, k.Hub.VerticalMassShift); right = MathF.Max(right, k.Hub.HorizontalMassShift); });
        Assert.True(forward > 0.3f && right > 0.3f, $"weight shift {forward:F2} forward, {right:F2} right");
        // The left stick must move only the weight and leave the throttle untouched.
        Assert.Equal(0f, k.Hub.Vertical);
        k.RunUntil(1.8f);
        Assert.Equal(0f, k.Hub.VerticalMassShift);
    }

    [Fact]
    public void Riding_the_straight_starts_each_prop_as_the_rider_comes_near()
    {
        using var k = new KitTrack("0.3 axis Vertical 1 16");
        // Looks among inactive objects too, and the props are fetched before the ride, because
        // some are switched off or gone once the rider has passed.
        var find = (string n) => Freewheel.Platform.Core.GameObject.FindIncludingInactive(n)!;
        var turnstile = find("TurnstileArms").Transform;
        var wheel = find("SpinWheel").Transform;
        var board = find("Billboard").Transform;
        var horn = find("HornTrigger").GetComponent<Freewheel.Game.Scenery.SoundsEffect>()!;
        var plank = find("Plank").Transform;
        var barrier = find("BarrierArm").GetComponent<Freewheel.Platform.Animation.RotationTween>()!;
        var gate = find("GatePanel").Transform;
        var fire = find("Brazier").GetComponent<Freewheel.Platform.Audio.AudioSource>()!;
        var water = find("Water").GetComponent<Freewheel.Platform.Rendering.MeshRenderer>()!.Material;
        var crowd = Freewheel.Platform.Core.GameObject.FindObjectsOfType<Freewheel.Game.Scenery.student>();
        var q0 = (turnstile.LocalRotation, wheel.LocalRotation, board.LocalRotation);
        var plank0 = plank.LocalEulerAngles.X;
        var gate0 = gate.Position;
        k.RunUntil(1f);
        // The turnstile, wheel, billboard and water must already be moving after one second, while
        // the barrier and the brazier still wait for the rider.
        Assert.NotEqual(q0.Item1, turnstile.LocalRotation);
        Assert.NotEqual(q0.Item2, wheel.LocalRotation);
        Assert.NotEqual(q0.Item3, board.LocalRotation);
        Assert.NotEqual(System.Numerics.Vector2.Zero, water.GetTextureOffset("_MainTex"));
        Assert.Contains(crowd, c => c.anim!.GetCurrentStateName(0) == "clap");
        Assert.Contains(crowd, c => c.anim!.GetCurrentStateName(0) == "victory");
        Assert.False(barrier.Enabled);
        Assert.False(fire.Enabled);
        // Far from the crowd the rider looks ahead; riding past, at the crowd.
        Assert.Same(k.Rider.camPoint, k.Rider.lookPoint);
        Assert.True(k.RunUntil(() => k.Rider.lookPoint == k.Rider.poi01, 8f), "the rider never looked at the crowd");
        Assert.InRange(k.Position.Z, BikeKitProps.CrowdZ - 13f, BikeKitProps.CrowdZ + 13f);

        k.RunUntil(() => k.Position.Z > BikeKitProps.BrazierZ + 2f, 20f);
        // The extra 1.5 seconds let the props set off last finish their movement before they are
        // checked.
        k.RunUntil(k.Time + 1.5f);
        Assert.Equal(1, horn.Plays);
        // The horn trigger is switched off after its one sound, so passing it cannot play it
        // again.
        Assert.False(horn.GameObject.ActiveSelf);
        // The last argument is a tolerance, so the plank must have tilted by more than about one
        // degree.
        Assert.NotEqual(plank0, plank.LocalEulerAngles.X, 1f);
        Assert.True(barrier.Enabled && barrier.IsFinished, "the barrier did not swing up");
        Assert.Null(Freewheel.Platform.Core.GameObject.Find("BarrierTrigger"));
        Assert.True(gate.Position.X < gate0.X - 2.5f, $"the gate stayed at {gate.Position}");
        Assert.True(fire.Enabled, "the brazier's sound was not started");
        // The brazier's trigger object remains and only its collider is gone, unlike the barrier's
        // trigger, which can no longer be found by name.
        Assert.Null(find("BrazierTrigger").GetComponent<Freewheel.Platform.Physics.BoxCollider>());
    }

    [Fact]
    public void Bumping_the_container_sets_it_turning()
    {
        using var k = new KitTrack("0.3 axis Vertical 1 16", BikeKitTrack.Name + "Slalom");
        var container = Freewheel.Platform.Core.GameObject.Find("Container")!.GetComponent<Freewheel.Platform.Animation.Animator>()!;
        // Checked before riding, so that the flag found set later was raised during the ride.
        Assert.False(container.GetBool("IsRotate"));
        Assert.True(k.RunUntil(() => container.GetBool("IsRotate"), 20f), $"never bumped; bike at {k.Position}");
    }
}
