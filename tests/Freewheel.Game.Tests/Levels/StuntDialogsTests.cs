/*
 * Drives the stunt level's success, failure, continue, pause, time-up and rating dialogs through
 * GameManager and checks the panels, the time scale and the stored values. Start registers the
 * scene, sets the mission index, runs an optional preparation, loads the scene and takes one step.
 * It hands back a function instead of a level, since loading the scene again builds a new one. The
 * tests call the manager as buttons or game events would and move time on with Seconds or Step. A
 * second class covers the label that counts a score up.
 */
using Freewheel.Game.Levels;
using Freewheel.Game.Shell;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Tests.Levels;

public class StuntDialogsTests
{
    /// <summary>A stunt level's manager and dialogs with every panel they switch, and a rider tagged "Player".</summary>
    sealed class Level
    {
        public GameManager Manager = null!;
        public GameDialogs Dialogs = null!;
        public GameObject Success = null!, Failed = null!, Paused = null!, TimesUp = null!, RateUs = null!, Continue = null!;
        public GameObject Play = null!, Pause = null!, Controls = null!, WatchVideo = null!, Mobile = null!;
        public Image ContinueFill = null!;
        public Label GameScore = null!, TotalScore = null!, CashReward = null!;
        public AudioSource RiderSound = null!, Applause = null!;
    }

    /// <summary>
    /// The before action runs once the world exists but ahead of the scene load, which is the place
    /// for values the level reads while starting.
    /// </summary>
    static (LevelTestWorld world, Func<Level> level) Start(int mission, Action? before = null)
    {
        Level? built = null;
        void Build(Scene _)
        {
            var l = new Level();
            GameObject Off(string name) { var g = new GameObject(name); g.SetActive(false); return g; }
            var root = new GameObject("GameManager");
            // Stays inactive until the dialogs and the manager have their references, so neither
            // starts on empty fields.
            root.SetActive(false);
            root.AddComponent<AudioSource>();
            var d = l.Dialogs = root.AddComponent<GameDialogs>();
            var m = l.Manager = root.AddComponent<GameManager>();
            d.successPanel = l.Success = Off("successPanel");
            d.failedPanel = l.Failed = Off("failedPanel");
            d.pausedPanel = l.Paused = Off("pausedPanel");
            d.TimesUpPanel = l.TimesUp = Off("TimesUpPanel");
            d.RateUsPanel = l.RateUs = Off("RateUsPanel");
            d.PauseBtn = l.Pause = new GameObject("PauseBtn");
            d.mobileControls = l.Mobile = new GameObject("mobileControls");
            m.PlayButton = l.Play = Off("PlayButton");
            m.Controls = l.Controls = new GameObject("Controls");
            m.watchVideoPanel = l.WatchVideo = Off("watchVideoPanel");
            // Active on purpose, unlike the other panels, so the first test can show that starting
            // the level hides it.
            m.continuePanel = l.Continue = new GameObject("continuePanel");
            var fillObject = new GameObject("ContinueButton");
            l.ContinueFill = fillObject.AddComponent<Image>();
            // A value other than 0, so the first test can show that starting the level resets the
            // fill.
            l.ContinueFill.FillAmount = 0.4f;
            m.ContinueButton = fillObject;
            m.gameScore = l.GameScore = new GameObject("gameScore").AddComponent<Label>();
            m.totalScore = l.TotalScore = new GameObject("totalScore").AddComponent<Label>();
            m.cashReward = l.CashReward = new GameObject("cashReward").AddComponent<Label>();
            var crowd = new GameObject("Crowd");
            m.applauseSound = l.Applause = crowd.AddComponent<AudioSource>();
            l.Applause.Enabled = false;
            // The manager gets no reference to the rider in this method; the tag is what lets the
            // time-up test expect its sound to go silent.
            var rider = new GameObject("Rider") { Tag = "Player" };
            l.RiderSound = rider.AddComponent<AudioSource>();
            root.SetActive(true);
            built = l;
        }
        var w = new LevelTestWorld(r => { r.Add(7, "StuntLevel", Build); r.Add(8, "City_Scene", _ => { }); });
        GlobalScripts.CurrLevelIndex = mission;
        before?.Invoke();
        w.Load("StuntLevel");
        w.Step();
        // Returns a reader of built, so after a reload the same call gives the new level and not
        // the old one.
        return (w, () => built!);
    }

