/*
 * Start hooks ShowAd to the object's button, adding a button when there is none, and a click then
 * plays a rewarded video if IsRewardedAd is set and an ad layer exists.
 */
using Freewheel.Game.Shell;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Ads;

/// <summary>A button that, when marked rewarded, plays a video worth 100 coins.</summary>
public sealed class ShowInterstitialRewarded : Behaviour
{
    public bool IsRewardedAd;
    public int rewardamount;

    protected override void Start()
    {
        var button = GetComponent<Button>() ?? GameObject.AddComponent<Button>();
        button.OnClick.Add(ShowAd);
    }

    public void ShowAd()
    {
        if (!IsRewardedAd) return;
        var ads = AdLayer.Current;
        if (ads == null) return;
        ads.ShowRewardedVideo(Completed);
    }

    void Completed(bool completed)
    {
        // Coins are credited only when the video reports completion.
        if (!completed) return;
        rewardamount = CoinBalance.Credit(100);
    }
}
