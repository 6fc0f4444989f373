/*
 * Builds a bike store in code from a title, an accent colour and a list of bikes, with the screen
 * and coin handler types chosen by the caller. Build creates the coin handler, the showroom stage
 * and the screen component, then the widgets, and hands their references to the screen, whose
 * methods the buttons call. SpecPanel and Rating draw one card of figures per bike, and Dialog
 * makes the hidden pop-ups. The position of a bike in the list is its identity throughout: prices,
 * spec cards and currentSelected have to agree on it.
 */
using System.Globalization;
using System.Numerics;
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Game.Selection;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Content.Scenes;

/// <summary>One bike of a store: the variant the level rides and its price in this store (scene data).</summary>
public sealed record StoreBike(BicycleVariant Variant, int Price)
{
    public string Name => Variant.Name;

    /// <summary>The figures on the bike's panel; by default those of the simulated bicycle's tunables.</summary>
    public BicycleRatings Ratings { get; init; } = BicycleRatings.Of(Variant);
}

/// <summary>
/// Builds a mode's bike store: the showroom with the bikes on a turntable, the store screen and its coin
/// handler, and the panels. The three stores share this layout; their screens and prices differ.
/// </summary>
internal static class BikeStoreScene
{
    public static void Build<TScreen, TCoins>(string title, Color accent, IReadOnlyList<StoreBike> bikes)
        where TScreen : BikeStoreScreen, new() where TCoins : StoreCoinHandler, new()
    {
        var coinsObject = new GameObject(typeof(TCoins).Name);
        var coins = coinsObject.AddComponent<TCoins>();
        // Taken in list order, so costOfProduct[i] belongs to bikes[i], as do specs[i] and the
        // price label's lookup by currentSelected.
        coins.costOfProduct = bikes.Select(b => b.Price).ToArray();
        coins.rewardPerLevels = new[] { 100, 100, 100, 100, 100, 100, 100, 100, 100, 100 };

        var stage = ShowroomStage.Build(bikes);
        var screenObject = new GameObject(typeof(TScreen).Name);
        var screen = screenObject.AddComponent<TScreen>();
        screen.Env = stage.Env;
        screen.objectSelected = stage.Bikes;

        var canvas = MenuKit.Canvas("Canvas");
        var ui = canvas.Transform;
        // Bound once to this screen so that the handlers below can play the sound before they act.
        // The dialogs' OK buttons do not use it; they only hide their panel.
        Action click = screen.playButtonSound;

        MenuKit.RoundButton(ui, "BackBtn", "<", MenuKit.TopLeft, new Vector2(70f, -60f), 84f, MenuKit.Card, () => { click(); screen.BackBtn(); }, MenuKit.Ink);
        MenuKit.Text(ui, "Title", title, 46f, Color.White, MenuKit.Top, new Vector2(0f, -60f), new Vector2(700f, 70f), bold: true);
        var balance = MenuKit.CoinPill(ui, "CoinPill", MenuKit.TopRight, new Vector2(-150f, -60f));
        // Score and UserCoinsText are the same label, so text written through either one replaces
        // what the other wrote.
        screen.Score = balance;
        screen.UserCoinsText = balance;

        screen.leftButton = MenuKit.RoundButton(ui, "leftRightState_previous", "<", new Vector2(0f, 0.5f), new Vector2(470f, -40f), 100f, accent,
            () => { click(); screen.leftRightState(false); }).GameObject;
        screen.rightButton = MenuKit.RoundButton(ui, "leftRightState_next", ">", new Vector2(1f, 0.5f), new Vector2(-90f, -40f), 100f, accent,
            () => { click(); screen.leftRightState(true); }).GameObject;

        var specs = new GameObject[bikes.Count];
        for (int i = 0; i < bikes.Count; i++) specs[i] = SpecPanel(ui, i, bikes[i], accent, shown: i == 0);
        // The spec array is set through the concrete type, where its name varies in case. A screen
        // type that matches none of these tests gets no panels and raises no error, so a new store
        // type needs its own branch here.
        if (screen is SelectionStoreHandler city) city.Spec = specs;
        else if (screen is OffSelectionStoreHandler off) off.spec = specs;
        else if (screen is DirtSelectionStoreHandler dirt) dirt.spec = specs;

        var loading = MenuKit.LoadingScreen(ui, "LoadingPanel", "Loading", "Pumping the tyres...");
        var percent = MenuKit.Text(loading.Transform, "loading_Text", "0%", 34f, Color.White, MenuKit.Center, new Vector2(0f, -140f), new Vector2(300f, 50f), bold: true);
        // Depends on the child names "LoadingBar" and "Fill" inside the loading screen that
        // MenuKit builds; renaming either makes this line fail while the store is being built.
        var bar = loading.Transform.Find("LoadingBar")!.Find("Fill")!.GameObject.GetComponent<Image>()!;
        screen.loading_Text = percent;
        screen.LoadingBar = bar;

        var cost = MenuKit.Box(ui, "costOfPlayer", MenuKit.Bottom, new Vector2(180f, 190f), new Vector2(260f, 66f), new Color(0f, 0f, 0f, 0.35f), 33f);
        MenuKit.Box(cost.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(46f, 46f), MenuKit.Gold, 23f);
        // Starts with the price of the second bike, although the first bike's spec card is the one
        // shown; the arrow handlers below rewrite it on each press. With fewer than two bikes it
        // starts blank.
        var price = MenuKit.Text(cost.Transform, "Price", bikes.Count > 1 ? bikes[1].Price.ToString(CultureInfo.CurrentCulture) : "", 34f, Color.White,
            new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(160f, 60f), TextAlignment.MiddleLeft, bold: true);
        screen.costOfPlayer = cost.GameObject;
        // BUY and RIDE occupy the same spot, so only one should be active at a time. The screen
        // receives both objects, as buyPlayer and selectPlayer.
        screen.buyPlayer = MenuKit.Button(ui, "buyProduct", "BUY", MenuKit.Bottom, new Vector2(180f, 90f), new Vector2(300f, 90f), MenuKit.Green,
            () => { click(); screen.buyProduct(); }, 40f).GameObject;
        // The loading panel is switched on before selectedPlayer runs, so the percentage and bar
        // given to the screen are already visible when it starts.
        screen.selectPlayer = MenuKit.Button(ui, "selectedPlayer", "RIDE", MenuKit.Bottom, new Vector2(180f, 90f), new Vector2(300f, 90f), MenuKit.Accent,
            () => { click(); loading.SetActive(true); screen.selectedPlayer(); }, 40f).GameObject;
        // The price label follows the bike on show.
        screen.leftButton.GetComponent<Button>()!.OnClick.Add(() => price.Text = bikes[screen.currentSelected].Price.ToString(CultureInfo.CurrentCulture));
        // Depends on listeners running in the order they were added: the button's own handler has
        // already moved currentSelected when this one reads it. Added earlier, it would show the
        // price of the bike just left.
        screen.rightButton.GetComponent<Button>()!.OnClick.Add(() => price.Text = bikes[screen.currentSelected].Price.ToString(CultureInfo.CurrentCulture));

        MenuKit.Button(ui, "TwoXReward", "FREE +200", MenuKit.BottomLeft, new Vector2(150f, 70f), new Vector2(240f, 76f), MenuKit.Purple,
            () => { click(); screen.TwoXReward(); }, 30f);

        // The extra button hides this dialog before asking for the reward, so it is not left open
        // beneath whatever the reward shows next.
        screen.notEnoughCoins = Dialog(ui, "notEnoughCoins", "Not enough coins", "Finish levels or watch a video to earn more.", accent,
            (card, panel) => MenuKit.Button(card, "TwoXReward_notEnough", "WATCH +200", MenuKit.Bottom, new Vector2(-125f, 70f), new Vector2(220f, 76f),
                MenuKit.Purple, () => { click(); panel.SetActive(false); screen.TwoXReward(); }, 28f));
        screen.CoinPanel = Dialog(ui, "CoinPanel", "+200 coins", "Thanks for watching! Your coins are in the bank.", accent, null);
        screen.NoAdsAvailable = Dialog(ui, "NoAdsAvailable", "No video right now", "Please try again in a little while.", accent, null);
    }

