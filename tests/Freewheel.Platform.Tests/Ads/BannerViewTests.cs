/*
 * Checks loading, failing and destroying a BannerView against an installed ad layer. LoadAd starts
 * a request and a later frame raises the loaded or failed event, so tests subscribe first and then
 * step a frame. The view is not handed the layer, so NewEngine has to install one beforehand; the
 * layer's Banners list tells what is on screen.
 */
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Ads;

public class BannerViewTests
{
    static (Engine, AdLayer) NewEngine(bool bannersAvailable = true)
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Empty", _ => { });
        var e = TestEngine.New(reg);
        e.LoadSceneNow("Empty");
        return (e, AdLayer.Install(e, new AdSettings { BannersAvailable = bannersAvailable }));
    }

    [Fact]
    public void A_loaded_view_reports_loaded_on_the_next_frame_and_shows()
    {
        var (e, ads) = NewEngine();
        // A deconstructed tuple cannot be declared with using, so this second local disposes the
        // engine at the end of the test.
        using var _ = e;
        var view = new BannerView("house-mrec", BannerSize.MediumRectangle, BannerPosition.Bottom);
        int loaded = 0;
        view.OnAdLoaded += () => loaded++;
        view.LoadAd(AdRequest.Empty);
        Assert.Equal(0, loaded);
        e.Frame(1f / 60f);
        Assert.Equal(1, loaded);
        Assert.True(view.IsShowing);
        Assert.Contains(ads.Banners, b => b.Size == BannerSize.MediumRectangle && b.Visible);
    }

    [Fact]
    public void A_destroyed_view_leaves_the_screen_and_does_not_come_back_on_show()
    {
        var (e, ads) = NewEngine();
        using var _ = e;
        var view = new BannerView("house-mrec", BannerSize.MediumRectangle, BannerPosition.Bottom);
        view.LoadAd(AdRequest.Empty);
        e.Frame(1f / 60f);
        view.Destroy();
        // Show after Destroy must have no effect; the frame that follows gives a banner that did
        // come back the chance to appear.
        view.Show();
        e.Frame(1f / 60f);
        Assert.False(view.IsShowing);
        Assert.Empty(ads.Banners);
    }

    [Fact]
    public void Without_fill_the_failed_handler_runs_and_nothing_shows()
    {
        var (e, ads) = NewEngine(bannersAvailable: false);
        using var _ = e;
        var view = new BannerView("house-mrec", BannerSize.MediumRectangle, BannerPosition.Bottom);
        string? failure = null;
        view.OnAdFailedToLoad += m => failure = m;
        view.LoadAd(AdRequest.Empty);
        e.Frame(1f / 60f);
        Assert.NotNull(failure);
        Assert.Empty(ads.Banners);
    }
}
