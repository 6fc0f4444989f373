/*
 * Builds the hub scene: main menu, mode cards, stunt menu, an always-visible top row and the
 * dialogs. MainScene is the centre: the builders store panels and buttons in its fields and use
 * its methods as click handlers. HubMenus must run before RatingWindow, which copies the
 * hub.rateButton set there. The exit, privacy and coins builders return their full screen for the
 * hub to keep, while daily rewards and rating run through components of their own,
 * DailyRewardsPanel with DailyRewardClaim and RateGame with StarRate.
 */
using System.Globalization;
using System.Numerics;
using Freewheel.Content.Promotion;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Content.Shell;
using Freewheel.Content.Sounds;
using Freewheel.Game.Ads;
using Freewheel.Game.Shell;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Services;
using Freewheel.Platform.UI;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes;

/// <summary>The mode hub: main menu and mode choice; every home button returns here.</summary>
public static class ModeHub
{
    public const int BuildIndex = 1;
    public const string Name = "ModeHub";

    /// <summary>
    /// Shared by the hub's store link and the rating window, so both lead to the same listing.
    /// </summary>
    public const string StoreListing = "market://details?id=game.freewheel.bicycle";

    public static void Build(Scene scene)
    {
        AdLayer.Current?.UseCreatives(HouseAdverts.All);
        SoundManagerPrefab.Create();
        // Comes before the promotion pieces are built: HubMenus asks for a mini icon and
        // ExitDialog for an exit slot.
        PromotionKit.EnsureServices();
        var music = SoundManagerPrefab.HubSounds();

        var hubObject = new GameObject("MainScene");
        var hub = hubObject.AddComponent<MainScene>();
        hubObject.AddComponent<UIManager>();
        hub.mainSound = music.GameObject;
        hub.privacyUrl = Boot.PrivacyPage;
        hub.storeLink = StoreListing;

        var canvas = Canvas("HubCanvas");
        var root = canvas.Transform;
        // Runs ahead of the other builders because it fills hub.rateButton, which RatingWindow
        // reads at the end of Build.
        HubMenus(root, hub);
        hub.Score = CoinPill(root, "CoinBalance", TopRight, new Vector2(-150f, -56f));

        // The dialogs hang under their own canvas and the rating window under a third, so
        // switching off a menu panel leaves an open dialog untouched.
        var overlays = Canvas("HubDialogs", 10).Transform;
        hub.loading = LoadingScreen(overlays, "loading", "Loading…", "Get your helmet on!", seconds: 6f);
        hub.ExitPanel = ExitDialog(overlays, hub);
        hub.PrivacySubPanel = PrivacyDialog(overlays, hub);
        hub.CoinsPanel = CoinsDialog(overlays, hub);
        DailyReward(overlays, hub);
        RatingWindow(Canvas("RatingCanvas", 20).Transform, hub);
    }

    /// <summary>Every button of the hub also plays the sound manager's click.</summary>
    static Button HubButton(Transform parent, MainScene hub, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color colour, Action onClick, float fontSize = 30f, Color? captionColour = null) =>
        Button(parent, name, caption, anchor, position, size, colour, onClick, fontSize, captionColour).Then(hub.playButtonSound);