    static GameObject SpecPanel(Transform ui, int index, StoreBike bike, Color accent, bool shown)
    {
        var size = new Vector2(330f, 380f);
        var card = MenuKit.CardPanel(ui, "Spec" + index, size, Vector2.Zero);
        var t = card.GetComponent<UiTransform>()!;
        t.Place(new Vector2(0f, 0.5f), new Vector2(40f, 20f), size);
        // With the pivot on the left edge, the offset of 40 is the gap to the screen's side. The
        // card covers 40 to 370, which leaves room for the previous button at 470.
        t.Pivot = new Vector2(0f, 0.5f);
        MenuKit.Text(card.Transform, "Name", bike.Name, 34f, MenuKit.Ink, MenuKit.Top, new Vector2(0f, -40f), new Vector2(300f, 50f), bold: true);
        var r = bike.Ratings;
        // Rows are 70 apart and a bar sits 30 below its text, so the last bar is at -335 in a card
        // 380 high. A fifth row would need a taller card.
        Rating(card.Transform, "Speed", "Top speed", r.SpeedText, r.SpeedBar, -95f, accent);
        Rating(card.Transform, "Acceleration", "Acceleration", r.AccelerationText, r.AccelerationBar, -165f, accent);
        Rating(card.Transform, "Jump", "Hop", r.HopText, r.HopBar, -235f, accent);
        Rating(card.Transform, "Grip", "Grip", r.GripText, r.GripBar, -305f, accent);
        card.SetActive(shown);
        return card;
    }

