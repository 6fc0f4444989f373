using System.Globalization;
using Freewheel.Game.Settings;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Services;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Shell;

/// <summary>
/// The settings dialog: the sound, the window, what is drawn, the touch controls, the camera, the ghost, and one
/// page of controls per vehicle where each control is rebound by pressing its key, second-key or gamepad place and
/// then the new key or button. Every change is stored and takes effect at once. Escape first cancels a rebinding
/// in progress, then closes the dialog.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    /// <summary>The pages: the general one and one per vehicle, in the order of their tabs.</summary>
    public GameObject[] pages = Array.Empty<GameObject>();
    /// <summary>The tab buttons, one per page; the open page's tab is drawn in the accent colour.</summary>
    public Button[] tabs = Array.Empty<Button>();
    public Color tabColour = Color.White, openTabColour = Color.White;

    /// <summary>The caption of each binding place: three per control, in the order of <see cref="RideActions.All"/>.</summary>
    public Label?[] slotCaptions = Array.Empty<Label?>();
    /// <summary>The line under the controls: what to press, or why a binding was refused.</summary>
    public Label? message;
    public Color messageColour = Color.White, refusalColour = Color.White;

    public Label? volumeValue, effectsValue, musicValue, sensitivityValue, touchValue, ghostsValue;
    public Label? displayValue, sizeValue, frameRateValue, vsyncValue, drawDistanceValue, particlesValue;

    /// <summary>Played on every button (the click of the scene), may be null.</summary>
    public Action? click;

    [NonSerialized] RideAction? _waitingFor;
    [NonSerialized] BindingSlot _waitingSlot;
    [NonSerialized] int _page;

    public const string Idle = "Press a place to rebind it, then the new key or gamepad button.";
    public const string GeneralIdle = "Every change takes effect at once and is kept.";

    string IdleText => _page == 0 ? GeneralIdle : Idle;

    /// <summary>The control waiting for its new key, or null.</summary>
    public RideAction? WaitingFor => _waitingFor;
    public int OpenPage => _page;

    protected override void OnEnable()
    {
        ShowPage(_page);
        Refresh();
        Say(IdleText, refused: false);
    }

    protected override void OnDisable() => StopWaiting();

    /// <summary>Opens the dialog (the settings buttons of the hub and the pause panels).</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        Refresh();
    }

    /// <summary>The dialog's back button: a rebinding in progress is cancelled first, else the dialog closes.</summary>
    public void Close()
    {
        click?.Invoke();
        if (_waitingFor != null) { StopWaiting(); Say(IdleText, refused: false); Refresh(); return; }
        GameObject.SetActive(false);
    }

    public void ShowPage(int page)
    {
        if (pages.Length == 0) return;
        StopWaiting();
        _page = Math.Clamp(page, 0, pages.Length - 1);
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == _page);
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i].GetComponent<Image>() is { } img) img.Color = i == _page ? openTabColour : tabColour;
        Say(IdleText, refused: false);
    }

    // ---- the general page ----

    public void VolumeDown() => Step(() => GameSettings.SetVolume(Round(GameSettings.ReadVolume() - 0.1f)));
    public void VolumeUp() => Step(() => GameSettings.SetVolume(Round(GameSettings.ReadVolume() + 0.1f)));
    public void EffectsDown() => Step(() => GameSettings.SetEffectsVolume(Round(GameSettings.ReadEffectsVolume() - 0.1f)));
    public void EffectsUp() => Step(() => GameSettings.SetEffectsVolume(Round(GameSettings.ReadEffectsVolume() + 0.1f)));
    public void ToggleMusic() => Step(() => MusicSwitch.Set(!MusicSwitch.IsOn));
    public void SensitivityDown() => Step(() => GameSettings.SetSensitivity(RoundQuarter(GameSettings.ReadSensitivity() - 0.25f)));
    public void SensitivityUp() => Step(() => GameSettings.SetSensitivity(RoundQuarter(GameSettings.ReadSensitivity() + 0.25f)));
    public void ToggleTouchControls() => Step(() => GameSettings.SetTouchControls(!GameSettings.ReadTouchControls()));
    public void ToggleGhosts() => Step(() => GameSettings.SetGhosts(!GameSettings.ReadGhosts()));
    public void ToggleFullscreen() => Step(() => GameSettings.SetFullscreen(!Display.Fullscreen));
    public void SizeDown() => Step(() => StepSize(-1));
    public void SizeUp() => Step(() => StepSize(1));
    public void FrameRateDown() => Step(() => StepFrameRate(-1));
    public void FrameRateUp() => Step(() => StepFrameRate(1));
    public void ToggleVSync() => Step(() => GameSettings.SetVSync(!Display.VSync));
    public void DrawDistanceDown() => Step(() => GameSettings.SetDrawDistance(GameSettings.ReadDrawDistance() - 1));
    public void DrawDistanceUp() => Step(() => GameSettings.SetDrawDistance(GameSettings.ReadDrawDistance() + 1));
    public void ParticlesDown() => Step(() => GameSettings.SetParticles(GameSettings.ReadParticles() - 1));
    public void ParticlesUp() => Step(() => GameSettings.SetParticles(GameSettings.ReadParticles() + 1));

    static DisplaySettings Display => DisplaySettings.For(Engine.RequireCurrent());
    static float Round(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 10f) / 10f;
    static float RoundQuarter(float v) => MathF.Round(v * 4f) / 4f;

    void Step(Action change)
    {
        click?.Invoke();
        StopWaiting();
        change();
        Refresh();
    }

    static void StepSize(int by)
    {
        var d = Display;
        var sizes = GameSettings.WindowSizes;
        int at = Array.FindIndex(sizes, s => s.Width == d.Width && s.Height == d.Height);
        if (at < 0) at = by > 0 ? -1 : sizes.Length;
        int next = Math.Clamp(at + by, 0, sizes.Length - 1);
        GameSettings.SetWindowSize(sizes[next].Width, sizes[next].Height);
    }

    static void StepFrameRate(int by)
    {
        var caps = GameSettings.FrameRateCaps;
        int at = Array.IndexOf(caps, Display.FrameRateCap);
        if (at < 0) at = 1;
        GameSettings.SetFrameRateCap(caps[Math.Clamp(at + by, 0, caps.Length - 1)]);
    }

    // ---- the controls pages ----

    /// <summary>Waits for the key (or button) that the control's place gets next.</summary>
    public void Rebind(RideAction action, BindingSlot slot)
    {
        click?.Invoke();
        var ui = UiSystem.Current;
        if (ui == null) return;
        _waitingFor = action;
        _waitingSlot = slot;
        Refresh();
        Say(slot == BindingSlot.Button
            ? "Press a gamepad button for " + action.Caption + " (Backspace clears, Esc or Start cancels)."
            : "Press a key for " + action.Caption + " (Backspace clears, Esc or Start cancels).", refused: false);
        ui.CaptureNextInput(OnKey, OnButton, OnCancelled);
    }

    void OnKey(Key key)
    {
        var action = _waitingFor;
        if (action == null) return;
        var keys = KeyBindings.Current;
        if (key is Key.Backspace or Key.Delete)
        {
            keys.Clear(action, _waitingSlot);
            Finish(null);
            return;
        }
        if (_waitingSlot == BindingSlot.Button)
        {
            Say("That is a key: press a gamepad button for " + action.Caption + ".", refused: true);
            UiSystem.Current?.CaptureNextInput(OnKey, OnButton, OnCancelled);
            return;
        }
        Finish(keys.TryBindKey(action, _waitingSlot, key));
    }

    void OnButton(int button)
    {
        var action = _waitingFor;
        if (action == null) return;
        Finish(KeyBindings.Current.TryBindButton(action, button));
    }

    void OnCancelled()
    {
        _waitingFor = null;
        Say(IdleText, refused: false);
        Refresh();
    }

    void Finish(string? refusal)
    {
        var action = _waitingFor;
        _waitingFor = null;
        if (refusal != null) Say(refusal, refused: true);
        else Say(action!.Caption + ": " + KeyBindings.Current.Describe(action) + Pad(action), refused: false);
        Refresh();
    }

    static string Pad(RideAction action)
    {
        var b = KeyBindings.Current.Get(action);
        return b.Button >= 0 && b.ShowKeys().Length > 0 ? ", gamepad " + Binding.ShowButton(b.Button) : "";
    }

    void StopWaiting()
    {
        if (_waitingFor == null) return;
        _waitingFor = null;
        var ui = UiSystem.Current;
        if (ui != null && ui.Capturing) ui.CancelCapture();
    }

    /// <summary>Every control of every vehicle back to its default ("RESET TO DEFAULTS").</summary>
    public void ResetToDefaults()
    {
        click?.Invoke();
        StopWaiting();
        KeyBindings.Current.ResetToDefaults();
        Say("Every control is back to its default.", refused: false);
        Refresh();
    }

    void Say(string text, bool refused)
    {
        if (message == null) return;
        message.Text = text;
        message.Color = refused ? refusalColour : messageColour;
    }

    // ---- showing the values ----

    public void Refresh()
    {
        if (Engine.Current == null) return;
        var ci = CultureInfo.InvariantCulture;
        Set(volumeValue, string.Create(ci, $"{MathF.Round(GameSettings.ReadVolume() * 100f):0}%"));
        Set(effectsValue, string.Create(ci, $"{MathF.Round(GameSettings.ReadEffectsVolume() * 100f):0}%"));
        Set(musicValue, MusicSwitch.IsOn ? "ON" : "OFF");
        Set(sensitivityValue, string.Create(ci, $"{GameSettings.ReadSensitivity():0.00}×"));
        Set(touchValue, GameSettings.ReadTouchControls() ? "SHOWN" : "HIDDEN");
        Set(ghostsValue, GameSettings.ReadGhosts() ? "ON" : "OFF");
        var d = Display;
        Set(displayValue, d.Fullscreen ? "FULLSCREEN" : "WINDOW");
        Set(sizeValue, string.Create(ci, $"{d.Width}×{d.Height}"));
        Set(frameRateValue, d.FrameRateCap > 0 ? d.FrameRateCap.ToString(ci) : "NO CAP");
        Set(vsyncValue, d.VSync ? "ON" : "OFF");
        Set(drawDistanceValue, GameSettings.QualityNames[GameSettings.ReadDrawDistance()]);
        Set(particlesValue, GameSettings.ReadParticles() == 0 ? "OFF" : GameSettings.QualityNames[GameSettings.ReadParticles()]);

        var keys = KeyBindings.Current;
        for (int i = 0; i < RideActions.All.Count && i * 3 + 2 < slotCaptions.Length; i++)
        {
            var a = RideActions.All[i];
            var b = keys.Get(a);
            bool waiting = ReferenceEquals(_waitingFor, a);
            Set(slotCaptions[i * 3], waiting && _waitingSlot == BindingSlot.Key ? "…" : Or(Binding.Show(b.Key)));
            Set(slotCaptions[i * 3 + 1], waiting && _waitingSlot == BindingSlot.AltKey ? "…" : Or(Binding.Show(b.AltKey)));
            Set(slotCaptions[i * 3 + 2], waiting && _waitingSlot == BindingSlot.Button ? "…" : Or(Binding.ShowButton(b.Button)));
        }
    }

    static string Or(string shown) => shown.Length > 0 ? shown : "—";

    static void Set(Label? label, string text) { if (label != null) label.Text = text; }
}
