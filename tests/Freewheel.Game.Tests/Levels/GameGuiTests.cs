/*
 * Drives game_gui through an off-road session in a small hand-made scene: starting a level,
 * failing, pausing, earning rewards, moving on and going home. Start registers Build for the
 * scene, stores the level and rider in Prefs and loads the scene; Build wires the controller and
 * leaves its objects in _built. The tests then call the controller's button methods, let frames or
 * seconds pass and look at active flags, Prefs, the scene name and the log. A reload runs Build
 * again and replaces _built, so a test's own Level still points at the old scene.
 */
using Freewheel.Game.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Tests.Levels;

public class GameGuiTests
{
    /// <summary>A small off-road scene: the controller with its panels, four riders, ten level objects and spawns.</summary>
    sealed class Level
    {
        /// <summary>
        /// Build assigns every one of these before it hands the object over, so no test meets the
        /// null.
        /// </summary>
        public game_gui Gui = null!;
        public GameObject Hint = null!, Fade = null!, Rival = null!, Controls = null!, Pause = null!;
        public GameObject Respawn = null!, Free = null!, Video = null!, Over = null!, NoAds = null!, Coins = null!, Win = null!;
        public GameObject Congo = null!, Skip = null!, Loading = null!;
        public Label Loader = null!;
        public int EnterClicks;
    }

    /// <summary>
    /// Overwritten by each Build, including the one a reload causes. xUnit runs the tests of one
    /// class one after another, so they don't overwrite each other's scene.
    /// </summary>
    static Level? _built;

    static void Build(Scene _)
    {
        var l = new Level();
        // A new object starts active, so it is switched off here; a test that later finds it
        // active knows that something turned it on.
        GameObject Off(string name) { var g = new GameObject(name); g.SetActive(false); return g; }
        var root = new GameObject("GameController");
        root.SetActive(false); // woken once wired, as the scene builder does
        var gui = root.AddComponent<game_gui>();
        l.Gui = gui;
        gui.Player = Enumerable.Range(0, 4).Select(i => Off("Rider" + i)).ToArray();
        gui.GameLevels = Enumerable.Range(0, 10).Select(i => Off("Level" + (i + 1))).ToArray();
        gui.PlayerSpawn = Enumerable.Range(0, 10).Select(i =>
        {
            var s = new GameObject("Spawn" + (i + 1));
            // Every spawn has its own place and heading, so a wrong pick can't pass by chance:
            // level 7 has index 6 and spawns at x = 600, turned 60 degrees.
            s.Transform.Position = new System.Numerics.Vector3(100f * i, 0.5f, 3f);
            s.Transform.EulerAngles = new System.Numerics.Vector3(0f, 10f * i, 0f);
            return s.Transform;
        }).ToArray();
        gui.Hint = l.Hint = Off("Hint");
        gui.FadeScreen = l.Fade = Off("FadeScreen");
        gui.AIBicycles = new[] { l.Rival = Off("Rival") };
        gui.Controls = l.Controls = new GameObject("Controls");
        gui.PausePanel = l.Pause = Off("PausePanel");
        gui.hud = new GameObject("hud");
        gui.RespawnDialogue = l.Respawn = Off("RespawnDialogue");
        gui.RespawnButton = l.Free = Off("RespawnButton");
        gui.watchvideobutton = l.Video = Off("watchvideobutton");
        gui.OverDialogbox = l.Over = Off("OverDialogbox");
        gui.NoAdsAvailable = l.NoAds = Off("NoAdsAvailable");
        gui.CoinPanel = l.Coins = Off("CoinPanel");
        gui.WinDialogbox = l.Win = Off("WinDialogbox");
        gui.CongoSkip = l.Congo = Off("CongoSkip");
        // Starts shown, unlike the other panels, because the skip test checks that it is hidden
        // only after an earned video.
        gui.SkipLevelPanel = l.Skip = new GameObject("SkipLevelPanel");
        gui.Loading = l.Loading = Off("Loading");
        var loaderObject = new GameObject("loading_text");
        gui.loading_text = l.Loader = loaderObject.AddComponent<Label>();
        var enter = new GameObject("EnterExit").AddComponent<Button>();
        enter.OnClick.Add(() => l.EnterClicks++);
        // One button fills all four slots, so a press counts whichever slot is used, and pressing
        // several slots would count more than once.
        gui.EnterExitButton = new[] { enter, enter, enter, enter };
        // Waking the root comes after all the wiring, so the controller finds its fields filled
        // when it first runs.
        root.SetActive(true);
        _built = l;
    }

