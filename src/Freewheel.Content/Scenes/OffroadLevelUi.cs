/*
 * Builds the whole canvas of the off-road scene in one pass and stores what the controller later
 * shows, hides or fills straight into fields of gui and respawn. Build makes the riding controls
 * and display first, then the fade, hint and dialogs. Each dialog comes from Dialog, which calls
 * back to add its buttons, mostly through Btn, while Notice wraps Dialog for one-button messages.
 * Clicks run the button sound and then the controller's operation. The scene calls Build before it
 * makes the riders, because it hooks the chosen rider to the enter buttons created here and passes
 * the returned panels to the rider, respawn and track wiring.
 */
using System.Numerics;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Game.Levels;
using Freewheel.Game.Riding;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The panels of the off-road level scene, wired to its controller and respawn: riding controls, heads-up
/// display, start fade, pause, respawn, game over, skip, win, race lost and the notices. Buttons are named
/// after the operation their click calls.
/// </summary>
internal static class OffroadLevelUi
{
    /// <summary>
    /// Carries the panels back to the scene. GameFail travels only this way, since it is not stored
    /// on gui; the scene hands it to the track wiring, and Win to the rider.
    /// </summary>
    public sealed record Panels(GameObject Canvas, GameObject Controls, GameObject Hud, GameObject GameFail, GameObject Win);

    static readonly Color Dim = MenuKit.Shade;

