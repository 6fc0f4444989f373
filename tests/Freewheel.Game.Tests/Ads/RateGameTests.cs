/*
 * Checks when the rating window opens in the mode hub and what each answer stores. OpenHub loads
 * the hub again and again in one ShellWorld, whose store carries the open counter, the reminder
 * threshold and the rated flags from one load to the next. Tests usually set the threshold first,
 * click buttons by object name, then read the stored integers and reopen the hub to see whether
 * the window returns.
 */
using Freewheel.Game.Ads;
using Freewheel.Game.Tests.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Tests.Ads;

public class RateGameTests
{
    /// <summary>Opens the hub <paramref name="opens"/> times (each load counts one open) and tells whether the window showed
    /// the last time. The daily reward opens first and the window waits for it, so each open closes the reward.</summary>
    static bool OpenHub(ShellWorld w, int opens)
    {
        for (int i = 0; i < opens; i++)
        {
            w.Load("ModeHub");
            // The extra frame gives the waiting window its chance to open once the reward is
            // closed; without it the check after the loop could come too early.
            if (w.IsShown("CloseDailyReward")) { w.Click("CloseDailyReward"); w.Run(1f / 60f); }
        }
        return w.IsShown("mainPanel");
    }

    /// <summary>
    /// The window shows once the open count reaches the threshold: with 3, opens 1 and 2 stay quiet
    /// and open 3 shows it. Thresholds 0 and 1 both show at the first open.
    /// </summary>
    [Theory]
    [InlineData(3, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, true)]
    public void The_window_shows_from_the_configured_open(int remind, int opens, bool shown)
    {
        using var w = new ShellWorld();
        w.Store.SetInt("remindRating", remind);
        Assert.Equal(shown, OpenHub(w, opens));
        Assert.Equal(opens, w.Int("gameOpenCounter"));
    }

    [Fact]
    public void Later_at_the_third_open_moves_the_window_to_the_sixth()
    {
        using var w = new ShellWorld();
        // No threshold is stored here, so showing at the third open rests on the default.
        Assert.True(OpenHub(w, 3));
        w.Click("RateLater");
        Assert.Equal(6, w.Int("remindRating"));
        Assert.False(w.IsShown("RateGame"));
        // Opens 4 and 5 are below the new threshold of 6 and open 6 reaches it; a second Later
        // then moves it to 9.
        Assert.False(OpenHub(w, 1));
        Assert.False(OpenHub(w, 1));
        Assert.True(OpenHub(w, 1));
        w.Click("RateLater");
        Assert.Equal(9, w.Int("remindRating"));
    }

    [Fact]
    public void Two_stars_thank_the_player_five_stars_lead_to_the_store_and_mark_it_rated()
    {
        using var w = new ShellWorld();
        w.Store.SetInt("remindRating", 1);
        Assert.True(OpenHub(w, 1));
        var accept = GameObject.Find("AcceptRating")!.GetComponent<Button>()!;
        Assert.False(accept.Interactable);

        w.Click("RateApplication2");
        Assert.True(w.IsShown("ThanksButton"));
        Assert.Equal(0, w.Int("Rated"));
        Assert.False(accept.Interactable);
        Assert.False(accept.Click()); // accept does nothing below four stars
        Assert.True(w.IsShown("topmainpanel"));
        // Two stars light star 1 but not star 3, and star 1 can no longer be clicked.
        Assert.False(GameObject.Find("RateApplication1")!.GetComponent<Button>()!.Interactable);
        Assert.True(GameObject.Find("RateApplication1")!.Transform.Find("Lit")!.GameObject.ActiveSelf);
        Assert.False(GameObject.Find("RateApplication3")!.Transform.Find("Lit")!.GameObject.ActiveSelf);

        // A higher choice replaces the earlier one: the thanks disappear, and Rated is stored by
        // the star itself, before accept is clicked.
        w.Click("RateApplication5");
        Assert.False(w.IsShown("ThanksButton"));
        Assert.Equal(1, w.Int("Rated"));
        Assert.False(GameObject.Find("RateUsGame")!.GetComponent<Button>()!.Enabled);
        w.Click("AcceptRating");
        Assert.False(w.IsShown("topmainpanel"));
        w.Click("RateMarket");
        Assert.Equal(1, w.Int("isAppRated"));
        // This second open is past the threshold of 1, so it is the stored isAppRated that keeps
        // the window shut.
        Assert.False(OpenHub(w, 1));
    }

    [Fact]
    public void Closing_the_window_ends_the_reminders_for_good()
    {
        using var w = new ShellWorld();
        w.Store.SetInt("remindRating", 1);
        Assert.True(OpenHub(w, 1));
        w.Click("RateApplication5");
        w.Click("CloseWindow");
        Assert.False(w.IsShown("mainPanel"));
        Assert.Equal(1, w.Int("isAppRated"));
        Assert.Equal(1, w.Int("Rated"));
        // One open before and three now make the 4 in the log line below.
        Assert.False(OpenHub(w, 3));
        Assert.Contains("Game open: 4, remind rating: 1, is app rated: True", w.LogLines);
        Assert.Contains("NotRated", w.LogLines);
    }

    [Fact]
    public void Later_after_five_stars_keeps_only_the_rated_flag()
    {
        using var w = new ShellWorld();
        w.Store.SetInt("remindRating", 1);
        OpenHub(w, 1);
        w.Click("RateApplication5");
        w.Click("RateLater");
        Assert.Equal(1, w.Int("Rated"));
        Assert.Equal(0, w.Int("isAppRated"));
    }
}
