/*
 * Checks buying and choosing bikes in the stores of the three modes. The purchases run as recorded
 * scripts, where a missing write can be told from a written zero; the choices run in a
 * LevelSession, which can follow the loading label frame by frame into the next scene. Each mode
 * keeps its unlocked bikes under keys with its own prefix, such as Off or Dirt.
 */
using System.Globalization;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Playtests;

/// <summary>The off-road bike store played headless: buying with exactly enough, one coin short, and riding bike 2.</summary>
public class OffroadStorePlaytests
{
    [Fact]
    public void A_balance_of_500_buys_the_500_bike_and_leaves_nothing()
    {
        using var tmp = new TempDir();
        // The store opens on bike 0, so one step to the right shows bike 1, the one that costs
        // 500.
        var run = PlayTrace.Play(tmp, "1.0 click leftRightState_next\n1.5 click buyProduct\n", 3,
            "--scene", "Off_PlayerSelection", "--set", "Score=500");
        Assert.Empty(run.Errors);
        Assert.Equal(0, run.StoredInt("Score"));
        Assert.Equal(1, run.StoredInt("OffUnlockedPlayer1"));
        Assert.NotNull(run.UiAt("selectedPlayer"));
        // The buy button has to be hidden in the same run that shows the select button: a bike is
        // either for sale or ready to ride.
        Assert.NotNull(run.UiAt("buyProduct", "hidden"));
        Assert.Null(run.UiAt("notEnoughCoins"));
    }

    [Fact]
    public void One_coin_short_shows_the_not_enough_panel_and_changes_nothing()
    {
        using var tmp = new TempDir();
        var run = PlayTrace.Play(tmp, "1.0 click leftRightState_next\n1.5 click buyProduct\n", 3,
            "--scene", "Off_PlayerSelection", "--set", "Score=499");
        Assert.Empty(run.Errors);
        Assert.NotNull(run.UiAt("notEnoughCoins"));
        Assert.Equal(499, run.StoredInt("Score")); // only the --set write
        // Null means that the key was never written, which is stricter than finding a 0 there.
        Assert.Null(run.Stored("OffUnlockedPlayer1"));
    }

    [Fact]
    public void Riding_bike_two_stores_the_choice_and_hands_over_with_a_percentage_rising_from_zero()
    {
        // Bike 2 is unlocked beforehand, so two steps to the right reach a bike that can be
        // selected without buying it.
        using var s = new LevelSession("Off_PlayerSelection", ("OffUnlockedPlayer2", 1));
        s.RunFor(0.5f);
        s.Click("leftRightState_next");
        s.Click("leftRightState_next");
        var percent = GameObject.FindIncludingInactive("loading_Text")!.GetComponent<Label>()!; // on the hidden loading panel
        s.Click("selectedPlayer");
        Assert.Equal(2, Prefs.GetInt("OffcurrentSelectedPlayer"));
        Assert.True(s.Shown("LoadingPanel"));
        Assert.Equal("0%", percent.Text);
        var seen = new List<int>();
        // The scene is tested before each read, so the label is not read once the store is left,
        // and the limit of 5 s ends the loop if the handover never comes. Reading before stepping
        // puts the first 0% into the list.
        while (s.Engine.ActiveScene!.Name == "Off_PlayerSelection" && s.Time < 5f)
        {
            seen.Add(int.Parse(percent.Text.TrimEnd('%'), CultureInfo.InvariantCulture));
            s.RunFor(LevelSession.FrameTime);
        }
        Assert.Equal("Off_RoadMode", s.Engine.ActiveScene!.Name);
        Assert.Equal(0, seen[0]);
        Assert.True(seen.Distinct().Count() >= 3, "the percentage moves over several frames");
        // A list equal to its sorted copy never falls; repeated values are allowed.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Same(s.Gui.Player[2], s.Gui.SelectedRider);
        Assert.True(s.Gui.Player[2]!.ActiveSelf);
    }

    [Fact]
    public void The_store_opens_on_bike_zero_with_its_select_button_and_the_dirt_and_city_stores_hand_over_to_their_modes()
    {
        // The first session is closed before the second opens, so the two stores do not run at
        // once.
        using (var s = new LevelSession("Dirt_PlayerSelection"))
        {
            s.RunFor(0.3f);
            Assert.True(s.Shown("selectedPlayer"));
            Assert.Equal(1, Prefs.GetInt("DirtUnlockedPlayer0"));
            // Opening the dirt store unlocks its own bike 0 and must leave the off-road key alone.
            Assert.Equal(0, Prefs.GetInt("OffUnlockedPlayer0"));
            s.Click("selectedPlayer");
            s.RunFor(1f);
            Assert.Equal("Dirt_RoadMode", s.Engine.ActiveScene!.Name);
        }
        using (var s = new LevelSession("City_PlayerSelection"))
        {
            s.RunFor(0.3f);
            Assert.Equal(1, Prefs.GetInt("CityUnlockedPlayer0"));
            s.Click("selectedPlayer");
            s.RunFor(1f);
            Assert.Equal("City_Mode", s.Engine.ActiveScene!.Name);
        }
    }
}
