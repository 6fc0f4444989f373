/*
 * Enabling the object starts a coroutine that, after a one-millisecond wait, shows the banner view
 * already assigned or else creates one and asks it to load. Disabling the object destroys the
 * view. BannerAdPlace activates this object when its panel opens and destroys it when the panel
 * closes.
 */
using System.Collections;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Ads;

/// <summary>One medium-rectangle banner through the banner view; once requested it serves the whole run.</summary>
public sealed class BannerAd : Behaviour
{
    public BannerView? bannerView;
    public BannerPosition bannerPos = BannerPosition.Bottom;
    public BannerSize BannerSize = BannerSize.MediumRectangle;
    public string adUnitId = "house-medium-rectangle";

    protected override void OnEnable() => StartCoroutine(ShowSoon());

    IEnumerator ShowSoon()
    {
        yield return Wait.Seconds(0.001f);
        if (bannerView != null)
        {
            bannerView.Show();
            yield break;
        }
        RequestBanner();
    }

    void RequestBanner()
    {
        bannerView = new BannerView(adUnitId, BannerSize.MediumRectangle, bannerPos);
        // Handlers go on before LoadAd, so an event raised during the load already finds them.
        bannerView.OnAdLoaded += () => Log.Info("HandleAdLoaded event received");
        bannerView.OnAdFailedToLoad += _ => { };
        bannerView.OnAdOpening += () => Log.Info("HandleAdOpened event received");
        bannerView.OnAdClosed += () => Log.Info("HandleAdClosed event received");
        bannerView.LoadAd(AdRequest.Empty);
        // Carries the object across scene loads, which is why BannerAdPlace has to remove it.
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDisable() => bannerView?.Destroy();

    public void DestroyBanner() => bannerView?.Destroy();
}
