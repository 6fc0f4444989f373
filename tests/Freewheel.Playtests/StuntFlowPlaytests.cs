using Freewheel.Game.Levels;

namespace Freewheel.Playtests;

/// <summary>
/// The stunt mode played through the executable, headless: every mission ridden to success by the autopilot, and
/// the whole way from a fresh install through the bike panel and the mission list to the second mission.
/// </summary>
public class StuntFlowPlaytests
{
    [Fact]
    public void The_autopilot_completes_all_ten_missions_each_paying_its_reward_and_opening_the_next()
    {
        var runs = new PlayTrace[MissionController.Missions.Length];
        var dirs = Enumerable.Range(0, runs.Length).Select(_ => new TempDir()).ToArray();
        try
        {
            // One process per mission, side by side: each takes a few seconds of machine time, and ends two seconds
            // after its success dialog (the reward and the next mission are stored as it opens).
            Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = 5 }, i =>
                runs[i] = PlayTrace.PlayUntil(dirs[i], "", 200, t => t.UiAt("successPanel") is { } at && t.LastTime >= at + 2,
                    "--scene", "StuntScene", "--set", $"CurrentMission={i}", "--set", $"UL={i}", "--set", "Score=0", "--autopilot"));
            for (int i = 0; i < runs.Length; i++)
            {
                var run = runs[i];
                Assert.Empty(run.Errors);
                double success = run.UiAt("successPanel") ?? throw new Xunit.Sdk.XunitException($"mission {i} never succeeded");
                Assert.InRange(success, 10, 190);
                Assert.Null(run.UiAt("TimesUpPanel"));
                Assert.Null(run.UiAt("failedPanel"));
                // The success dialog paid 100 on top of what the checkpoints paid, and opened the next mission.
                int before = run.Of("store").Where(l => l.GetProperty("key").GetString() == "Score" && l.GetProperty("t").GetDouble() < success - 0.01)
                    .Select(l => l.GetProperty("value").GetInt32()).LastOrDefault();
                Assert.Equal(before + 100, run.StoredInt("Score"));
                Assert.Equal(i + 1, run.StoredInt("UL"));
                // The success sequence: the controls go, the crowd cheers for 5 s, then the dialog.
                double controlsOff = run.UiAt("LevelCanvas/mobileControls", "hidden") ?? -1;
                Assert.InRange(success - controlsOff, 4.95, 5.05);
            }
        }
        finally
        {
            foreach (var d in dirs) d.Dispose();
        }
    }

    [Fact]
    public void A_fresh_install_buys_a_bike_changes_the_skin_visits_the_showcases_rides_mission_one_and_goes_on_to_mission_two()
    {
        using var tmp = new TempDir();
        var run = PlayTrace.Play(tmp, """
            1.0 click AcceptOurPrivacyPolicy
            5.5 click CloseDailyReward
            6.0 click WatchVideo
            9.5 click CloseCoinsPanel
            10.0 click Play
            10.5 click OnOkay
            11.0 click Left
            11.5 click BuyCar
            12.0 click BikeSelect
            12.5 click Next
            13.0 click OpenRiderShowcase
            13.5 click NextSkin
            14.0 click BackToBikePanel
            14.5 click OpenBikeShowcase
            15.0 click BackToBikePanel
            15.5 click OpenMissions
            16.0 click SelectLevel1
            48 click OnTapNext_Stunt
            """, 54, "--autopilot", "--set", "HouseAds.VideoSeconds=2");
        Assert.Empty(run.Errors); // every click found its button
        Assert.NotNull(run.SceneAt("ModeHub"));
        Assert.Equal(1, run.StoredInt("PrivacyPolicy"));

        // The bike panel: the video's 500 coins buy the second bike for 300, which is chosen; the rider's skin changes.
        Assert.Equal(1, run.StoredInt("Owned1"));
        Assert.Equal(200, run.Of("store").Where(l => l.GetProperty("key").GetString() == "Score").Select(l => l.GetProperty("value").GetInt32()).ElementAt(1));
        Assert.Equal(1, run.StoredInt("SelectedBike"));
        // The rider's studio changed the skin once more; both showcases led back to the hub.
        Assert.Equal(2, run.StoredInt("SelectedTexture"));
        Assert.InRange(run.SceneAt("RiderShowcase") ?? -1, 13.0, 13.1);
        Assert.InRange(run.SceneAt("BikeShowcase") ?? -1, 14.5, 14.6);
        Assert.InRange(run.SceneAt("ModeHub", nth: 2) ?? -1, 15.0, 15.1);

        // The mission list opens mission 1 through the bike panel's confirm, a second later.
        double mission = run.SceneAt("StuntScene") ?? throw new Xunit.Sdk.XunitException("the mission never loaded");
        Assert.InRange(mission - 16.0, 0.95, 1.1);
        Assert.Equal(0, run.StoredAt("CurrentMission", 0) is null ? -1 : 0);
        Assert.Equal("StuntBike1", run.Of("pose").Last(l => l.GetProperty("t").GetDouble() < 47).GetProperty("name").GetString());

        double success = run.UiAt("successPanel") ?? throw new Xunit.Sdk.XunitException("mission 1 never succeeded");
        Assert.InRange(success - mission, 10, 31);
        Assert.Equal(1, run.StoredInt("UL"));

        // Next mission: the index is kept and the scene reloads on mission 2's track.
        Assert.Equal(1, run.StoredInt("CurrentMission"));
        double next = run.SceneAt("StuntScene", nth: 1) ?? throw new Xunit.Sdk.XunitException("the next mission did not load");
        Assert.InRange(next - 48, 0, 0.1);
        var bike = run.PoseAt(53.5) ?? throw new Xunit.Sdk.XunitException("no pose of the bike");
        Assert.InRange(bike.X, 790f, 810f); // standing on mission 2's start
    }

    [Fact]
    public void The_missions_button_of_the_success_dialog_opens_the_stunt_mission_list_and_a_pick_plays_that_mission()
    {
        using var tmp = new TempDir();
        var run = PlayTrace.Play(tmp, """
            7.0 click OnTapPause
            7.5 click OnTapResume
            30 click OnLevelSelection_success
            31 click SelectLevel2
            """, 35, "--scene", "StuntScene", "--set", "CurrentMission=0", "--autopilot");
        Assert.Empty(run.Errors);
        Assert.NotNull(run.UiAt("pausedPanel"));
        Assert.True(run.UiAt("successPanel") < 30);
        // The stunt scene again, opened on its mission list: mission 2 is open now, and picking it plays it.
        Assert.InRange(run.SceneAt("StuntScene", nth: 1) ?? -1, 30, 30.1);
        Assert.InRange(run.UiAt("LevelSelection") ?? -1, 30, 30.1);
        Assert.Equal(1, run.StoredInt("CurrentMission"));
        double mission = run.SceneAt("StuntScene", nth: 2) ?? throw new Xunit.Sdk.XunitException("the picked mission never loaded");
        Assert.InRange(mission - 31.0, 0.95, 1.1);
        var bike = run.PoseAt(34.5) ?? throw new Xunit.Sdk.XunitException("no pose of the bike");
        Assert.InRange(bike.X, 790f, 810f); // on mission 2's start
    }
}