    /// <summary>
    /// Fills root with the main menu, the mode choice, which starts hidden, the stunt menu, and the
    /// top row. The top row is attached to root itself, not to a menu panel, so it stays when the
    /// hub switches panels.
    /// </summary>
    static void HubMenus(Transform root, MainScene hub)
    {
        // Main menu. Each menu carries its own backdrop: behind the stunt bike panel the 3D showroom shows.
        var menu = Group(root, "MainMenuPanel");
        Backdrop(menu.Transform);
        // Both fields refer to the same panel, so hiding it through either one hides the entire
        // main menu.
        hub.MainMenuPanel = menu;
        hub.MainMneu = menu;
        menu.AddComponent<MainMenuSpeedMarker>();
        var m = menu.Transform;
        Boot.Logo(m, new Vector2(0f, 110f));
        // Looks the bicycle up by its path, so the logo must already be built. If either name in
        // the path changes, the lookup gives null and mainBiker stays empty without an error.
        hub.mainBiker = m.Find("Logo/Bike")?.GameObject;
        // Below the logo's bicycle with a clear gap.
        var play = HubButton(m, hub, "Play", "PLAY", Center, new Vector2(0f, -130f), new Vector2(380f, 100f), Accent, hub.Play, 52f);
        hub.Playbtn = play.GameObject;
        var rate = HubButton(m, hub, "RateUsGame", "Rate us", Bottom, new Vector2(-345f, 80f), new Vector2(210f, 70f), Gold, hub.RateUsGame, 28f, Ink);
        // One button is stored in two fields; rateButton is the one that RatingWindow passes on to
        // RateGame.
        hub.RateBtn = rate.GameObject;
        hub.rateButton = rate.GameObject;
        var more = HubButton(m, hub, "WatchVideo", "+500 coins", Bottom, new Vector2(-115f, 80f), new Vector2(210f, 70f), Green, hub.WatchVideo, 28f);
        // The field called Morebtn holds the button that offers coins for a video.
        hub.Morebtn = more.GameObject;
        var privacy = HubButton(m, hub, "OnClickPrivacy", "Privacy", Bottom, new Vector2(115f, 80f), new Vector2(210f, 70f), Blue, hub.OnClickPrivacy, 28f);
        hub.PrivacyBtn = privacy.GameObject;
        var exit = HubButton(m, hub, "OnExit", "Exit", Bottom, new Vector2(345f, 80f), new Vector2(210f, 70f), Red, hub.OnExit, 28f);
        hub.ExitBtn = exit.GameObject;
        PromotionKit.MiniIcon(m, new Vector2(1f, 0.5f), new Vector2(-190f, 10f), HousePromotions.MountainRush);

        // Mode choice.
        var modes = Group(root, "ModeSelection", active: false);
        hub.ModeSelection = modes;
        var t = modes.Transform;
        Backdrop(t);
        Text(t, "Title", "Choose your ride", 58f, Color.White, Top, new Vector2(0f, -130f), new Vector2(900f, 80f), bold: true);
        // The stunt mode opens its bike panel here; the mission list follows it.
        ModeCard(t, hub, "OnOkay", "STUNT", "Flip, jump, land it", Red, -500f, () => { modes.SetActive(false); hub.OnOkay(); });
        // This card and the ones after it hand the click straight to the hub. The stunt card above
        // hides the mode panel itself first, because its bike panel opens in this same scene and
        // the two would otherwise be up together.
        ModeCard(t, hub, "PlayOffRoad", "OFF-ROAD", "Ten wild trails", Accent, -250f, hub.PlayOffRoad);
        ModeCard(t, hub, "PlayDirtRoad", "DIRT", "Thirty muddy tracks", Brown, 0f, hub.PlayDirtRoad);
        ModeCard(t, hub, "PlayCityMode", "CITY", "Beat the clock", Blue, 250f, hub.PlayCityMode);
        ModeCard(t, hub, "PlayMotorcycle", "MOTO", "Loops, gaps, flips", Purple, 500f, hub.PlayMotorcycle, motorcycle: true);
        HubButton(t, hub, "Bckbtn_MS", "Back", BottomLeft, new Vector2(130f, 70f), new Vector2(200f, 70f), Card, hub.Bckbtn_MS, 30f, Ink);

        // Receives root before the music and settings buttons are added, which keeps those later
        // in the child order than the full-size panels.
        StuntMenu.Build(hub, root);

        // Always on screen: music switch and the daily reward.
        // The switch is the settings' music switch too: stored, so the next run starts the same way.
        HubButton(root, hub, "SoundOn", "Music on", TopLeft, new Vector2(100f, -56f), new Vector2(160f, 56f), new Color(1f, 1f, 1f, 0.85f),
            () => MusicSwitch.Set(true), 24f, Ink);
        // Two buttons each set a fixed state instead of one that toggles, so pressing the same one
        // twice changes nothing further.
        HubButton(root, hub, "SoundOff", "Music off", TopLeft, new Vector2(270f, -56f), new Vector2(160f, 56f), new Color(1f, 1f, 1f, 0.85f),
            () => MusicSwitch.Set(false), 24f, Ink);
        // The click sound is passed in by hand here, because these controls are not made through
        // HubButton, which would add it.
        var settings = SettingsDialog.Build(hub.playButtonSound);
        SettingsDialog.OpenButton(root, settings, TopLeft, new Vector2(440f, -56f), new Vector2(160f, 56f), hub.playButtonSound,
            new Color(1f, 1f, 1f, 0.85f), 24f, Ink);
    }

