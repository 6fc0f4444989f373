/*
 * Tests the dirt level menu, which spreads 30 levels over three pages of ten.
 * UnlockedLevelNumberDirt holds the furthest open level and decides both the locks and the page
 * shown first, so tests store it before loading the menu. Picking an open level writes
 * LevelNoDirt, shows the loading picture and opens the dirt store after six seconds.
 */
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Tests.Shell;

public class DirtLevelMenuTests
{
    const string Menu = "LevelSelectionDirt";

    /// <summary>
    /// The lock is the button's second child, so the order of the children matters. ActiveSelf
    /// reads the lock's own flag, which stays meaningful for levels on a hidden page.
    /// </summary>
    static bool LockShown(int level) => GameObject.FindIncludingInactive("level" + level)!.Transform.GetChild(1).GameObject.ActiveSelf;

    static LevelPages Pages => GameObject.FindObjectOfType<LevelPages>()!;

    [Fact]
    public void A_fresh_install_opens_level_one_only_and_a_locked_level_does_nothing()
    {
        using var w = new ShellWorld();
        w.Load(Menu);
        w.Run(0.1f);
        Assert.False(LockShown(1));
        for (int level = 2; level <= 30; level++) Assert.True(LockShown(level), $"level {level}");
        w.Click("level2");
        Assert.False(w.IsShown("LoadingImg"));
        // Longer than the six-second wait of an open level, so a load started by mistake would be
        // seen.
        w.Run(7f);
        Assert.Equal(Menu, w.SceneName);
        Assert.Equal(0, w.Int("LevelNoDirt"));
    }

    [Fact]
    public void An_open_level_is_stored_and_the_dirt_store_opens_six_seconds_later()
    {
        using var w = new ShellWorld();
        w.Store.SetInt("UnlockedLevelNumberDirt", 3);
        w.Load(Menu);
        w.Run(0.1f);
        Assert.False(LockShown(3));
        Assert.True(LockShown(4));
        w.Click("level3");
        Assert.Equal(3, w.Int("LevelNoDirt"));
        Assert.True(w.IsShown("LoadingImg"));
        w.Run(5.8f);
        Assert.Equal(Menu, w.SceneName);
        w.Run(0.4f);
        Assert.Equal("Dirt_PlayerSelection", w.SceneName);
    }

    /// <summary>
    /// The page equals (open - 1) / 10 in whole numbers, held at 2: 10 gives 0, 11 gives 1, and 45
    /// would give 4 but stays on 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(30, 2)]
    [InlineData(45, 2)] // more than there are: every level open, no fault
    public void The_menu_opens_on_the_page_of_the_furthest_open_level(int open, int page)
    {
        using var w = new ShellWorld();
        w.Store.SetInt("UnlockedLevelNumberDirt", open);
        w.Load(Menu);
        w.Run(0.1f);
        Assert.Equal(page, Pages.Page);
        // Page counts from zero while the page objects are named from one.
        Assert.True(w.IsShown("Page" + (page + 1)));
        Assert.Equal(page > 0, w.IsShown("PreviousPage"));
        Assert.Equal(page < 2, w.IsShown("NextPage"));
        for (int level = 1; level <= 30; level++) Assert.Equal(level > open, LockShown(level));
    }

    [Fact]
    public void The_arrows_turn_the_pages_and_a_level_is_picked_on_its_page()
    {
        using var w = new ShellWorld();
        w.Store.SetInt("UnlockedLevelNumberDirt", 30);
        w.Load(Menu);
        w.Run(0.1f);
        // With 30 levels open the menu starts on the last page, so two steps back reach the first.
        w.Click("PreviousPage");
        w.Click("PreviousPage");
        Assert.Equal(0, Pages.Page);
        Assert.False(w.IsShown("PreviousPage"));
        Assert.False(w.IsShown("level25"));
        w.Click("NextPage");
        w.Click("NextPage");
        Assert.True(w.IsShown("level25"));
        w.Click("level25");
        Assert.Equal(25, w.Int("LevelNoDirt"));
    }

    [Fact]
    public void Back_shows_the_loading_picture_and_goes_to_the_hub()
    {
        using var w = new ShellWorld();
        w.Load(Menu);
        w.Click("OnBack");
        Assert.True(w.IsShown("LoadingImg"));
        // Leaving for the hub has no six-second wait.
        w.Run(0.1f);
        Assert.Equal("ModeHub", w.SceneName);
    }
}
