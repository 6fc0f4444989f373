using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Playtests;

/// <summary>The menu adverts as a player meets them on the off-road level menu, in this process.</summary>
public class AdPlacementPlaytests
{
    static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void The_level_menu_shows_an_interstitial_and_two_banner_strips_that_leave_with_it_and_pays_for_its_video()
    {
        using var s = new OffroadSession("LevelSelectionOffRaod");
        var ads = AdLayer.Current!;
        ads.Settings.RewardedVideoSeconds = 1f;
        s.RunFor(0.5f);
        Assert.Equal(AdKind.Interstitial, ads.Showing?.Kind);
        Assert.Contains(ads.Banners, b => b.Visible && b.Position == BannerPosition.Top);
        Assert.Contains(ads.Banners, b => b.Visible && b.Position == BannerPosition.Bottom);

        // The strips cover nothing of the menu: no title or button of it is drawn where a strip is.
        var strips = GameObject.FindObjectsOfType<UiTransform>().Where(t => t.GameObject.Name.StartsWith("HouseBanner", StringComparison.Ordinal))
            .Select(t => t.ScreenRect).ToList();
        Assert.Equal(2, strips.Count);
        foreach (var name in new[] { "Title", "Subtitle", "BackBtn", "ShowInterstitialRewarded", "level1", "level7", "level11" })
        {
            var rect = GameObject.Find(name)!.GetComponent<UiTransform>()!.ScreenRect;
            Assert.All(strips, strip => Assert.False(Overlap(strip, rect), $"a banner strip covers {name}"));
        }

        s.RunFor(ads.Settings.InterstitialCloseDelay + 0.2f);
        s.Click("CloseShowing");
        s.RunFor(0.2f);
        s.Click("ShowInterstitialRewarded");
        s.RunFor(1.5f);
        Assert.Equal(100, Prefs.GetInt("Score"));

        s.Click("level1");
        s.RunFor(6.5f);
        Assert.Equal("Off_PlayerSelection", s.Engine.ActiveScene?.Name);
        Assert.DoesNotContain(ads.Banners, b => b.Source == "network");
    }
}
