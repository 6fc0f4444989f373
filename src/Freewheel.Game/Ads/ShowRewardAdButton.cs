using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;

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
        Prefs.SetInt("Score", Prefs.GetInt("Score", 0) + 500);
        CoinsPopup?.SetActive(true);
    }
}
