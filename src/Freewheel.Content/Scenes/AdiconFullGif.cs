/*
 * Builds a modal card with a clickable promotion banner, a button that shows another promotion and
 * one that does the same as clicking the banner. Build adds the MGifBannerScene component before
 * the card, because the banner, the store button and the close button take its methods as
 * handlers. The finished banner then goes back to that component through m_gifImage, so the two
 * end up holding each other.
 */
using System.Numerics;
using Freewheel.Content.Promotion;
using Freewheel.Game.Promotion;
using Freewheel.Platform.Core;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes;

/// <summary>Full-screen animated promotion, loaded on top of another scene; closing it leaves that scene running.</summary>
public static class AdiconFullGif
{
    public const int BuildIndex = 14;
    public const string Name = "AdiconFullGif";

    public static void Build(Scene scene)
    {
        PromotionKit.EnsureServices();
        var root = Canvas("AdiconGifCanvas", 60).Transform;
        var screen = Screen(root, "AdiconGifPage", Shade);
        var controls = screen.AddComponent<MGifBannerScene>();
        var card = CardPanel(screen.Transform, "AdiconGifCard", new Vector2(1060f, 620f));
        var c = card.Transform;
        Text(c, "Title", "More rides from Freewheel", 50f, Ink, Top, new Vector2(0f, -58f), new Vector2(900f, 66f), bold: true);
        var banner = PromotionKit.Banner(c, "OnGifaddicon", Center, new Vector2(0f, 20f), new Vector2(880f, 275f),
            HousePromotions.CitySprint, onClick: controls.OnGifaddicon);
        PromotionKit.AdTag(banner.Transform);
        controls.m_gifImage = banner;
        // Relies on PromotionKit.Banner putting a GifBannerButton on the banner; the "!" checks
        // nothing at run time, so without that component the "Show another" button could not be
        // wired.
        var next = banner.GetComponent<GifBannerButton>()!;
        Button(c, "OnClickDisplayButton", "Show another", Bottom, new Vector2(-170f, 62f), new Vector2(300f, 76f), Blue, next.OnClickDisplayButton, 30f);
        Button(c, "OpenStorePage", "Get it free", Bottom, new Vector2(170f, 62f), new Vector2(300f, 76f), Green, controls.OnGifaddicon, 30f);
        var close = RoundButton(c, "OnSceneExitbtn", "X", TopRight, new Vector2(-10f, -10f), 64f, Red, controls.OnSceneExitbtn);
        screen.Modal(close);
    }
}
