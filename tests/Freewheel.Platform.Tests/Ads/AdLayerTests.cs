/*
 * Checks the ad layer by installing it on an engine with one empty scene and stepping frames by
 * hand. A show call puts an ad in Showing, frames count its time down, and the outcome reaches the
 * handler during a frame, so tests step the engine before they read results. AdSettings chooses
 * the durations and availability a test needs. Where the outcome alone says too little, the trace
 * lines written by the layer are compared too.
 */
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Ads;

public class AdLayerTests
{
    static Engine NewEngine()
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Empty", _ => { });
        var e = TestEngine.New(reg);
        e.LoadSceneNow("Empty");
        return e;
    }

    /// <summary>
    /// Steps frames until the requested time is covered. The 1e-4 margin keeps rounding in the
    /// summed dt from adding a frame: 0.5 s at 1/60 s gives 30 frames, not 31.
    /// </summary>
    static void Run(Engine e, float seconds, float dt = 1f / 60f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += dt) e.Frame(dt);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a paused game still plays the video: it counts real seconds
    public void A_video_watched_to_the_end_reports_earned_once(float timeScale)
    {
        using var e = NewEngine();
        var ads = AdLayer.Install(e, new AdSettings { RewardedVideoSeconds = 2f });
        e.Clock.TimeScale = timeScale;
        var results = new List<bool>();
        ads.ShowRewardedVideo(results.Add);
        Assert.Equal(AdKind.RewardedVideo, ads.Showing?.Kind);

        Run(e, 1.5f);
        Assert.Empty(results);
        // Half a second of the two is left, and it is reported as 1, not cut down to 0.
        Assert.Equal(1, ads.Showing?.SecondsLeft);

        Run(e, 1f);
        Assert.Equal(new[] { true }, results);
        Assert.Null(ads.Showing);
        // Runs well past the end to show that the handler is not called a second time.
        Run(e, 1f);
        Assert.Single(results);
    }

    [Fact]
    public void A_video_closed_early_reports_not_earned()
    {
        using var e = NewEngine();
        // Must be in place before the show request, or that line is not recorded. Being declared
        // after the engine, it is disposed first and gives the sink back.
        using var trace = new TraceRecorder();
        var ads = AdLayer.Install(e, new AdSettings { RewardedVideoSeconds = 5f });
        var results = new List<bool>();
        ads.ShowRewardedVideo(results.Add);
        Run(e, 2f);
        ads.CloseShowing();
        Assert.Null(ads.Showing);
        Assert.Empty(results); // delivered at the start of the next frame, on the main thread
        e.Frame(1f / 60f);
        Assert.Equal(new[] { false }, results);
        Assert.Contains("ad request=show type=rewarded result=shown", trace.Lines);
        Assert.Contains("ad request=close type=rewarded result=not earned", trace.Lines);
    }

    [Fact]
    public void An_unavailable_video_reports_not_earned_and_shows_nothing()
    {
        using var e = NewEngine();
        using var trace = new TraceRecorder();
        var ads = AdLayer.Install(e, new AdSettings { RewardedVideoAvailable = false });
        Assert.False(ads.IsRewardedVideoAvailable());
        var results = new List<bool>();
        // The refusal still goes through the handler, so a caller waiting for a reward gets an
        // answer although no video opens.
        ads.ShowRewardedVideo(results.Add);
        Assert.Null(ads.Showing);
        e.Frame(1f / 60f);
        Assert.Equal(new[] { false }, results);
        Assert.Contains("ad request=show type=rewarded result=unavailable", trace.Lines);
    }

    [Fact]
    public void A_second_video_while_one_plays_is_refused_without_touching_the_first()
    {
        using var e = NewEngine();
        var ads = AdLayer.Install(e, new AdSettings { RewardedVideoSeconds = 1f });
        var first = new List<bool>();
        var second = new List<bool>();
        ads.ShowRewardedVideo(first.Add);
        ads.ShowRewardedVideo(second.Add);
        // Long enough for the first video of 1 s to end. Had the second been queued behind it, it
        // would still be playing and its list would be empty.
        Run(e, 1.2f);
        Assert.Equal(new[] { true }, first);
        Assert.Equal(new[] { false }, second);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_delay_and_then_calls_its_handler()
    {
        using var e = NewEngine();
        var ads = AdLayer.Install(e, new AdSettings { InterstitialCloseDelay = 1f });
        int closed = 0;
        ads.ShowInterstitial(() => closed++);
        Run(e, 0.5f);
        // Only 0.5 s of the 1 s delay has passed, so this close leaves the ad up. After 0.6 s more
        // the total is 1.1 s and the same call takes it down.
        ads.CloseShowing();
        Assert.NotNull(ads.Showing);
        Run(e, 0.6f);
        ads.CloseShowing();
        Assert.Null(ads.Showing);
        e.Frame(1f / 60f);
        // The refused close must not have added to the count.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Banners_sit_where_they_were_asked_for_and_the_layer_banner_is_one()
    {
        using var e = NewEngine();
        using var trace = new TraceRecorder();
        var ads = AdLayer.Install(e);
        ads.Initialize();
        // Repeating the call is allowed: it is traced as "already" where the first was "ok".
        ads.Initialize();
        ads.ShowBanner(BannerPosition.Top, BannerType.Banner);
        ads.ShowBanner(BannerPosition.Top, BannerType.Banner);
        ads.AddNetworkBanner(BannerSize.Banner, BannerPosition.Bottom);
        // Two requests for the layer banner give one entry, and the network banner adds its own,
        // so the count is 2 and not 3.
        Assert.Equal(2, ads.Banners.Count);
        Assert.Contains(ads.Banners, b => b.Position == BannerPosition.Top && b.Source == "layer");
        Assert.Contains(ads.Banners, b => b.Position == BannerPosition.Bottom && b.Source == "network");
        Assert.Equal(new[] { "ad request=initialize type=all result=ok", "ad request=initialize type=all result=already" },
            trace.Of("ad").Where(l => l.Contains("initialize")));
    }
}
