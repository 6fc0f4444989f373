/*
 * Builds a modal promotion card for one house app, with the picture and a button leading to the
 * same click handler. The FullInster_ImageController lives on an object of its own, outside the
 * canvas, and is created first so that the banner and buttons can take its methods as handlers.
 * Title, line, picture and store id come from Promoted, so changing that one field changes the
 * whole card.
 */
using System.Numerics;
using Freewheel.Content.Promotion;
using Freewheel.Game.Promotion;
using Freewheel.Platform.Core;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes;

/// <summary>Full-screen promotion page, loaded on top of another scene; closing it leaves that scene running.</summary>
public static class AdiconFullScene
{
    public const int BuildIndex = 13;
    public const string Name = "AdiconFullScene";

    /// <summary>The house app the page promotes.</summary>
    public static readonly HouseApp Promoted = HousePromotions.BmxPark;

    public static void Build(Scene scene)
    {
        PromotionKit.EnsureServices();
        var page = new GameObject(Name);
        var controller = page.AddComponent<FullInster_ImageController>();
        // Has to name the same app as the card below: the controller is told here, and nowhere
        // else in this method, which app a click is for.
        controller.promotedPackage = Promoted.StoreId;

        var root = Canvas("AdiconFullCanvas", 60).Transform;
        var screen = Screen(root, "AdiconFullPage", Shade);
        var card = CardPanel(screen.Transform, "AdiconFullCard", new Vector2(1060f, 620f));
        var c = card.Transform;
        Text(c, "Title", Promoted.Title, 54f, Ink, Top, new Vector2(0f, -58f), new Vector2(900f, 70f), bold: true);
        Text(c, "Line", Promoted.Line, 28f, Muted, Top, new Vector2(0f, -118f), new Vector2(900f, 44f));
        var banner = PromotionKit.Banner(c, "PromotionPicture", Center, new Vector2(0f, 10f), new Vector2(880f, 275f),
            Promoted, Promoted.StoreId, controller.on_ClickAdButton, caption: false);
        PromotionKit.AdTag(banner.Transform);
        Button(c, "on_ClickAdButton", "Get it free", Bottom, new Vector2(0f, 70f), new Vector2(360f, 84f), Green, controller.on_ClickAdButton, 36f);
        var close = RoundButton(c, "on_CloseButton", "X", TopRight, new Vector2(-10f, -10f), 64f, Red, controller.on_CloseButton);
        screen.Modal(close);
    }
}
