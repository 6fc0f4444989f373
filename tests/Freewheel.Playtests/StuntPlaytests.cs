/*
 * Drives the stunt scene through a LevelSession seeded with stored values such as the mission
 * index, then checks what is on show and how time runs. Ride brings a mission past its intro and
 * Drive drops the bike on a trigger, so failures and falls need no real riding; the flip test
 * instead lets the autopilot ride to the kicker. Scene state is read through statics (the mission
 * controller, Time, Prefs), so a session must be created before they are used, and each test
 * disposes its own.
 */
using System.Numerics;
using Freewheel.Game.Levels;
using Freewheel.Game.Shell;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;

namespace Freewheel.Playtests;

/// <summary>
/// The stunt scene played headless: the missions' failures (the burning building, the time-up dialog, the
/// continue offer), falls and respawns, and the way the scene takes its mission from the store.
/// </summary>
public class StuntPlaytests
{
    /// <summary>
    /// Looked up afresh on each use, so it gives the controller current at that moment; before a
    /// session has loaded a mission it throws with a clear message instead of failing later on a
    /// null.
    /// </summary>
    static MissionController Mission => MissionController.instance ?? throw new InvalidOperationException("no stunt mission is loaded");

    /// <summary>Starts mission <paramref name="index"/> and rides up to the moment the play button was pressed.</summary>
    static LevelSession Ride(int index, params (string Key, int Value)[] more)
    {
        // The mission index is put in front of the caller's extra stored values, so Ride(1,
        // ("Score", 0)) seeds both. The 6.5 s outlast the intro, which ends on the frozen play
        // screen within 6 s, so the button is there to click. The caller owns the returned session
        // and must dispose it.
        var s = new LevelSession("StuntScene", more.Prepend(("CurrentMission", index)).ToArray());
        s.RunFor(6.5f);
        s.Click("StartGame");
        s.RunFor(0.2f);
        return s;
    }