    /// <summary>
    /// Makes one mode card: a button without a caption that carries a coloured art box, a white
    /// bicycle or motorcycle, and two lines of text. The callers step x by 250 against a card width
    /// of 236, which leaves 14 between neighbours; five cards reach from -618 to 618. A sixth would
    /// need a new spacing.
    /// </summary>
    static void ModeCard(Transform parent, MainScene hub, string name, string title, string line, Color colour, float x, Action onClick,
        bool motorcycle = false)
    {
        var card = HubButton(parent, hub, name, "", Center, new Vector2(x, -20f), new Vector2(236f, 360f), Card, onClick);
        var c = card.Transform;
        var art = Box(c, "Art", Top, new Vector2(0f, -110f), new Vector2(204f, 190f), colour, 22f);
        var bike = motorcycle
            ? MotorcycleArt.Build(art.Transform, Center, new Vector2(0f, -5f), Color.White, Color.White)
            : Boot.BikeArt(art.Transform, Center, new Vector2(0f, -5f), Color.White, Color.White);
        bike.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        Text(c, "Title", title, 38f, Ink, Bottom, new Vector2(0f, 110f), new Vector2(224f, 56f), bold: true);
        Text(c, "Line", line, 21f, Muted, Bottom, new Vector2(0f, 62f), new Vector2(224f, 40f));
    }

    /// <summary>
    /// Returns the screen and not the card, since the hub has to switch the shade and the card
    /// together.
    /// </summary>
    static GameObject ExitDialog(Transform parent, MainScene hub)
    {
        var card = Dialog(parent, "ExitPanel", "Leaving so soon?", "Do you want to quit Freewheel?", new Vector2(620f, 540f), out var screen);
        // The slot gets the same action as the main menu's Rate us button.
        PromotionKit.ExitSlot(card.Transform, new Vector2(0f, -10f), hub.RateUsGame);
        HubButton(card.Transform, hub, "OnClickYes", "Quit", Bottom, new Vector2(-130f, 70f), new Vector2(220f, 76f), Red, hub.OnClickYes);
        var stay = HubButton(card.Transform, hub, "OnClickNo", "Keep riding", Bottom, new Vector2(130f, 70f), new Vector2(240f, 76f), Green, hub.OnClickNo, 28f)
            .Backs(screen);
        screen.GetComponent<ModalPanel>()!.FirstFocus = stay;   // the keys start on staying, never on quitting
        return screen;
    }

    static GameObject PrivacyDialog(Transform parent, MainScene hub)
    {
        var screen = Screen(parent, "PrivacySubPanel", Shade, active: false);
        var card = CardPanel(screen.Transform, "PrivacyCard", new Vector2(1120f, 640f));
        // The label is created empty and handed to Privacy_PolicyUIText below, which takes an
        // array of labels, here with one element.
        var label = UiFactory.ScrollingText("PrivacyScroll", card.GetComponent<UiTransform>()!, Center, new Vector2(0f, 30f),
            new Vector2(1060f, 500f), "", 20f, CardSoft);
        HubButton(card.Transform, hub, "PrivacyPolicy", "Open the privacy page", Bottom, new Vector2(0f, 48f), new Vector2(360f, 60f), Blue, hub.PrivacyPolicy, 26f);
        RoundButton(card.Transform, "OnClickCross", "X", TopRight, new Vector2(-6f, -6f), 64f, Red, hub.OnClickCross).Backs(screen);
        var text = screen.AddComponent<Privacy_PolicyUIText>();
        text.privacyUI = new[] { label };
        return screen;
    }

    static GameObject CoinsDialog(Transform parent, MainScene hub)
    {
        // This dialog reports a payment and makes none: its button just hides the screen, so
        // opening it does not add coins.
        var card = Dialog(parent, "CoinsPanel", "+500 coins!", "Thanks for watching. Enjoy your ride!", new Vector2(600f, 360f), out var screen);
        Box(card.Transform, "Coin", Center, new Vector2(0f, -30f), new Vector2(80f, 80f), Gold, 40f);
        HubButton(card.Transform, hub, "CloseCoinsPanel", "Great!", Bottom, new Vector2(0f, 60f), new Vector2(240f, 72f), Green, () => screen.SetActive(false))
            .Backs(screen);
        return screen;
    }

