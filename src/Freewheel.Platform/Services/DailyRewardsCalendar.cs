namespace Freewheel.Platform.Services;

/// <summary>What a daily reward gives: coins, or a stored value of its own.</summary>
public enum DailyRewardKind { Coin, Other }

/// <summary>
/// One day of the daily-rewards calendar: kind, the unit text shown with the amount, the amount, a picture
/// name, and for the other kind the stored key and the value it receives.
/// </summary>
public sealed record DailyReward(DailyRewardKind Kind, string Unit, int Amount, string Picture, string KeyName = "", int Value = 0);

/// <summary>
/// The daily-rewards calendar: the rewards are handed out one a calendar day, in order, starting over
/// after the last. The state (the day of the last claim and how many were claimed) lives in the
/// key-value store under the calendar's own keys; the date comes from the wall clock it is given.
/// </summary>
public sealed class DailyRewardsCalendar
{
    public const string LastClaimDayKey = "DailyRewards.LastClaimDay";
    public const string ClaimedKey = "DailyRewards.Claimed";

    readonly Func<string, int, int> _readInt;
    readonly Action<string, int> _writeInt;

    public IReadOnlyList<DailyReward> Rewards { get; }
    /// <summary>Where the local date and time come from; asked afresh each time.</summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    public DailyRewardsCalendar(IReadOnlyList<DailyReward> rewards, Func<string, int, int> readInt, Action<string, int> writeInt)
    {
        if (rewards == null || rewards.Count == 0) throw new ArgumentException("a daily-rewards calendar needs at least one reward");
        Rewards = rewards;
        _readInt = readInt;
        _writeInt = writeInt;
    }

    DateTime LocalNow => WallClock.GetLocalNow().DateTime;
    int Today => DateOnly.FromDateTime(LocalNow).DayNumber;
    int LastClaimDay => _readInt(LastClaimDayKey, -1);
    int Claimed => Math.Max(0, _readInt(ClaimedKey, 0));

    /// <summary>A reward can be claimed today: nothing was claimed on this calendar day (or a later one, if the clock went back).</summary>
    public bool IsRewardWaiting => Today > LastClaimDay;

    /// <summary>Index in <see cref="Rewards"/> of the reward the next claim gives.</summary>
    public int NextIndex => Claimed % Rewards.Count;

    /// <summary>Index of the reward claimed most recently, or -1 when none was.</summary>
    public int LastClaimedIndex => Claimed == 0 ? -1 : (Claimed - 1) % Rewards.Count;

    /// <summary>Time left until the next calendar day begins.</summary>
    public TimeSpan UntilNextDay
    {
        get
        {
            var now = LocalNow;
            return now.Date.AddDays(1) - now;
        }
    }

    /// <summary>Claims today's reward; null when it was already claimed today.</summary>
    public DailyReward? Claim()
    {
        if (!IsRewardWaiting) return null;
        var reward = Rewards[NextIndex];
        _writeInt(ClaimedKey, Claimed + 1);
        _writeInt(LastClaimDayKey, Today);
        return reward;
    }
}
