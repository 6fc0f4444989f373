using System.Numerics;
using Freewheel.Game.Promotion;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Promotion;

/// <summary>Scene parts of the cross-promotion: the run-wide handler and saver, and animated banners.</summary>
public static class PromotionKit
{
    static readonly Vector2 Left = new(0f, 0.5f);
    static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>The handler and the saver, once per run; the handler fills the cache with the house animations.</summary>
    public static void EnsureServices()
    {
        if (MyGifHandler.instance != null) return;
        var go = new GameObject("Promotion");
        go.AddComponent<FuLLInster_ImageSaver>();
        var handler = go.AddComponent<MyGifHandler>();
        handler.houseAnimations = HousePromotions.Animations();
    }

    /// <summary>
    /// An animated banner as a button: the GIF image plays a cached animation (the still card shows until one
    /// is loaded) and the caption under it names the app. A click runs <paramref name="onClick"/>, or opens the
    /// shown app's store page.
    /// </summary>
    public static GifImage Banner(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        HouseApp still, string preferred = "", Action? onClick = null, bool caption = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiTransform>().PlaceCentred(anchor, position, size);
        var frame = go.AddComponent<Image>();
        frame.Color = Color.White;
        frame.CornerRadius = 18f;
        frame.PreserveAspect = true;
        go.AddComponent<GifPlayer>();
        var gif = go.AddComponent<GifImage>();
        foreach (var app in HousePromotions.All) gif.titles[app.StoreId] = app.Title;

        // The still picture: the app's colour and title, until an animation is there (or if none can be).
        var card = Box(go.Transform, "Still", Center, Vector2.Zero, size, still.Accent, 18f);
        Text(card.Transform, "Title", still.Title, size.Y * 0.26f, Color.White, Center, new Vector2(0f, size.Y * 0.1f), new Vector2(size.X, size.Y * 0.4f), bold: true);
        Text(card.Transform, "Line", still.Line, size.Y * 0.13f, Color.White, Center, new Vector2(0f, -size.Y * 0.22f), new Vector2(size.X, size.Y * 0.25f));
        card.RaycastTarget = false;
        gif.still = card.GameObject;

        if (caption)
        {
            var label = Text(go.Transform, "Caption", still.Title, MathF.Max(20f, size.Y * 0.14f), Ink, Bottom,
                new Vector2(0f, -size.Y * 0.12f), new Vector2(size.X, size.Y * 0.2f), bold: true);
            gif.caption = label;
        }
        var button = go.AddComponent<Button>();
        button.OnClick.Add(onClick ?? gif.OnClick);
        var shower = go.AddComponent<GifBannerButton>();
        shower.m_gifImage = gif;
        shower.preferred = preferred;
        return gif;
    }

    /// <summary>A small "AD" tag in a banner's corner, so a promotion never passes for game content.</summary>
    public static void AdTag(Transform parent)
    {
        var tag = Box(parent, "AdTag", TopLeft, new Vector2(30f, -16f), new Vector2(48f, 26f), new Color(0f, 0f, 0f, 0.55f), 8f);
        tag.RaycastTarget = false;
        Text(tag.Transform, "Text", "AD", 16f, Color.White, Center, Vector2.Zero, new Vector2(48f, 26f), bold: true);
    }

    /// <summary>
    /// The menus' mini promotion icon: a small animated banner of <paramref name="app"/> that opens its store
    /// page, a close cross that hides it for a while, and a link to the full-screen animated promotion.
    /// </summary>
    public static MiniADdIcon_script MiniIcon(Transform parent, Vector2 anchor, Vector2 position, HouseApp app)
    {
        var size = new Vector2(300f, 160f);
        var go = new GameObject("MiniADdIcon", parent);
        go.AddComponent<UiTransform>().PlaceCentred(anchor, position, size);
        var frame = go.AddComponent<Image>(); // the icon's own frame; the picture is the banner inside
        frame.Color = Card;
        frame.CornerRadius = 20f;
        var icon = go.AddComponent<MiniADdIcon_script>();
        icon.promotedPackage = app.StoreId;
        var card = Box(go.Transform, "IconCard", Center, Vector2.Zero, size, new Color(1f, 1f, 1f, 0.92f), 20f);
        card.RaycastTarget = false;
        var banner = Banner(go.Transform, "OnMiniaddicon", Top, new Vector2(0f, -54f), new Vector2(280f, 88f), app, app.StoreId, icon.OnMiniaddicon, caption: false);
        banner.caption = Text(go.Transform, "Caption", app.Title, 21f, Ink, BottomLeft, new Vector2(78f, 24f), new Vector2(150f, 30f), bold: true);
        AdTag(banner.Transform);
        Button(go.Transform, "OpenAdiconFullGif", "More rides", BottomRight, new Vector2(-74f, 24f), new Vector2(132f, 34f), Blue,
            () => Freewheel.Platform.Core.Scenes.LoadAdditive(Freewheel.Content.Scenes.AdiconFullGif.Name), 18f);
        RoundButton(go.Transform, "OnCrossbtn", "X", TopRight, new Vector2(4f, 4f), 36f, Red, icon.OnCrossbtn);
        return icon;
    }

    /// <summary>
    /// The exit dialog's promotion slot: the entry to the full-screen promotion with a rate button once the
    /// promotion pictures are ready, the native-advert panel before that.
    /// </summary>
    public static ExitAdiconManager ExitSlot(Transform card, Vector2 position, Action rate)
    {
        var slot = Area(card, "PromotionSlot", Center, position, new Vector2(560f, 190f));
        var manager = slot.AddComponent<ExitAdiconManager>();
        var s = slot.Transform;

        var entry = Banner(s, "fullscreenAdicon", Left, new Vector2(190f, 10f), new Vector2(370f, 116f),
            AdiconFullPromoted, AdiconFullPromoted.StoreId, manager.OpenFullscreenAdicon);
        AdTag(entry.Transform);
        manager.fullscreenAdicon = entry.GameObject;
        manager.Rate = Button(s, "Rate", "Rate us", Right, new Vector2(-80f, 10f), new Vector2(160f, 76f), Gold, rate, 28f, Ink).GameObject;

        var native = Box(s, "FBnative", Center, Vector2.Zero, new Vector2(560f, 170f), CardSoft, 18f);
        var n = native.Transform;
        var creative = Shell.HouseAdverts.All[0];
        Box(n, "Picture", Left, new Vector2(90f, 0f), new Vector2(140f, 130f), Color.FromBytes((byte)(creative.Accent >> 24), (byte)(creative.Accent >> 16), (byte)(creative.Accent >> 8)), 16f);
        Text(n, "Headline", creative.Headline, 32f, Ink, Left, new Vector2(345f, 30f), new Vector2(370f, 44f), bold: true);
        Text(n, "Line", creative.Line, 21f, Muted, Left, new Vector2(345f, -18f), new Vector2(370f, 50f));
        Text(n, "Sponsored", "Sponsored", 18f, Muted, Left, new Vector2(345f, -58f), new Vector2(370f, 26f));
        AdTag(n);
        manager.FBnative = native.GameObject;
        return manager;
    }

    static HouseApp AdiconFullPromoted => Freewheel.Content.Scenes.AdiconFullScene.Promoted;
}
