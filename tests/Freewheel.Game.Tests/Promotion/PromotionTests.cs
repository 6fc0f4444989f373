/*
 * Runs the promotion code inside a simulated shell: the handler that draws or loads the house
 * animations, the banner that plays them, the exit slot, the mini icon and the full promotion
 * pages. World builds a small scene around a handler whose cache lies in a temporary folder, and
 * Promo keeps hold of its parts. The tests load a scene, step the engine with RunUntil or Run,
 * then look at components, files, log lines and opened store links. Two worlds built in turn on
 * the same folder stand for two runs of the game.
 */
using Freewheel.Content.Promotion;
using Freewheel.Content.Scenes;
using Freewheel.Game.Promotion;
using Freewheel.Game.Tests.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.Services;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Tests.Promotion;

public sealed class PromotionTests : IDisposable
{
    /// <summary>
    /// A subfolder that is not created here, so the first run starts without a cache. Dispose
    /// deletes its parent, the temporary folder itself.
    /// </summary>
    readonly string _cacheDir = Path.Combine(Directory.CreateTempSubdirectory("fw-promo-").FullName, "cache");

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(_cacheDir)!, true); } catch (IOException) { }
    }

    /// <summary>A scene holding the handler on a given cache, with house animations that count their drawing.</summary>
    sealed class Promo
    {
        /// <summary>
        /// These are filled in when PromoScene is built, so they are null until the world has
        /// loaded it.
        /// </summary>
        public MyGifHandler Handler = null!;
        public FuLLInster_ImageSaver Saver = null!;
        public GifImage Banner = null!;
        public int Drawn;
    }

    /// <summary>
    /// The builder runs on loading the scene, not here. It gives the handler its cache, seeded
    /// random source and animations before any frame is stepped. Without a saver, p.Saver stays
    /// null.
    /// </summary>
    ShellWorld World(Promo p, bool withSaver = true) => new(new()
    {
        ["PromoScene"] = _ =>
        {
            var go = new GameObject("Promotion");
            if (withSaver) p.Saver = go.AddComponent<FuLLInster_ImageSaver>();
            p.Handler = go.AddComponent<MyGifHandler>();
            p.Handler.Use(new GifCache(_cacheDir), new Random(1));
            // The last argument of each entry draws the frames. Counting its calls tells a fresh
            // drawing apart from a reading of the cache.
            p.Handler.houseAnimations = new()
            {
                new("house.one", 1, -1, 6, 4, () => { p.Drawn++; return GifCacheTests.Frames(4); }),
                new("house.two", 2, -1, 6, 4, () => { p.Drawn++; return GifCacheTests.Frames(2); }),
            };
            var banner = new GameObject("Banner");
            banner.AddComponent<UiTransform>();
            banner.AddComponent<Image>();
            p.Banner = banner.AddComponent<GifImage>();
            var shower = banner.AddComponent<GifBannerButton>();
            shower.m_gifImage = p.Banner;
            // Names the animation to show, so the tests know which frames, delays and store page
            // to expect.
            shower.preferred = "house.one";
            banner.AddComponent<Button>().OnClick.Add(p.Banner.OnClick);
        },
    });

    /// <summary>
    /// Steps simulated time at 60 frames a second, so the limit of 30 s is about 1800 frames, not
    /// real waiting. The condition is tested before each step, so one that already holds costs no
    /// frame.
    /// </summary>
    static void RunUntil(ShellWorld w, Func<bool> done, float limit = 30f)
    {
        for (float t = 0; t < limit && !done(); t += 1f / 60f) w.Engine.Frame(1f / 60f);
        Assert.True(done(), "the condition was not met in time");
    }

    [Fact]
    public void The_house_animations_are_drawn_once_then_played_again_from_the_cache()
    {
        var first = new Promo();
        // The first world is disposed before the second is built, which leaves the files as the
        // link between the two runs.
        using (var w = World(first))
        {
            w.Load("PromoScene");
            RunUntil(w, () => first.Handler.Ready);
            Assert.Equal(2, first.Drawn);
            Assert.True(first.Saver is { is_firstAvailable: true, is_iterationdone: true });
        }
        // Frame numbers start at zero, so this is the last of the four frames of "house.one".
        Assert.True(File.Exists(Path.Combine(_cacheDir, "house.one_gif_3.png")));

        var again = new Promo();
        using var w2 = World(again);
        w2.Load("PromoScene");
        RunUntil(w2, () => again.Handler.Ready);
        Assert.Equal(0, again.Drawn); // read back from the PNG frames, nothing drawn or decoded
        Assert.Equal(new[] { "house.one", "house.two" }, again.Handler.Gifs.allGifs.Select(g => g.Name));
        Assert.Equal(4, again.Handler.GetFromArray("house.one")!.MyGif.Count);

        // The banner plays the cached frames with their delays (0.25 s, 0.375 s, …).
        RunUntil(w2, () => again.Banner.MyGif != null);
        var player = again.Banner.GetComponent<GifPlayer>()!;
        Assert.Equal(0, player.FrameIndex);
        var image = again.Banner.GetComponent<Image>()!;
        Assert.Same(again.Banner.MyGif!.MyGif[0].Image, image.Texture);
        // Frame 0 lasts 0.25 s and frame 1 0.375 s, so frame 1 is on from 0.25 to 0.625. After 0.3
        // s the player is inside it; after 0.7 s in all it is inside frame 2, which lasts until
        // 1.125.
        w2.Run(0.3f);
        Assert.Equal(1, player.FrameIndex);
        Assert.Same(again.Banner.MyGif.MyGif[1].Image, image.Texture);
        w2.Run(0.4f);
        Assert.Equal(2, player.FrameIndex);
    }

    [Theory]
    [InlineData("house.one_gif_.txt", "house.one\nseven")]
    [InlineData("house.one_gif_2.png", "not a picture")]
    public void A_damaged_index_or_frame_is_dropped_and_rebuilt(string file, string junk)
    {
        var first = new Promo();
        using (var w = World(first)) { w.Load("PromoScene"); RunUntil(w, () => first.Handler.Ready); }
        File.WriteAllText(Path.Combine(_cacheDir, file), junk);

        var again = new Promo();
        using var w2 = World(again);
        w2.Load("PromoScene");
        RunUntil(w2, () => again.Handler.Ready);
        Assert.Equal(1, again.Drawn); // only the damaged one was drawn again
        Assert.Contains(w2.LogLines, l => l.StartsWith("gif cache: refused \"house.one\"", StringComparison.Ordinal));
        Assert.Contains("gif cache: dropped \"house.one\"", w2.LogLines);
        // A new cache object on the same folder checks the rebuilt files themselves, not what the
        // handler holds in memory.
        Assert.NotNull(new GifCache(_cacheDir).Load("house.one", out bool damaged));
        Assert.False(damaged);
        Assert.Equal(4, again.Handler.GetFromArray("house.one")!.MyGif.Count);
    }

    [Fact]
    public void Exist_and_loading_follow_the_cache_and_the_list()
    {
        var p = new Promo();
        using var w = World(p);
        w.Load("PromoScene");
        RunUntil(w, () => p.Handler.Ready);
        // The files go only after the handler is ready, so the animation is in its list but no
        // longer on disk. "other.app" below is the opposite case.
        foreach (var f in Directory.EnumerateFiles(_cacheDir, "house.two_gif_*")) File.Delete(f);
        Assert.True(p.Handler.Exist("house.two")); // loaded, files gone
        Assert.False(p.Handler.ExistInPersistantData("house.two"));
        _ = new MyGifManager(p.Handler.Cache, "other.app", 5, GifCacheTests.Frames(2), -1, 6, 4);
        Assert.True(p.Handler.Exist("other.app")); // cached, not loaded
        Assert.False(p.Handler.ExistInArray("other.app"));

        // The list does not weed out duplicates: asking twice adds two entries, and GetFromArray
        // returns the first. The third name leads out of the folder and ends in a log line
        // instead.
        p.Handler.SaveInListFromPersistantData("other.app");
        p.Handler.SaveInListFromPersistantData("other.app");
        p.Handler.SaveInListFromPersistantData("../house.one");
        w.Run(0.5f);
        Assert.Equal(2, p.Handler.Gifs.allGifs.Count(g => g.Name == "other.app"));
        Assert.Same(p.Handler.Gifs.allGifs.First(g => g.Name == "other.app"), p.Handler.GetFromArray("other.app"));
        Assert.Contains(w.LogLines, l => l.Contains("refused the name \"../house.one\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_banner_click_opens_the_store_page_of_what_it_shows_and_nothing_when_empty()
    {
        var p = new Promo();
        using var w = World(p);
        w.Load("PromoScene");
        var opened = new List<string>();
        App.StoreLinkOpened += opened.Add;
        // This banner has no animation, so its click must log a line and open nothing.
        var empty = new GameObject("EmptyBanner").AddComponent<GifImage>();
        empty.OnClick();
        Assert.Empty(opened);
        Assert.Contains("No Gif to Click", w.LogLines);
        // Clicking before the banner has its animation would only repeat the empty case.
        RunUntil(w, () => p.Banner.MyGif != null);
        w.Click("Banner");
        Assert.Equal(new[] { "house.one" }, opened);
        // The notice is looked for in the persistent scene, not in PromoScene; Single also fails
        // if there is more than one.
        var notice = w.Engine.PersistentScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<PlayerNotice>()).Single();
        Assert.True(notice.IsShowing);
        Assert.Contains("house.one", notice.Line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_exit_slot_shows_the_native_panel_until_the_promotion_pictures_are_ready()
    {
        var p = new Promo();
        using var w = World(p, withSaver: false);
        w.Load("PromoScene");
        var slot = new GameObject("Slot");
        var native = new GameObject("FBnative", slot.Transform);
        var rate = new GameObject("Rate", slot.Transform);
        var entry = new GameObject("fullscreenAdicon", slot.Transform);
        // The slot is off while the manager is added and given its three objects, so it is not
        // enabled with empty fields. The choice is then checked right after each switching on,
        // with no frame run between, so the slot is turned off and on around every change.
        slot.SetActive(false);
        var manager = slot.AddComponent<ExitAdiconManager>();
        (manager.FBnative, manager.Rate, manager.fullscreenAdicon) = (native, rate, entry);
        RunUntil(w, () => p.Handler.Ready);

        slot.SetActive(true); // no saver in this run
        Assert.Equal((true, false, false), (native.ActiveSelf, rate.ActiveSelf, entry.ActiveSelf));
        slot.SetActive(false);

        var saver = new GameObject("Saver").AddComponent<FuLLInster_ImageSaver>();
        w.Run(0.1f);
        // One flag is not enough: with is_iterationdone still false the native panel stays. Both
        // must be set before the rate button and the promotion entry take its place.
        saver.is_firstAvailable = true;
        slot.SetActive(true);
        Assert.Equal((true, false, false), (native.ActiveSelf, rate.ActiveSelf, entry.ActiveSelf));
        slot.SetActive(false);
        saver.is_iterationdone = true;
        slot.SetActive(true);
        Assert.Equal((false, true, true), (native.ActiveSelf, rate.ActiveSelf, entry.ActiveSelf));
    }

    [Fact]
    public void The_mini_icon_hides_on_its_cross_and_comes_back_after_eleven_seconds()
    {
        using var w = new ShellWorld();
        w.Load(ModeHub.Name);
        var icon = GameObject.Find("MiniADdIcon")!.GetComponent<MiniADdIcon_script>()!;
        Assert.Equal(GifImage.StorePrefix + HousePromotions.MountainRush.StoreId, icon.miniicon_url);
        Assert.False(icon.GetComponent<Image>()!.Enabled); // its own frame image; the picture is the banner inside
        icon.OnCrossbtn();
        Assert.False(icon.GameObject.ActiveSelf);
        // The two runs add up to 10.5 s and then 11.5 s, half a second either side of the eleven
        // seconds.
        w.Run(10.5f);
        Assert.False(icon.GameObject.ActiveSelf);
        w.Run(1f);
        Assert.True(icon.GameObject.ActiveSelf);
    }

    [Fact]
    public void On_android_the_mini_icon_is_never_on_screen()
    {
        using var w = new ShellWorld(platform: RuntimePlatform.Android);
        w.Load(ModeHub.Name);
        w.Run(0.2f);
        Assert.Null(GameObject.Find("MiniADdIcon"));
    }

    [Theory]
    [InlineData(AdiconFullScene.Name, "on_ClickAdButton", "on_CloseButton", "game.freewheel.bmxpark")]
    [InlineData(AdiconFullGif.Name, "OpenStorePage", "OnSceneExitbtn", null)]
    public void A_promotion_page_on_top_of_the_hub_opens_a_store_page_and_closes_back_to_the_hub(string scene, string buy, string close, string? id)
    {
        using var w = new ShellWorld();
        w.Load(ModeHub.Name);
        var opened = new List<string>();
        App.StoreLinkOpened += opened.Add;
        // Loading additively keeps the hub underneath, so SceneName goes on naming the hub while
        // the page is among the loaded scenes.
        Scenes.LoadAdditive(scene);
        // The page is clicked only once the handler is ready and a few more frames have run, so
        // that it has something to open.
        RunUntil(w, () => MyGifHandler.instance is { Ready: true });
        w.Run(0.1f);
        Assert.Equal(ModeHub.Name, w.SceneName);
        Assert.Contains(w.Engine.LoadedScenes, s => s.Name == scene);
        w.Click(buy);
        Assert.Single(opened);
        if (id != null) Assert.Equal(id, opened[0]);
        else Assert.Contains(opened[0], HousePromotions.All.Select(a => a.StoreId));
        w.Click(close);
        w.Run(0.1f);
        // Closing must unload the page alone and leave the hub's main menu showing.
        Assert.DoesNotContain(w.Engine.LoadedScenes, s => s.Name == scene);
        Assert.Equal(ModeHub.Name, w.SceneName);
        Assert.True(w.IsShown("MainMenuPanel"));
    }
}
