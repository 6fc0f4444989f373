using System.Numerics;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Content.Sounds;
using Freewheel.Game.Levels;
using Freewheel.Game.Shell;
using Freewheel.Game.Track;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The shared level manager and dialogs of a level scene, with every panel they switch: play button, pause
/// button, success, failed, paused, time up, rate us, rider choice, skip level, continue offer and the notices.
/// Buttons are named after the operation their click calls; where two call the same one, a suffix tells them apart.
/// </summary>
public static class LevelDialogsUi
{
    /// <summary>
    /// What a level scene puts its own interface into: <see cref="Hud"/> (shown while riding, hidden by the
    /// dialogs), <see cref="Controls"/> (the riding controls, hidden at success, failure and time up) and
    /// <see cref="Overlay"/> (above the riding interface, below the dialogs).
    /// </summary>
    public sealed record Result(GameManager Manager, GameDialogs Dialogs, GameObject Canvas, GameObject Hud, GameObject Controls,
        Transform Overlay);

    static readonly Color Dim = MenuKit.Shade;

    /// <summary>A dialog button: the object's name (the operation it calls), its caption and the operation.</summary>
    public sealed record FlowButton(string Name, string Caption, Action OnClick);

    /// <summary>
    /// What the result dialogs say and where their buttons lead in a mode other than the stunt missions: the
    /// titles, the next step, the level menu, and an optional second way on after a failure.
    /// </summary>
    public sealed record LevelFlow(string SuccessTitle, string FailedTitle, FlowButton Next, FlowButton Menu, FlowButton? RideOn = null);

    /// <summary>Builds the manager object ("GameManager") and the level canvas; <paramref name="gameplayMusic"/> may be null.</summary>
    public static Result Build(AudioSource? gameplayMusic, string modeTitle = "STUNT", Func<GameManager, LevelFlow>? flowOf = null)
    {
        var root = new GameObject("GameManager");
        var own = root.AddComponent<AudioSource>();
        own.PlayOnEnable = false;
        var dialogs = root.AddComponent<GameDialogs>();
        var manager = root.AddComponent<GameManager>();
        dialogs.gameplaySound = gameplayMusic;
        dialogs.lvlFail = LevelSounds.LevelFail;
        dialogs.buttonSound = SoundManagerPrefab.Click;
        manager.applauseSound = Crowd(root, "Applause", LevelSounds.Applause);
        manager.ooo_Sound = Crowd(root, "Ooo", LevelSounds.Ooo);
        manager.cheeringSound = Crowd(root, "Cheering", LevelSounds.Cheer);

        var canvas = MenuKit.Canvas("LevelCanvas", 5);
        var ui = canvas.Transform;

        // Riding interface: the heads-up strip, the touch controls and the pause button.
        var hud = MenuKit.Group(ui, "GameControls");
        hud.AddComponent<NoKeyboardFocus>();   // the keys ride here
        dialogs.GameControls = hud;
        var controls = MenuKit.Group(ui, "mobileControls");
        controls.AddComponent<NoKeyboardFocus>();
        dialogs.mobileControls = controls;
        manager.Controls = controls;
        // The pause button sits under the kit's restart keys, which hold the top-right corner.
        var pause = MenuKit.RoundButton(ui, "OnTapPause", "II", MenuKit.TopRight, new Vector2(-102f, -200f), 84f, new Color(0f, 0f, 0f, 0.35f),
            manager.OnTapPause);
        pause.GameObject.AddComponent<EscapeButton>().PressOnFocusLoss = true;   // Escape (or leaving the window) pauses the ride
        pause.GameObject.AddComponent<NoKeyboardFocus>();
        dialogs.PauseBtn = pause.GameObject;
        var overlay = MenuKit.Group(ui, "LevelOverlay").Transform;

        manager.PlayButton = PlayScreen(ui, manager);
        var flow = flowOf?.Invoke(manager) ?? new LevelFlow("Mission complete!", "Mission failed",
            new FlowButton("OnTapNext_Stunt", "NEXT MISSION", manager.OnTapNext_Stunt), new FlowButton("OnLevelSelection", "MISSIONS", manager.OnLevelSelection));
        dialogs.successPanel = SuccessPanel(ui, manager, dialogs, modeTitle, flow);
        dialogs.failedPanel = FailedPanel(ui, manager, dialogs, flow);
        dialogs.pausedPanel = PausedPanel(ui, manager);
        dialogs.TimesUpPanel = TimesUpPanel(ui, manager);
        dialogs.RateUsPanel = RateUsPanel(ui, manager);
        dialogs.PlayerPanel = PlayerPanel(ui, dialogs);
        manager.continuePanel = ContinuePanel(ui, manager);
        dialogs.CongoSkip = MenuKit.Dialog(ui, "CongoSkip", "Mission skipped!", "On to the next one.", new Vector2(640f, 360f), out var congo);
        Btn(dialogs.CongoSkip.Transform, "OnTapNext_Stunt_skip", "NEXT", 0f, -0.4f, MenuKit.Green, manager.OnTapNext_Stunt);
        dialogs.CongoSkip = congo;
        manager.CoinPanel = Notice(ui, "CoinPanel", "+200 coins!", "Thanks for watching.");
        manager.AdsNotAvailable = Notice(ui, "AdsNotAvailable", "No video right now", "Please try again in a little while.");
        manager.CAdd = Notice(ui, "CAdd", "Take a break", "Tap OK to ride on.", manager.closeCAdds);
        return new Result(manager, dialogs, canvas, hud, controls, overlay);
    }

