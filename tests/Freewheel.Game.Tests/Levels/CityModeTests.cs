/*
 * Runs the city scene on a real engine inside the test process, one fixed frame at a time, so
 * waits of many seconds pass without real time. The constructor gives every test its own engine,
 * in-memory store and half-second reward video. Load writes the choices the scene reads from the
 * store, loads it and runs one frame; Step and Seconds then advance it. Tests act through Click,
 * which presses named buttons, and Place, which moves the rider next to a marker, and read the
 * outcome from the controller, the dialogs and the stored preferences.
 */
using System.Numerics;
using Freewheel.Content.Scenes;
using Freewheel.Game.Levels;
using Freewheel.Game.Track;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Levels;

/// <summary>The city level scene run in this process: set-up, countdown, dialogs, unlock rule, respawns and checkpoints.</summary>
public sealed class CityModeTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly Engine _engine;
    readonly AdLayer _ads;

    public CityModeTests()
    {
        // The engine has to exist first, because the store, the ads and the services are installed
        // on it. Tests that watch a video wait 0.7 s or more to outlast its 0.5 s.
        _engine = TestEngine.New(GameScenes.CreateRegistry());
        KeyValueStore.Install(_engine, KeyValueStore.InMemory());
        _ads = AdLayer.Install(_engine, new AdSettings { RewardedVideoSeconds = 0.5f });
        AppServices.Install(_engine, new AppSettings { PersistentDataPath = Path.GetTempPath(), ReadOnlyDataPath = Path.GetTempPath() });
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The preferences must be written before the scene loads, since set-up picks the level and
    /// rider from them. One frame has already run on return, so clocks and fades are 1/60 s in.
    /// </summary>
    GamePlayControllerScript Load(int level, int unlocked = 1, int rider = 0)
    {
        Prefs.SetInt("LevelNo", level);
        Prefs.SetInt("UnlockedLevelNumber", unlocked);
        Prefs.SetInt("CitycurrentSelectedPlayer", rider);
        _engine.LoadSceneNow(City_Mode.Name);
        Step();
        return GamePlayControllerScript.Instance!;
    }

    void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _engine.Frame(Dt);
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: 0.01 s is 0.6 of a frame and
    /// runs one.
    /// </summary>
    void Seconds(float s) => Step((int)MathF.Ceiling(s / Dt));

    static Game_Play_UI_Script Ui => Game_Play_UI_Script.instance!;

    /// <summary>
    /// The dialogs sit under the first child of the dialogs object, by index: 0 is level complete,
    /// 1 time up or failed, 2 pause and 3 the rating request.
    /// </summary>
    static GameObject Dialog(int i) => Ui.dialogs!.Transform.GetChild(0).GetChild(i).GameObject;

    /// <summary>
    /// Throws when no such button is found and fails when the button refuses the click, so a test
    /// cannot pass on a press that did nothing.
    /// </summary>
    static void Click(string name)
    {
        var button = GameObject.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no active button \"{name}\"");
        Assert.True(button.Click(), $"\"{name}\" could not be clicked");
    }

    // ---- level start ----

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 2)]
    [InlineData(10, 3)]
    public void Levels_one_to_ten_start_on_their_spawn_with_their_level_objects(int level, int rider)
    {
        var gp = Load(level, rider: rider);
        // Levels count from 1 and the arrays from 0, so level 5 must switch on index 4 alone in
        // both arrays.
        for (int i = 0; i < 15; i++) Assert.Equal(i == level - 1, gp.levels[i].ActiveSelf);
        for (int i = 0; i < 10; i++) Assert.Equal(i == level - 1, gp.GameLevels[i].ActiveSelf);
        // Only the rider chosen in the store is built.
        for (int k = 0; k < gp.Player.Length; k++) Assert.Equal(k == rider, gp.Player[k] != null);
        Assert.True(gp.Player[rider]!.ActiveSelf);
        Assert.True(Vector3.Distance(gp.PlayerSpawn[level - 1].Position, gp.Player[rider]!.Transform.Position) < 0.1f);
        Assert.True(gp.Hint!.ActiveSelf);
        Assert.True(gp.Env1!.ActiveSelf && gp.Env2!.ActiveSelf);
        Assert.True(gp.time_script!.timeStart);
        // The frame run by Load has already taken 1/60 s, leaving about 119.98.
        Assert.InRange(gp.time_script.timeLeft, 119.9f, 120f);
    }

    [Fact]
    public void Level_twelve_starts_with_its_level_object_no_extra_objects_and_the_rider_where_the_scene_put_it()
    {
        // Only ten extra level objects are checked for levels one to ten, so level 12 must run
        // with that whole array off.
        var gp = Load(12);
        Assert.True(gp.levels[11].ActiveSelf);
        Assert.All(gp.GameLevels, g => Assert.False(g.ActiveSelf));
        Assert.True(Vector3.Distance(City_Mode.RiderScenePose, gp.Player[0]!.Transform.Position) < 0.1f);
        // Its markers ride inside the level object, so the level is complete without the extra objects.
        Assert.Contains(gp.levels[11].GetComponentsInChildren<Collider>(), c => c.CompareTag("FinishPoint"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    public void A_stored_level_the_city_does_not_hold_plays_level_one_instead(int stored)
    {
        // The values 0 and 16 lie just outside the range 1 to 15. The fallback must reach the
        // store too, or later reads of the level number would still see the bad value.
        var gp = Load(stored);
        Assert.Equal(1, gp.level_no);
        Assert.Equal(1, Prefs.GetInt("LevelNo"));
        Assert.True(gp.levels[0].ActiveSelf && gp.GameLevels[0].ActiveSelf);
    }

    [Fact]
    public void The_start_fade_hides_the_controls_five_seconds_and_the_chosen_rider_gets_on_after_one()
    {
        var gp = Load(2, rider: 1);
        Assert.True(gp.FadeScreen!.ActiveSelf);
        Assert.False(gp.Controls!.ActiveSelf);
        Assert.Equal("Level 2: Market Square", gp.Level_No!.Text);
        // The two waits straddle the five-second mark: still faded at about 4.8 s, cleared by 5.1
        // s.
        Seconds(4.8f);
        Assert.True(gp.FadeScreen.ActiveSelf);
        Seconds(0.3f);
        Assert.False(gp.FadeScreen.ActiveSelf);
        Assert.True(gp.Controls.ActiveSelf);
        Assert.True(gp.EnterExitButtonDuplicate[1].ActiveSelf);
        Assert.False(gp.EnterExitButtonDuplicate[0].ActiveSelf);
        Assert.All(gp.EnterExitButton, b => Assert.False(b.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_rider_choice_outside_the_four_presses_no_enter_button_and_shows_no_duplicate()
    {
        // Riders are indexed 0 to 3, so 4 is the first value past the end; set-up and the delayed
        // button press must both survive it.
        var gp = Load(2, rider: 4);
        Seconds(5.2f);
        Assert.All(gp.EnterExitButtonDuplicate, d => Assert.False(d.ActiveSelf));
    }

    [Fact]
    public void Tapping_the_controller_object_shows_every_false_button_from_then_on()
    {
        var gp = Load(1);
        var a = new GameObject("FalseA");
        a.SetActive(false);
        // The array is replaced after loading, so the controller has to read it on later frames
        // for the tap to have an effect.
        gp.ButtonFalse = new[] { a };
        Step();
        Assert.False(a.ActiveSelf);
        gp.OnMouseDown();
        Step();
        Assert.True(a.ActiveSelf);
        // Hiding the button again shows that the tap is remembered: the next frame turns it back
        // on without a second tap.
        a.SetActive(false);
        Step();
        Assert.True(a.ActiveSelf);
    }

    // ---- countdown ----

    [Theory]
    [InlineData(119.983f, "01:59")]
    [InlineData(60.4f, "01:00")]
    [InlineData(59.6f, "00:59")]
    [InlineData(7.2f, "00:07")]
    [InlineData(0.4f, "00:00")]
    public void The_clock_reads_minutes_and_seconds_and_never_sixty(float left, string shown)
    {
        // Format rounds the seconds it is given, which is why they are capped at 59. With 119.983
        // left the minutes are 1 and the remainder 59.983 would round to 60; capped, it reads
        // 01:59.
        Assert.Equal(shown, TimeScript.Format(MathF.Floor(left / 60f), MathF.Min(59f, left % 60f)));
    }

    [Fact]
    public void The_first_frame_shows_one_fifty_nine_and_the_time_up_dialog_opens_when_the_clock_runs_out()
    {
        var gp = Load(3);
        var timer = gp.time_script!;
        Assert.Equal("01:59", timer.timebar!.Text);
        // After 0.45 s about 0.05 s is left, which reads 00:00 while the dialog is still shut. The
        // next 0.1 s crosses zero and opens it.
        timer.timeLeft = 0.5f;
        Seconds(0.45f);
        Assert.Equal("00:00", timer.timebar.Text);
        Assert.False(Dialog(1).ActiveSelf);
        Seconds(0.1f);
        Assert.True(Dialog(1).ActiveSelf);
        Assert.False(timer.timeStart);
        Assert.Equal(0f, Time.TimeScale); // the ride is over: nothing moves behind the dialog
        Assert.False(gp.Controls!.ActiveSelf);
        Assert.False(Dialog(0).ActiveSelf);
    }

    [Fact]
    public void The_clock_makes_its_text_only_when_the_shown_second_changes()
    {
        var gp = Load(3);
        var timer = gp.time_script!;
        timer.timeLeft = 30.9f;
        timer.countDownTimer();
        // 30.9 rounds up to 31. This first call also makes the text before the allocation count
        // starts.
        Assert.Equal("00:31", timer.timebar!.Text);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)   // frames within the same shown second
        {
            // The loop goes from 30.9 down to 30.71, which all rounds to 31, so no new text is due
            // and not one byte may be allocated.
            timer.timeLeft = 30.9f - i * 0.01f;
            timer.countDownTimer();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        timer.timeLeft = 29.4f;
        timer.countDownTimer();
        Assert.Equal("00:29", timer.timebar.Text);
        timer.timebar.Text = "";                       // written over by someone else: shown again at once
        timer.countDownTimer();
        Assert.Equal("00:29", timer.timebar.Text);
    }

    [Fact]
    public void Pausing_holds_the_clock_and_resuming_runs_it_again()
    {
        var gp = Load(3);
        // Waits out the five-second start fade, so that the controls are up before the pause takes
        // them away.
        Seconds(5.5f);
        Click("OnPause");
        Assert.True(Dialog(2).ActiveSelf);
        Assert.True(Ui.Cam!.ActiveSelf);
        float held = gp.time_script!.timeLeft;
        Seconds(3f);
        // The comparison is exact: not even one frame may be taken off while paused.
        Assert.Equal(held, gp.time_script.timeLeft);
        Click("OnResume");
        Assert.False(Dialog(2).ActiveSelf);
        Assert.False(Ui.Cam.ActiveSelf);
        Assert.True(gp.levels[2].ActiveSelf && gp.Controls!.ActiveSelf);
        Seconds(1f);
        // The tolerance of 0.05 s is three frames either way.
        Assert.InRange(held - gp.time_script.timeLeft, 0.95f, 1.05f);
    }

    [Fact]
    public void A_score_label_counts_up_to_its_target_and_one_already_there_never_changes()
    {
        Load(1);
        var up = new GameObject("Up").AddComponent<Score>();
        up.field = up.GameObject.AddComponent<Label>();
        up.targetScore = 50f;
        // At 100 points a second the label is near 25 after 0.25 s. Another 0.5 s would carry it
        // to 75, so reading 50 shows that it stops at the target.
        up.scoreSpeed = 100f;
        var done = new GameObject("Done").AddComponent<Score>();
        done.field = done.GameObject.AddComponent<Label>();
        done.field.Text = "kept";
        // The shown score starts above its target, so there is nothing to count and the label's
        // text must be left alone.
        done.currentDisplayScore = 80f;
        done.targetScore = 50f;
        Seconds(0.25f);
        Assert.InRange(float.Parse(up.field.Text, System.Globalization.CultureInfo.InvariantCulture), 20f, 30f);
        Seconds(0.5f);
        Assert.Equal("50", up.field.Text);
        Assert.Equal("kept", done.field.Text);
    }

    // ---- dialogs and the unlock rule ----

    [Theory]
    [InlineData(5, 5, 6)]
    [InlineData(5, 9, 9)]
    [InlineData(14, 14, 15)]
    [InlineData(15, 15, 15)]
    public void Completing_a_level_opens_the_next_only_when_it_was_the_last_open_one(int level, int unlocked, int after)
    {
        Load(level, unlocked);
        int coins = Prefs.GetInt("Score");
        Ui.ShowDialog(0);
        Assert.True(Dialog(0).ActiveSelf);
        // Finishing level 5 with 5 open gives 6, but with 9 open it stays 9, so replaying an old
        // level never lowers progress. Level 15 has no successor and stays at 15.
        Assert.Equal(after, Prefs.GetInt("UnlockedLevelNumber"));
        Assert.Equal(coins, Prefs.GetInt("Score")); // the finish pays; the dialog only shows it
    }

    [Fact]
    public void The_complete_dialog_shows_the_bonus_and_the_total_without_paying()
    {
        Load(2);
        // The store starts with no coins, so the total shown is 0 + 300. The stored score must
        // stay at 0 afterwards.
        Ui.money_to_add = 300;
        Ui.ShowDialog(0);
        Assert.Equal("300", Ui.level_complete_bonus!.Text);
        Assert.Equal("300", Ui.total_bonus!.Text);
        Assert.Equal(0, Prefs.GetInt("Score"));
    }

    [Theory]
    [InlineData(5, 6)]
    [InlineData(15, 1)]
    public void Next_stores_the_following_level_and_reloads_the_city(int level, int next)
    {
        // The old controller is kept so that its destruction can prove the scene was really
        // reloaded, not just its number changed.
        var gp = Load(level, unlocked: level);
        Ui.ShowDialog(0);
        Click("OnNext");
        // After level 15 the number wraps round to 1, while the unlocked level stays capped at 15.
        Assert.Equal(next, Prefs.GetInt("LevelNo"));
        Assert.True(Prefs.GetInt("UnlockedLevelNumber") <= 15);
        Seconds(0.15f);
        Assert.True(gp.IsDestroyed);
        Assert.Equal(next, GamePlayControllerScript.Instance!.level_no);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Skipping_a_level_needs_the_whole_video_and_opens_nothing(bool watched)
    {
        var gp = Load(7, unlocked: 7);
        // 0.01 s is less than one frame, so two steps run the clock out and bring up the skip
        // button, which Click needs to find active.
        gp.time_script!.timeLeft = 0.01f;
        Step(2);
        Click("OnRewardSkip");
        Step();
        if (!watched) Click("CloseShowing");
        // Outlasts the half-second video and the reload. Time is scaled to zero once the clock has
        // run out, so neither may depend on scaled time.
        Seconds(0.8f);
        Assert.Equal(watched ? 8 : 7, Prefs.GetInt("LevelNo"));
        // Skipping moves play on to level 8 but leaves the unlocked level at 7, unlike completing
        // the level.
        Assert.Equal(7, Prefs.GetInt("UnlockedLevelNumber"));
        Assert.Equal(watched, gp.IsDestroyed);
    }

    [Fact]
    public void Home_shows_the_loading_overlay_and_reaches_the_hub_five_seconds_later()
    {
        Load(4);
        Seconds(5.5f);
        Click("OnPause");
        Click("OnHome_pause");
        Assert.True(Ui.loading!.ActiveSelf);
        // 4.9 s and then 0.2 s straddle the five-second delay, so both an early and a missing
        // scene change are caught.
        Seconds(4.9f);
        Assert.Equal(City_Mode.Name, _engine.ActiveScene!.Name);
        Seconds(0.2f);
        Assert.Equal(1, _engine.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void Later_hides_the_rating_request()
    {
        Load(1);
        Ui.ShowDialog(3);
        Assert.True(Ui.dialogs!.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(Dialog(3).ActiveSelf); // only the container
        // Opened by hand, because ShowDialog(3) leaves it hidden and Click finds only active
        // buttons.
        Dialog(3).SetActive(true);
        Click("OnLater");
        Assert.False(Dialog(3).ActiveSelf);
    }

    // ---- checkpoints, falls and respawns ----

    /// <summary>Puts the rider on a pose of the active level, bodies and all, as a ride would bring it there.</summary>
    void Place(GameObject rider, Vector3 position, Quaternion rotation)
    {
        // The rider is switched off for the move and on again at the new pose. Callers set its
        // speed afterwards, when the body is active again.
        rider.SetActive(false);
        rider.Transform.Position = position;
        rider.Transform.Rotation = rotation;
        rider.SetActive(true);
    }

    /// <summary>
    /// Searches the active level at any depth and throws when the marker is missing, so a renamed
    /// marker shows up as such and not as a failed ride.
    /// </summary>
    static Transform Marker(GamePlayControllerScript gp, string name) =>
        gp.ActiveLevel!.Transform.FindDeep(name) ?? throw new InvalidOperationException("no " + name);

    [Fact]
    public void Each_checkpoint_entry_pays_twenty_and_flashes_the_reward_for_a_second()
    {
        var gp = Load(5);
        Seconds(5.5f);
        var rider = gp.SelectedRider!;
        var cp = Marker(gp, "Checkpoint1");
        // Starts 3 m short at 6 m/s, so the marker is reached after about half a second. The
        // reward is then still showing at 1 s and gone at 2 s.
        Place(rider, cp.Position - cp.Forward * 3f, cp.Rotation);
        rider.GetComponent<Rigidbody>()!.Velocity = cp.Forward * 6f;
        Seconds(1f);
        Assert.Equal(20, Prefs.GetInt("Score"));
        Assert.Same(cp, RespawnSystem.Instance!.lastCheckpoint);
        Assert.True(gp.Reward!.ActiveSelf);
        Seconds(1f);
        Assert.False(gp.Reward.ActiveSelf);
        // Going back outside the trigger makes this a new entry, and it pays again: 20 + 20 = 40.
        Place(rider, cp.Position - cp.Forward * 3f, cp.Rotation);
        rider.GetComponent<Rigidbody>()!.Velocity = cp.Forward * 6f;
        Seconds(1f);
        Assert.Equal(40, Prefs.GetInt("Score"));
    }

    /// <summary>Rides the rider through checkpoint 1 and then into the first fail zone.</summary>
    (GameObject Rider, Transform Checkpoint) ThroughCheckpointIntoFailZone(GamePlayControllerScript gp)
    {
        Seconds(5.5f);
        var rider = gp.SelectedRider!;
        var cp = Marker(gp, "Checkpoint1");
        // The checkpoint has to be entered first, because it becomes the place a fall returns to.
        // 2 m at 6 m/s takes a third of a second, well inside the 0.8 s wait.
        Place(rider, cp.Position - cp.Forward * 2f, cp.Rotation);
        rider.GetComponent<Rigidbody>()!.Velocity = cp.Forward * 6f;
        Seconds(0.8f);
        Assert.Same(cp, RespawnSystem.Instance!.lastCheckpoint);
        var zone = Marker(gp, "FailZone1");
        Place(rider, zone.Position + new Vector3(0f, 0.6f, 0f), rider.Transform.Rotation);
        // Three frames are enough for the fall to be noticed and handled; callers look at the
        // result straight after.
        Step(3);
        return (rider, cp);
    }

    [Fact]
    public void A_first_fall_puts_the_rider_straight_back_on_the_last_checkpoint_and_holds_the_bike_half_a_second()
    {
        var gp = Load(5);
        var (rider, cp) = ThroughCheckpointIntoFailZone(gp);
        Assert.True(Vector3.Distance(rider.Transform.Position, cp.Position) < 0.3f, $"rider at {rider.Transform.Position}, checkpoint at {cp.Position}");
        var body = rider.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        // Together with the three frames already run, this passes the half second for which the
        // body is held kinematic.
        Seconds(0.55f);
        Assert.False(body.IsKinematic);
        Assert.False(Ui.GetLife!.ActiveSelf);
        Assert.True(gp.counter >= 1); // the fall was counted once judged
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void A_later_fall_offers_a_new_life_from_a_count_of_two_and_a_count_of_one_shows_nothing(int counter, bool offered)
    {
        var gp = Load(5);
        // The count is set by hand to stand for earlier falls, so the case need not ride through
        // them.
        gp.counter = counter;
        // Straight into the zone itself, past its rim.
        Seconds(5.5f);
        var zone = Marker(gp, "FailZone1");
        var rider = gp.SelectedRider!;
        var rim = Marker(gp, "FailRim1");
        // Switched off before the rider is placed, so the rim cannot react and the outcome rests
        // on the zone and the count alone.
        rim.GameObject.SetActive(false);
        Place(rider, zone.Position + new Vector3(0f, 0.6f, 0f), rider.Transform.Rotation);
        Step(3);
        Assert.Equal(offered, Ui.GetLife!.ActiveSelf);
        Assert.Equal(!offered, gp.Controls!.ActiveSelf);
        Assert.Equal(!offered, gp.Env1!.ActiveSelf);
        Assert.True(Vector3.Distance(rider.Transform.Position, zone.Position) < 2f); // no free respawn now
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_life_bought_with_a_video_returns_to_the_checkpoint_and_a_video_closed_early_pays_nothing(bool watched)
    {
        var gp = Load(5);
        var (rider, cp) = ThroughCheckpointIntoFailZone(gp); // the free respawn
        Seconds(1f);
        // Read only after the free respawn has settled, because landing on the checkpoint pays as
        // well and would blur the comparison below.
        int coins = Prefs.GetInt("Score");
        // A count of two is the lowest that brings up the offer of a new life.
        gp.counter = 2;
        var zone = Marker(gp, "FailZone1");
        Place(rider, zone.Position + new Vector3(0f, 0.6f, 0f), rider.Transform.Rotation);
        Step(3);
        Assert.True(Ui.GetLife!.ActiveSelf);

        Click("RespawnPlayer");
        Step();
        if (!watched) Click("CloseShowing");
        Seconds(0.7f);
        Assert.Equal(!watched, Ui.GetLife.ActiveSelf);
        Assert.Equal(watched, Ui.GotNewLifePanel!.ActiveSelf);
        // The less-than binds tighter than the equality, so this reads as watched == (distance <
        // 0.5): near the checkpoint after a full video, away from it after a closed one.
        Assert.True(watched == Vector3.Distance(rider.Transform.Position, cp.Position) < 0.5f, $"rider at {rider.Transform.Position}, checkpoint at {cp.Position}, zone at {zone.Position}");
        // Landing on the checkpoint enters its trigger again, which pays as any entry does; a closed video pays nothing.
        Assert.Equal(watched ? coins + 20 : coins, Prefs.GetInt("Score"));
        // A closed video never opens the new-life panel, so there is no button left to press.
        if (!watched) return;
        Click("GotNewLife");
        Assert.True(gp.Env1!.ActiveSelf && gp.Controls!.ActiveSelf && Ui.aUD!.ActiveSelf);
    }

    [Fact]
    public void The_finish_pays_one_hundred_at_once_stops_the_clock_and_opens_the_complete_dialog_eight_seconds_later()
    {
        var gp = Load(1, unlocked: 1);
        Seconds(5.5f);
        var rider = gp.SelectedRider!;
        var finish = Marker(gp, "FinishPoint");
        Place(rider, finish.Position - finish.Forward * 12f, finish.Rotation);
        rider.GetComponent<Rigidbody>()!.Velocity = finish.Forward * 6f;
        // The trigger is entered somewhere within these 1.2 s, which sets the bounds for the waits
        // below.
        Seconds(1.2f);
        Assert.Equal(100, Prefs.GetInt("Score"));
        Assert.False(gp.time_script!.timeStart);
        Assert.False(gp.Controls!.ActiveSelf);
        // At most 7.7 s have passed since the entry, so the dialog must still be shut. After the
        // next 1.5 s at least 8 s have passed, so it must be open.
        Seconds(6.5f);
        Assert.False(Dialog(0).ActiveSelf);
        Seconds(1.5f);
        Assert.True(Dialog(0).ActiveSelf);
        Assert.False(gp.levels[0].ActiveSelf);
        Assert.Equal(2, Prefs.GetInt("UnlockedLevelNumber"));
    }

    [Fact]
    public void The_double_reward_pays_two_hundred_for_a_watched_video_and_says_so_when_none_is_ready()
    {
        var gp = Load(1);
        // Opened directly instead of by riding through the finish, so its 100 coins are not paid
        // and the 200 can only come from the video.
        Ui.ShowDialog(0);
        Click("TwoXReward");
        Seconds(0.7f);
        Assert.Equal(200, Prefs.GetInt("Score"));
        Assert.True(gp.CoinPanel!.ActiveSelf);
        // With no video on offer, the same button must show the notice and leave the score at 200.
        _ads.Settings.RewardedVideoAvailable = false;
        Click("TwoXReward");
        Assert.True(gp.AdsNotAvailable!.ActiveSelf);
        Assert.Equal(200, Prefs.GetInt("Score"));
    }

    // ---- the stricter rider handler ----

    pLAYERcOLLIDE Strict(GamePlayControllerScript gp)
    {
        var rider = gp.SelectedRider!;
        // The usual handler is turned off so that the two do not both answer the same trigger and
        // pay or respawn twice.
        rider.GetComponent<PlayerColliderScript>()!.Enabled = false;
        var strict = rider.AddComponent<pLAYERcOLLIDE>();
        var stand = new GameObject("audienceFinalStand");
        // Hidden at first, so that a finish test can see the handler bring it out. The step before
        // returning lets the new component run a frame before the rider meets a trigger.
        stand.SetActive(false);
        strict.audienceFinalStand = stand;
        strict.Controls = gp.Controls;
        Step();
        return strict;
    }

    [Fact]
    public void The_strict_handler_fails_the_ride_at_any_fail_zone_without_a_respawn()
    {
        var gp = Load(5);
        Seconds(5.5f);
        Strict(gp);
        var rider = gp.SelectedRider!;
        var zone = Marker(gp, "FailZone1");
        Place(rider, zone.Position + new Vector3(0f, 0.6f, 0f), rider.Transform.Rotation);
        Step(3);
        Assert.True(Dialog(1).ActiveSelf);
        Assert.False(gp.Controls!.ActiveSelf);
        // The failed dialog replaces the ride at once: surroundings and controls go, no new life
        // is offered, and the rider stays by the zone instead of being moved to a checkpoint.
        Assert.False(gp.Env1!.ActiveSelf);
        Assert.False(Ui.GetLife!.ActiveSelf);
        Assert.True(Vector3.Distance(rider.Transform.Position, zone.Position) < 2f);
    }

    [Fact]
    public void The_strict_handler_brings_out_the_stand_at_the_finish_and_opens_the_dialog_six_seconds_later()
    {
        var gp = Load(1);
        Seconds(5.5f);
        var strict = Strict(gp);
        var rider = gp.SelectedRider!;
        var finish = Marker(gp, "FinishPoint");
        Place(rider, finish.Position - finish.Forward * 12f, finish.Rotation);
        rider.GetComponent<Rigidbody>()!.Velocity = finish.Forward * 6f;
        Seconds(1.2f);
        Assert.Equal(100, Prefs.GetInt("Score"));
        Assert.True(strict.audienceFinalStand!.ActiveSelf);
        // The dialog must be open 6.7 s after the rider was placed; with the usual handler it is
        // still shut at 7.7 s.
        Seconds(5.5f);
        Assert.True(Dialog(0).ActiveSelf);
        Assert.True(gp.levels[0].ActiveSelf); // this handler leaves the level in place
    }
}
