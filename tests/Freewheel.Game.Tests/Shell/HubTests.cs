/*
 * Tests the mode hub and the stunt scene's opening state: balance, mode buttons, adverts, exit,
 * rating, sound and progress. Tests put keys in the store, load "ModeHub", click buttons by object
 * name and then look at the store, the visible objects or the log. On a fresh store the daily
 * reward panel opens with the hub, so tests that go on to use its buttons close that panel first.
 * Methods without a button in these tests are reached through the static MainScene.instance, which
 * is set once the hub has loaded.
 */
using Freewheel.Game.Levels;
using Freewheel.Game.Shell;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Tests.Shell;

public class HubTests
{
    static string Balance() => GameObject.Find("Score")!.GetComponent<Label>()!.Text;

    [Fact]
    public void A_fresh_hub_shows_a_balance_of_two_spaces_and_zero_and_stunt_level_zero()
    {
        using var w = new ShellWorld();
        // A leftover level index, which loading the hub has to replace with the stored mission, 0
        // in a fresh store.
        GlobalScripts.CurrLevelIndex = 7;
        w.Load("ModeHub");
        Assert.Equal("  0", Balance());
        Assert.Equal(0, GlobalScripts.CurrLevelIndex);
        Assert.Same(MainScene.instance, GameObject.Find("MainScene")!.GetComponent<MainScene>());
    }

    /// <summary>
    /// The loading panel stays for six seconds of game time, so the hub is still active at 5.9 and
    /// gone by 6.1.
    /// </summary>
    [Theory]
    [InlineData("PlayOffRoad", "LevelSelectionOffRaod")]
    [InlineData("PlayDirtRoad", "LevelSelectionDirt")]
    [InlineData("PlayCityMode", "LevelselectionCity")]
    public void A_mode_button_shows_the_loading_panel_and_opens_its_level_menu_after_six_seconds(string button, string scene)
    {
        using var w = new ShellWorld();
        w.Load("ModeHub");
        w.Click("CloseDailyReward");
        w.Click("Play");
        Assert.True(w.IsShown("ModeSelection"));
        Assert.False(w.IsShown("MainMenuPanel"));
        w.Click(button);
        Assert.True(w.IsShown("loading"));
        w.Run(5.9f);
        Assert.Equal("ModeHub", w.SceneName);
        w.Run(0.2f);
        // The scene is looked up in the registry and compared by the entry's own name, so the
        // spelling in the test row need not match it exactly.
        Assert.True(w.Engine.Registry.TryGet(scene, out var entry));
        Assert.Equal(entry.Name, w.SceneName);
    }

