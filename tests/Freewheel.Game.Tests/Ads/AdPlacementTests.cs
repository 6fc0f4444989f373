/*
 * Checks what the advert components pay, show and hide, by loading small scenes into a ShellWorld.
 * World registers three scenes by name; the AdScene builder stores the objects it creates in the
 * caller's Parts, so a test must load that scene before it reads them. Tests then click a button
 * or call a component, let simulated time pass with Run, and read the stored Score, the objects'
 * active state, the log lines or the state of the advert service.
 */
using Freewheel.Game.Ads;
using Freewheel.Game.Tests.Shell;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Tests.Ads;

public class AdPlacementTests
{
    /// <summary>
    /// Filled by the AdScene builder while the scene loads; until then each field is null in spite
    /// of its non-nullable type.
    /// </summary>
    sealed class Parts
    {
        public ShowInterstitialRewarded Rewarded = null!;
        public ShowRewardAdButton FreeCoins = null!;
        public GameObject AdsPopup = null!, CoinsPopup = null!, Menu = null!, BannerObject = null!;
    }

    static ShellWorld World(Parts p, AdSettings? ads = null) => new(new()
    {
        ["AdScene"] = _ =>
        {
            var button = new GameObject("RewardedButton");
            button.AddComponent<UiTransform>();
            p.Rewarded = button.AddComponent<ShowInterstitialRewarded>();
            var offer = new GameObject("Offer");
            p.FreeCoins = offer.AddComponent<ShowRewardAdButton>();
            p.AdsPopup = new GameObject("AdsPopup");
            p.CoinsPopup = new GameObject("CoinsPopup");
            // Hidden from the start, so that finding it active later shows that the reward path
            // opened it.
            p.CoinsPopup.SetActive(false);
            p.FreeCoins.AdsPopup = p.AdsPopup;
            p.FreeCoins.CoinsPopup = p.CoinsPopup;
            p.Menu = new GameObject("panelMenu");
            new GameObject("UI").AddComponent<UIManager>().panelMenu = p.Menu;
            p.BannerObject = new GameObject("Banner");
            p.BannerObject.AddComponent<BannerAd>();
        },
        ["Interstitial"] = _ => new GameObject("ShowAd").AddComponent<ShowAd>(),
        ["TwoBanners"] = _ => new GameObject("Banners").AddComponent<Banners>(),
    }, ads);

    [Fact]
    public void A_rewarded_button_pays_100_when_watched_and_adds_its_own_button()
    {
        var p = new Parts();
        using var w = World(p);
        w.Store.SetInt("Score", 20);
        w.Load("AdScene");
        // Set after the scene has loaded, so the component has to read the flag when it is
        // clicked.
        p.Rewarded.IsRewardedAd = true;
        // The builder added no Button to this object, so finding one here shows that adding the
        // component brought it along.
        Assert.True(p.Rewarded.GetComponent<Button>()!.Click());
        // Long enough for the video to be watched to its end. The stored 20 plus 100 gives 120,
        // and rewardamount must hold that new total, not the 100 paid.
        w.Run(2.5f);
        Assert.Equal(120, w.Int("Score"));
        Assert.Equal(120, p.Rewarded.rewardamount);
    }

    [Fact]
    public void A_button_not_marked_rewarded_shows_no_advert()
    {
        var p = new Parts();
        using var w = World(p);
        w.Load("AdScene");
        p.Rewarded.GetComponent<Button>()!.Click();
        Assert.Null(w.Ads.Showing);
    }

    [Fact]
    public void The_free_coins_offer_pays_500_hides_the_offer_and_shows_the_coins_only_when_earned()
    {
        var p = new Parts();
        using var w = World(p);
        w.Load("AdScene");
        p.FreeCoins.showvideo();
        // Closing after half a second is too early to earn the reward, so Score stays 0 and both
        // popups keep their state.
        w.Run(0.5f);
        w.Ads.CloseShowing();
        w.Run(0.1f);
        Assert.Equal(0, w.Int("Score"));
        Assert.True(p.AdsPopup.ActiveSelf);
        Assert.False(p.CoinsPopup.ActiveSelf);

        // The same offer is used again, which also shows that a video closed early does not block
        // the next one.
        p.FreeCoins.showvideo();
        w.Run(2.5f);
        Assert.Equal(500, w.Int("Score"));
        Assert.False(p.AdsPopup.ActiveSelf);
        Assert.True(p.CoinsPopup.ActiveSelf);
        Assert.Contains("Working", w.LogLines);
    }

    [Fact]
    public void With_no_video_ready_nothing_is_paid()
    {
        var p = new Parts();
        using var w = World(p, new AdSettings { RewardedVideoAvailable = false });
        w.Load("AdScene");
        p.FreeCoins.showvideo();
        // Marked as rewarded so that the missing video, not the missing mark, is what stops the
        // payment.
        p.Rewarded.IsRewardedAd = true;
        p.Rewarded.ShowAd();
        w.Run(1f);
        Assert.Equal(0, w.Int("Score"));
        Assert.True(p.AdsPopup.ActiveSelf);
    }

    [Fact]
    public void The_ui_manager_hides_its_menu_and_wakes_the_ad_layer()
    {
        var p = new Parts();
        using var w = World(p);
        w.Load("AdScene");
        Assert.False(p.Menu.ActiveSelf);
        Assert.True(w.Ads.IsInitialized);
        var ui = GameObject.Find("UI")!.GetComponent<UIManager>()!;
        ui.ShowMenu();
        Assert.True(p.Menu.ActiveSelf);
        ui.HideMenu();
        Assert.False(p.Menu.ActiveSelf);
    }

    [Fact]
    public void The_medium_rectangle_is_requested_once_and_shown_again_after_a_disable()
    {
        var p = new Parts();
        using var w = World(p);
        w.Load("AdScene");
        w.Run(0.1f);
        var banner = p.BannerObject.GetComponent<BannerAd>()!;
        // Kept to compare with the field after the object has been disabled and enabled.
        var view = banner.bannerView!;
        Assert.Contains("HandleAdLoaded event received", w.LogLines);
        Assert.True(p.BannerObject.Scene!.IsPersistent);
        Assert.Contains(w.Ads.Banners, b => b.Size == BannerSize.MediumRectangle && b.Position == BannerPosition.Bottom);

        p.BannerObject.SetActive(false);
        // Disabling destroys the view, but the component must keep the same object: after
        // enabling, the field still holds it and the log has no second loaded line, so no new
        // request was made.
        Assert.True(view.IsDestroyed);
        p.BannerObject.SetActive(true);
        w.Run(0.1f);
        Assert.Same(view, banner.bannerView);
        Assert.Single(w.LogLines, l => l == "HandleAdLoaded event received");
    }

    [Fact]
    public void A_scene_with_an_interstitial_shows_it_when_it_starts()
    {
        using var w = World(new Parts());
        w.Load("Interstitial");
        // No Run comes before this check, so the advert must already be showing when Load returns.
        Assert.Equal(AdKind.Interstitial, w.Ads.Showing?.Kind);
    }

    [Fact]
    public void The_second_network_adds_a_bottom_and_a_top_banner()
    {
        using var w = World(new Parts());
        w.Load("TwoBanners");
        Assert.Contains(w.Ads.Banners, b => b.Position == BannerPosition.Bottom && b.Size == BannerSize.Banner);
        Assert.Contains(w.Ads.Banners, b => b.Position == BannerPosition.Top && b.Size == BannerSize.ThreeDimensional);
    }
}
