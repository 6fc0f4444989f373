/*
 * Covers the daily reward panel that opens with the hub: claiming, what the kinds of reward store,
 * the notice text and the countdown. The number under DailyRewardsCalendar.ClaimedKey selects the
 * day on offer, so 2 claimed offers day three and 4 claimed offers day five; it is stored before
 * the hub loads. The panel takes its date and time from ShellWorld's manual wall clock, which Run
 * does not move, so tests set that clock and then run a few frames to let the panel catch up.
 */
using Freewheel.Game.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.Services;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Tests.Shell;

public class DailyRewardTests
{
    /// <summary>
    /// Also finds the label while its notice is hidden, which a plain Find would miss.
    /// </summary>
    static string RewardText() => GameObject.FindIncludingInactive("RewardText")!.GetComponent<Label>()!.Text;

    [Fact]
    public void A_waiting_reward_opens_the_panel_with_the_hub()
    {
        using var w = new ShellWorld();
        w.Load("ModeHub");
        Assert.True(w.IsShown("rewardPanelCanvas"));
        w.Click("Claim");
        w.Click("CloseRewardNotice");
        // The wall clock has not moved, so this second visit falls on the day of the claim and
        // nothing is waiting.
        w.Load("ModeHub");
        Assert.False(w.IsShown("rewardPanelCanvas"));
    }

    [Fact]
    public void Claiming_a_coin_reward_of_250_adds_250_refreshes_the_balance_and_says_so()
    {
        using var w = new ShellWorld();
        w.Store.SetInt("Score", 10);
        w.Store.SetInt(DailyRewardsCalendar.ClaimedKey, 2); // day three of the calendar is 250 coins
        w.Load("ModeHub");
        w.Click("Claim");
        Assert.Equal(260, w.Int("Score"));
        Assert.Equal("  260", GameObject.Find("Score")!.GetComponent<Label>()!.Text);
        Assert.True(w.IsShown("RewardNotice"));
        Assert.Equal("You got 250 Coins!", RewardText());
        Assert.False(GameObject.Find("Claim")!.GetComponent<Button>()!.Interactable);
        Assert.True(GameObject.Find("Day3")!.Transform.Find("Claimed")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_coin_reward_of_zero_adds_nothing_and_names_only_its_unit()
    {
        using var w = new ShellWorld();
        w.Load("ModeHub");
        var claim = GameObject.FindIncludingInactive("DailyRewardCard")!.GetComponent<DailyRewardClaim>()!;
        // Calls the claim directly with a made-up reward, bypassing the calendar. With an amount
        // of 0 the notice leaves the number out, unlike "250 Coins".
        claim.Claim(new DailyReward(DailyRewardKind.Coin, "a lucky hat", 0, "chest"));
        Assert.Equal(0, w.Int("Score"));
        Assert.Equal("You got a lucky hat!", RewardText());
    }

    [Fact]
    public void The_other_kind_sets_its_stored_key_and_nothing_else()
    {
        using var w = new ShellWorld();
        w.Store.SetInt(DailyRewardsCalendar.ClaimedKey, 4); // day five gives an off-road bike
        w.Load("ModeHub");
        w.Click("Claim");
        Assert.Equal(1, w.Int("OffUnlockedPlayer1"));
        Assert.Equal(0, w.Int("Score"));
        Assert.Equal("Off-road bike 2", RewardText()); // the panel's own notice; the claim adds no text
    }

    static string Countdown() => GameObject.Find("Countdown")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// The time shown is 24:00:00 less the time of day: 13:59:00 leaves 10:01:00. A claim at
    /// exactly midnight shows a full 24 hours, not zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "Next reward in 24:00:00")]
    [InlineData(1, 0, 0, "Next reward in 23:00:00")]
    [InlineData(13, 59, 0, "Next reward in 10:01:00")]
    [InlineData(14, 1, 0, "Next reward in 09:59:00")]
    [InlineData(21, 0, 0, "Next reward in 03:00:00")]
    [InlineData(23, 59, 30, "Next reward in 00:00:30")]
    public void The_panel_counts_down_to_tomorrow_after_a_claim(int hour, int minute, int second, string shown)
    {
        using var w = new ShellWorld();
        w.Load("ModeHub");
        // Set after the panel woke: it asks the game's wall clock each time, not the machine's.
        w.WallClock.LocalNow = new DateTime(2026, 12, 23, hour, minute, second);
        // Claimed after the clock is set, so the claim and the countdown belong to the same day.
        w.Click("Claim");
        w.Run(0.1f);
        Assert.Equal(shown, Countdown());
    }

    [Fact]
    public void At_midnight_the_open_panel_offers_the_next_reward()
    {
        using var w = new ShellWorld();
        w.WallClock.LocalNow = new DateTime(2026, 12, 23, 23, 59, 50);
        w.Load("ModeHub");
        w.Click("Claim");
        w.Run(0.1f);
        Assert.False(GameObject.Find("Claim")!.GetComponent<Button>()!.Interactable);

        // 23:59:50 plus 15 seconds is 00:00:05 on the next day, which is enough to make a new
        // reward due.
        w.WallClock.Advance(TimeSpan.FromSeconds(15));
        w.Run(0.1f);
        Assert.Equal("Your reward is ready!", Countdown());
        Assert.True(GameObject.Find("Claim")!.GetComponent<Button>()!.Interactable);
    }
}
