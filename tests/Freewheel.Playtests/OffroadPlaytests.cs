/*
 * Checks the off-road levels in two ways. PlayTrace.Play runs a click script for a given number of
 * seconds and returns a record, from which a test asks when a scene, panel or stored value
 * appeared; null means it never did. LevelSession keeps the game in the test's hands instead, so a
 * test can move the rider, click and step the time between its checks. Fall and OffRoute serve
 * those sessions: one drops the rider into a fail zone, the other measures the distance from the
 * route.
 */
using System.Numerics;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;

namespace Freewheel.Playtests;

/// <summary>
/// The off-road mode played headless: the whole way from a fresh install to level 2, every level ridden by the
/// autopilot, the fail and respawn paths, the rewarded videos of the level and the race opponent.
/// </summary>
public class OffroadPlaytests
{
    /// <summary>
    /// The clicks are bound to fixed times, so each must come when its button is already up; a
    /// scene that loads more slowly makes a click miss and fills run.Errors. The autopilot does the
    /// riding between the click on the bike at 20.5 s and the one on the next button at 52 s.
    /// </summary>
    [Fact]
    public void A_fresh_install_rides_from_the_hub_through_the_store_to_the_finish_and_on_to_level_two()
    {
        using var tmp = new TempDir();
        var run = PlayTrace.Play(tmp, """
            1.0 click AcceptOurPrivacyPolicy
            5.5 click CloseDailyReward
            6.0 click Play
            6.5 click PlayOffRoad
            13.5 click level1
            20.5 click selectedPlayer
            52 click nextbutton
            """, 55, "--autopilot");
        Assert.Empty(run.Errors); // every click found its button
        Assert.NotNull(run.SceneAt("ModeHub"));
        Assert.NotNull(run.SceneAt("LevelSelectionOffRaod"));
        Assert.NotNull(run.SceneAt("Off_PlayerSelection"));
        double ride = run.SceneAt("Off_RoadMode") ?? throw new Xunit.Sdk.XunitException("the level never loaded");
        // Bike 0 is also what a missing value counts as, so both no write and a write of 0 pass.
        Assert.Equal(0, run.StoredInt("OffcurrentSelectedPlayer") ?? 0);
        Assert.Equal(1, run.StoredInt("OffUnlockedPlayer0"));

        // The finish pays at once; the win panel follows 6 s later.
        double paid = run.StoredAt("Score", 100) ?? throw new Xunit.Sdk.XunitException("the finish never paid");
        Assert.InRange(paid - ride, 15, 40);
        // A panel that never appeared becomes -1, which lands far below the range and fails the
        // check.
        Assert.InRange((run.UiAt("WinDialogbox") ?? -1) - paid, 5.95, 6.05);

        // Next: level 2 stored and opened, and the scene loaded again with it.
        Assert.Equal(2, run.StoredInt("level"));
        Assert.Equal(2, run.StoredInt("UnlockLevel"));
        // nth counts from zero, so 1 asks for the second load of the scene. It must follow the
        // click at 52 s within 0.2 s.
        double reload = run.SceneAt("Off_RoadMode", nth: 1) ?? throw new Xunit.Sdk.XunitException("the level did not reload");
        Assert.InRange(reload - 52, 0.05, 0.2);
        var rider = run.PoseAt(54.5) ?? throw new Xunit.Sdk.XunitException("no pose of the rider");
        Assert.InRange(rider.X, 790f, 810f); // standing on level 2's spawn
    }

    /// <summary>Per level: the route is longer and harder each time; the limit leaves room for the start fade.</summary>
    public static TheoryData<int, double> Limits => new()
    {
        { 1, 32 }, { 2, 40 }, { 3, 48 }, { 4, 50 }, { 5, 54 }, { 6, 62 }, { 7, 60 }, { 8, 72 }, { 9, 76 }, { 10, 84 },
    };

    /// <summary>
    /// The limit counts seconds from the start of the run, not from the start of the ride, since
    /// paid is a time on the run's clock.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limits))]
    public void The_autopilot_rides_each_level_to_the_finish_within_its_time(int level, double limit)
    {
        using var tmp = new TempDir();
        // The extra 7 s leave room for the win panel, which follows the pay by 6 s: on level 1 a
        // finish at the limit of 32 s shows it at about 38 s, and the run ends at 39 s.
        var run = PlayTrace.Play(tmp, "", limit + 7, "--scene", "Off_RoadMode", "--set", $"level={level}", "--autopilot");
        Assert.Empty(run.Errors);
        double paid = run.StoredAt("Score", 100) ?? throw new Xunit.Sdk.XunitException($"level {level}: the finish was not reached in {limit} s");
        Assert.True(paid <= limit, $"level {level}: the finish took {paid:0.0} s, the limit is {limit} s");
        Assert.InRange((run.UiAt("WinDialogbox") ?? -1) - paid, 5.95, 6.05);
        Assert.Null(run.UiAt("RespawnDialogue"));
        Assert.Null(run.UiAt("GameFail"));
    }