    [Fact]
    public void Coming_back_to_the_main_menu_restores_normal_speed()
    {
        using var w = new ShellWorld();
        w.Load("ModeHub");
        w.Click("CloseDailyReward");
        w.Click("Play");
        // Simulates coming back from a paused game; the back button has to undo it.
        Time.TimeScale = 0f;
        w.Click("Bckbtn_MS");
        Assert.True(w.IsShown("MainMenuPanel"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_free_coins_video_watched_to_the_end_pays_exactly_500()
    {
        using var w = new ShellWorld();
        w.Store.SetInt("Score", 40);
        w.Load("ModeHub");
        w.Click("CloseDailyReward");
        w.Click("WatchVideo");
        Assert.Equal(AdKind.RewardedVideo, w.Ads.Showing?.Kind);
        // ShellWorld sets rewarded videos to 2 seconds, so 2.5 seconds lets this one finish.
        w.Run(2.5f);
        Assert.Equal(540, w.Int("Score"));
        Assert.True(w.IsShown("CoinsPanel"));
        Assert.Equal("  540", Balance());
        Assert.Contains("SCORE: 540", w.LogLines);
    }

    [Fact]
    public void The_free_coins_video_closed_early_pays_nothing_and_says_so_in_the_log()
    {
        using var w = new ShellWorld();
        w.Load("ModeHub");
        w.Click("CloseDailyReward");
        w.Click("WatchVideo");
        // Halfway through the two-second video, so closing it now forfeits the reward.
        w.Run(1f);
        w.Click("CloseShowing");
        w.Run(0.5f);
        Assert.Equal(0, w.Int("Score"));
        Assert.False(w.IsShown("CoinsPanel"));
        Assert.Contains("No Video Available", w.LogLines);
    }

    [Fact]
    public void Escape_opens_the_exit_panel_no_closes_it_and_yes_quits()
    {
        using var w = new ShellWorld();
        w.Load("ModeHub");
        w.Click("CloseDailyReward");
        Assert.False(w.IsShown("ExitPanel"));
        w.Press(Key.Escape);
        Assert.True(w.IsShown("ExitPanel"));
        w.Click("OnClickNo");
        Assert.False(w.IsShown("ExitPanel"));
        // Press releases the key for a frame after holding it, so this counts as a new press and
        // not a held key.
        w.Press(Key.Escape);
        w.Click("OnClickYes");
        Assert.True(w.Engine.QuitRequested);
    }

    /// <summary>
    /// The rows give value, count, direction, while Step takes the direction second. Stepping back
    /// from 0 of 3 must give 2, which a bare remainder would not, since -1 % 3 is -1 in C#.
    /// </summary>
    [Theory]
    [InlineData(2, 3, +1, 0)]
    [InlineData(0, 3, -1, 2)]
    [InlineData(0, 4, -1, 3)]
    [InlineData(0, 4, +1, 1)]
    [InlineData(1, 4, +1, 2)]
    public void Bike_and_rider_steps_wrap_at_both_ends(int value, int count, int direction, int expected) =>
        Assert.Equal(expected, MainScene.Step(value, direction, count));

    [Fact]
    public void The_rider_steps_store_the_choice()
    {
        using var w = new ShellWorld();
        w.Load("ModeHub");
        var hub = MainScene.instance!;
        hub.Rider = new[] { new GameObject("r0"), new GameObject("r1"), new GameObject("r2") };
        // Stored after the hub has loaded, so NextRider has to read the key when it is called:
        // from 2 of 3 it wraps to 0.
        w.Store.SetInt("SelectedRider", 2);
        hub.NextRider();
        Assert.Equal(0, w.Int("SelectedRider"));
        hub.PrevRider();
        Assert.Equal(2, w.Int("SelectedRider"));
    }

    [Fact]
    public void After_a_good_rating_the_rate_button_stays_but_does_nothing()
    {
        using var w = new ShellWorld();
        w.Store.SetInt("Rated", 1);
        w.Load("ModeHub");
        Assert.True(w.IsShown("RateUsGame"));
        w.Click("CloseDailyReward");
        // Calls the button itself because ShellWorld.Click discards the result; false means that
        // the click was not taken.
        Assert.False(GameObject.Find("RateUsGame")!.GetComponent<Button>()!.Click());
        Assert.Empty(w.Links);
    }

    [Fact]
    public void Rate_us_opens_the_store_page_which_the_desktop_names_in_a_notice()
    {
        using var w = new ShellWorld();
        w.Load("ModeHub");
        w.Click("CloseDailyReward");
        w.Click("RateUsGame");
        Assert.True(w.IsShown("NoticeCard"));
        Assert.Contains("game.freewheel.bicycle", GameObject.Find("NoticeCard")!.Transform.Find("Line")!.GameObject.GetComponent<Label>()!.Text);
        // Time enough for the notice to close by itself.
        w.Run(3.2f);
        Assert.False(w.IsShown("NoticeCard"));
    }

    [Fact]
    public void The_music_switch_outlives_a_scene_change()
    {
        using var w = new ShellWorld();
        w.Load("ModeHub");
        w.Click("SoundOff");
        Assert.False(GameObject.Find("MenuMusic")!.GetComponent<AudioSource>()!.Enabled);
        // The reload builds a new hub, so the silence must come from a choice kept outside the
        // scene's objects.
        w.Load("ModeHub");
        Assert.False(GameObject.Find("MenuMusic")!.GetComponent<AudioSource>()!.Enabled);
        Assert.False(GameObject.Find("ButtonClickSound")!.GetComponent<AudioSource>()!.Enabled);
        w.Click("SoundOn");
        Assert.True(GameObject.Find("MenuMusic")!.GetComponent<AudioSource>()!.Enabled);
    }

    [Fact]
    public void The_level_reward_adds_100_coins_also_after_the_hub_is_gone()
    {
        using var w = new ShellWorld();
        w.Store.SetInt("Score", 5);
        w.Load("ModeHub");
        // Keeps the reference across the scene change. The reward must then work from the stored
        // balance, 5 + 100, without needing the hub's own objects.
        var hub = MainScene.instance!;
        w.Load("LevelSelectionOffRaod");
        hub.LevelReward();
        Assert.Equal(105, w.Int("Score"));
    }

    [Fact]
    public void The_stunt_scene_opens_on_its_level_panel_when_the_level_list_flag_is_set()
    {
        using var w = new ShellWorld();
        // Set after the world is created, because a new world starts with this flag cleared, and
        // before the load that reads it.
        GameManager.lvlOpen = true;
        w.Load("StuntScene");
        Assert.True(w.IsShown("LevelSelection"));
        Assert.False(w.IsShown("MainMenuPanel"));
        Assert.False(w.IsShown("Bike"));
    }

    [Fact]
    public void New_game_resets_the_stunt_progress_and_loads_the_stunt_scene()
    {
        using var w = new ShellWorld();
        w.Store.SetInt("CurrentMission", 4);
        w.Load("ModeHub");
        // Loading the hub has copied the stored mission into the static index; a new game must
        // reset both.
        Assert.Equal(4, GlobalScripts.CurrLevelIndex);
        MainScene.instance!.OnClickNewGame();
        Assert.Equal(0, w.Int("CurrentMission"));
        Assert.Equal(0, GlobalScripts.CurrLevelIndex);
        w.Run(0.05f);
        Assert.Equal(2, w.Engine.ActiveScene!.BuildIndex);
    }
}