    /// <summary>
    /// Builds the daily reward screen: one tile for each entry of DailyRewardDays.Week, a claim
    /// button, a countdown line and the notice shown after a claim. DailyRewardsPanel holds the
    /// references to these parts, the button calls its Claim, and DailyRewardClaim listens on its
    /// OnClaim.
    /// </summary>
    static void DailyReward(Transform parent, MainScene hub)
    {
        var screen = Screen(parent, "rewardPanelCanvas", Shade, active: false);
        hub.rewardPanelCanvas = screen;
        var card = CardPanel(screen.Transform, "DailyRewardCard", new Vector2(1100f, 560f));
        var c = card.Transform;
        Text(c, "Title", "Daily reward", 50f, Ink, Top, new Vector2(0f, -56f), new Vector2(900f, 66f), bold: true);
        var panel = card.AddComponent<DailyRewardsPanel>();
        // The hub keeps the card here and the shaded screen around it in rewardPanelCanvas; hiding
        // only the card would leave the shade over the menu.
        hub.rewardPanel = card;
        panel.Rewards = DailyRewardDays.Week;
        // Gives each picture key its colour. The tiles below use the same table, and a key that is
        // missing from it falls back to gold there.
        panel.Pictures = new Dictionary<string, Color>
        {
            ["coins-small"] = Gold, ["coins-medium"] = Gold, ["coins-large"] = Accent, ["chest"] = Brown, ["bike"] = Blue,
        };
        var tiles = new DailyRewardTile[DailyRewardDays.Week.Length];
        for (int i = 0; i < tiles.Length; i++)
        {
            var r = DailyRewardDays.Week[i];
            // The row is centred on the fourth tile: i - 3 gives x = -438 for day 1, 0 for day 4
            // and 438 for day 7. The constant assumes seven days; an eighth tile would sit at x =
            // 584, beyond the card's half width of 550.
            var tile = Box(c, "Day" + (i + 1), Center, new Vector2((i - 3) * 146f, 30f), new Vector2(132f, 190f), CardSoft, 18f);
            var tt = tile.Transform;
            Text(tt, "Day", "Day " + (i + 1), 22f, Muted, Top, new Vector2(0f, -22f), new Vector2(120f, 30f), bold: true);
            // A radius of 32 on a box of 64 makes a coin reward round, while 14 leaves other
            // rewards a square with soft corners.
            Box(tt, "Icon", Center, new Vector2(0f, 8f), new Vector2(64f, 64f),
                panel.Pictures.TryGetValue(r.Picture, out var col) ? col : Gold, r.Kind == DailyRewardKind.Coin ? 32f : 14f);
            // Any reward that is not coins reads "Bike" here and "Free" below, so a further kind
            // of reward would need its own wording in both places.
            Text(tt, "Amount", r.Kind == DailyRewardKind.Coin ? r.Amount.ToString(CultureInfo.CurrentCulture) : "Bike", 28f, Ink, Bottom, new Vector2(0f, 44f), new Vector2(120f, 34f), bold: true);
            Text(tt, "Unit", r.Kind == DailyRewardKind.Coin ? r.Unit : "Free", 18f, Muted, Bottom, new Vector2(0f, 18f), new Vector2(120f, 24f));
            // The clear fill leaves the tile readable and shows just the outline. The claimed mark
            // after it is a nearly opaque green cover of the same size.
            var today = Box(tt, "Today", Center, Vector2.Zero, new Vector2(132f, 190f), Color.Clear, 18f);
            today.OutlineColor = Accent;
            today.OutlineWidth = 5f;
            var claimed = Box(tt, "Claimed", Center, Vector2.Zero, new Vector2(132f, 190f), new Color(0.15f, 0.68f, 0.38f, 0.82f), 18f);
            Text(claimed.Transform, "Text", "Claimed", 24f, Color.White, Center, Vector2.Zero, new Vector2(120f, 40f), bold: true);
            var dt = tile.GameObject.AddComponent<DailyRewardTile>();
            dt.todayMark = today.GameObject;
            dt.claimedMark = claimed.GameObject;
            // Both marks start hidden, so a tile shows no state until one is switched on through
            // its DailyRewardTile.
            today.GameObject.SetActive(false);
            claimed.GameObject.SetActive(false);
            tiles[i] = dt;
        }
        // Tiles and Rewards are in the same day order, so one index serves both.
        panel.Tiles = tiles;
        panel.claimButton = Button(c, "Claim", "Claim", Bottom, new Vector2(0f, 96f), new Vector2(300f, 80f), Accent, panel.Claim, 36f).Then(hub.playButtonSound);
        panel.countdownLabel = Text(c, "Countdown", "", 24f, Muted, Bottom, new Vector2(0f, 26f), new Vector2(700f, 34f));
        screen.Modal(waitsTurn: true);
        // Closing by the cross hides the screen without calling panel.Claim, so it claims nothing.
        HubButton(c, hub, "CloseDailyReward", "", TopRight, new Vector2(-6f, -6f), new Vector2(64f, 64f), Red, () => screen.SetActive(false))
            .Backs(screen).GetComponent<Image>()!.CornerRadius = 32f;
        // The cross is drawn as a child text because the button has an empty caption. The lookup
        // depends on the button name given just above, so rename both together.
        Text(c.Find("CloseDailyReward")!, "Glyph", "X", 32f, Color.White, Center, Vector2.Zero, new Vector2(64f, 64f), bold: true);

        // The notice after a claim: the reward's picture and text.
        var notice = Screen(c, "RewardNotice", Card, active: false);
        notice.GetComponent<Panel>()!.CornerRadius = 28f;
        panel.claimedNotice = notice;
        // The gold box and the empty text are starting values; the panel keeps both so that they
        // can show the reward just claimed.
        panel.rewardImage = Box(notice.Transform, "RewardPicture", Center, new Vector2(0f, 70f), new Vector2(120f, 120f), Gold, 60f);
        panel.rewardText = Text(notice.Transform, "RewardText", "", 44f, Ink, Center, new Vector2(0f, -40f), new Vector2(900f, 64f), bold: true);
        HubButton(notice.Transform, hub, "CloseRewardNotice", "Collect", Bottom, new Vector2(0f, 70f), new Vector2(260f, 76f), Green,
            () => { notice.SetActive(false); screen.SetActive(false); }).Backs(notice);

        var claim = card.AddComponent<DailyRewardClaim>();
        // Set before the handler is added, so the first claim already finds its panel.
        claim.panel = panel;
        panel.OnClaim.Add(claim.Claim);
    }


