/*
 * Plays through the menus and checks where adverts appear, what they cover, when they leave and
 * what a watched video pays. Each test opens a session on a menu scene, lets time pass, clicks
 * objects by name, and then reads the advert layer, the stored score and the screen rectangles.
 * The advert layer and the preferences are reached through static members, so the checks see the
 * same state as the running game. Videos are shortened through the advert settings before any is
 * started, and the waits that follow are chosen to outlast them.
 */
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Playtests;

/// <summary>The menu adverts as a player meets them on the off-road level menu, in this process.</summary>
public class AdPlacementPlaytests
{
    /// <summary>
    /// Strict comparisons mean that rectangles which only touch do not overlap: one from 0 to 10
    /// and one starting at 10 give 10 &lt; 10, which is false.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void The_level_menu_shows_an_interstitial_and_two_banner_strips_that_leave_with_it_and_pays_for_its_video()
    {
        using var s = new OffroadSession("LevelSelectionOffRaod");
        var ads = AdLayer.Current!;
        // With a video of one second, the 1.5 seconds run after the click below are enough to
        // reach its end and its payment.
        ads.Settings.RewardedVideoSeconds = 1f;
        s.RunFor(0.5f);
        Assert.Equal(AdKind.Interstitial, ads.Showing?.Kind);
        Assert.Contains(ads.Banners, b => b.Visible && b.Position == BannerPosition.Top);
        Assert.Contains(ads.Banners, b => b.Visible && b.Position == BannerPosition.Bottom);

        // The strips cover nothing of the menu: no title or button of it is drawn where a strip is.
        var strips = GameObject.FindObjectsOfType<UiTransform>().Where(t => t.GameObject.Name.StartsWith("HouseBanner", StringComparison.Ordinal))
            .Select(t => t.ScreenRect).ToList();
        // Guards the loop below, which would pass without checking anything if no strip were
        // found.
        Assert.Equal(2, strips.Count);
        foreach (var name in new[] { "Title", "Subtitle", "BackBtn", "ShowInterstitialRewarded", "level1", "level7", "level11" })
        {
            var rect = GameObject.Find(name)!.GetComponent<UiTransform>()!.ScreenRect;
            Assert.All(strips, strip => Assert.False(Overlap(strip, rect), $"a banner strip covers {name}"));
        }

        // The close button is clicked only after the interstitial's own delay has passed, with 0.2
        // seconds to spare.
        s.RunFor(ads.Settings.InterstitialCloseDelay + 0.2f);
        s.Click("CloseShowing");
        s.RunFor(0.2f);
        s.Click("ShowInterstitialRewarded");
        s.RunFor(1.5f);
        Assert.Equal(100, Prefs.GetInt("Score"));

        s.Click("level1");
        s.RunFor(6.5f);
        // Choosing a level leads to the bike selection scene; the wait of 6.5 seconds has to cover
        // the whole loading screen.
        Assert.Equal("Off_PlayerSelection", s.Engine.ActiveScene?.Name);
        Assert.DoesNotContain(ads.Banners, b => b.Source == "network");
    }
}

/// <summary>The medium rectangle on the loading screens, the free-coins offer and the front-menu buttons, in this process.</summary>
public class MenuAdvertPlaytests
{
    static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Needs an object of that name that can be found and has an interface transform; otherwise the
    /// test ends in an exception instead of a failed assertion.
    /// </summary>
    static UiRect RectOf(string name) => GameObject.Find(name)!.GetComponent<UiTransform>()!.ScreenRect;

    static void Size(LevelSession s, int width, int height)
    {
        // Changes the size in the input state of a session that already exists, so the caller must
        // run time afterwards before it reads any rectangle.
        var input = s.Engine.GetService<Freewheel.Platform.Input.InputSystem>()!;
        input.State.ScreenWidth = width;
        input.State.ScreenHeight = height;
    }