    /// <summary>Puts the ridden bike on the centre of a trigger, as a ride there would.</summary>
    static void Drive(LevelSession s, GameObject trigger)
    {
        // Placement goes through the respawn component's own placeBike delegate, 0.6 m above the
        // trigger's centre and with the bike's rotation kept. The 0.3 s run afterwards lets the
        // trigger take effect, and callers that measure time must count it.
        var bike = Mission.ChosenBike!;
        bike.GetComponent<RespawnBiker>()!.placeBike!(trigger.Transform.Position + new System.Numerics.Vector3(0f, 0.6f, 0f), bike.Transform.Rotation);
        s.RunFor(0.3f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void Started_directly_the_scene_plays_the_stored_mission_with_its_statement_and_track(int index)
    {
        using var s = new LevelSession("StuntScene", ("CurrentMission", index));
        s.RunFor(1f);
        Assert.Equal(index, GlobalScripts.CurrLevelIndex);
        Assert.Equal(MissionController.Missions[index].Statement, Mission.missionstatement!.Text);
        Assert.True(Mission.Enemyplayer[index].ActiveSelf);
        // Together with the line above, this proves the stored mission's track is the only one
        // active.
        Assert.Equal(1, Mission.Enemyplayer.Count(g => g.ActiveSelf));
        Assert.True(s.Shown("FadeScreen"));
        Assert.Equal(index == 0, s.Shown("Hint"));
        // The intro ends on the frozen play screen.
        s.RunFor(5f);
        Assert.True(s.Shown("PlayButton"));
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void The_mission_rider_wears_the_skin_chosen_in_the_bike_panel_on_the_bike_chosen_there()
    {
        using var s = new LevelSession("StuntScene", ("CurrentMission", 1), ("SelectedBike", 2), ("SelectedTexture", 2));
        s.RunFor(0.5f);
        var bike = Mission.ChosenBike!;
        Assert.Equal("StuntBike2", bike.Name);
        Assert.True(bike.ActiveSelf);
        Assert.Equal(1, Mission.player.Count(b => b.ActiveSelf));
        var skin = bike.GetComponentInChildren<Freewheel.Game.Selection.TextureSelection>()!;
        Assert.Equal("OutfitJungle", skin.SkinMat!.MainTexture!.Name);
        // The chosen texture sits on SkinMat, so it is seen only if an enabled renderer on this
        // bike uses that same material; checking the texture name alone would miss a rider wearing
        // another one.
        Assert.Contains(bike.GetComponentsInChildren<MeshRenderer>(), r => r.SharedMaterial == skin.SkinMat && r.Enabled);
    }

    [Fact]
    public void Failing_the_fire_mission_burns_the_building_then_offers_the_continue_and_ends_on_the_failure_dialog()
    {
        using var s = Ride(MissionController.FireMission);
        var miss = Mission.Enemyplayer[MissionController.FireMission].Transform.Find("MissionFail1")!.GameObject;
        Drive(s, miss);
        // Takes off the 0.3 s Drive has already run, giving roughly the moment the bike met the
        // trigger.
        float failedAt = s.Time - 0.3f;
        Assert.True(s.Shown("smoothcamera"));
        Assert.False(s.Shown("OnTapPause"));
        var walls = Mission.building!.GetComponent<MeshRenderer>()!;
        // Counted from the failure, the checks fall at about 0.3 + 1.5 = 1.8 s (no fire yet), 2.3
        // s (fire, walls still in their old material) and 3.0 s (walls swapped to Mission.mat,
        // continue offered). The order matters: fire first, burnt walls after.
        s.RunFor(1.5f);
        Assert.False(Mission.fire!.ActiveSelf);
        s.RunFor(0.5f);
        Assert.True(Mission.fire.ActiveSelf);
        Assert.NotSame(Mission.mat, walls.SharedMaterial);
        s.RunFor(0.7f);
        Assert.Same(Mission.mat, walls.SharedMaterial);
        Assert.InRange(s.Time - failedAt, 2.6f, 3.1f);
        Assert.True(s.Shown("continuePanel"));
        Assert.False(s.Shown("TimesUpPanel"));
        // The countdown runs out and the failure dialog freezes the level.
        s.RunFor(5f);
        Assert.True(s.Shown("failedPanel"));
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Taking_the_continue_offer_goes_on_to_the_failure_dialog_at_once()
    {
        using var s = Ride(MissionController.FireMission);
        Drive(s, Mission.Enemyplayer[MissionController.FireMission].Transform.Find("MissionFail2")!.GameObject);
        s.RunFor(1.2f);
        s.Click("ResumeGame");
        s.RunFor(0.3f);
        Assert.True(s.Shown("failedPanel"));
        Assert.False(s.Shown("continuePanel"));
    }

    [Fact]
    public void Time_running_out_fails_the_mission_on_the_time_up_dialog()
    {
        using var s = Ride(2);
        var hud = GameObject.FindObjectOfType<MissionHud>()!;
        // Shortens the clock so that the two runs straddle its end: 0.4 s leaves 0.1 s, and the
        // next 0.3 s goes past zero.
        hud.timeLeft = 0.5f;
        s.RunFor(0.4f);
        Assert.False(s.Shown("TimesUpPanel"));
        Assert.True(s.Shown("KitControlsCanvas")); // the kit's on-screen controls
        s.RunFor(0.3f);
        Assert.True(s.Shown("TimesUpPanel"));
        Assert.False(s.Shown("KitControlsCanvas"));
        Assert.Equal(0f, Time.TimeScale);
        s.Click("OnTapRestart_timesup");
        s.RunFor(0.5f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(s.Shown("FadeScreen")); // the mission starts again
    }

    [Fact]
    public void A_first_fall_respawns_free_on_the_last_checkpoint_and_a_later_one_offers_the_video()
    {
        using var s = Ride(1, ("Score", 0));
        var track = Mission.Enemyplayer[1].Transform;
        // The checkpoint must be passed before the first fall, as the respawn is measured against
        // it. Score is seeded with 0, so the 20 read next is exactly what the checkpoint paid.
        Drive(s, track.Find("Checkpoint1")!.GameObject);
        Assert.Equal(20, Freewheel.Platform.Storage.Prefs.GetInt("Score"));
        Assert.True(s.Shown("Reward"));
        var checkpoint = track.Find("Checkpoint1")!.Position;

        var pool = track.Find("FailZone1")!.GameObject;
        Drive(s, pool);
        var bike = Mission.ChosenBike!.Transform.Position;
        Assert.InRange(System.Numerics.Vector3.Distance(bike, checkpoint), 0f, 2f);
        Assert.False(s.Shown("RespawnPanel"));
        s.RunFor(1f);
        // The same pool a second time: only the count of falls differs, and now the panel opens.
        Drive(s, pool);
        Assert.True(s.Shown("RespawnPanel"));
    }
}

/// <summary>The slow-motion flip over the first mission's kicker, ridden by the autopilot.</summary>
public class StuntFlipPlaytests
{
    [Fact]
    public void The_first_kicker_flips_the_bike_in_slow_motion_seen_from_the_side_and_time_returns_to_normal_after_it()
    {
        using var s = new LevelSession("StuntScene", autopilot: true, ("CurrentMission", 0));
        s.RunUntil(() => MissionController.instance?.ChosenBike != null, 5f, "the stunt bike");
        var bike = MissionController.instance!.ChosenBike!;
        var flip = bike.GetComponent<Freewheel.Game.Selection.CarRotate>()!;
        var pivot = flip.cars!;
        var body = bike.GetComponent<Freewheel.Platform.Physics.Rigidbody>()!;

        s.RunUntil(() => flip.updateOn, 60f, "the flip over the kicker");
        Assert.True(s.Shown("FlipCamera1"));
        s.RunFor(0.1f);
        Assert.Equal(0.3f, Time.TimeScale, 4);
        Assert.Equal(0.003f, Time.FixedDeltaTime, 5);
        // Only what is seen turns over; the body flies on upright.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(pivot.LocalRotation.W), 0f, 1f)) * 180f / MathF.PI;
        // A unit quaternion's W is the cosine of half its angle, so W = 0.966 gives about 2 × 15 =
        // 30 degrees. Abs folds the two signs of one rotation together, and Clamp keeps rounding
        // above 1 from making Acos return NaN.
        Assert.InRange(turned, 5f, 180f);
        // A dot product of 0.8 allows a lean of about 37 degrees.
        Assert.True(Vector3.Dot(bike.Transform.Up, Vector3.UnitY) > 0.8f, "the bike's body tipped over");
        Assert.False(StuntBikesDown(bike));

        // The flip ends in two stages: updateOn drops first, with normal speed and the pivot level
        // again, while carRotateUpdate stays set until the recovery is over.
        s.RunUntil(() => !flip.updateOn, 10f, "the end of the flip");
        s.RunFor(0.05f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Quaternion.Identity, pivot.LocalRotation);
        Assert.True(flip.carRotateUpdate);
        s.RunUntil(() => !flip.carRotateUpdate, 5f, "the flip's recovery");
        Assert.Equal(1f, Time.TimeScale);
        // The step stays fine for the rest of the ride, and the ride goes on: the bike landed on its wheels.
        Assert.Equal(0.003f, Time.FixedDeltaTime, 5);
        s.RunFor(1.5f);
        Assert.False(s.Shown("FlipCamera1"));
        Assert.False(StuntBikesDown(bike));
        Assert.True(body.Velocity.Length() > 3f, "the bike stopped after the flip");
    }

    static bool StuntBikesDown(GameObject bike) => Freewheel.Content.Prefabs.StuntBikes.Down(bike);
}
