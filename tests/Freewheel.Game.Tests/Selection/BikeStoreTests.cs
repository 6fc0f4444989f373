/*
 * Drives the off-road bike store screen through whole visits: browsing, buying, selecting, the
 * rewarded video and the coin handler's lifetime. Open creates a world, writes the saved values,
 * loads the scene and steps a frame; the load runs Build, which makes the objects by hand and
 * wires them into the screen's fields. Build leaves those objects in a static field, from where
 * Open hands them to the test. The tests then call the screen's own methods and check the saved
 * values as well as what is visible. Saved values have to be in place before the load, because the
 * first look at the screen already depends on them.
 */
using System.Globalization;
using Freewheel.Game.Selection;
using Freewheel.Game.Tests.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Tests.Selection;

public class BikeStoreTests
{
    /// <summary>
    /// Holds the objects of one visit, so a test can check them without searching the scene. It
    /// stays tied to the visit it was built for, even after the scene is loaded again.
    /// </summary>
    sealed class Store
    {
        public OffSelectionStoreHandler Screen = null!;
        public OffStoreScriptHandler Coins = null!;
        public GameObject Left = null!, Right = null!, Select = null!, Buy = null!, Cost = null!, NotEnough = null!, NoAds = null!, CoinPanel = null!;
        public Label Balance = null!, After = null!, Percent = null!;
        public Image Bar = null!;
    }

    /// <summary>
    /// Build's signature is fixed by the scene registry and it can return nothing, so its result
    /// travels through this field. Each load replaces it. xUnit runs the tests of one class one
    /// after another, so they do not overwrite each other's value.
    /// </summary>
    static Store? _built;
    static int _bikes = 4;

    static void Build(Scene _)
    {
        var s = new Store();
        // Objects start switched on unless told otherwise; the panels that a test expects to see
        // appear are created switched off, so that finding them on proves the screen did it.
        GameObject Obj(string name, bool on = true) { var g = new GameObject(name); g.SetActive(on); return g; }
        var handler = Obj("OffStoreScriptHandler");
        s.Coins = handler.AddComponent<OffStoreScriptHandler>();
        // The price list is cut to the number of bikes: four give 0, 500, 900, 1500 and one gives
        // just 0. Asking for more than four would leave the later bikes without a price.
        s.Coins.costOfProduct = new[] { 0, 500, 900, 1500 }.Take(_bikes).ToArray();
        var screen = Obj("OffSelectionStoreHandler").AddComponent<OffSelectionStoreHandler>();
        s.Screen = screen;
        screen.objectSelected = Enumerable.Range(0, _bikes).Select(i => Obj("Bike" + i, i == 0)).ToArray();
        screen.spec = Enumerable.Range(0, _bikes).Select(i => Obj("Spec" + i, i == 0)).ToArray();
        screen.leftButton = s.Left = Obj("leftRightState_previous");
        screen.rightButton = s.Right = Obj("leftRightState_next");
        screen.selectPlayer = s.Select = Obj("selectedPlayer");
        screen.buyPlayer = s.Buy = Obj("buyProduct");
        screen.costOfPlayer = s.Cost = Obj("Price");
        screen.notEnoughCoins = s.NotEnough = Obj("notEnoughCoins", false);
        screen.NoAdsAvailable = s.NoAds = Obj("NoAdsAvailable", false);
        screen.CoinPanel = s.CoinPanel = Obj("CoinPanel", false);
        screen.Score = s.Balance = Obj("Score").AddComponent<Label>();
        screen.UserCoinsText = s.After = Obj("UserCoinsText").AddComponent<Label>();
        screen.loading_Text = s.Percent = Obj("loading_Text").AddComponent<Label>();
        screen.LoadingBar = s.Bar = Obj("LoadingBar").AddComponent<Image>();
        _built = s;
    }