    static AudioSource Crowd(GameObject root, string name, AudioClip clip)
    {
        var s = SoundManagerPrefab.Source(name, clip, loop: true, playOnEnable: true, volume: 0.8f);
        s.Transform.SetParent(root.Transform, false);
        s.Enabled = false;
        return s;
    }

    static GameObject PlayScreen(Transform ui, GameManager manager)
    {
        var screen = MenuKit.Screen(ui, "PlayButton", new Color(0.06f, 0.1f, 0.18f, 0.35f), active: false);
        // On a card of its own, so a level's hint card under the screen never shows through the question.
        MenuKit.CardPanel(screen.Transform, "ReadyCard", new Vector2(600f, 370f), new Vector2(0f, 55f));
        MenuKit.Text(screen.Transform, "Ready", "Ready?", 72f, MenuKit.Ink, MenuKit.Center, new Vector2(0f, 110f), new Vector2(560f, 100f), bold: true);
        MenuKit.Button(screen.Transform, "StartGame", "PLAY", MenuKit.Center, new Vector2(0f, -20f), new Vector2(340f, 110f), MenuKit.Green,
            manager.StartGame, 56f);
        return screen;
    }

    static GameObject SuccessPanel(Transform ui, GameManager m, GameDialogs d, string modeTitle, LevelFlow flow)
    {
        var card = MenuKit.Dialog(ui, "successPanel", flow.SuccessTitle, "", new Vector2(760f, 640f), out var screen);
        var c = card.Transform;
        MenuKit.Text(c, "Mode", modeTitle, 24f, MenuKit.Accent, MenuKit.Top, new Vector2(0f, -110f), new Vector2(600f, 34f), bold: true);
        // The reward counts up while the dialog opens.
        var reward = MenuKit.Text(c, "RewardCount", "0", 64f, MenuKit.Gold, MenuKit.Top, new Vector2(-20f, -188f), new Vector2(300f, 80f), bold: true);
        MenuKit.Text(c, "RewardUnit", "coins", 28f, MenuKit.Muted, MenuKit.Top, new Vector2(150f, -198f), new Vector2(140f, 60f));
        MenuKit.Text(c, "RunTime", "", 24f, MenuKit.Ink, MenuKit.Top, new Vector2(0f, -140f), new Vector2(600f, 32f), bold: true);
        var count = reward.GameObject.AddComponent<Score>();
        count.field = reward;
        count.scoreSpeed = 80f;
        count.targetScore = 100f;
        m.gameScore = Row(c, "gameScore", "Run score", -250f);
        m.cashReward = Row(c, "cashReward", "Completion", -290f);
        m.totalScore = Row(c, "totalScore", "Your coins", -330f);
        Btn(c, flow.Next.Name, flow.Next.Caption, 0f, -0.55f, MenuKit.Green, flow.Next.OnClick);
        Btn(c, "OnTapRestart_success", "REPLAY", -1f, -1.6f, MenuKit.Blue, m.OnTapRestart);
        Btn(c, flow.Menu.Name + "_success", flow.Menu.Caption, 0f, -1.6f, MenuKit.Accent, flow.Menu.OnClick);
        Btn(c, "OnTapMain_success", "HOME", 1f, -1.6f, MenuKit.Purple, m.OnTapMain);
        m.rateAppbtn = MenuKit.Button(c, "OnSuccessRate", "Rate us", MenuKit.TopRight, new Vector2(-90f, -40f), new Vector2(140f, 50f),
            MenuKit.Gold, m.OnSuccessRate, 22f, MenuKit.Ink).GameObject;
        MenuKit.Button(c, "TwoXReward", "x2 VIDEO", MenuKit.TopLeft, new Vector2(90f, -40f), new Vector2(150f, 50f), MenuKit.Purple, m.TwoXReward, 22f);
        screen.Modal(escapeCloses: false);   // a result is answered by its buttons
        return screen;
    }