    static (LevelTestWorld world, Level level) Start(int level, int rider = 0, Action<LevelTestWorld>? before = null)
    {
        var w = new LevelTestWorld(r => r.Add(5, "Off_RoadMode", Build));
        // The choices must be in Prefs before the load, since the controller picks level and rider
        // from them as the scene starts.
        Prefs.SetInt("level", level);
        Prefs.SetInt("OffcurrentSelectedPlayer", rider);
        // Runs after the two defaults and before the load, so a test can override them or set up
        // the ads in time. The caller gets the world and has to dispose of it.
        before?.Invoke(w);
        w.Load("Off_RoadMode");
        return (w, _built!);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(7, false)]
    [InlineData(10, false)]
    public void The_stored_level_picks_its_level_object_and_spawn_and_level_one_shows_the_hint(int level, bool hint)
    {
        var (w, l) = Start(level, rider: 2);
        using var _ = w;
        // Exactly one level object may be active, the one at index level - 1.
        for (int i = 0; i < 10; i++) Assert.Equal(i == level - 1, l.Gui.GameLevels[i].ActiveSelf);
        Assert.Equal(hint, l.Hint.ActiveSelf);
        var rider = l.Gui.Player[2]!;
        Assert.True(rider.ActiveSelf);
        Assert.False(l.Gui.Player[0]!.ActiveSelf);
        Assert.Equal(l.Gui.PlayerSpawn[level - 1].Position, rider.Transform.Position);
        Assert.Equal(1f, Prefs.GetFloat("chance"));
        Assert.Equal(0, Prefs.GetInt("watchVideo"));
    }