    /// <summary>
    /// Returns the world, which the caller must dispose, and the objects of the visit. The before
    /// callback runs after the balance is written and ahead of the load, so it can add saved values
    /// or change the ad settings that the screen will meet.
    /// </summary>
    static (LevelTestWorld, Store) Open(int balance, int bikes = 4, Action<LevelTestWorld>? before = null)
    {
        // Has to be set ahead of the load, since Build reads it while the scene is being made.
        _bikes = bikes;
        var w = new LevelTestWorld(r =>
        {
            r.Add(4, "Off_PlayerSelection", Build);
            r.Add(5, "Off_RoadMode", _ => new GameObject("level"));
            r.Add(3, "LevelSelectionOffRaod", _ => new GameObject("menu"));
        });
        Prefs.SetInt("Score", balance);
        before?.Invoke(w);
        w.Load("Off_PlayerSelection");
        w.Step();
        return (w, _built!);
    }

    [Fact]
    public void The_first_visit_owns_bike_zero_and_offers_the_others_for_sale()
    {
        var (w, s) = Open(0);
        // This declares a real variable named _, not a discard, so the world lives until the test
        // method ends.
        using var _ = w;
        Assert.Equal(1, Prefs.GetInt("OffUnlockedPlayer0"));
        // The balance label carries two leading spaces; the label written after a purchase does
        // not.
        Assert.Equal("  0", s.Balance.Text);
        Assert.True(s.Select.ActiveSelf);
        Assert.False(s.Buy.ActiveSelf);
        Assert.False(s.Left.ActiveSelf);
        Assert.True(s.Right.ActiveSelf);
        s.Screen.leftRightState(true);
        Assert.Equal(1, s.Screen.currentSelected);
        Assert.True(s.Buy.ActiveSelf);
        Assert.True(s.Cost.ActiveSelf);
        Assert.False(s.Select.ActiveSelf);
        Assert.True(s.Screen.objectSelected[1].ActiveSelf);
        Assert.False(s.Screen.objectSelected[0].ActiveSelf);
        Assert.True(s.Screen.spec[1].ActiveSelf);
        Assert.True(s.Left.ActiveSelf);
        // Ownership is stored under the Off prefix only; the key with the Dirt prefix must stay
        // unset.
        Assert.Equal(0, Prefs.GetInt("DirtUnlockedPlayer0"));
    }

    [Fact]
    public void Stepping_to_the_last_bike_hides_next_and_back_to_the_first_hides_previous()
    {
        var (w, s) = Open(0);
        using var _ = w;
        // Three steps from index 0 reach index 3, the last of four bikes.
        for (int i = 0; i < 3; i++) s.Screen.leftRightState(true);
        Assert.False(s.Right.ActiveSelf);
        Assert.True(s.Left.ActiveSelf);
        for (int i = 0; i < 3; i++) s.Screen.leftRightState(false);
        Assert.False(s.Left.ActiveSelf);
        Assert.True(s.Right.ActiveSelf);
    }

    [Fact]
    public void With_one_bike_both_step_buttons_are_hidden()
    {
        var (w, s) = Open(0, bikes: 1);
        using var _ = w;
        Assert.False(s.Left.ActiveSelf);
        Assert.False(s.Right.ActiveSelf);
    }

    [Fact]
    public void A_balance_equal_to_the_price_buys_the_bike_and_leaves_nothing()
    {
        // Bike 1 costs 500, so the purchase leaves 500 - 500 = 0. This is the boundary where the
        // balance just suffices.
        var (w, s) = Open(500);
        using var _ = w;
        s.Screen.leftRightState(true);
        s.Screen.buyProduct();
        Assert.Equal(0, Prefs.GetInt("Score"));
        Assert.Equal(1, Prefs.GetInt("OffUnlockedPlayer1"));
        Assert.True(s.Select.ActiveSelf);
        Assert.False(s.Buy.ActiveSelf);
        Assert.False(s.Cost.ActiveSelf);
        Assert.Equal("0", s.After.Text);
        Assert.False(s.NotEnough.ActiveSelf);
        Assert.Contains("Baught", w.LogLines);
    }