    static GameObject FailedPanel(Transform ui, GameManager m, GameDialogs d, LevelFlow flow)
    {
        var card = MenuKit.Dialog(ui, "failedPanel", flow.FailedTitle, "So close! Give it another go.", new Vector2(760f, 600f), out var screen);
        var c = card.Transform;
        m.onFailScore = Row(c, "onFailScore", "Run score", -190f);
        m.onFailTotal = Row(c, "onFailTotal", "Your coins", -230f);
        if (flow.RideOn is { } on)
        {
            Btn(c, "OnTapRestart_failed", "TRY AGAIN", -0.5f, -0.45f, MenuKit.Green, m.OnTapRestart);
            Btn(c, on.Name, on.Caption, 0.5f, -0.45f, MenuKit.Blue, on.OnClick);
        }
        else Btn(c, "OnTapRestart_failed", "TRY AGAIN", 0f, -0.45f, MenuKit.Green, m.OnTapRestart);
        Btn(c, flow.Menu.Name + "_failed", flow.Menu.Caption, -0.5f, -1.5f, MenuKit.Accent, flow.Menu.OnClick);
        Btn(c, "OnTapMain_failed", "HOME", 0.5f, -1.5f, MenuKit.Purple, m.OnTapMain);
        // Offered when the highest open mission failed: skip it for a video.
        var watch = MenuKit.Group(c, "watchVideoPanel", active: false);
        var skip = MenuKit.Group(watch.Transform, "SkipLevelPanel");
        d.SkipLevelPanel = skip;
        MenuKit.Button(skip.Transform, "OnRewardSkip", "SKIP ▶ VIDEO", MenuKit.TopRight, new Vector2(-100f, -40f), new Vector2(180f, 50f),
            MenuKit.Purple, d.OnRewardSkip, 22f);
        m.watchVideoPanel = watch;
        screen.Modal(escapeCloses: false);
        return screen;
    }

    static GameObject PausedPanel(Transform ui, GameManager m)
    {
        var card = MenuKit.Dialog(ui, "pausedPanel", "Paused", "Take a breath.", new Vector2(700f, 460f), out var screen);
        var c = card.Transform;
        Btn(c, "OnTapResume", "RESUME", 0f, 0.1f, MenuKit.Green, m.OnTapResume).Backs(screen);
        Btn(c, "OnTapRestart_paused", "RESTART", -0.5f, -0.9f, MenuKit.Blue, m.OnTapRestart);
        Btn(c, "OnTapMain_paused", "HOME", 0.5f, -0.9f, MenuKit.Purple, m.OnTapMain);
        MenuKit.Button(c, "Dia_SelectPlayer", "RIDER", MenuKit.TopRight, new Vector2(-90f, -40f), new Vector2(140f, 50f), MenuKit.Blue,
            () => { screen.SetActive(false); GameDialogs.instance?.Dia_SelectPlayer(); }, 22f);
        SettingsDialog.OpenButton(c, SettingsDialog.Build(), MenuKit.TopLeft, new Vector2(100f, -40f), new Vector2(160f, 50f), null, fontSize: 22f);
        return screen;
    }

    static GameObject TimesUpPanel(Transform ui, GameManager m)
    {
        var card = MenuKit.Dialog(ui, "TimesUpPanel", "Mission failed", "The mission could not be finished.", new Vector2(700f, 460f), out var screen);
        var c = card.Transform;
        Btn(c, "OnTapRestart_timesup", "TRY AGAIN", 0f, 0.1f, MenuKit.Green, m.OnTapRestart);
        Btn(c, "OnLevelSelection_timesup", "MISSIONS", -0.5f, -0.9f, MenuKit.Accent, m.OnLevelSelection);
        Btn(c, "OnTapMain_timesup", "HOME", 0.5f, -0.9f, MenuKit.Purple, m.OnTapMain);
        screen.Modal(escapeCloses: false);
        return screen;
    }

    static GameObject RateUsPanel(Transform ui, GameManager m)
    {
        var card = MenuKit.Dialog(ui, "RateUsPanel", "Enjoying the ride?", "Rate us on the store: it helps a lot!", new Vector2(680f, 380f), out var screen);
        var c = card.Transform;
        Btn(c, "RateUsGame", "RATE NOW", -0.5f, -0.4f, MenuKit.Gold,
            () => { MainScene.instance?.RateUsGame(); m.OnLater(); });
        Btn(c, "OnLater", "LATER", 0.5f, -0.4f, MenuKit.Blue, m.OnLater).Backs(screen);
        return screen;
    }