    /// <summary>
    /// Builds the star window and two follow-up dialogs: the accept button leads to the question
    /// about the store, the thanks button to the feedback note. RateGame sits on windowObject,
    /// which is not switched off here, while the visible mainPanel starts hidden; the component can
    /// therefore open the panel from outside it.
    /// </summary>
    static void RatingWindow(Transform parent, MainScene hub)
    {
        var windowObject = new GameObject("RateGame", parent);
        windowObject.AddComponent<UiTransform>().Stretch();
        var rate = windowObject.AddComponent<RateGame>();
        rate.link = StoreListing;
        rate.remindRating = 3;
        // Copies the reference as it is now, so HubMenus must already have stored the button.
        rate.rateButton = hub.rateButton;

        var main = Screen(windowObject.Transform, "mainPanel", Shade, active: false);
        main.Modal(waitsTurn: true);
        rate.mainPanel = main;
        var top = CardPanel(main.Transform, "topmainpanel", new Vector2(760f, 440f));
        rate.topmainpanel = top;
        var t = top.Transform;
        Text(t, "Title", "Enjoying Freewheel?", 46f, Ink, Top, new Vector2(0f, -60f), new Vector2(700f, 64f), bold: true);
        Text(t, "Line", "Tap a star to rate your ride.", 27f, Muted, Top, new Vector2(0f, -118f), new Vector2(700f, 40f));
        for (int i = 1; i <= 5; i++)
        {
            // A for loop has one i for all its passes, so the click handler needs this copy. With
            // i itself, each star would send 6, the value left after the loop.
            int stars = i;
            var star = Button(t, "RateApplication" + i, "", Center, new Vector2((i - 3) * 110f, 10f), new Vector2(92f, 92f),
                new Color(0.86f, 0.89f, 0.93f, 1f), () => rate.RateApplication(stars)).Then(hub.playButtonSound);
            star.GetComponent<Image>()!.CornerRadius = 46f;
            Text(star.Transform, "Number", i.ToString(CultureInfo.CurrentCulture), 36f, Muted, Center, Vector2.Zero, new Vector2(92f, 92f), bold: true);
            // A gold disc with its own number lies over the grey star, so lighting a star means
            // showing this child, with no recolouring.
            var lit = Box(star.Transform, "Lit", Center, Vector2.Zero, new Vector2(92f, 92f), Gold, 46f);
            Text(lit.Transform, "Number", i.ToString(CultureInfo.CurrentCulture), 36f, Ink, Center, Vector2.Zero, new Vector2(92f, 92f), bold: true);
            lit.GameObject.SetActive(false);
            // Added from one star to five, so the list order follows the rating.
            rate.starButton.Add(star);
        }
        // The market panel is read from the field at click time, because it is created further
        // down; its value taken here would not yet be that dialog.
        rate.acceptButton = Button(t, "AcceptRating", "Rate us", Bottom, new Vector2(0f, 70f), new Vector2(300f, 76f), Green, rate.AcceptRating)
            .Then(() => rate.ratingMarketPanel?.SetActive(true)).Then(hub.playButtonSound);
        // Shares its place with the accept button, so it starts hidden and only one of the two
        // should show at a time. Its click hides the star card, yet the feedback dialog stays
        // visible because it hangs under main and not under the card.
        var thanks = Button(t, "ThanksButton", "Thanks!", Bottom, new Vector2(0f, 70f), new Vector2(300f, 76f), Blue,
            () => { rate.feedBackPanel?.SetActive(true); top.SetActive(false); }).Then(hub.playButtonSound);
        thanks.GameObject.SetActive(false);
        rate.ThanksButton = thanks.GameObject;
        // The cross passes false to CloseWindow, where the store and feedback buttons pass true,
        // and it hides mainPanel itself.
        Button(t, "CloseWindow", "", TopRight, new Vector2(-6f, -6f), new Vector2(64f, 64f), Red,
            () => { rate.CloseWindow(false); main.SetActive(false); }).Then(hub.playButtonSound).Backs(main).GetComponent<Image>()!.CornerRadius = 32f;
        Text(t.Find("CloseWindow")!, "Glyph", "X", 32f, Color.White, Center, Vector2.Zero, new Vector2(64f, 64f), bold: true);
        Button(t, "RateLater", "Later", BottomLeft, new Vector2(90f, 40f), new Vector2(140f, 52f), CardSoft, rate.RateLater, 24f, Muted)
            .Then(hub.playButtonSound);

        // Placed under mainPanel, so hiding that panel takes this dialog with it; the feedback
        // dialog below is attached the same way.
        var market = Dialog(main.Transform, "ratingMarketPanel", "Thank you!", "Would you share your stars on the store page?",
            new Vector2(700f, 360f), out var marketScreen);
        rate.ratingMarketPanel = marketScreen;
        // RateMarket comes first and the window closes after it, followed by the click sound.
        Button(market.Transform, "RateMarket", "Open the store", Bottom, new Vector2(-140f, 64f), new Vector2(260f, 72f), Green, rate.RateMarket, 28f)
            .Then(() => rate.CloseWindow(true)).Then(hub.playButtonSound);
        // Uses the same RateLater as the star card's Later button, so putting it off has the same
        // result from either place.
        Button(market.Transform, "RateLater_Store", "Later", Bottom, new Vector2(150f, 64f), new Vector2(220f, 72f), CardSoft, rate.RateLater, 28f, Muted)
            .Then(hub.playButtonSound).Backs(marketScreen);

        var feedback = Dialog(main.Transform, "feedBackPanel", "Thanks for the feedback!", "We keep improving the ride for you.",
            new Vector2(700f, 330f), out var feedbackScreen);
        rate.feedBackPanel = feedbackScreen;
        Button(feedback.Transform, "CloseWindow_Feedback", "OK", Bottom, new Vector2(0f, 60f), new Vector2(220f, 72f), Green, () => rate.CloseWindow(true))
            .Then(hub.playButtonSound).Backs(feedbackScreen);

        // StarRate lives on its own object beside the window and receives the RateGame once its
        // panels and buttons are wired.
        var starter = new GameObject("StarRate", parent).AddComponent<StarRate>();
        starter.rateGame = rate;
    }
}
