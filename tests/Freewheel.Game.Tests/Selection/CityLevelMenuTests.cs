/*
 * Runs the city level menu in the game's real scene registry and checks locks, level picks, the
 * delayed hand-over to the store and the way back. The constructor sets up an engine with
 * in-memory storage, ads and app services for each test, and Dispose ends it. Open saves the
 * unlocked count, loads the menu and runs a frame; from then on the tests click buttons found by
 * name and move time on with Seconds.
 */
using Freewheel.Content.Scenes;
using Freewheel.Game.Selection;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Selection;

public sealed class CityLevelMenuTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly Engine _engine;

    public CityLevelMenuTests()
    {
        // The engine comes first because the storage, the ads and the services are each installed
        // into it.
        _engine = TestEngine.New(GameScenes.CreateRegistry());
        KeyValueStore.Install(_engine, KeyValueStore.InMemory());
        AdLayer.Install(_engine);
        AppServices.Install(_engine, new AppSettings { PersistentDataPath = Path.GetTempPath(), ReadOnlyDataPath = Path.GetTempPath() });
    }

    public void Dispose() => _engine.Dispose();

    void Seconds(float s)
    {
        // Rounds up to whole frames, so Seconds(Dt) runs exactly one.
        for (int i = 0; i < (int)MathF.Ceiling(s / Dt); i++) _engine.Frame(Dt);
    }

    LevelSelectionController Open(string name = "LevelselectionCity", int? unlocked = null)
    {
        // Without a count nothing is written, which leaves the storage as on a fresh install.
        if (unlocked is { } u) Prefs.SetInt("UnlockedLevelNumber", u);
        _engine.LoadSceneNow(name);
        Seconds(Dt);
        return GameObject.FindObjectOfType<LevelSelectionController>()!;
    }

    /// <summary>
    /// Levels count from 1 and the array from 0: level 3 is Levels[2]. The second child of a button
    /// is its lock, and a visible lock means a closed level.
    /// </summary>
    static bool Locked(LevelSelectionController menu, int level) => menu.Levels[level - 1].Transform.GetChild(1).GameObject.ActiveSelf;

    [Theory]
    [InlineData("LevelselectionCity")]
    [InlineData("LevelSelectionCity")]
    public void Both_names_reach_the_menu_and_a_fresh_install_opens_only_level_one(string name)
    {
        var menu = Open(name);
        Assert.Equal(10, _engine.ActiveScene!.BuildIndex);
        Assert.Equal(15, menu.Levels.Length);
        Assert.False(Locked(menu, 1));
        for (int n = 2; n <= 15; n++) Assert.True(Locked(menu, n), $"level {n} should be locked");
        // Clicking a locked level must store nothing and must not start loading.
        GameObject.Find("Select2")!.GetComponent<Button>()!.Click();
        Assert.False(Prefs.HasKey("LevelNo"));
        Assert.False(menu.LoadingImg!.ActiveSelf);
    }

    [Fact]
    public void Picking_an_open_level_stores_it_and_opens_the_city_store_six_seconds_later()
    {
        var menu = Open(unlocked: 3);
        Assert.False(Locked(menu, 3));
        Assert.True(Locked(menu, 4));
        GameObject.Find("Select3")!.GetComponent<Button>()!.Click();
        Assert.Equal(3, Prefs.GetInt("LevelNo"));
        Assert.True(menu.LoadingImg!.ActiveSelf);
        // The two waits bracket the delay: still in the menu at 5.9 seconds, in the store by about
        // 6.1.
        Seconds(5.9f);
        Assert.Equal("LevelselectionCity", _engine.ActiveScene!.Name);
        Seconds(0.2f);
        Assert.Equal("City_PlayerSelection", _engine.ActiveScene!.Name);
    }

    [Fact]
    public void An_open_count_beyond_the_fifteen_buttons_opens_them_all()
    {
        var menu = Open(unlocked: 40);
        for (int n = 1; n <= 15; n++) Assert.False(Locked(menu, n));
    }

    [Fact]
    public void Back_goes_to_the_hub_and_the_intro_stops_after_four_and_a_half_seconds()
    {
        var menu = Open();
        var animator = menu.Animatorr!.GetComponent<Freewheel.Platform.Animation.Animator>()!;
        // Open has already run a frame, so this stops at about 4.42 seconds, just short of 4.5;
        // the next wait passes it.
        Seconds(4.4f);
        Assert.True(animator.Enabled);
        Seconds(0.2f);
        Assert.False(animator.Enabled);
        GameObject.Find("OnBack")!.GetComponent<Button>()!.Click();
        Seconds(Dt);
        Assert.Equal(1, _engine.ActiveScene!.BuildIndex);
    }
}
