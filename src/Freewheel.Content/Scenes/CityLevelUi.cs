/*
 * Builds the whole on-screen interface of a city level in a single pass and leaves the finished
 * objects in the fields of the controller, the dialog script and the clock script. City_Mode.Build
 * calls it after creating those scripts and before building the rider, because the rider's setup
 * reads the button arrays filled here and the panels returned here. Nothing is opened during the
 * build: result screens, dialogs and notices start inactive, and click handlers or the scripts
 * switch them on later. The private helpers share one layout, a shaded modal panel with a card in
 * it, so that every dialog places its title, text and buttons alike.
 */
using System.Numerics;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Game.Levels;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The panels of the city level scene, wired to its controller, dialogs and countdown: riding controls, the
/// heads-up display with the clock, the start fade, the four dialogs (complete, time up, pause, rating), the offer
/// of a new life and the notices. Buttons are named after the operation their click calls.
/// </summary>
internal static class CityLevelUi
{
    /// <summary>
    /// The four objects that code outside this class needs directly. City_Mode copies them into the
    /// rider's PlayerColliderScript, which is added only after this interface exists.
    /// </summary>
    public sealed record Panels(GameObject Controls, GameObject Hud, GameObject LevelWin, GameObject LevelFail);

    /// <summary>
    /// The controller's RunTimer must exist and ui.money_to_add must be set before the call, since
    /// both are read while building. The dialog camera comes as a function and is asked for only
    /// when RIDE ON is clicked, never during the build.
    /// </summary>
    public static Panels Build(GamePlayControllerScript gp, Game_Play_UI_Script ui, TimeScript timer, Func<GameObject> dialogCamera)
    {
        var canvas = MenuKit.Canvas("Canvas");
        var root = canvas.Transform;
        // One delegate bound to the controller, shared by the buttons. Handlers that use it call
        // it before their own operation, so the sound is requested before a restart or a scene
        // change begins.
        Action click = gp.playButtonSound;

        // ---- result backdrops: behind the dialogs, once the town is hidden ----
        var levelWin = MenuKit.Screen(root, "Levelwin", Color.FromHex("#2F80EDFF"), active: false);
        MenuKit.Text(levelWin.Transform, "Ribbon", "NICE RIDE!", 90f, new Color(1f, 1f, 1f, 0.18f), MenuKit.Top, new Vector2(0f, -90f), new Vector2(1400f, 120f), bold: true);
        var levelFail = MenuKit.Screen(root, "LevelFail", Color.FromHex("#3A4657FF"), active: false);
        MenuKit.Text(levelFail.Transform, "Ribbon", "WIPED OUT", 90f, new Color(1f, 1f, 1f, 0.16f), MenuKit.Top, new Vector2(0f, -90f), new Vector2(1400f, 120f), bold: true);

        // ---- riding controls ----
        var controls = MenuKit.Group(root, "Controls");
        controls.AddComponent<NoKeyboardFocus>();   // the keys ride the bike here
        var pad = controls.GetComponent<UiTransform>()!;
        var stick = UiFactory.Joystick("SteerStick", pad, MenuKit.BottomLeft, new Vector2(170f, 170f), 220f);
        var hop = UiFactory.TouchKey("Hop", pad, MenuKit.BottomRight, new Vector2(-130f, 150f), new Vector2(130f, 130f), Key.Space, "HOP");
        var sprint = UiFactory.TouchKey("Sprint", pad, MenuKit.BottomRight, new Vector2(-290f, 110f), new Vector2(110f, 110f), Key.LeftShift, "SPRINT");
        // The tint goes on the Image beside each control, so all three must carry one on the same
        // object. An alpha of 0.35 keeps the road visible under the thumbs.
        foreach (var c in new Component[] { stick, hop, sprint }) c.GetComponent<Image>()!.Color = new Color(0.08f, 0.12f, 0.2f, 0.35f);
        // Pausing stops the world and with it the clock; resuming starts both again.
        MenuKit.RoundButton(controls.Transform, "OnPause", "II", MenuKit.TopRight, new Vector2(-70f, -60f), 84f, new Color(0f, 0f, 0f, 0.35f),
            () => { click(); ui.OnPause(); Time.TimeScale = 0f; }).GameObject.AddComponent<EscapeButton>();
        gp.Controls = controls;
        ui.Controls = controls;

        // Slot k belongs to rider k of City_Mode, so both arrays need as many slots as the
        // controller's Player array, which is four.
        gp.EnterExitButton = new Button[4];
        gp.EnterExitButtonDuplicate = new GameObject[4];
        for (int k = 0; k < 4; k++)
        {
            // The click passed here only plays the sound. City_Mode later adds the rider's
            // EnterExit to both the button and its duplicate, and only for the index of the bike
            // chosen in the store.
            gp.EnterExitButton[k] = MenuKit.RoundButton(controls.Transform, "EnterExit" + k, "ON", MenuKit.BottomRight, new Vector2(-130f, 330f), 96f, MenuKit.Blue, click);
            var dup = MenuKit.RoundButton(controls.Transform, "EnterExit" + k + "Duplicate", "ON", MenuKit.BottomRight, new Vector2(-130f, 330f), 96f, MenuKit.Blue, click);
            dup.GameObject.SetActive(false);
            gp.EnterExitButtonDuplicate[k] = dup.GameObject;
        }

        // ---- heads-up display: the clock and the level ----
        var hud = MenuKit.Group(root, "aUD", active: false);
        var clock = MenuKit.Box(hud.Transform, "Clock", MenuKit.Top, new Vector2(0f, -58f), new Vector2(230f, 76f), new Color(0f, 0f, 0f, 0.45f), 38f);
        MenuKit.Box(clock.Transform, "Dial", MenuKit.Center, new Vector2(-78f, 0f), new Vector2(40f, 40f), MenuKit.Gold, 20f);
        // The hand is 16 high and centred 6 above the dial's middle, so it reaches from -2 to 14
        // and stays inside the dial's radius of 20.
        MenuKit.Box(clock.Transform, "Hand", MenuKit.Center, new Vector2(-78f, 6f), new Vector2(5f, 16f), MenuKit.Ink, 2f);
        timer.timebar = MenuKit.Text(clock.Transform, "timebar", "02:00", 44f, Color.White, MenuKit.Center, new Vector2(22f, 0f), new Vector2(160f, 70f), bold: true);
        var strip = MenuKit.Box(hud.Transform, "LevelStrip", MenuKit.TopLeft, new Vector2(150f, -58f), new Vector2(220f, 60f), new Color(0f, 0f, 0f, 0.35f), 30f);
        MenuKit.Text(strip.Transform, "Mode", "CITY", 30f, Color.White, MenuKit.Center, Vector2.Zero, new Vector2(210f, 56f), bold: true);
        ui.aUD = hud;

        var reward = MenuKit.Box(root, "Reward", MenuKit.Top, new Vector2(0f, -150f), new Vector2(300f, 70f), MenuKit.Gold, 35f);
        MenuKit.Text(reward.Transform, "RewardText", "CHECKPOINT  +20", 28f, MenuKit.Ink, MenuKit.Center, Vector2.Zero, new Vector2(290f, 66f), bold: true);
        // Its parent is the canvas root and not the display group, so it can be shown whether or
        // not the clock is visible.
        reward.GameObject.SetActive(false);
        gp.Reward = reward.GameObject;

        // The hint rides with the controls; its button takes the card's picture away, then the rest of it.
        var hint = MenuKit.CardPanel(controls.Transform, "Hint", new Vector2(440f, 120f));
        // CardPanel is given a size but no position, so the card is moved to the bottom edge
        // afterwards.
        hint.GetComponent<UiTransform>()!.Place(MenuKit.Bottom, new Vector2(0f, 90f), new Vector2(440f, 120f));
        var hintText = MenuKit.Text(hint.Transform, "HintText", "Beat the clock to the finish!\nUp to pedal, Left/Right to steer", 22f, MenuKit.Ink,
            new Vector2(0f, 0.5f), new Vector2(165f, 0f), new Vector2(290f, 100f), TextAlignment.MiddleLeft);
        var gotIt = MenuKit.Button(hint.Transform, "HintDisapear", "GOT IT", new Vector2(1f, 0.5f), new Vector2(-75f, 0f), new Vector2(120f, 56f), MenuKit.Green, click, 22f);
        // Added after creation because the handler refers to gotIt itself, which a lambda inside
        // its own initialiser could not do. The text and the button are separate objects here, so
        // each is switched off explicitly.
        gotIt.Then(() => { gp.HintDisapear(); hintText.GameObject.SetActive(false); gotIt.GameObject.SetActive(false); });
        hint.SetActive(false);
        gp.Hint = hint;

        // ---- start fade: the level's name over the town ----
        var fade = MenuKit.Screen(root, "FadeScreen", Color.FromHex("#1E2A3AB0"), active: false);
        MenuKit.Text(fade.Transform, "Mode", "CITY", 34f, MenuKit.Gold, MenuKit.Center, new Vector2(0f, 150f), new Vector2(900f, 50f), bold: true);
        gp.Level_No = MenuKit.Text(fade.Transform, "Level_No", "", 76f, Color.White, MenuKit.Center, new Vector2(0f, 80f), new Vector2(1100f, 110f), bold: true);
        MenuKit.Text(fade.Transform, "Tip", "Two minutes on the clock. Mind the roadworks and the canals!", 28f, MenuKit.SkyBottom,
            MenuKit.Center, new Vector2(0f, -10f), new Vector2(1100f, 50f));
        gp.Fill = MenuKit.Bar(fade.Transform, "Fill", MenuKit.Center, new Vector2(0f, -90f), new Vector2(520f, 26f), MenuKit.Accent, 1f);
        gp.FadeScreen = fade;

        // ---- the dialogs: a root whose first child holds them in order ----
        var dialogs = MenuKit.Group(root, "dialogs");
        // A bare container (no panel of its own), so the trace names the dialog that opens inside it.
        var container = new GameObject("DialogContainer", dialogs.Transform);
        container.AddComponent<UiTransform>().Stretch();
        // With the container off, no dialog inside it shows even if its own panel is active; both
        // must be on.
        container.SetActive(false);
        var t = container.Transform;

        // Creation order sets the child index: LevelComplete 0, LevelFailed 1, Pause 2, RateUs 3.
        // Inserting or moving a dialog shifts the ones after it for code that picks them by index.
        Dialog(t, "LevelComplete", "Level complete!", card =>
        {
            MenuKit.Text(card, "BonusCaption", "Level bonus", 26f, MenuKit.Muted, MenuKit.Center, new Vector2(-120f, 60f), new Vector2(220f, 40f));
            // The amount is read now and copied into the counter, so a later change to
            // money_to_add does not reach this label. The "+100 coins" line below is fixed text
            // and has to be kept in step with the 100 set in City_Mode.
            ui.level_complete_bonus = CountingLabel(card, "level_complete_bonus", new Vector2(-120f, 18f), ui.money_to_add);
            MenuKit.Text(card, "TotalCaption", "Total", 26f, MenuKit.Muted, MenuKit.Center, new Vector2(120f, 60f), new Vector2(220f, 40f));
            ui.total_bonus = CountingLabel(card, "total_bonus", new Vector2(120f, 18f), ui.money_to_add);
            Btn(card, "OnNext", "NEXT", -0.5f, 0f, MenuKit.Green, () => { click(); ui.OnNext(); });
            Btn(card, "TwoXReward", "DOUBLE ▶ +200", 0.5f, 0f, MenuKit.Purple, () => { click(); gp.TwoXReward(); });
            Btn(card, "OnRestart", "REPLAY", -0.5f, -1f, MenuKit.Blue, () => { click(); ui.OnRestart(); });
            Btn(card, "OnHome", "HOME", 0.5f, -1f, MenuKit.Accent, () => { click(); ui.OnHome(); });
        }, "+100 coins");
        // Found by path, so it depends on the dialog's name and on the name "Card" given in
        // Dialog. Renaming either makes this lookup miss.
        gp.RunTimer.ResultLabel = MenuKit.Text(t.Find("LevelComplete/Card")!, "RunTime", "", 26f, MenuKit.Accent, MenuKit.Top, new Vector2(0f, -156f),
            new Vector2(580f, 36f), bold: true);
        Dialog(t, "LevelFailed", "Time's up!", card =>
        {
            Glyph(card, "00:00", MenuKit.Red);
            Btn(card, "OnRestart1", "TRY AGAIN", -0.5f, 0f, MenuKit.Green, () => { click(); ui.OnRestart1(); });
            Btn(card, "OnRewardSkip", "SKIP ▶ VIDEO", 0.5f, 0f, MenuKit.Purple, () => { click(); ui.OnRewardSkip(); });
            Btn(card, "OnHome_failed", "HOME", 0f, -1f, MenuKit.Accent, () => { click(); ui.OnHome(); });
        }, "The clock beat you this time.");
        Dialog(t, "Pause", "Paused", card =>
        {
            Glyph(card, "II", MenuKit.Blue);
            // Dialog has not returned its panel while this callback runs, so the panel is reached
            // as the card's parent.
            Btn(card, "OnResume", "RESUME", -0.5f, 0f, MenuKit.Green, () => { click(); ui.OnResume(); }).Backs(card.Parent!.GameObject);
            // The suffix only keeps the object's name apart from the OnRestart button of the
            // complete dialog; both call the same operation.
            Btn(card, "OnRestart_pause", "RESTART", 0.5f, 0f, MenuKit.Blue, () => { click(); ui.OnRestart(); });
            Btn(card, "OnHome_pause", "HOME", 0f, -1f, MenuKit.Accent, () => { click(); ui.OnHome(); });
        }, "The clock waits for you.");
        Dialog(t, "RateUs", "Enjoying the ride?", card =>
        {
            Glyph(card, "★★★★★", MenuKit.Gold);
            Btn(card, "OnLater", "LATER", 0f, 0f, MenuKit.Blue, () => { click(); ui.OnLater(); });
        }, "Tell us with a rating in the store.");
        ui.dialogs = dialogs;

        // ---- a new life for a video, and the notices ----
        var getLife = Dialog(root, "GetLife", "Wiped out!", card =>
        {
            Btn(card, "RespawnPlayer", "NEW LIFE ▶ VIDEO", 0f, 0f, MenuKit.Purple, () => { click(); gp.RespawnPlayer(); });
            Btn(card, "OnRestart_life", "RESTART", -0.5f, -1f, MenuKit.Blue, () => { click(); ui.OnRestart1(); });
            Btn(card, "OnHome_life", "HOME", 0.5f, -1f, MenuKit.Accent, () => { click(); ui.OnHome(); });
        }, "Back to the last checkpoint for a video?");
        // Both scripts hold the same panel. It hangs from the root, so it can open while
        // DialogContainer is off.
        gp.GetLife = getLife;
        ui.GetLife = getLife;

        // Declared before it is assigned because the button's handler captures the variable. The
        // handler runs only on a click, by which time Dialog has returned and the value is set.
        GameObject? gotNew = null;
        gotNew = Dialog(root, "GotNewLifePanel", "Back in the saddle!", card =>
            Btn(card, "GotNewLife", "RIDE ON", 0f, 0f, MenuKit.Green, () =>
            {
                // Goes back from the failure view to riding: the panel, the dialog camera and the
                // failure backdrop go off, then the town's light and skyline, the controls and the
                // clock come on. Anything else hidden on a wipe-out needs its counterpart here.
                click();
                gotNew!.SetActive(false);
                dialogCamera().SetActive(false);
                levelFail.SetActive(false);
                gp.Env1?.SetActive(true);
                gp.Env2?.SetActive(true);
                controls.SetActive(true);
                hud.SetActive(true);
            }), "You are at the last checkpoint.");
        ui.GotNewLifePanel = gotNew;

        gp.CoinPanel = Notice(root, "CoinPanel", "+200 coins!", "Thanks for watching.");
        gp.AdsNotAvailable = Notice(root, "AdsNotAvailable", "No video right now", "Please try again in a little while.");
        ui.loading = MenuKit.LoadingScreen(root, "loading", "Loading", "On our way...", seconds: 5f);
        return new Panels(controls, hud, levelWin, levelFail);
    }