    /// <summary>
    /// Needs a live gui and respawn, with gui.RunTimer already present, because their fields are
    /// written as the panels are made. The caller still has to set respawn.hud and respawn.Controls
    /// from the result.
    /// </summary>
    public static Panels Build(game_gui gui, TrackRespawn respawn)
    {
        var canvas = MenuKit.Canvas("Canvas");
        var ui = canvas.Transform;
        Action click = gui.playButtonSound;

        // ---- riding controls ----
        var controls = MenuKit.Group(ui, "Controls");
        controls.AddComponent<NoKeyboardFocus>();   // the keys ride the bike here
        var pad = controls.GetComponent<UiTransform>()!;
        var stick = UiFactory.Joystick("SteerStick", pad, MenuKit.BottomLeft, new Vector2(170f, 170f), 220f);
        var hop = UiFactory.TouchKey("Hop", pad, MenuKit.BottomRight, new Vector2(-130f, 150f), new Vector2(130f, 130f), Key.Space, "HOP");
        var sprint = UiFactory.TouchKey("Sprint", pad, MenuKit.BottomRight, new Vector2(-290f, 110f), new Vector2(110f, 110f), Key.LeftShift, "SPRINT");
        // A crash that throws the rider off shows a button to get back on (the recover key does the same).
        var recover = UiFactory.TouchKey("Recover", pad, MenuKit.Bottom, new Vector2(0f, 64f), new Vector2(280f, 88f), RideKeys.Recover,
            "GET UP (" + RideKeys.Show(RideKeys.Recover) + ")");
        // The label is looked up with inactive objects included, so the size is set even if the
        // key's label starts hidden.
        recover.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 28f;
        // Dark glass reads on snow and sand alike.
        foreach (var c in new Component[] { stick, hop, sprint }) c.GetComponent<Image>()!.Color = new Color(0.08f, 0.12f, 0.2f, 0.35f);
        // Left out of the dark glass loop above, so the get-up button stands out in red.
        recover.GetComponent<Image>()!.Color = new Color(0.92f, 0.34f, 0.34f, 0.9f);
        var prompt = controls.AddComponent<FallenRiderPrompt>();
        prompt.recoverButton = recover.GameObject;
        // The pause button is a child of the controls, so hiding them hides it too. The click
        // sounds first, then onPause runs before delay.
        MenuKit.RoundButton(controls.Transform, "onPause", "II", MenuKit.TopRight, new Vector2(-70f, -60f), 84f, new Color(0f, 0f, 0f, 0.35f),
            () => { click(); gui.onPause(); gui.delay(); }).GameObject.AddComponent<EscapeButton>();
        gui.Controls = controls;

        // ---- heads-up display ----
        var hud = MenuKit.Group(ui, "hud");
        hud.AddComponent<NoKeyboardFocus>();
        var strip = MenuKit.Box(hud.Transform, "LevelStrip", MenuKit.TopLeft, new Vector2(170f, -60f), new Vector2(260f, 60f), new Color(0f, 0f, 0f, 0.35f), 30f);
        MenuKit.Text(strip.Transform, "Mode", "OFF-ROAD", 30f, Color.White, MenuKit.Center, Vector2.Zero, new Vector2(250f, 56f), bold: true);
        gui.hud = hud;

        // gui keeps the object here rather than the label, since the text is fixed and only its
        // visibility changes; Obj_text below is kept as a label because it starts empty.
        gui.gotext = MenuKit.Text(ui, "gotext", "GO!", 120f, MenuKit.Gold, MenuKit.Center, new Vector2(0f, 80f), new Vector2(600f, 160f), bold: true).GameObject;
        gui.gotext.SetActive(false);
        var objective = MenuKit.Box(ui, "Objective", MenuKit.Top, new Vector2(0f, -150f), new Vector2(760f, 80f), new Color(0f, 0f, 0f, 0.45f), 40f);
        gui.Obj_text = MenuKit.Text(objective.Transform, "Obj_text", "", 30f, Color.White, MenuKit.Center, Vector2.Zero, new Vector2(740f, 76f));
        gui.Objective = objective.GameObject;
        gui.Objective.SetActive(false);

        // ---- the enter buttons: pressed by the controller after a second, then swapped for duplicates ----
        // (their handlers are added by the scene once the riders exist)
        gui.EnterExitButton = new Button[4];
        gui.EnterExitButtonDuplicate = new GameObject[4];
        // One enter button and one duplicate per rider slot, 0 to 3. The scene indexes both arrays
        // with the chosen rider's number, so this count must stay in step with its four slots.
        for (int k = 0; k < 4; k++)
        {
            // All four share one position, and so do their duplicates, so slot 2's button covers
            // slot 0's exactly if both are active.
            gui.EnterExitButton[k] = MenuKit.RoundButton(controls.Transform, "EnterExit" + k, "ON", MenuKit.BottomRight, new Vector2(-130f, 330f), 96f, MenuKit.Blue, click);
            var dup = MenuKit.RoundButton(controls.Transform, "EnterExit" + k + "Duplicate", "ON", MenuKit.BottomRight, new Vector2(-130f, 330f), 96f, MenuKit.Blue, click);
            dup.GameObject.SetActive(false);
            gui.EnterExitButtonDuplicate[k] = dup.GameObject;
        }

        // ---- start fade ----
        var fade = MenuKit.Screen(ui, "FadeScreen", Color.FromHex("#1E2A3AFF"), active: false);
        gui.Level_No = MenuKit.Text(fade.Transform, "Level_No", "", 76f, Color.White, MenuKit.Center, new Vector2(0f, 80f), new Vector2(900f, 110f), bold: true);
        MenuKit.Text(fade.Transform, "Tip", "Ride the dirt path to the finish gate. Keep clear of water and drops!", 28f, MenuKit.SkyBottom,
            MenuKit.Center, new Vector2(0f, -10f), new Vector2(1000f, 50f));
        gui.Fill = MenuKit.Bar(fade.Transform, "Fill", MenuKit.Center, new Vector2(0f, -90f), new Vector2(520f, 26f), MenuKit.Accent, 1f);
        gui.FadeScreen = fade;

        // The first level's hint rides with the controls, so it leaves with them at the finish.
        var hint = MenuKit.CardPanel(controls.Transform, "Hint", new Vector2(720f, 170f));
        // Moves the card to the top edge and repeats its size, because Place takes anchor, offset
        // and size together.
        hint.GetComponent<UiTransform>()!.Place(MenuKit.Top, new Vector2(0f, -130f), new Vector2(720f, 170f));
        // The text is written from the key bindings when the ride starts, so it names what the keys really are.
        prompt.hintLabel = MenuKit.Text(hint.Transform, "HintText", RideKeys.Describe(null), 24f, MenuKit.Ink, MenuKit.Center,
            new Vector2(0f, 28f), new Vector2(700f, 90f));
        MenuKit.Button(hint.Transform, "HintDisapear", "GOT IT", MenuKit.Bottom, new Vector2(0f, 40f), new Vector2(200f, 56f), MenuKit.Green,
            () => { click(); gui.HintDisapear(); hint.SetActive(false); }, 24f);
        hint.SetActive(false);
        gui.Hint = hint;

        // ---- pause ----
        gui.PausePanel = Dialog(ui, "PausePanel", "Paused", "Take a breath.", card =>
        {
            // The panel is reached as the card's parent because this callback runs inside Dialog,
            // before gui.PausePanel has been assigned.
            Btn(card, "onResume", "RESUME", -0.5f, 0f, MenuKit.Green, () => { click(); gui.onResume(); }).Backs(card.Parent!.GameObject);
            Btn(card, "Restartbutton", "RESTART", 0.5f, 0f, MenuKit.Blue, () => { click(); gui.Restartbutton(); });
            Btn(card, "menubutton", "HOME", 0f, -1f, MenuKit.Accent, () => { click(); gui.menubutton(); });
        });

        // ---- respawn and game over ----
        gui.RespawnDialogue = Dialog(ui, "RespawnDialogue", "Oops!", "Back on the track, or call it a day?", card =>
        {
            // Shares column 0, row 0 with the video button below, so the two overlap if both are
            // active. Both objects are stored on gui so that each can be switched separately. The
            // controller's step runs before the rider is respawned.
            gui.RespawnButton = Btn(card, "RespawnButtonfun", "FREE RESPAWN", 0f, 0f, MenuKit.Green,
                () => { click(); gui.RespawnButtonfun(); respawn.RespawnRider(); }).GameObject;
            gui.watchvideobutton = Btn(card, "WatchVideoButtonfun", "RESPAWN FOR A VIDEO", 0f, 0f, MenuKit.Purple,
                () => { click(); gui.WatchVideoButtonfun(); respawn.WatchVideoRespawn(); }).GameObject;
            // A child of the video button, so it is hidden along with it.
            gui.loading_text = MenuKit.Text(gui.watchvideobutton.Transform, "loading_text", "", 22f, Color.White, MenuKit.Bottom,
                new Vector2(0f, -24f), new Vector2(300f, 30f));
            Btn(card, "OnGameOverDailog", "GIVE UP", 0f, -1f, MenuKit.Red, () => { click(); gui.OnGameOverDailog(); });
        });
        respawn.RespawnDialogue = gui.RespawnDialogue;
        // A fall's offer never covers another dialog (the results above all), and the player has to choose.
        gui.RespawnDialogue.Modal(escapeCloses: false, waitsTurn: true);

        gui.OverDialogbox = Dialog(ui, "OverDialogbox", "Game over", "Try the level again, or skip it for a video.", card =>
        {
            Btn(card, "Nobutton", "TRY AGAIN", -0.5f, 0f, MenuKit.Green, () => { click(); gui.Nobutton(); });
            Btn(card, "menubutton_over", "HOME", 0.5f, 0f, MenuKit.Accent, () => { click(); gui.menubutton(); });
            // The skip button gets its own group, so it can be hidden while TRY AGAIN and HOME
            // stay on the card.
            var skip = MenuKit.Group(card, "SkipLevelPanel");
            Btn(skip.Transform, "OnRewardSkip", "SKIP FOR A VIDEO", 0f, -1f, MenuKit.Purple, () => { click(); gui.OnRewardSkip(); });
            gui.SkipLevelPanel = skip;
        });
        gui.OverDialogbox.Modal(escapeCloses: false);
        gui.CongoSkip = Dialog(ui, "CongoSkip", "Level skipped!", "On to the next one.", card =>
            Btn(card, "nextbutton_skip", "NEXT", 0f, 0f, MenuKit.Green, () => { click(); gui.nextbutton(); }));

        // ---- win ----
        var win = Dialog(ui, "WinDialogbox", "Level complete!", "+100 coins", card =>
        {
            Btn(card, "nextbutton", "NEXT", -0.5f, 0f, MenuKit.Green, () => { click(); gui.nextbutton(); });
            Btn(card, "menubutton_levelcomplete", "HOME", 0.5f, 0f, MenuKit.Accent, () => { click(); gui.menubutton_levelcomplete(); });
            Btn(card, "TwoXReward", "DOUBLE ▶ +200", -0.5f, -1f, MenuKit.Purple, () => { click(); gui.TwoXReward(); });
            Btn(card, "Restartbutton_win", "REPLAY", 0.5f, -1f, MenuKit.Blue, () => { click(); gui.Restartbutton(); });
        });
        // Has to follow the Dialog call, since the line is added to the finished panel's card.
        gui.RunTimer.ResultLabel = RunTimeLine(win);
        win.Modal(escapeCloses: false);
        gui.WinDialogbox = win;

        var gameFail = Dialog(ui, "GameFail", "Beaten to the line!", "Your rival reached the finish first.", card =>
        {
            Btn(card, "Restartbutton_race", "TRY AGAIN", -0.5f, 0f, MenuKit.Green, () => { click(); gui.Restartbutton(); });
            Btn(card, "menubutton_race", "HOME", 0.5f, 0f, MenuKit.Accent, () => { click(); gui.menubutton(); });
        });

        gameFail.Modal(escapeCloses: false);
        gui.CongoSkip.Modal(escapeCloses: false);
        gui.CoinPanel = Notice(ui, "CoinPanel", "+200 coins!", "Thanks for watching.");
        gui.NoAdsAvailable = Notice(ui, "NoAdsAvailable", "No video right now", "Please try again in a little while.");
        gui.Loading = MenuKit.LoadingScreen(ui, "Loading", "Loading", "Heading home...", seconds: 5f);
        return new Panels(canvas, controls, hud, gameFail, win);
    }

