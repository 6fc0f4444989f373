/*
 * Plays a rewarded video on request and, only if it reports completion, closes the offer popup,
 * credits 500 coins and opens the coins popup; otherwise popups and balance stay as they are.
 */
using Freewheel.Game.Shell;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Ads;

/// <summary>A free-coins offer: a video worth 500 coins.</summary>
public sealed class ShowRewardAdButton : Behaviour
{
    public GameObject? AdsPopup;
    public GameObject? CoinsPopup;
    public GameObject? AdsNotAvailable;

    public void showvideo() => AdLayer.Current?.ShowRewardedVideo(Completed);

    void Completed(bool completed)
    {
        if (!completed) return;
        Log.Info("Working");
        AdsPopup?.SetActive(false);
        CoinBalance.Credit(500);
        CoinsPopup?.SetActive(true);
    }
}