    // A big sign in the card's middle: the clock at zero, the pause bars, the stars.
    static void Glyph(Transform card, string text, Color colour) =>
        MenuKit.Text(card, "Sign", text, 72f, colour, MenuKit.Center, new Vector2(0f, 40f), new Vector2(560f, 100f), bold: true);

    static Label CountingLabel(Transform card, string name, Vector2 position, int target)
    {
        var label = MenuKit.Text(card, name, "0", 56f, MenuKit.Gold, MenuKit.Center, position, new Vector2(220f, 70f), bold: true);
        var count = label.GameObject.AddComponent<Score>();
        count.field = label;
        count.targetScore = target;
        // The speed scales with the target, so target divided by speed is 1.2 for any amount; a
        // target of 100 gives about 83.3.
        count.scoreSpeed = target / 1.2f;
        return label;
    }

    /// <summary>
    /// Places a button on a grid: x is column * 250 and y is -80 + row * 100. Columns -0.5 and 0.5
    /// give x = -125 and 125 with width 230, leaving a gap of 20. Column 0 gives one centred button
    /// 420 wide, which would overlap half columns in the same row. Row -1 is centred at -180 and
    /// ends at -220; the card ends at -260, so a row -2 would fall outside it.
    /// </summary>
    static Button Btn(Transform card, string name, string caption, float column, float row, Color colour, Action onClick) =>
        MenuKit.Button(card, name, caption, MenuKit.Center, new Vector2(column * 250f, -80f + row * 100f), new Vector2(column == 0f ? 420f : 230f, 80f),
            colour, onClick, 28f);