    [Fact]
    public void A_race_opponent_that_finishes_first_fails_the_level()
    {
        using var tmp = new TempDir();
        // There is no autopilot here, so nobody rides for the player and the opponent on level 4
        // can reach the finish first. The run lasts 60 s, just past the latest time accepted for
        // the defeat.
        var run = PlayTrace.Play(tmp, "", 60, "--scene", "Off_RoadMode", "--set", "level=4");
        double lost = run.UiAt("GameFail") ?? throw new Xunit.Sdk.XunitException("the opponent never won");
        Assert.InRange(lost, 30, 58);
        Assert.Null(run.StoredAt("Score", 100));
        Assert.Null(run.UiAt("WinDialogbox"));
    }

    [Fact]
    public void The_double_reward_with_no_video_ready_shows_the_notice_and_pays_nothing()
    {
        using var tmp = new TempDir();
        // The empty error list shows that the button was there at 30 s, so a score left at 100
        // means a refused reward and not a missed click.
        var run = PlayTrace.Play(tmp, "30 click TwoXReward\n", 33,
            "--scene", "Off_RoadMode", "--set", "level=1", "--autopilot", "--set", "HouseAds.VideoAvailable=0");
        Assert.Empty(run.Errors);
        Assert.NotNull(run.UiAt("NoAdsAvailable"));
        Assert.Equal(100, run.StoredInt("Score"));
        Assert.Null(run.UiAt("CoinPanel"));
    }

    [Fact]
    public void The_double_reward_with_a_video_watched_adds_exactly_200()
    {
        using var tmp = new TempDir();
        // The video takes 2 s from the click at 30 s, so a run of 35 s leaves about 3 s for the
        // reward. The finish pays 100 and the video 200, which makes the 300 below.
        var run = PlayTrace.Play(tmp, "30 click TwoXReward\n", 35,
            "--scene", "Off_RoadMode", "--set", "level=1", "--autopilot", "--set", "HouseAds.VideoSeconds=2");
        Assert.Empty(run.Errors);
        Assert.Equal(300, run.StoredInt("Score"));
        Assert.NotNull(run.UiAt("CoinPanel"));
        Assert.Null(run.UiAt("NoAdsAvailable"));
    }

    // ---- fail paths, in this process so the test can drop the rider into the water ----

    /// <summary>Puts the rider into a fail zone of the level, as a fall off the path would.</summary>
    static void Fall(LevelSession s, string zone = "FailZone1")
    {
        // Levels count from 1 and GameLevels from 0, so level 3 is at index 2. A missing zone
        // throws, because a test that went on without a fall would check the wrong thing.
        var target = s.Gui.GameLevels[s.Gui.ActiveLevel - 1].Transform.FindDeep(zone) ?? throw new InvalidOperationException($"no {zone}");
        var rider = s.Rider;
        rider.SetActive(false);
        // The rider is placed 1.2 m above the zone, and moved while inactive.
        rider.Transform.Position = target.Position + new Vector3(0f, 1.2f, 0f);
        rider.SetActive(true);
    }

    static float OffRoute(LevelSession s)
    {
        var route = s.Gui.GameLevels[s.Gui.ActiveLevel - 1].GetComponent<LevelRoute>()!;
        var p = s.Rider.Transform.Position;
        // Only x and z are compared, so height does not count as distance from the route; a test
        // that cares about height checks Y itself.
        return RouteGeometry.Project(route.points, new Vector2(p.X, p.Z)).Distance;
    }

    /// <summary>
    /// The free respawn can be used once per attempt. Using it sets watchVideo to 1, after which a
    /// fall offers the video button instead, and the restart through Nobutton brings the free one
    /// back.
    /// </summary>
    [Fact]
    public void The_first_fail_offers_a_free_respawn_the_second_only_a_video_and_a_restart_offers_it_again()
    {
        using var s = new LevelSession("Off_RoadMode", ("level", 3));
        s.RunFor(6f);
        Fall(s);
        // The two steps bracket the delay of the dialog: it must be closed 0.5 s after the fall
        // and open at 1.5 s.
        s.RunFor(0.5f);
        Assert.False(s.Shown("RespawnDialogue")); // the dialog waits a second
        s.RunFor(1f);
        Assert.True(s.Shown("RespawnButtonfun"));
        Assert.False(s.Shown("WatchVideoButtonfun"));

        s.Click("RespawnButtonfun");
        Assert.Equal(1, Prefs.GetInt("watchVideo"));
        Assert.False(s.Shown("RespawnDialogue"));
        s.RunFor(1f);
        Assert.True(OffRoute(s) < 1f, "the respawn puts the rider back on the route");
        Assert.InRange(s.Rider.Transform.Position.Y, -0.3f, 0.3f);

        Fall(s);
        s.RunFor(1.5f);
        Assert.False(s.Shown("RespawnButtonfun"));
        Assert.True(s.Shown("WatchVideoButtonfun"));

        s.Click("OnGameOverDailog");
        s.RunFor(0.1f);
        Assert.True(s.Shown("OverDialogbox"));
        Assert.False(s.Shown("RespawnDialogue"));

        s.Click("Nobutton");
        s.RunFor(6f);
        // Fall looks up the level and the rider through the session on each call, so it can be
        // used again after the restart.
        Fall(s);
        s.RunFor(1.5f);
        Assert.True(s.Shown("RespawnButtonfun"));
        Assert.False(s.Shown("WatchVideoButtonfun"));
    }

