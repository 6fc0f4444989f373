/*
 * Tests the off-road level menu: its locks, the pick of a level, the way back, the intro animation
 * and the menu music. UnlockLevel holds the furthest open level and is stored before the menu
 * loads; on a fresh store the menu writes it as 1. Picking an open level stores "level", shows
 * LoadingTex and opens the bike store after six seconds of game time.
 */
using Freewheel.Game.Shell;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Tests.Shell;

public class LevelMenuTests
{
    /// <summary>
    /// Finds the lock by its child name, so it has to stay a direct child called "Lock".
    /// </summary>
    static bool LockShown(int level) => GameObject.FindIncludingInactive("level" + level)!.Transform.Find("Lock")!.GameObject.ActiveSelf;

    [Fact]
    public void A_fresh_install_opens_level_one_stores_its_first_run_keys_and_locks_two_to_ten()
    {
        using var w = new ShellWorld();
        w.Load("LevelSelectionOffRaod");
        Assert.Equal(1, w.Int("UnlockLevel"));
        Assert.Equal(1, w.Int("first"));
        Assert.Equal(0, w.Store.PendingCount); // saved
        Assert.False(LockShown(1));
        for (int level = 2; level <= 10; level++) Assert.True(LockShown(level), $"level {level}");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Five_open_levels_lock_six_to_ten_and_a_locked_button_does_nothing()
    {
        using var w = new ShellWorld();
        // The number is the last open level, so 5 opens levels one to five.
        w.Store.SetInt("UnlockLevel", 5);
        w.Load("LevelSelectionOffRaod");
        for (int level = 2; level <= 5; level++) Assert.False(LockShown(level));
        for (int level = 6; level <= 10; level++) Assert.True(LockShown(level));

        w.Click("level6");
        w.Click("level4"); // open here
        Assert.Equal(4, w.Int("level"));
        Assert.True(w.IsShown("LoadingTex"));
    }

    /// <summary>
    /// Level 11 lies past the ten whose lock pictures are checked above, yet its button exists and
    /// must refuse the click as well.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(11)]
    [InlineData(2)]
    public void A_locked_level_shows_nothing_and_loads_nothing(int level)
    {
        using var w = new ShellWorld();
        w.Load("LevelSelectionOffRaod");
        w.Click("level" + level);
        Assert.False(w.IsShown("LoadingTex"));
        // Outlasts the six-second wait, so a pick that was wrongly accepted would change the
        // scene.
        w.Run(7f);
        Assert.Equal("LevelSelectionOffRaod", w.SceneName);
        Assert.Equal(0, w.Int("level"));
    }

    [Fact]
    public void Level_one_stores_the_level_and_opens_the_bike_store_after_six_seconds()
    {
        using var w = new ShellWorld();
        w.Load("LevelSelectionOffRaod");
        Time.TimeScale = 0f; // a level may have left the game paused; the pick runs on normal time
        w.Click("level1");
        Assert.Equal(1, w.Int("level"));
        // Nothing is pending right after the click, so the choice is saved before the wait begins.
        Assert.Equal(0, w.Store.PendingCount);
        Assert.Equal(1f, Time.TimeScale);
        w.Run(5.9f);
        Assert.Equal("LevelSelectionOffRaod", w.SceneName);
        w.Run(0.2f);
        Assert.Equal("Off_PlayerSelection", w.SceneName);
    }

    [Fact]
    public void Back_returns_to_the_hub_at_once()
    {
        using var w = new ShellWorld();
        w.Load("LevelSelectionOffRaod");
        w.Click("BackBtn");
        w.Run(0.05f);
        Assert.Equal(1, w.Engine.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void The_intro_animation_stops_after_four_seconds()
    {
        using var w = new ShellWorld();
        w.Load("LevelSelectionOffRaod");
        var animator = GameObject.Find("LevelGrid")!.GetComponent<Freewheel.Platform.Animation.Animator>()!;
        // The animator still runs at 3.9 seconds and is off by 4.1.
        w.Run(3.9f);
        Assert.True(animator.Enabled);
        w.Run(0.2f);
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void Each_visit_of_the_menu_restarts_the_menu_music_from_its_beginning()
    {
        using var w = new ShellWorld();
        w.Load("LevelSelectionOffRaod");
        // Held across the scene changes below, to show that the same source is used again and not
        // a new one.
        var music = SoundManager._SoundManager!.musicSource!;
        Assert.Same(SoundManager._SoundManager.mainMenuSound, music.Clip);
        Assert.True(music.IsPlaying);
        w.Run(3f);
        Assert.True(music.Time > 2.5f);
        w.Load("Off_PlayerSelection");
        w.Load("LevelSelectionOffRaod");
        Assert.Same(music, SoundManager._SoundManager!.musicSource);
        // Load has already run one frame, so the restarted track stands slightly past zero, at
        // about 0.017 seconds.
        Assert.True(music.Time < 0.1f);
        Assert.Equal(1f, music.Volume);
    }
}