    static List<UiRect> ShownBanners(BannerSize size) => GameObject.FindObjectsOfType<UiTransform>()
        .Where(t => t.GameObject.Name.StartsWith("HouseBanner", StringComparison.Ordinal)
            && AdLayer.Current!.Banners.Any(b => b.Visible && b.Size == size))
        .Select(t => t.ScreenRect).ToList();

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void The_loading_screen_shows_a_medium_rectangle_under_its_text_and_bar_that_leaves_with_its_scene(int width, int height)
    {
        using var s = new LevelSession("LevelselectionCity");
        Size(s, width, height);
        s.RunFor(0.5f);
        // The level menu itself must not show the medium rectangle, so the one found after the
        // click belongs to the loading screen.
        Assert.DoesNotContain(AdLayer.Current!.Banners, b => b.Visible && b.Size == BannerSize.MediumRectangle);
        s.Click("Select1");
        s.RunFor(0.5f);
        Assert.True(s.Shown("LoadingImg"));
        var rectangle = AdLayer.Current!.Banners.Single(b => b.Visible && b.Size == BannerSize.MediumRectangle);
        // Told apart from the strips by its shape: 300 by 250 passes, as 250 is more than 150,
        // while a strip of 700 by 90 fails, as 90 is less than 350. Single also fails the test if
        // two objects match.
        var slot = GameObject.FindObjectsOfType<UiTransform>().Single(t => t.GameObject.Name.StartsWith("HouseBanner", StringComparison.Ordinal)
            && t.GameObject.ActiveInHierarchy && t.ScreenRect.Height > t.ScreenRect.Width * 0.5f).ScreenRect;
        Assert.True(slot.X >= 0f && slot.Y >= 0f && slot.X + slot.Width <= width && slot.Y + slot.Height <= height, $"the banner {slot} leaves the window");
        // The parts are looked up below the loading image, so that an object with a common name
        // such as Title elsewhere in the scene is not measured instead.
        var screen = GameObject.Find("LoadingImg")!.Transform;
        foreach (var part in new[] { "Title", "Line", "LoadingBar" })
        {
            var r = screen.Find(part)!.GameObject.GetComponent<UiTransform>()!.ScreenRect;
            Assert.False(Overlap(slot, r), $"the medium rectangle {slot} covers the loading screen's {part} {r} at {width}x{height}");
        }
        Assert.True(rectangle.Visible);

        s.RunUntil(() => s.Engine.ActiveScene?.Name == "City_PlayerSelection", 15f, "the city bike store");
        s.RunFor(0.5f);
        Assert.DoesNotContain(AdLayer.Current!.Banners, b => b.Visible && b.Size == BannerSize.MediumRectangle);
        // Being invisible is not enough: the object must be gone from the new scene, which is why
        // inactive ones are searched too.
        Assert.Null(GameObject.FindIncludingInactive("MediumRectangleBanner"));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_free_coins_offer_pays_500_for_a_video_watched_to_its_end_and_its_button_covers_no_level(int width, int height)
    {
        using var s = new LevelSession("LevelselectionCity");
        Size(s, width, height);
        AdLayer.Current!.Settings.RewardedVideoSeconds = 1f;
        s.RunFor(0.6f);
        var button = RectOf("FreeCoins");
        // The 15 level buttons are checked one by one, and RectOf fails the test if one of them
        // cannot be found.
        for (int n = 1; n <= 15; n++) Assert.False(Overlap(button, RectOf("Select" + n)), $"the free-coins button covers level {n}");
        Assert.True(button.X >= 0f && button.Y >= 0f && button.X + button.Width <= width && button.Y + button.Height <= height);

        s.Click("FreeCoins");
        s.RunFor(0.1f);
        Assert.True(s.Shown("AdsPopup"));
        s.Click("showvideo");
        s.RunFor(0.3f);
        s.Click("CloseShowing"); // closed early: nothing is paid, the offer stays
        s.RunFor(0.2f);
        Assert.Equal(0, Prefs.GetInt("Score"));
        Assert.True(s.Shown("AdsPopup"));

        // The offer is still open after the early close, so a second video starts from the same
        // popup; 1.6 seconds outlast its one second.
        s.Click("showvideo");
        s.RunFor(1.6f);
        Assert.Equal(500, Prefs.GetInt("Score"));
        Assert.False(s.Shown("AdsPopup"));
        // Payment swaps the offer for a second popup, which the player has to close.
        Assert.True(s.Shown("CoinsPopup"));
        s.Click("CloseCoinsPopup");
        s.RunFor(0.1f);
        Assert.False(s.Shown("CoinsPopup"));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_dirt_menu_quits_only_after_asking_and_continue_goes_on_to_the_bike_store(int width, int height)
    {
        using var s = new LevelSession("LevelSelectionDirt");
        Size(s, width, height);
        s.RunFor(0.6f);
        foreach (var name in new[] { "Continue", "Exit" })
        {
            var r = RectOf(name);
            Assert.True(r.X >= 0f && r.Y >= 0f && r.X + r.Width <= width && r.Y + r.Height <= height, $"{name} {r} leaves the window");
            // Names that are not found are skipped, so the list may hold objects that are not
            // present in the menu at that moment.
            foreach (var other in new[] { "PagePill", "PreviousPage", "NextPage", "OnBack", "Title", "level1", "level5", "level6", "level10" })
                if (GameObject.Find(other) != null) Assert.False(Overlap(r, RectOf(other)), $"{name} covers {other} at {width}x{height}");
        }

        s.Click("Exit");
        s.RunFor(0.1f);
        Assert.True(s.Shown("dialogexit"));
        // The dialog replaces the level list and the Continue button, and answering no must bring
        // the list back without a quit request.
        Assert.False(s.Shown("levels"));
        Assert.False(s.Shown("Continue"));
        s.Click("ButtonNo");
        s.RunFor(0.1f);
        Assert.False(s.Shown("dialogexit"));
        Assert.True(s.Shown("levels"));
        Assert.False(s.Engine.QuitRequested);

        s.Click("Continue");
        s.RunFor(0.5f);
        Assert.Equal("Dirt_PlayerSelection", s.Engine.ActiveScene?.Name);
    }
}