    /// <summary>A rating: its title and figure on one line, the bar under them.</summary>
    static void Rating(Transform card, string name, string title, string figure, float fill, float y, Color accent)
    {
        // Offsets are measured to the middle of an element: 135 less half of 210, and 165 less
        // half of 270 for the bar, both give a left margin of 30.
        MenuKit.Text(card, name, title, 22f, MenuKit.Muted, MenuKit.TopLeft, new Vector2(135f, y), new Vector2(210f, 30f), TextAlignment.MiddleLeft);
        MenuKit.Text(card, name + "Value", figure, 22f, MenuKit.Ink, MenuKit.TopRight, new Vector2(-120f, y), new Vector2(180f, 30f), TextAlignment.MiddleRight, bold: true);
        // Bar returns the filled part, so the parent's Image is the track behind it, recoloured
        // here to stand out from the card.
        MenuKit.Bar(card, name + "Bar", MenuKit.TopLeft, new Vector2(165f, y - 30f), new Vector2(270f, 18f), accent, fill)
            .GameObject.Transform.Parent!.GetComponent<Image>()!.Color = MenuKit.CardSoft;
    }

    /// <summary>A dimmed dialog with a card, a title, a line and a close button; more buttons may be added.</summary>
    internal static GameObject Dialog(Transform ui, string name, string title, string line, Color accent, Action<Transform, GameObject>? more)
    {
        // Created hidden and returned to the caller, which stores it on the screen to be activated
        // when needed.
        var panel = MenuKit.Screen(ui, name, MenuKit.Shade, active: false);
        var card = MenuKit.CardPanel(panel.Transform, "Card", new Vector2(620f, 330f));
        MenuKit.Text(card.Transform, "Title", title, 42f, MenuKit.Ink, MenuKit.Top, new Vector2(0f, -60f), new Vector2(560f, 60f), bold: true);
        MenuKit.Text(card.Transform, "Line", line, 26f, MenuKit.Muted, MenuKit.Center, new Vector2(0f, 10f), new Vector2(540f, 80f));
        bool extra = more != null;
        // Alone, OK is centred. With an extra button it moves to 125, which pairs with a button at
        // -125 and leaves a gap of 30 between two that are 220 wide.
        MenuKit.Button(card.Transform, name + "_close", "OK", MenuKit.Bottom, new Vector2(extra ? 125f : 0f, 70f), new Vector2(220f, 76f), accent,
            () => panel.SetActive(false), 30f);
        more?.Invoke(card.Transform, panel);
        return panel;
    }
}