    /// <summary>
    /// Columns are 250 apart and rows 100, from a base of y -20. Columns -0.5 and 0.5 give centres
    /// at -125 and 125; at 230 wide that leaves a 20 gap between the pair. Column 0 is a lone
    /// button, 420 wide. Row -1 lands at y -120, 20 clear of the 80-high row above.
    /// </summary>
    internal static Button Btn(Transform card, string name, string caption, float column, float row, Color colour, Action onClick) =>
        MenuKit.Button(card, name, caption, MenuKit.Center, new Vector2(column * 250f, -20f + row * 100f), new Vector2(column == 0f ? 420f : 230f, 80f),
            colour, onClick, 28f);

    /// <summary>The win panel's line for the ride's time, under the reward line; filled at the finish.</summary>
    internal static Label RunTimeLine(GameObject panel) =>
        MenuKit.Text(panel.Transform.Find("Card")!, "RunTime", "", 28f, MenuKit.Accent, MenuKit.Top, new Vector2(0f, -162f), new Vector2(580f, 40f), bold: true);

    /// <summary>
    /// Returns a hidden panel. It is made modal with the default settings, and callers wanting
    /// other behaviour call Modal again on the result.
    /// </summary>
    internal static GameObject Dialog(Transform ui, string name, string title, string line, Action<Transform> buttons)
    {
        var panel = MenuKit.Screen(ui, name, Dim, active: false);
        panel.Modal();
        var card = MenuKit.CardPanel(panel.Transform, "Card", new Vector2(640f, 440f));
        MenuKit.Text(card.Transform, "Title", title, 48f, MenuKit.Ink, MenuKit.Top, new Vector2(0f, -60f), new Vector2(600f, 64f), bold: true);
        MenuKit.Text(card.Transform, "Line", line, 26f, MenuKit.Muted, MenuKit.Top, new Vector2(0f, -120f), new Vector2(580f, 40f));
        // Runs at once, so any button or label the callback stores is set by the time Dialog
        // returns.
        buttons(card.Transform);
        return panel;
    }

    internal static GameObject Notice(Transform ui, string name, string title, string line)
    {
        // Declared before the call because the OK handler captures it. The handler runs only on a
        // click, by which time the panel has been assigned.
        GameObject? panel = null;
        Button? ok = null;
        panel = Dialog(ui, name, title, line, card =>
            ok = MenuKit.Button(card, name + "_close", "OK", MenuKit.Center, new Vector2(0f, -60f), new Vector2(220f, 80f), MenuKit.Blue,
                () => panel!.SetActive(false), 28f));
        // Done after Dialog returns, when both the button and its panel exist.
        ok!.Backs(panel);
        return panel;
    }
}