    [Theory]
    [InlineData(0)]   // a fresh data folder entered straight into the level scene
    [InlineData(11)]  // the level menu's never-enabled eleventh button
    [InlineData(-4)]
    [InlineData(int.MaxValue)]
    public void A_stored_level_outside_one_to_ten_plays_level_one_and_says_so_in_the_log(int stored)
    {
        var (w, l) = Start(stored, rider: 1);
        using var _ = w;
        Assert.Equal(1, l.Gui.ActiveLevel);
        for (int i = 0; i < 10; i++) Assert.Equal(i == 0, l.Gui.GameLevels[i].ActiveSelf);
        Assert.Equal(l.Gui.PlayerSpawn[0].Position, l.Gui.Player[1]!.Transform.Position);
        // The replacement is stored too, not just played, so the bad number is gone from Prefs.
        Assert.Equal(1, Prefs.GetInt("level"));
        Assert.Contains(w.LogLines, m => m.Contains($"stored level {stored} is outside 1..10; playing level 1", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_fade_lasts_five_seconds_the_enter_button_is_pressed_after_one_and_rivals_start_after_the_fade()
    {
        var (w, l) = Start(3);
        using var _ = w;
        w.Step();
        Assert.True(l.Fade.ActiveSelf);
        // The checks fall at about 0.9, 1.1, 4.8 and 5.1 seconds after the first step, on either
        // side of the button press at one second and the end of the fade at five.
        w.Seconds(0.9f);
        Assert.Equal(0, l.EnterClicks);
        w.Seconds(0.2f);
        Assert.Equal(1, l.EnterClicks);
        w.Seconds(3.7f);
        Assert.True(l.Fade.ActiveSelf);
        Assert.False(l.Rival.ActiveSelf);
        w.Seconds(0.3f);
        Assert.False(l.Fade.ActiveSelf);
        Assert.True(l.Rival.ActiveSelf);
        Assert.False(l.Gui.EnterExitButton[0].GameObject.ActiveSelf);
    }

    /// <summary>
    /// The rows are level, open level, and both afterwards. Replaying level 4 with 9 open keeps 9;
    /// finishing the newest level opens one more; level 9 with only 3 open jumps to 10; level 10
    /// has no successor and stays, and there an open level of 0 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(4, 9, 5, 9)]
    [InlineData(4, 4, 5, 5)]
    [InlineData(9, 3, 10, 10)]
    [InlineData(10, 10, 10, 10)]
    [InlineData(10, 0, 10, 1)]
    public void Next_stores_the_next_level_raises_the_open_level_and_reloads(int level, int open, int levelAfter, int openAfter)
    {
        var (w, l) = Start(level, before: _ => Prefs.SetInt("UnlockLevel", open));
        using var _ = w;
        w.Step();
        l.Gui.nextbutton();
        Assert.Equal(levelAfter, Prefs.GetInt("level"));
        Assert.Equal(openAfter, Prefs.GetInt("UnlockLevel"));
        Assert.True(l.Win.ActiveSelf);
        // Kept before the reload, because _built will then hold the new scene's controller.
        var old = l.Gui;
        w.Seconds(0.15f);
        Assert.True(old.IsDestroyed);
        Assert.Equal("Off_RoadMode", w.ActiveScene);
        Assert.Equal(levelAfter, _built!.Gui.ActiveLevel);
    }

    [Fact]
    public void The_first_fail_offers_a_free_respawn_later_fails_only_the_video_and_a_restart_resets_it()
    {
        var (w, l) = Start(2);
        using var _ = w;
        l.Gui.OnFail();
        // The dialogue comes about one second after the fail: still hidden at 0.9, shown at 1.1.
        w.Seconds(0.9f);
        Assert.False(l.Respawn.ActiveSelf);
        w.Seconds(0.2f);
        Assert.True(l.Respawn.ActiveSelf);
        Assert.True(l.Free.ActiveSelf);
        Assert.False(l.Video.ActiveSelf);

        // Hidden by hand, as the test fails again without going through a respawn button.
        l.Respawn.SetActive(false);
        l.Gui.OnFail();
        w.Seconds(1.1f);
        Assert.False(l.Free.ActiveSelf);
        Assert.True(l.Video.ActiveSelf);

        l.Gui.Restartbutton();
        w.Seconds(0.2f);
        // The restart has built a new scene, so the second half must look at the new Level; the
        // first one's objects no longer tell anything about the running game.
        var again = _built!;
        Assert.NotSame(l, again);
        again.Gui.OnFail();
        w.Seconds(1.1f);
        Assert.True(again.Free.ActiveSelf);
        Assert.False(again.Video.ActiveSelf);
    }

    [Fact]
    public void Giving_up_opens_the_game_over_dialog_a_frame_later()
    {
        var (w, l) = Start(2);
        using var _ = w;
        l.Respawn.SetActive(true);
        l.Gui.OnGameOverDailog();
        Assert.False(l.Respawn.ActiveSelf);
        // The call itself only closes the respawn dialogue; the game over dialogue needs frames to
        // pass.
        Assert.False(l.Over.ActiveSelf);
        w.Step(2);
        Assert.True(l.Over.ActiveSelf);
        Assert.Contains("GameOver", w.LogLines);
    }

    [Fact]
    public void Pausing_twice_returns_to_riding_at_full_speed_with_the_controls()
    {
        var (w, l) = Start(2);
        using var _ = w;
        l.Gui.onPause();
        Assert.True(l.Pause.ActiveSelf);
        l.Gui.delay();
        // Hidden by hand so that the check below proves that resuming brings the controls back,
        // and TimeScale must end at 1 whatever delay did to it.
        l.Controls.SetActive(false);
        l.Gui.onResume();
        Assert.False(l.Pause.ActiveSelf);
        Assert.True(l.Controls.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Home_from_a_slowed_game_shows_the_overlay_and_reaches_the_hub_five_seconds_later()
    {
        var (w, l) = Start(2);
        using var _ = w;
        l.Gui.delay();
        l.Gui.menubutton();
        Assert.True(l.Loading.ActiveSelf);
        // Even with delay called first, the trip takes five of the world's seconds: still here at
        // 4.9, in the hub at 5.1.
        w.Seconds(4.9f);
        Assert.Equal("Off_RoadMode", w.ActiveScene);
        w.Seconds(0.2f);
        Assert.Equal("Hub", w.ActiveScene);
    }

    [Fact]
    public void Double_reward_without_a_video_shows_the_notice_and_pays_nothing()
    {
        var (w, l) = Start(2, before: x => x.Ads.Settings.RewardedVideoAvailable = false);
        using var _ = w;
        // Set after the start, so the 40 is the score just before the reward is asked for.
        Prefs.SetInt("Score", 40);
        l.Gui.TwoXReward();
        w.Seconds(1f);
        Assert.True(l.NoAds.ActiveSelf);
        Assert.Equal(40, Prefs.GetInt("Score"));
    }

    [Theory]
    [InlineData(true, 240)]
    [InlineData(false, 40)]
    public void Double_reward_pays_exactly_200_only_for_a_video_watched_to_the_end(bool watch, int after)
    {
        var (w, l) = Start(2);
        using var _ = w;
        Prefs.SetInt("Score", 40);
        l.Gui.TwoXReward();
        w.Step();
        // The unwatched case closes the video a tenth of a second in. It must leave the score at
        // 40 and the coin panel hidden, while the watched one pays 40 + 200 = 240.
        if (!watch) { w.Seconds(0.1f); w.Ads.Settings.RewardedVideoSeconds = 0; w.Ads.CloseShowing(); }
        w.Seconds(1f);
        Assert.Equal(after, Prefs.GetInt("Score"));
        Assert.Equal(watch, l.Coins.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Skip_level_shows_the_congratulation_only_when_the_video_was_earned(bool available)
    {
        var (w, l) = Start(2, before: x => x.Ads.Settings.RewardedVideoAvailable = available);
        using var _ = w;
        l.Gui.OnRewardSkip();
        w.Seconds(1f);
        Assert.Equal(available, l.Congo.ActiveSelf);
        Assert.Equal(!available, l.Skip.ActiveSelf);
        // The stored level stays 2 in both cases: earning the skip only swaps the panels and
        // doesn't itself move on.
        Assert.Equal(2, Prefs.GetInt("level"));
    }

    [Fact]
    public void The_video_loading_message_runs_its_frames_and_ends_every_sequence()
    {
        var (w, l) = Start(2);
        using var _ = w;
        w.Step();
        l.Gui.menubutton(); // a pending trip home that the message's end cancels
        l.Gui.WatchVideoButtonfun();
        Assert.Equal("Loading", l.Loader.Text);
        var seen = new List<string>();
        // Frames count from the call, which has already shown frame 1, so the text after frame f
        // is at seen[f - 2]; the fifty-one steps fill indexes 0 to 50.
        for (int f = 2; f <= 52; f++)
        {
            w.Step();
            seen.Add(l.Loader.Text);
        }
        Assert.Equal("Loading...", seen[10 - 2]);
        Assert.Equal("Video Not Found!", seen[37 - 2]);
        Assert.Equal("", seen[50 - 2]);
        // With the frames above this is well past the five seconds a trip home takes, so still
        // being in this scene proves that the trip was cancelled.
        w.Seconds(5.5f);
        Assert.Equal("Off_RoadMode", w.ActiveScene);
    }

    [Fact]
    public void The_loading_message_leaves_a_hidden_label_alone()
    {
        var (w, l) = Start(2);
        using var _ = w;
        l.Loader.Text = "kept";
        l.Loader.GameObject.SetActive(false);
        l.Gui.WatchVideoButtonfun();
        // Runs past the 50 frames after which a visible label would have been emptied, so the kept
        // text shows that the hidden one was never written.
        w.Step(55);
        Assert.Equal("kept", l.Loader.Text);
    }
}