    static GameObject PlayerPanel(Transform ui, GameDialogs d)
    {
        // To the left of the bike, so the player sees the rider change.
        var size = new Vector2(520f, 420f);
        var card = MenuKit.Dialog(ui, "PlayerPanel", "Choose your rider", "Pick the outfit your rider wears.", size, out var screen);
        card.GetComponent<UiTransform>()!.PlaceCentred(new Vector2(0f, 0.5f), new Vector2(300f, 0f), size);
        var c = card.Transform;
        var chooser = screen.AddComponent<RiderChooser>();
        chooser.skinNames = Prefabs.RiderSkins.Names;
        chooser.skinLabel = MenuKit.Text(c, "SkinName", "", 34f, MenuKit.Ink, MenuKit.Center, new Vector2(0f, -10f), new Vector2(300f, 60f), bold: true);
        MenuKit.Button(c, "PrevSkin", "<", MenuKit.Center, new Vector2(-190f, -10f), new Vector2(90f, 70f), MenuKit.Blue, chooser.Prev, 34f);
        MenuKit.Button(c, "NextSkin", ">", MenuKit.Center, new Vector2(190f, -10f), new Vector2(90f, 70f), MenuKit.Blue, chooser.Next, 34f);
        Btn(c, "Dia_ResumePlayerPanel", "RIDE ON", 0f, -0.9f, MenuKit.Green, d.Dia_ResumePlayerPanel).Backs(screen);
        return screen;
    }

    /// <summary>The continue offer: a strip at the bottom, so what happened stays in view above it.</summary>
    static GameObject ContinuePanel(Transform ui, GameManager m)
    {
        var screen = MenuKit.Screen(ui, "continuePanel", Color.Clear, active: false);
        screen.GetComponent<Panel>()!.RaycastTarget = false;
        var card = MenuKit.CardPanel(screen.Transform, "continueCard", new Vector2(760f, 190f));
        card.GetComponent<UiTransform>()!.PlaceCentred(MenuKit.Bottom, new Vector2(0f, 130f), new Vector2(760f, 190f));
        var c = card.Transform;
        MenuKit.Text(c, "Title", "Ouch! The results are on their way.", 32f, MenuKit.Ink, MenuKit.Top, new Vector2(0f, -40f), new Vector2(720f, 46f), bold: true);
        var fill = MenuKit.Bar(c, "ContinueBar", MenuKit.Bottom, new Vector2(-120f, 50f), new Vector2(420f, 26f), MenuKit.Accent, 0f);
        m.ContinueButton = fill.GameObject;
        MenuKit.Button(c, "ResumeGame", "SEE RESULTS", MenuKit.Bottom, new Vector2(230f, 52f), new Vector2(220f, 64f), MenuKit.Blue, m.ResumeGame, 24f);
        return screen;
    }

    static Label Row(Transform card, string name, string caption, float y)
    {
        MenuKit.Text(card, name + "Caption", caption, 28f, MenuKit.Muted, MenuKit.Top, new Vector2(-120f, y), new Vector2(300f, 40f), TextAlignment.MiddleLeft);
        return MenuKit.Text(card, name, "0", 30f, MenuKit.Ink, MenuKit.Top, new Vector2(150f, y), new Vector2(200f, 40f), TextAlignment.MiddleRight, bold: true);
    }

    /// <summary>A dialog button on a grid: column −1..1, row 0 at the card's middle, one row down per −1; a centred button above row −0.6 is the wide main one.</summary>
    static Button Btn(Transform card, string name, string caption, float column, float row, Color colour, Action onClick) =>
        MenuKit.Button(card, name, caption, MenuKit.Center, new Vector2(column * 230f, -40f + row * 95f),
            new Vector2(column == 0f && row > -0.6f ? 420f : 210f, 78f), colour, onClick, 26f);

    static GameObject Notice(Transform ui, string name, string title, string line, Action? onClose = null)
    {
        var card = MenuKit.Dialog(ui, name, title, line, new Vector2(640f, 340f), out var screen);
        MenuKit.Button(card.Transform, name + "_close", "OK", MenuKit.Bottom, new Vector2(0f, 60f), new Vector2(220f, 76f), MenuKit.Blue,
            onClose ?? (() => screen.SetActive(false)), 28f).Backs(screen);
        return screen;
    }
}