    [Fact]
    public void A_respawn_after_a_checkpoint_returns_to_that_checkpoint_and_the_ride_goes_on()
    {
        using var s = new LevelSession("Off_RoadMode", ("level", 3));
        var checkpoint = s.Gui.GameLevels[2].Transform.FindDeep("Checkpoint1")!;
        var rider = s.Rider;
        s.RunFor(6f);
        // Through the checkpoint, then into the pond.
        rider.SetActive(false);
        // The rider starts 3 m before the checkpoint at 8 m/s along its forward direction, so it
        // gets there in about 0.4 s, well within the 1.5 s that follow.
        rider.Transform.Position = checkpoint.Position - checkpoint.Forward * 3f;
        rider.Transform.Rotation = checkpoint.Rotation;
        rider.SetActive(true);
        rider.GetComponent<Freewheel.Platform.Physics.Rigidbody>()!.Velocity = checkpoint.Forward * 8f;
        s.RunFor(1.5f);
        Fall(s);
        s.RunFor(1.5f);
        s.Click("RespawnButtonfun");
        // The wait is kept short so that the position is compared before the rider can move far
        // from the checkpoint.
        s.RunFor(0.2f);
        Assert.True(Vector3.Distance(rider.Transform.Position, checkpoint.Position) < 0.5f, $"rider at {rider.Transform.Position}");

        var pilot = Freewheel.Game.Autopilot.EnsureInstalled(s.Engine);
        // Progress is read after the respawn, so the gain of 20 can only come from the 6 s ridden
        // from the checkpoint on.
        float from = pilot.Progress;
        s.RunFor(6f);
        Assert.True(pilot.Progress > from + 20f, "the rider rides on from the checkpoint");
        Assert.False(s.Shown("RespawnDialogue"));
    }

    [Fact]
    public void A_later_respawn_needs_a_video_watched_to_the_end()
    {
        using var s = new LevelSession("Off_RoadMode", ("level", 3));
        // With a video of 1 s, the look 0.5 s after the click falls inside it and the look at 2 s
        // after its end.
        Freewheel.Platform.Ads.AdLayer.Current!.Settings.RewardedVideoSeconds = 1f;
        s.RunFor(6f);
        Fall(s);
        s.RunFor(1.5f);
        // This uses up the free respawn, without which the next fall would not offer the video.
        s.Click("RespawnButtonfun");
        s.RunFor(1f);
        Fall(s);
        s.RunFor(1.5f);
        s.Click("WatchVideoButtonfun");
        s.RunFor(0.5f);
        Assert.True(s.Shown("RespawnDialogue")); // still waiting for the video
        s.RunFor(1.5f);
        Assert.False(s.Shown("RespawnDialogue"));
        Assert.True(OffRoute(s) < 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Skipping_a_level_shows_the_congratulation_only_when_the_video_was_earned(bool videoReady)
    {
        using var s = new LevelSession("Off_RoadMode", ("level", 3));
        var ads = Freewheel.Platform.Ads.AdLayer.Current!;
        ads.Settings.RewardedVideoSeconds = 1f;
        ads.Settings.RewardedVideoAvailable = videoReady;
        s.RunFor(6f);
        Fall(s);
        s.RunFor(1.5f);
        s.Click("OnGameOverDailog");
        s.RunFor(0.1f);
        s.Click("OnRewardSkip");
        // 2 s are enough for the video of 1 s to end, so by now one of the two panels must be
        // showing: the congratulation if it was earned, the skip panel if there was none.
        s.RunFor(2f);
        Assert.Equal(videoReady, s.Shown("CongoSkip"));
        Assert.Equal(!videoReady, s.Shown("SkipLevelPanel"));
        Assert.Equal(3, Prefs.GetInt("level")); // the skip itself stores nothing
        // Without a video there is no congratulation panel and so no next button to click. With
        // one, it is that button, not the reward, that moves the stored level from 3 to 4.
        if (!videoReady) return;
        s.Click("nextbutton_skip");
        s.RunFor(0.3f);
        Assert.Equal(4, Prefs.GetInt("level"));
        Assert.Equal(4, s.Gui.ActiveLevel);
    }
}
