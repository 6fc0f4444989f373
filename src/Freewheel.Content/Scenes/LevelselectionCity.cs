/*
 * Lays out the city level menu and wires its clicks. Build makes the controller first, because the
 * back, rate and level buttons take its methods as handlers, then fills a grid of five columns and
 * three rows and hands the finished buttons over through menu.Levels. A level click runs
 * menu.Select with that level's number and also plays the click sound. FreeCoins adds a path
 * beside the levels: its button opens an offer dialog, and ShowRewardAdButton takes over from
 * there, holding both the offer and the dialog that reports the payment.
 */
using System.Numerics;
using Freewheel.Content.Shell;
using Freewheel.Content.Sounds;
using Freewheel.Game.Ads;
using Freewheel.Game.Common;
using Freewheel.Game.Selection;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;
using Freewheel.Content.Scenes.Kit;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The city level menu (reached under both of its spellings): fifteen numbered level buttons, each with its
/// lock overlay as its second child; an open level goes on to the city bike store.
/// </summary>
public static class LevelselectionCity
{
    public const int BuildIndex = 10;
    public const string Name = "LevelselectionCity";

    /// <summary>
    /// Read by button index. The loop in Build runs to a fixed 15, so this list, the array size and
    /// the loop bound have to change together.
    /// </summary>
    static readonly string[] Districts =
    {
        "Main Street", "Market", "Old Town", "Harbour", "Roadworks", "Canal", "Chicane", "Rush Hour", "Bridges", "Downtown",
        "Night Shift", "Floods", "Switchbacks", "City Limits", "Grand Tour",
    };

    public static void Build(Scene scene)
    {
        AdLayer.Current?.UseCreatives(HouseAdverts.All);
        SoundManagerPrefab.Create();

        var canvas = Canvas("LevelMenuCanvas");
        var root = canvas.Transform;
        Backdrop(root);
        var menu = new GameObject("LevelSelectionController").AddComponent<LevelSelectionController>();

        RoundButton(root, "OnBack", "<", TopLeft, new Vector2(70f, -60f), 76f, Card, menu.OnBack, Ink).Then(menu.playButtonSound);
        Button(root, "OnCpClick", "RATE US", TopRight, new Vector2(-110f, -60f), new Vector2(180f, 64f), Gold, menu.OnCpClick, 24f, Ink)
            .Then(menu.playButtonSound);
        Text(root, "Title", "CITY", 64f, Color.White, Top, new Vector2(0f, -70f), new Vector2(800f, 80f), bold: true);
        Text(root, "Subtitle", "Pick your district — two minutes on the clock", 30f, Ink, Top, new Vector2(0f, -130f), new Vector2(1000f, 44f), bold: true);

        // The grid pops in when the menu opens; the menu stops the intro after four and a half seconds.
        var grid = Area(root, "levels", Center, new Vector2(0f, -50f), new Vector2(1000f, 500f));
        menu.Animatorr = grid;
        menu.levels = grid;
        GridIntro(grid, "CityGridIntro");

        var buttons = new GameObject[15];
        for (int i = 0; i < 15; i++)
        {
            // Because n is declared inside the loop, each lambda below captures its own number.
            // Level 8 has i = 7: row 1, column 2, so x = 0 and y = 0, the middle of the grid;
            // level 15 lands at x = 380, y = -165.
            int n = i + 1, row = i / 5, col = i % 5;
            var button = Button(grid.Transform, "Select" + n, "", Center, new Vector2((col - 2f) * 190f, 165f - row * 165f), new Vector2(170f, 150f), Card,
                () => menu.Select(n)).Then(menu.playButtonSound);
            button.GetComponent<Image>()!.CornerRadius = 22f;
            var b = button.Transform;
            // Child 0: the face of the button; child 1: its lock overlay.
            var face = Group(b, "Face");
            Box(face.Transform, "Badge", Top, new Vector2(0f, -50f), new Vector2(72f, 72f), Blue, 36f);
            Text(face.Transform, "Number", n.ToString(System.Globalization.CultureInfo.InvariantCulture), 38f, Color.White, Top, new Vector2(0f, -50f),
                new Vector2(72f, 72f), bold: true);
            Text(face.Transform, "District", Districts[i], 21f, Ink, Bottom, new Vector2(0f, 40f), new Vector2(160f, 30f), bold: true);
            Text(face.Transform, "BestTime", "", 18f, Blue, Bottom, new Vector2(0f, 15f), new Vector2(160f, 22f), bold: true)
                .GameObject.AddComponent<BestTimeLabel>().Set(BestTimes.City, n);

            // Added after the face so that it becomes child 1; swapping the two would put the face
            // where the overlay is expected.
            LevelLock(b, n, layout: LockLayout.Short);
            buttons[i] = button.GameObject;
        }
        // The array is in level order, with level 1 at index 0.
        menu.Levels = buttons;

        var overlays = Canvas("LevelMenuDialogs", 10).Transform;
        menu.LoadingImg = LoadingScreen(overlays, "LoadingImg", "Loading…", "Off to the bike shop", mediumRectangle: true);
        FreeCoins(root, overlays, menu.playButtonSound);
    }

    /// <summary>The free-coins offer: a button opens it, a video watched to its end pays 500 coins and says so.</summary>
    static void FreeCoins(Transform root, Transform overlays, Action click)
    {
        // Each Dialog call returns the card for the buttons and passes out the full screen that is
        // switched on and off. The 500 in these texts is wording only, since no coins are added in
        // this method; a new amount must match what the reward really pays.
        var offerCard = Dialog(overlays, "AdsPopup", "Free coins", "Watch a short video and get 500 coins.", new Vector2(640f, 330f), out var offer);
        var paidCard = Dialog(overlays, "CoinsPopup", "+500 coins", "They are in your wallet.", new Vector2(560f, 300f), out var paid);
        var reward = new GameObject("ShowRewardAdButton").AddComponent<ShowRewardAdButton>();
        // The component gets the screens, not the cards, so it can switch a whole dialog, shade
        // included.
        reward.AdsPopup = offer;
        reward.CoinsPopup = paid;
        Button(offerCard.Transform, "showvideo", "Watch  ▶", Bottom, new Vector2(-140f, 70f), new Vector2(240f, 76f), Purple, reward.showvideo).Then(click);
        // Declining just hides the offer; reward is not called, so no video is asked for.
        Button(offerCard.Transform, "CloseAdsPopup", "No thanks", Bottom, new Vector2(140f, 70f), new Vector2(240f, 76f), Card, () => offer.SetActive(false), 28f, Ink)
            .Then(click).Backs(offer);
        Button(paidCard.Transform, "CloseCoinsPopup", "Great!", Bottom, new Vector2(0f, 60f), new Vector2(240f, 76f), Green, () => paid.SetActive(false))
            .Then(click).Backs(paid);
        // Shows the one offer screen built above, so it can be opened again after each closing.
        Button(root, "FreeCoins", "FREE +500  ▶", BottomLeft, new Vector2(110f, 38f), new Vector2(190f, 52f), Purple, () => offer.SetActive(true), 22f)
            .Then(click);
    }

}
