using System.Globalization;
using Freewheel.Platform.Core;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Shell;

/// <summary>What claiming a daily reward does to the game: coins to the balance, or a stored value. The scene binds <see cref="Claim"/> to the panel's claim list.</summary>
public sealed class DailyRewardClaim : Behaviour
{
    public DailyRewardsPanel? panel;

    public void Claim(DailyReward reward)
    {
        if (reward.Kind == DailyRewardKind.Other)
        {
            Prefs.SetInt(reward.KeyName, reward.Value);
            return;
        }
        CoinBalance.Credit(reward.Amount);
        MainScene.instance?.shocoin();
        if (panel == null) return;
        panel.ShowPicture(reward.Picture);
        panel.ShowRewardText(reward.Amount < 1
            ? string.Format(CultureInfo.CurrentCulture, "You got {0}!", reward.Unit)
            : string.Format(CultureInfo.CurrentCulture, "You got {0} {1}!", reward.Amount, reward.Unit));
    }
}
