/*
 * Checks a reward calendar that allows one claim per local calendar day and wraps round after its
 * last reward. Fixture supplies a clock set by hand and a dictionary as the saved state, so tests
 * can move time and build new calendars over the same store.
 */
using Freewheel.Platform.Core;
using Freewheel.Platform.Services;

namespace Freewheel.Platform.Tests.Services;

public class DailyRewardsCalendarTests
{
    /// <summary>
    /// The differing amounts tell which day was claimed; three entries make the wrap come after
    /// index 2.
    /// </summary>
    static readonly DailyReward[] Week =
    {
        new(DailyRewardKind.Coin, "coins", 100, "coin"),
        new(DailyRewardKind.Coin, "coins", 250, "coins"),
        new(DailyRewardKind.Other, "a free bike", 0, "bike", "OffUnlockedPlayer1", 1),
    };

    sealed class Fixture
    {
        public readonly Dictionary<string, int> Store = new();
        public readonly ManualWallClock Clock = ManualWallClock.AtLocal(new DateTime(2026, 12, 23, 9, 30, 0));
        public DateTime Now { get => Clock.LocalNow; set => Clock.LocalNow = value; }
        /// <summary>
        /// A second calendar from the same fixture reads what the first one saved, which is how a
        /// restart is imitated.
        /// </summary>
        public DailyRewardsCalendar NewCalendar() =>
            new(Week, (k, d) => Store.TryGetValue(k, out var v) ? v : d, (k, v) => Store[k] = v) { WallClock = Clock };
    }

    [Fact]
    public void One_claim_per_calendar_day_in_calendar_order()
    {
        var f = new Fixture();
        var cal = f.NewCalendar();
        Assert.True(cal.IsRewardWaiting);
        Assert.Equal(100, cal.Claim()!.Amount);
        Assert.False(cal.IsRewardWaiting);
        Assert.Null(cal.Claim());

        f.Now = f.Now.AddHours(14); // 23:30 the same day
        Assert.Null(cal.Claim());
        f.Now = f.Now.AddHours(1);  // 00:30 the next day
        Assert.True(cal.IsRewardWaiting);
        Assert.Equal(250, cal.Claim()!.Amount);
    }

    [Fact]
    public void The_calendar_starts_over_after_its_last_day_and_survives_a_restart()
    {
        var f = new Fixture();
        // Each claim uses a new calendar, so progress can only come from the store. The clock ends
        // on the fourth day, which lets the restarted calendar claim again.
        for (int day = 0; day < 3; day++) { f.NewCalendar().Claim(); f.Now = f.Now.AddDays(1); }
        var restarted = f.NewCalendar();
        Assert.Equal(0, restarted.NextIndex);
        Assert.Equal(2, restarted.LastClaimedIndex);
        Assert.Equal(Week[0], restarted.Claim());
    }

    [Fact]
    public void Turning_the_clock_back_gives_no_extra_reward()
    {
        var f = new Fixture();
        var cal = f.NewCalendar();
        cal.Claim();
        f.Now = f.Now.AddDays(-3);
        // The date now differs from the day of the claim, but an earlier day must not count as a
        // new one.
        Assert.False(cal.IsRewardWaiting);
    }

    [Fact]
    public void The_countdown_runs_to_the_next_midnight()
    {
        var f = new Fixture();
        // From 9:30 to midnight is 14.5 hours.
        Assert.Equal(TimeSpan.FromHours(14.5), f.NewCalendar().UntilNextDay);
    }
}