    [Fact]
    public void One_coin_short_shows_the_not_enough_panel_and_changes_nothing()
    {
        // 499 is one below the price of 500: the panel opens, while the balance, the ownership and
        // the buttons stay as they were.
        var (w, s) = Open(499);
        using var _ = w;
        s.Screen.leftRightState(true);
        s.Screen.buyProduct();
        Assert.True(s.NotEnough.ActiveSelf);
        Assert.Equal(499, Prefs.GetInt("Score"));
        Assert.Equal(0, Prefs.GetInt("OffUnlockedPlayer1"));
        Assert.True(s.Buy.ActiveSelf);
        Assert.False(s.Select.ActiveSelf);
    }

    [Fact]
    public void Selecting_stores_the_bike_and_hands_over_with_a_rising_percentage_from_zero()
    {
        // Bike 2 is marked as owned beforehand, so it can be selected with a balance of 0 and no
        // purchase.
        var (w, s) = Open(0, before: _ => { Prefs.SetInt("OffUnlockedPlayer2", 1); });
        using var _ = w;
        s.Screen.leftRightState(true);
        s.Screen.leftRightState(true);
        s.Screen.selectedPlayer();
        Assert.Equal(2, Prefs.GetInt("OffcurrentSelectedPlayer"));
        Assert.Equal("0%", s.Percent.Text);
        Assert.Equal(0f, s.Bar.FillAmount);
        var shown = new List<int> { 0 };
        // At most 30 frames are allowed, so a hand-over that never comes ends in a failed
        // assertion and not in an endless loop.
        for (int i = 0; i < 30 && w.ActiveScene == "Off_PlayerSelection"; i++)
        {
            w.Step();
            // The step may have changed the scene, so the label is read only while the store is
            // still the active one.
            if (w.ActiveScene == "Off_PlayerSelection") shown.Add(int.Parse(s.Percent.Text.TrimEnd('%'), CultureInfo.InvariantCulture));
        }
        Assert.Equal("Off_RoadMode", w.ActiveScene);
        Assert.True(shown.Count >= 3, "the percentage is shown over several frames");
        // Comparing the list with its sorted copy proves that the percentage never falls; the next
        // check but one adds that it really rises.
        Assert.Equal(shown.OrderBy(x => x), shown);
        Assert.True(shown[^1] > shown[0]);
    }

    [Fact]
    public void The_free_coins_video_pays_200_and_leaves_the_labels_until_the_next_visit()
    {
        var (w, s) = Open(100);
        using var _ = w;
        s.Screen.TwoXReward();
        w.Seconds(1f);
        Assert.Equal(300, Prefs.GetInt("Score"));
        Assert.True(s.CoinPanel.ActiveSelf);
        // The saved balance is already 100 + 200 = 300, while the label still shows the value from
        // when the screen opened.
        Assert.Equal("  100", s.Balance.Text);
    }

    [Fact]
    public void The_free_coins_button_says_so_when_no_video_is_ready()
    {
        var (w, s) = Open(100, before: x => x.Ads.Settings.RewardedVideoAvailable = false);
        using var _ = w;
        s.Screen.TwoXReward();
        w.Seconds(1f);
        Assert.True(s.NoAds.ActiveSelf);
        Assert.Equal(100, Prefs.GetInt("Score"));
    }

    [Fact]
    public void The_first_coin_handler_serves_later_visits_and_a_second_removes_itself()
    {
        var (w, s) = Open(0);
        using var _ = w;
        var first = OffStoreScriptHandler.storeScript;
        Assert.Same(s.Coins, first);
        // Loading again runs Build a second time and replaces _built, while s keeps pointing at
        // the first visit. The first handler must survive this change of scene.
        w.Engine.LoadScene("Off_PlayerSelection");
        w.Step(2);
        Assert.Same(first, OffStoreScriptHandler.storeScript);
        Assert.False(first!.IsDestroyed);
        // Here _built.Coins is the second visit's handler, the one that has to give way to the
        // first.
        Assert.True(_built!.Coins.IsDestroyed);
    }
}
