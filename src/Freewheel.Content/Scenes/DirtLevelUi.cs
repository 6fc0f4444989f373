/*
 * Builds the canvas of a dirt level in one pass and stores its pieces in the fields of the level
 * controller, so that the controller can show, hide and fill them during play. Clicks travel the
 * other way: a handler plays the button sound, then calls a controller operation, and in some
 * cases hides its own panel as well. The scene calls the build while the controller object is
 * still inactive, because these fields have to be filled before it wakes. A few panels are also
 * returned, for the scene to wire to the rider and the track.
 */
using System.Numerics;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Game.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The panels of the dirt level scene, wired to its controller: riding controls, heads-up display with the
/// respawn badge, start fade, the short respawn fade, the checkpoint reward flash, pause, the two respawn
/// offers, the respawn dialog, game over, skip, win and the notices. Buttons are named after the operation
/// their click calls.
/// </summary>
internal static class DirtLevelUi
{
    /// <summary>
    /// What the scene wires up itself: Controls and Win go to the rider's DirtPlayer, Controls also
    /// to the track wiring, and Hud is switched on by a click of the chosen rider's enter button.
    /// </summary>
    public sealed record Panels(GameObject Canvas, GameObject Controls, GameObject Hud, GameObject Win);

    /// <summary>
    /// The rider count sizes the enter button arrays, which the scene later indexes with the same
    /// number as its own rider array, so both must come from one count. The callback runs during
    /// the build and gets the controls group as parent for what it brings.
    /// </summary>
    public static Panels Build(Dirtgame_gui gui, int riders, string hintText, Action<Transform> ridingControls)
    {
        var canvas = MenuKit.Canvas("Canvas");
        var ui = canvas.Transform;
        // Handlers call this before their action, so the sound is asked for before the action
        // changes what is on screen.
        Action click = gui.playButtonSound;

        // ---- riding controls ----
        var controls = MenuKit.Group(ui, "Controls");
        controls.AddComponent<NoKeyboardFocus>();   // the keys ride the bike here
        // The scene passes DirtRiders.RidingControls, which moves the kit's existing panels under
        // this group so that they hide and show with it. It returns quietly if the kit's canvas is
        // not there yet, so DirtRiders.SetUp has to run first.
        ridingControls(controls.Transform);
        // Below the kit's two restart keys at the top right.
        MenuKit.RoundButton(controls.Transform, "onPause", "II", MenuKit.TopRight, new Vector2(-60f, -200f), 84f, new Color(0f, 0f, 0f, 0.35f),
            () => { click(); gui.onPause(); gui.delay(); }).GameObject.AddComponent<EscapeButton>();
        // A bike stuck on its side or in a ditch can be stood up again for a video.
        MenuKit.RoundButton(controls.Transform, "RespnPANEL", "↑", MenuKit.TopRight, new Vector2(-160f, -200f), 84f, new Color(0f, 0f, 0f, 0.35f),
            () => { click(); gui.RespnPANEL(); });
        gui.Controls = controls;

        // ---- heads-up display: the mode, and whether the next fall respawns for free ----
        var hud = MenuKit.Group(ui, "hud");
        hud.AddComponent<NoKeyboardFocus>();
        // Right of the kit's reverse panel at the top left.
        var strip = MenuKit.Box(hud.Transform, "LevelStrip", MenuKit.TopLeft, new Vector2(480f, -60f), new Vector2(260f, 60f), new Color(0f, 0f, 0f, 0.35f), 30f);
        MenuKit.Text(strip.Transform, "Mode", "DIRT", 30f, Color.White, MenuKit.Center, Vector2.Zero, new Vector2(250f, 56f), bold: true);
        var badge = MenuKit.Box(hud.Transform, "RespawnBadge", MenuKit.TopLeft, new Vector2(480f, -130f), new Vector2(260f, 50f), new Color(0f, 0f, 0f, 0.35f), 25f);
        // This label and the next fill the same spot in the badge, so they must not be active
        // together. The free one starts visible and the video one is switched off below.
        gui.Text = MenuKit.Text(badge.Transform, "FreeRespawnText", "1ST FALL FREE", 22f, Color.FromHex("#7CF0A8"), MenuKit.Center, Vector2.Zero, new Vector2(250f, 46f), bold: true).GameObject;
        gui.Image = MenuKit.Text(badge.Transform, "VideoRespawnImage", "▶ FALLS COST A VIDEO", 22f, MenuKit.Gold, MenuKit.Center, Vector2.Zero, new Vector2(250f, 46f), bold: true).GameObject;
        gui.Image.SetActive(false);
        gui.hud = hud;

        gui.gotext = MenuKit.Text(ui, "gotext", "GO!", 120f, MenuKit.Gold, MenuKit.Center, new Vector2(0f, 80f), new Vector2(600f, 160f), bold: true).GameObject;
        gui.gotext.SetActive(false);
        var objective = MenuKit.Box(ui, "Objective", MenuKit.Top, new Vector2(0f, -150f), new Vector2(760f, 80f), new Color(0f, 0f, 0f, 0.45f), 40f);
        // The label starts empty and its box starts hidden. The controller gets them as two
        // fields, because showing an objective takes both a text and an active box.
        gui.Obj_text = MenuKit.Text(objective.Transform, "Obj_text", "", 30f, Color.White, MenuKit.Center, Vector2.Zero, new Vector2(740f, 76f));
        gui.Objective = objective.GameObject;
        gui.Objective.SetActive(false);

        // ---- the checkpoint reward flash ----
        var reward = MenuKit.Box(ui, "Reward", MenuKit.Top, new Vector2(0f, -230f), new Vector2(520f, 96f), MenuKit.Gold, 48f);
        reward.OutlineColor = Color.White;
        reward.OutlineWidth = 4f;
        // The amount is plain text and pays nothing itself; if the checkpoint reward changes, this
        // label has to be changed with it.
        MenuKit.Text(reward.Transform, "RewardText", "CHECKPOINT  +20 COINS", 36f, MenuKit.Ink, MenuKit.Center, Vector2.Zero, new Vector2(500f, 90f), bold: true);
        gui.Reward = reward.GameObject;
        gui.Reward.SetActive(false);

        // ---- the enter buttons: pressed by the controller after a second, then swapped for duplicates ----
        // The kit's rider sits on the bike from the start, so they have nothing to show.
        gui.EnterExitButton = new Button[riders];
        gui.EnterExitButtonDuplicate = new Button[riders];
        for (int k = 0; k < riders; k++)
        {
            // Starts active with an empty click. The scene adds a handler for the chosen rider
            // only, so with rider 0 chosen, pressing "EnterExit0" shows the heads-up display and
            // "EnterExit1" still does nothing.
            gui.EnterExitButton[k] = Unseen(controls.Transform, "EnterExit" + k);
            var dup = Unseen(controls.Transform, "EnterExit" + k + "Duplicate");
            // Of each pair the duplicate starts switched off, ready for the swap.
            dup.GameObject.SetActive(false);
            gui.EnterExitButtonDuplicate[k] = dup;
        }

        // ---- the short fade after a respawn ----
        var flash = MenuKit.Screen(ui, "FadeImage", new Color(0.06f, 0.1f, 0.18f, 0.35f), active: false);
        // The tint covers the screen while the player is already riding again, so it must let
        // touches through to the controls beneath.
        flash.GetComponent<Panel>()!.RaycastTarget = false;
        MenuKit.Text(flash.Transform, "Back", "BACK ON TRACK", 44f, Color.White, MenuKit.Center, new Vector2(0f, 120f), new Vector2(700f, 70f), bold: true);
        gui.FadeImage = flash;

        // ---- start fade ----
        var fade = MenuKit.Screen(ui, "FadeScreen", Color.FromHex("#2A2118FF"), active: false);
        gui.Level_No = MenuKit.Text(fade.Transform, "Level_No", "", 76f, Color.White, MenuKit.Center, new Vector2(0f, 80f), new Vector2(900f, 110f), bold: true);
        MenuKit.Text(fade.Transform, "Tip", "Jump the tables, pass the checkpoints, keep out of the water!", 28f, MenuKit.SkyBottom,
            MenuKit.Center, new Vector2(0f, -10f), new Vector2(1000f, 50f));
        gui.Fill = MenuKit.Bar(fade.Transform, "Fill", MenuKit.Center, new Vector2(0f, -90f), new Vector2(520f, 26f), MenuKit.Brown, 1f);
        gui.FadeScreen = fade;

        // The first level's hint rides with the controls, so it leaves with them at the finish.
        var hint = MenuKit.CardPanel(controls.Transform, "Hint", new Vector2(660f, 190f));
        // The card was created with a size alone; this anchors it to the top of the screen and
        // repeats the same 660 by 190, so change both sizes together.
        hint.GetComponent<UiTransform>()!.Place(MenuKit.Top, new Vector2(0f, -175f), new Vector2(660f, 190f));
        MenuKit.Text(hint.Transform, "HintText", hintText, 24f, MenuKit.Ink, MenuKit.Center, new Vector2(0f, 30f), new Vector2(640f, 110f));
        // The handler hides the card itself after telling the controller, so closing it does not
        // depend on what HintDisapear does with the panel.
        MenuKit.Button(hint.Transform, "HintDisapear", "GOT IT", MenuKit.Bottom, new Vector2(0f, 40f), new Vector2(200f, 56f), MenuKit.Green,
            () => { click(); gui.HintDisapear(); hint.SetActive(false); }, 24f);
        hint.SetActive(false);
        gui.Hint = hint;

        // ---- pause ----
        gui.PausePanel = OffroadLevelUi.Dialog(ui, "PausePanel", "Paused", "Take a breath.", card =>
        {
            // Backs is given the card's parent, the dialog as a whole, and not the card that holds
            // the buttons.
            OffroadLevelUi.Btn(card, "onResume", "RESUME", -0.5f, 0f, MenuKit.Green, () => { click(); gui.onResume(); }).Backs(card.Parent!.GameObject);
            OffroadLevelUi.Btn(card, "Restartbutton", "RESTART", 0.5f, 0f, MenuKit.Blue, () => { click(); gui.Restartbutton(); });
            OffroadLevelUi.Btn(card, "menubutton", "HOME", 0f, -1f, MenuKit.Accent, () => { click(); gui.menubutton(); });
        });

        // ---- a later fall: back to the checkpoint for a video ----
        GameObject? respawnPanel = null;
        // The variable is declared as null beforehand because the give-up handler inside this call
        // refers to the panel that the call returns. The handler reads it at click time, when it
        // has been assigned; reading it while the card is being built could still find null.
        respawnPanel = OffroadLevelUi.Dialog(ui, "RespawnPanel", "Fell again!", "Watch a video to go back to the last checkpoint.", card =>
        {
            OffroadLevelUi.Btn(card, "WatchVideoToRespawn", "▶ BACK TO CHECKPOINT", 0f, 0f, MenuKit.Purple, () => { click(); gui.WatchVideoToRespawn(); });
            OffroadLevelUi.Btn(card, "Restartbutton_fall", "RESTART", -0.5f, -1f, MenuKit.Blue, () => { click(); gui.Restartbutton(); });
            // Takes this offer down before asking for game over, so the two dialogs do not stand
            // on top of each other. The other two buttons leave the panel to the controller.
            OffroadLevelUi.Btn(card, "OnGameOverDailog_fall", "GIVE UP", 0.5f, -1f, MenuKit.Red,
                () => { click(); respawnPanel!.SetActive(false); gui.OnGameOverDailog(); });
        });
        gui.RespawnPanel = respawnPanel;

        // ---- a bike restart on the spot for a video ----
        GameObject? restartPanel = null;
        restartPanel = OffroadLevelUi.Dialog(ui, "RespawnPAnel", "Stuck?", "Watch a video to stand the bike back on its wheels.", card =>
        {
            OffroadLevelUi.Btn(card, "Respawnrewarded", "▶ RESTART THE BIKE", 0f, 0f, MenuKit.Purple, () => { click(); gui.Respawnrewarded(); });
            // Declining just closes the panel; the controller is not told.
            OffroadLevelUi.Btn(card, "RespawnPAnel_close", "NOT NOW", 0f, -1f, MenuKit.Blue, () => { click(); restartPanel!.SetActive(false); });
        });
        // Mind the capitals: RespawnPAnel is this offer for a stuck bike, while RespawnPanel above
        // is the offer after a fall. Swapping them compiles without complaint.
        gui.RespawnPAnel = restartPanel;

        // ---- the respawn dialog and game over ----
        gui.RespawnDialogue = OffroadLevelUi.Dialog(ui, "RespawnDialogue", "Oops!", "Back on the track, or call it a day?", card =>
        {
            // Shares its place with the video button below, and both objects go to the controller
            // so that it can show the one that applies. The click informs the controller, closes
            // the dialog and then respawns directly; without a current RespawnPlayer the last step
            // is skipped, but the dialog still closes.
            gui.RespawnButton = OffroadLevelUi.Btn(card, "RespawnButtonfun", "FREE RESPAWN", 0f, 0f, MenuKit.Green,
                () => { click(); gui.RespawnButtonfun(); gui.RespawnDialogue!.SetActive(false); Game.Track.RespawnPlayer.Instance?.Respawn(); }).GameObject;
            // Unlike the free button, this does not respawn by itself: it closes the dialog and
            // hands over to the same video operation as the fall offer.
            gui.watchvideobutton = OffroadLevelUi.Btn(card, "WatchVideoButtonfun", "RESPAWN FOR A VIDEO", 0f, 0f, MenuKit.Purple,
                () => { click(); gui.WatchVideoButtonfun(); gui.RespawnDialogue!.SetActive(false); gui.WatchVideoToRespawn(); }).GameObject;
            // A child of the video button, so it disappears with it. The button's field must
            // therefore be assigned before this line.
            gui.loading_text = MenuKit.Text(gui.watchvideobutton.Transform, "loading_text", "", 22f, Color.White, MenuKit.Bottom,
                new Vector2(0f, -24f), new Vector2(300f, 30f));
            OffroadLevelUi.Btn(card, "OnGameOverDailog", "GIVE UP", 0f, -1f, MenuKit.Red, () => { click(); gui.OnGameOverDailog(); });
        });

        gui.OverDialogbox = OffroadLevelUi.Dialog(ui, "OverDialogbox", "Game over", "Try the level again, or skip it for a video.", card =>
        {
            OffroadLevelUi.Btn(card, "Nobutton", "TRY AGAIN", -0.5f, 0f, MenuKit.Green, () => { click(); gui.Nobutton(); });
            OffroadLevelUi.Btn(card, "menubutton_over", "HOME", 0.5f, 0f, MenuKit.Accent, () => { click(); gui.menubutton(); });
            // The skip button has a group of its own so that it can be hidden without touching the
            // retry and home buttons.
            var skip = MenuKit.Group(card, "SkipLevelPanel");
            OffroadLevelUi.Btn(skip.Transform, "OnRewardSkip", "SKIP FOR A VIDEO", 0f, -1f, MenuKit.Purple, () => { click(); gui.OnRewardSkip(); });
            gui.SkipLevelPanel = skip;
        });
        gui.CongoSkip = OffroadLevelUi.Dialog(ui, "CongoSkip", "Level skipped!", "On to the next one.", card =>
            OffroadLevelUi.Btn(card, "nextbutton_skip", "NEXT", 0f, 0f, MenuKit.Green, () => { click(); gui.nextbutton(); }));

        // ---- win ----
        var win = OffroadLevelUi.Dialog(ui, "WinDialogbox", "Level complete!", "+100 coins", card =>
        {
            OffroadLevelUi.Btn(card, "nextbutton", "NEXT", -0.5f, 0f, MenuKit.Green, () => { click(); gui.nextbutton(); });
            OffroadLevelUi.Btn(card, "menubutton_levelcomplete", "HOME", 0.5f, 0f, MenuKit.Accent, () => { click(); gui.menubutton_levelcomplete(); });
            // The +200 here and in the CoinPanel notice are separate fixed texts, as is the +100
            // in the dialog's heading; keep them in step with what the controller pays.
            OffroadLevelUi.Btn(card, "TwoXReward", "DOUBLE ▶ +200", -0.5f, -1f, MenuKit.Purple, () => { click(); gui.TwoXReward(); });
            OffroadLevelUi.Btn(card, "Restartbutton_win", "REPLAY", 0.5f, -1f, MenuKit.Blue, () => { click(); gui.Restartbutton(); });
        });
        gui.WinDialogbox = win;
        // Adds a line for the run time to the win dialog and gives it to the timer. RunTimer must
        // already exist here, although the controller has not woken yet.
        gui.RunTimer.ResultLabel = OffroadLevelUi.RunTimeLine(win);

        gui.CoinPanel = OffroadLevelUi.Notice(ui, "CoinPanel", "+200 coins!", "Thanks for watching.");
        gui.NoAdsAvailable = OffroadLevelUi.Notice(ui, "NoAdsAvailable", "No video right now", "Please try again in a little while.");
        gui.Loading = MenuKit.LoadingScreen(ui, "Loading", "Loading", "Heading home...", seconds: 5f);
        return new Panels(canvas, controls, hud, win);
    }

    /// <summary>
    /// Makes a real button that scripts can press and attach click handlers to, but that the player
    /// neither sees nor touches: two units wide, clear, and tucked into the bottom right corner.
    /// </summary>
    static Button Unseen(Transform parent, string name)
    {
        var b = MenuKit.Button(parent, name, "", MenuKit.BottomRight, new Vector2(-4f, 4f), new Vector2(2f, 2f), Color.Clear, () => { });
        // The clear colour hides the button; this is what keeps a tap in the corner from landing
        // on it.
        b.GetComponent<Image>()!.RaycastTarget = false;
        return b;
    }
}