    /// <summary>
    /// The content callback runs at once, after the title and line are in place, and receives the
    /// card's transform to fill. The panel is returned inactive, so opening a dialog means
    /// activating it.
    /// </summary>
    static GameObject Dialog(Transform parent, string name, string title, Action<Transform> content, string line)
    {
        var panel = MenuKit.Screen(parent, name, MenuKit.Shade, active: false);
        panel.Modal();   // takes the pointer, holds the ride, answers Escape
        var card = MenuKit.CardPanel(panel.Transform, "Card", new Vector2(640f, 520f));
        MenuKit.Text(card.Transform, "Title", title, 48f, MenuKit.Ink, MenuKit.Top, new Vector2(0f, -60f), new Vector2(600f, 64f), bold: true);
        MenuKit.Text(card.Transform, "Line", line, 26f, MenuKit.Muted, MenuKit.Top, new Vector2(0f, -118f), new Vector2(580f, 40f));
        content(card.Transform);
        return panel;
    }

    /// <summary>
    /// A dialog with a single OK button that only hides the panel again, without touching the ride
    /// or the other panels. As with gotNew, the variable is captured first and assigned when Dialog
    /// returns.
    /// </summary>
    static GameObject Notice(Transform root, string name, string title, string line)
    {
        GameObject? panel = null;
        panel = Dialog(root, name, title, card =>
            MenuKit.Button(card, name + "_close", "OK", MenuKit.Center, new Vector2(0f, -80f), new Vector2(220f, 80f), MenuKit.Blue,
                () => panel!.SetActive(false), 28f), line);
        return panel;
    }
}