    [Fact]
    public void The_level_starts_running_and_after_the_intro_waits_frozen_for_the_play_button()
    {
        var (w, level) = Start(0);
        using var _ = w;
        var l = level();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0f, l.ContinueFill.FillAmount);
        Assert.False(l.Continue.ActiveSelf);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt("CompleteScore", -1));

        // Stands in for the end of the intro: time stops and the play button appears until
        // StartGame.
        l.Manager.Startfunc();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(l.Play.ActiveSelf);
        l.Manager.StartGame();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(l.Play.ActiveSelf);
        Assert.True(l.Pause.ActiveSelf);
    }

    /// <summary>
    /// Finishing mission 3 with UL at 3 raises it to 4, with UL already at 4 it stays, and mission
    /// 0 raises it from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(3, 4, 4)]
    [InlineData(0, 0, 1)]
    public void Success_pays_100_after_five_seconds_of_crowd_and_opens_the_next_mission_once(int mission, int ul, int ulAfter)
    {
        var (w, level) = Start(mission, () => { });
        using var _ = w;
        var l = level();
        Prefs.SetInt("UL", ul);
        Prefs.SetInt("Score", 40);

        l.Manager.OnSuccessAfter();
        Assert.False(l.Controls.ActiveSelf);
        Assert.True(l.Applause.Enabled);
        // The two waits bracket the five seconds: still closed at 4.8 s, open by 5.2 s.
        w.Seconds(4.8f);
        Assert.False(l.Success.ActiveSelf);
        w.Seconds(0.4f);
        Assert.True(l.Success.ActiveSelf);
        Assert.False(l.Applause.Enabled);
        // The two reward labels still read 0 as the panel opens, while the new total of 40 + 100 =
        // 140 is already stored and shown.
        Assert.Equal("0", l.GameScore.Text);
        Assert.Equal("0", l.CashReward.Text);
        Assert.Equal(140, Prefs.GetInt("Score"));
        Assert.Equal("140", l.TotalScore.Text);
        Assert.Equal(ulAfter, Prefs.GetInt("UL"));
        Assert.False(l.Pause.ActiveSelf);

        // Later results repeat only the audio pause: no second reward, no failure dialog.
        l.Manager.OnSuccess();
        // The level already has its result, so a late failure must not open the failed panel over
        // the success.
        l.Manager.OnFail();
        Assert.Equal(140, Prefs.GetInt("Score"));
        Assert.Equal(ulAfter, Prefs.GetInt("UL"));
        Assert.False(l.Failed.ActiveSelf);
        Assert.True(AudioListener.Pause);
    }

    [Fact]
    public void The_continue_countdown_reaches_the_failure_dialog_about_200_frames_and_a_second_after_it_opens()
    {
        var (w, level) = Start(2);
        using var _ = w;
        var l = level();
        // UL equals the mission being played, which makes it the highest open one and brings the
        // video offer at the end.
        Prefs.SetInt("UL", 2);
        // Although 6 is passed, the continue panel opens after about one second: closed at 0.95 s,
        // open five frames later.
        l.Manager.OnFailAfter(6f);
        w.Seconds(0.95f);
        Assert.False(l.Continue.ActiveSelf);
        w.Step(5);
        Assert.True(l.Continue.ActiveSelf);
        // The fill is measured in frames: after 195 more the failure is still to come, and six
        // later the fill is full at 1.
        w.Step(195);
        Assert.False(l.Failed.ActiveSelf);
        w.Step(6);
        Assert.Equal(1f, l.ContinueFill.FillAmount);
        // A further second passes between the full fill and the dialog: not yet after 0.9 s, open
        // after 1.1 s.
        w.Seconds(0.9f);
        Assert.False(l.Failed.ActiveSelf);
        w.Seconds(0.2f);
        Assert.True(l.Failed.ActiveSelf);
        Assert.False(l.Continue.ActiveSelf);
        Assert.True(l.WatchVideo.ActiveSelf); // the highest open mission failed
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Taking_the_continue_offer_fails_at_once_and_a_lower_mission_offers_no_video()
    {
        var (w, level) = Start(1);
        using var _ = w;
        var l = level();
        // UL is well above mission 1, so the failure dialog must come without the video panel.
        Prefs.SetInt("UL", 5);
        l.Manager.ContinueGame();
        // Lets the countdown run for ten frames, so that ResumeGame has to break off one in
        // progress.
        w.Step(10);
        l.Manager.ResumeGame();
        Assert.True(GameManager.resume);
        Assert.False(l.Continue.ActiveSelf);
        // A quarter of a second is far less than the countdown needs by itself, so the dialog can
        // only come from taking the offer.
        w.Seconds(0.25f);
        Assert.True(l.Failed.ActiveSelf);
        Assert.False(l.WatchVideo.ActiveSelf);
        // The countdown stopped: nothing more happens while the dialog waits.
        Assert.False(l.Manager.cont);
    }

    [Fact]
    public void Time_up_silences_the_rider_and_freezes_the_level_on_its_dialog()
    {
        var (w, level) = Start(0);
        using var _ = w;
        var l = level();
        l.Manager.OnTimeUp();
        Assert.False(l.RiderSound.Enabled);
        Assert.True(l.TimesUp.ActiveSelf);
        Assert.False(l.Controls.ActiveSelf);
        Assert.False(l.Pause.ActiveSelf);
        Assert.False(l.Mobile.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// Resume has to undo each change made by the pause: time runs again, the panel closes, and the
    /// pause button and mobile controls are back.
    /// </summary>
    [Fact]
    public void Pause_freezes_and_resume_restores_the_interface()
    {
        var (w, level) = Start(0);
        using var _ = w;
        var l = level();
        l.Manager.OnTapPause();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(l.Paused.ActiveSelf);
        Assert.False(l.Pause.ActiveSelf);
        l.Manager.OnTapResume();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(l.Paused.ActiveSelf);
        Assert.True(l.Pause.ActiveSelf);
        Assert.True(l.Mobile.ActiveSelf);
    }

    /// <summary>
    /// Mission 4 leads to 5, while 28 is the last slot and leads back to 0.
    /// </summary>
    [Theory]
    [InlineData(4, 5)]
    [InlineData(28, 0)]
    public void Next_mission_advances_the_slot_wrapping_after_28_and_reloads_the_level(int mission, int next)
    {
        var (w, level) = Start(mission);
        using var _ = w;
        // Kept to show that the scene was built again: after the step level() must return another
        // object.
        var first = level();
        first.Manager.OnTapNext_Stunt();
        w.Step();
        Assert.Equal(next, GlobalScripts.CurrLevelIndex);
        Assert.Equal(next, Prefs.GetInt("CurrentMission"));
        Assert.NotSame(first, level());
        Assert.Equal("StuntLevel", w.ActiveScene);
    }

    [Fact]
    public void The_level_menu_button_raises_the_level_list_flag_for_the_stunt_scene_and_the_next_level_start_clears_it()
    {
        var (w, level) = Start(0);
        using var _ = w;
        level().Manager.OnLevelSelection();
        w.Step();
        // The flag is static, so it outlives the change of scene and can still be read in the
        // menu; starting a level resets it.
        Assert.True(GameManager.lvlOpen);
        Assert.Equal("Stunt", w.ActiveScene);
        w.Load("StuntLevel");
        w.Step();
        Assert.False(GameManager.lvlOpen);
    }

    [Fact]
    public void The_rating_put_off_runs_the_success_once_and_counts_the_put_off()
    {
        var (w, level) = Start(0);
        using var _ = w;
        var l = level();
        l.Manager.OnSuccess();
        l.Manager.OnSuccessRate();
        Assert.True(l.RateUs.ActiveSelf);
        l.Manager.OnLater();
        Assert.False(l.RateUs.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("RateSeen"));
        // One reward of 100 in all; if putting the rating off ran the success again, this would be
        // 200.
        Assert.Equal(100, Prefs.GetInt("Score"));
    }

    [Fact]
    public void Other_modes_next_steps_advance_their_level_keys()
    {
        var (w, level) = Start(0);
        using var _ = w;
        var m = level().Manager;
        Prefs.SetInt("level", 3);
        Prefs.SetInt("UnlockLevel", 2);
        m.OFF_Road_nextbutton();
        Assert.Equal(4, Prefs.GetInt("level"));
        Assert.True(Prefs.GetInt("UnlockLevel") >= 4);

        // Level 15 is the last here, so the next one wraps round to 1.
        m.level_no = 15;
        m.OnNext_City();
        Assert.Equal(1, Prefs.GetInt("LevelNo"));
        // Finishing level 1 unlocks level 2, stored under a key of its own.
        m.level_no = 1;
        m.AddCoinsAndUnlockLevels();
        Assert.Equal(2, Prefs.GetInt("UnlockedLevelNumber"));
    }
}

/// <summary>
/// Runs the counting label in a scene that holds nothing else. The first row starts below its
/// target and has to count; the second starts above it, at 120 against 100, and must never write to
/// the label.
/// </summary>
public class ScoreCountTests
{
    [Theory]
    [InlineData(0f, 100f, "100")]
    [InlineData(120f, 100f, "unchanged")]
    public void A_score_label_counts_up_to_its_target_and_one_already_there_is_left_alone(float start, float target, string shown)
    {
        Track.Score? score = null;
        var w = new LevelTestWorld(r => r.Add(7, "Count", _ =>
        {
            var go = new GameObject("Count");
            var label = go.AddComponent<Label>();
            // A text that no count could produce, so finding it later proves the label was not
            // written to.
            label.Text = "unchanged";
            score = go.AddComponent<Track.Score>();
            score.field = label;
            score.scoreSpeed = 80f;
            score.targetScore = target;
            score.currentDisplayScore = start;
        }));
        using var _ = w;
        w.Load("Count");
        w.Seconds(0.5f);
        // Half a second is too short to reach 100, so the label must still be on its way; the row
        // that starts above the target skips this check.
        if (start < target) Assert.NotEqual(shown, score!.field!.Text);
        // With two seconds in all the count has ended, and it must stop on exactly 100 and not run
        // past it.
        w.Seconds(1.5f);
        Assert.Equal(shown, score!.field!.Text);
    }
}
