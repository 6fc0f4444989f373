using Freewheel.Platform.Services;

namespace Freewheel.Content.Shell;

/// <summary>The daily-reward calendar: a week of coins with a bike on the fifth day and a big pot on the seventh.</summary>
public static class DailyRewardDays
{
    public static readonly DailyReward[] Week =
    {
        new(DailyRewardKind.Coin, "Coins", 100, "coins-small"),
        new(DailyRewardKind.Coin, "Coins", 150, "coins-small"),
        new(DailyRewardKind.Coin, "Coins", 250, "coins-medium"),
        new(DailyRewardKind.Coin, "Coins", 300, "coins-medium"),
        new(DailyRewardKind.Other, "Off-road bike 2", 0, "bike", "OffUnlockedPlayer1", 1),
        new(DailyRewardKind.Coin, "Coins", 400, "coins-large"),
        new(DailyRewardKind.Coin, "Coins", 1000, "chest"),
    };
}
