/*
 * Builds the settings dialog's objects and wires them to a SettingsScreen, which holds the
 * behaviour. Build makes the hidden screen, then the tabs and pages, and only then lets General
 * and Controls fill those pages, since they write into fields and arrays that must already exist.
 * Value labels are created empty and stored on the SettingsScreen, while buttons call its methods.
 * The remaining public helpers serve other scenes: a button that opens the dialog, and labels and
 * touch keys that follow the key bindings.
 */
using System.Numerics;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Game.Settings;
using Freewheel.Game.Shell;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.UI;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The settings dialog as the hub and every pause panel open it: a card with four tabs (general, and the controls
/// of the bicycle, the dirt and stunt bike and the motorcycle), on a canvas of its own above the scene's dialogs.
/// Buttons are named after what they do, e.g. "SettingVolumeUp", "BindBicycleHopKey", "ResetBindings".
/// </summary>
public static class SettingsDialog
{
    public const string PanelName = "SettingsPanel";
    static readonly Vector2 CardSize = new(1200f, 680f);
    static readonly Color Soft = MenuKit.CardSoft;

    /// <summary>Builds the dialog, hidden; <paramref name="click"/> is the scene's button click (may be null).</summary>
    public static SettingsScreen Build(Action? click = null)
    {
        var canvas = MenuKit.Canvas("SettingsCanvas", 30);
        var screen = MenuKit.Screen(canvas.Transform, PanelName, MenuKit.Shade, active: false);
        var settings = screen.AddComponent<SettingsScreen>();
        settings.click = click;
        var card = MenuKit.CardPanel(screen.Transform, "SettingsCard", CardSize).Transform;
        MenuKit.Text(card, "Title", "Settings", 42f, MenuKit.Ink, MenuKit.Top, new Vector2(0f, -42f), new Vector2(600f, 56f), bold: true);

        // The order here sets the order of the tabs. Names and captions are both derived from it,
        // behind the general entry, so the same index fits names, captions, tabs and pages, and
        // vehicle i has page i + 1.
        var vehicles = new[] { Vehicle.Bicycle, Vehicle.BikeKit, Vehicle.Motorcycle };
        var names = new[] { "General" }.Concat(vehicles.Select(v => v.ToString())).ToArray();
        var captions = new[] { "GENERAL" }.Concat(vehicles.Select(RideActions.Title)).ToArray();
        settings.pages = new GameObject[names.Length];
        settings.tabs = new Button[names.Length];
        settings.tabColour = MenuKit.Blue;
        settings.openTabColour = MenuKit.Accent;
        for (int i = 0; i < names.Length; i++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy each tab would
            // ask for page 4, the value of i after the loop, which is past the last page.
            int page = i;
            // Tabs are 276 wide and 290 apart, centred at -435, -145, 145 and 435. A fifth would
            // land at 725, outside the card's half width of 600. The click is read from settings
            // when the tab is pressed, so one assigned after Build is used too.
            settings.tabs[i] = MenuKit.Button(card, "SettingsTab" + names[i], captions[i], MenuKit.Top, new Vector2(-435f + i * 290f, -104f),
                new Vector2(276f, 54f), MenuKit.Blue, () => { settings.click?.Invoke(); settings.ShowPage(page); }, 22f);
            // Only the general page starts active, which matches the GeneralIdle text the message
            // line begins with.
            settings.pages[i] = MenuKit.Group(card, "SettingsPage" + names[i], active: i == 0);
        }
        General(settings, settings.pages[0].Transform);
        // Three captions for each action of all vehicles, in one array shared by the controls
        // pages. It must be allocated before Controls runs, and an entry stays null until a page
        // fills it.
        settings.slotCaptions = new Label?[RideActions.All.Count * 3];
        for (int i = 0; i < vehicles.Length; i++) Controls(settings, settings.pages[i + 1].Transform, vehicles[i]);

        settings.message = MenuKit.Text(card, "SettingsMessage", SettingsScreen.GeneralIdle, 22f, MenuKit.Muted, MenuKit.Bottom,
            new Vector2(-290f, 44f), new Vector2(580f, 64f), TextAlignment.MiddleLeft, bold: true);
        settings.messageColour = MenuKit.Muted;
        settings.refusalColour = MenuKit.Red;
        var done = MenuKit.Button(card, "CloseSettings", "DONE", MenuKit.BottomRight, new Vector2(-110f, 42f), new Vector2(180f, 58f),
            MenuKit.Green, settings.Close, 26f);
        // Comes last because it needs the finished close button.
        screen.Modal(done);
        return settings;
    }

    /// <summary>A button that opens the dialog, named "OpenSettings".</summary>
    public static Button OpenButton(Transform parent, SettingsScreen settings, Vector2 anchor, Vector2 position, Vector2 size, Action? click,
        Color? colour = null, float fontSize = 26f, Color? captionColour = null) =>
        MenuKit.Button(parent, "OpenSettings", "SETTINGS", anchor, position, size, colour ?? MenuKit.Blue,
            () => { click?.Invoke(); settings.Open(); }, fontSize, captionColour);

    /// <summary>Makes a label name controls as bound: "{Bicycle.GetUp}" and the like in its template (see <see cref="BoundText"/>).</summary>
    public static Label BindText(Label label, string template)
    {
        // The component keeps the template so the text can be worked out again, while the label is
        // also filled at once and reads correctly from the start.
        var b = label.GameObject.AddComponent<BoundText>();
        b.label = label;
        b.template = template;
        label.Text = BoundText.Fill(template, KeyBindingsForBuild);
        return label;
    }

    /// <summary>An on-screen key that presses whatever its control is bound to.</summary>
    public static TouchButton BindTouchKey(TouchButton key, RideAction action)
    {
        // Stores the action and not a key, so the touch key has no fixed key of its own to go
        // stale. Returns the same key so that calls can be chained.
        var b = key.GameObject.AddComponent<BoundTouchKey>();
        b.button = key;
        b.action = action;
        return key;
    }

    /// <summary>
    /// Read anew on each use, so a label built later gets the bindings current at that time.
    /// </summary>
    static KeyBindings KeyBindingsForBuild => KeyBindings.Current;

    // ---- the general page ----

    static void General(SettingsScreen s, Transform page)
    {
        // Centres of the two columns. A row reaches from 280 left of its centre to 292 right of
        // it, so the left column ends at -8 and the right one starts at 20.
        float left = -300f, right = 300f;
        s.volumeValue = Stepper(page, "Volume", "VOLUME", left, 0, s.VolumeDown, s.VolumeUp);
        s.effectsValue = Stepper(page, "Effects", "EFFECTS", left, 1, s.EffectsDown, s.EffectsUp);
        s.musicValue = Toggle(page, "Music", "MUSIC", left, 2, s.ToggleMusic);
        s.sensitivityValue = Stepper(page, "Sensitivity", "CAMERA SPEED", left, 3, s.SensitivityDown, s.SensitivityUp);
        s.touchValue = Toggle(page, "TouchControls", "TOUCH CONTROLS", left, 4, s.ToggleTouchControls);
        s.ghostsValue = Toggle(page, "Ghosts", "GHOST RIDER", left, 5, s.ToggleGhosts);
        s.displayValue = Toggle(page, "Fullscreen", "DISPLAY", right, 0, s.ToggleFullscreen);
        s.sizeValue = Stepper(page, "WindowSize", "WINDOW SIZE", right, 1, s.SizeDown, s.SizeUp);
        s.frameRateValue = Stepper(page, "FrameRate", "FRAME RATE", right, 2, s.FrameRateDown, s.FrameRateUp);
        s.vsyncValue = Toggle(page, "VSync", "VERTICAL SYNC", right, 3, s.ToggleVSync);
        s.drawDistanceValue = Stepper(page, "DrawDistance", "DRAW DISTANCE", right, 4, s.DrawDistanceDown, s.DrawDistanceUp);
        s.particlesValue = Stepper(page, "Particles", "PARTICLES", right, 5, s.ParticlesDown, s.ParticlesUp);
    }

    /// <summary>
    /// Rows are 66 apart and their buttons 52 high, leaving 14 between them; row 0 lies at -182 and
    /// row 5 at -512.
    /// </summary>
    static float RowY(int row) => -182f - row * 66f;

    static void Caption(Transform page, string name, string caption, float x, float y, float width = 250f) =>
        MenuKit.Text(page, name + "Caption", caption, 24f, MenuKit.Ink, MenuKit.Top, new Vector2(x - 280f + width / 2f, y), new Vector2(width, 48f),
            TextAlignment.MiddleLeft, bold: true);

    /// <summary>A row with a value between a down and an up button; returns the value's label.</summary>
    static Label Stepper(Transform page, string name, string caption, float x, int row, Action down, Action up)
    {
        float y = RowY(row);
        Caption(page, name, caption, x, y);
        // The value box spans x + 60 to x + 220, and the buttons on either side leave a gap of 8.
        // Together they reach from x - 12 to x + 292, the same span as the wide button of a Toggle
        // row.
        var back = MenuKit.Box(page, name + "Value", MenuKit.Top, new Vector2(x + 140f, y), new Vector2(160f, 52f), Soft, 14f);
        var value = MenuKit.Text(back.Transform, "Text", "", 24f, MenuKit.Ink, MenuKit.Center, Vector2.Zero, new Vector2(160f, 52f), bold: true);
        MenuKit.Button(page, "Setting" + name + "Down", "<", MenuKit.Top, new Vector2(x + 20f, y), new Vector2(64f, 52f), MenuKit.Blue, down, 28f);
        MenuKit.Button(page, "Setting" + name + "Up", ">", MenuKit.Top, new Vector2(x + 260f, y), new Vector2(64f, 52f), MenuKit.Blue, up, 28f);
        return value;
    }

    /// <summary>A row whose one wide button shows the value and switches it; returns the button's caption.</summary>
    static Label Toggle(Transform page, string name, string caption, float x, int row, Action toggle)
    {
        float y = RowY(row);
        Caption(page, name, caption, x, y);
        var b = MenuKit.Button(page, "Setting" + name, "", MenuKit.Top, new Vector2(x + 140f, y), new Vector2(304f, 52f), MenuKit.Purple, toggle, 24f);
        // The button is made with an empty caption and gets its own text child, because the caller
        // needs the label itself to change what it shows.
        return MenuKit.Text(b.Transform, "Caption", "", 24f, Color.White, MenuKit.Center, Vector2.Zero, new Vector2(304f, 52f), bold: true);
    }

    // ---- a controls page ----

    static void Controls(SettingsScreen s, Transform page, Vehicle vehicle)
    {
        var actions = RideActions.Of(vehicle);
        // Rounds up so that an odd action goes to the left column: 7 actions give 4 on the left
        // and 3 on the right. With no actions this is 0, but the loop that divides by it then does
        // not run.
        int perColumn = (actions.Count + 1) / 2;
        for (int c = 0; c < 2; c++)
        {
            float x = c == 0 ? -295f : 295f;
            foreach (var (head, at) in new[] { ("KEY", 0), ("2ND KEY", 1), ("GAMEPAD", 2) })
                MenuKit.Text(page, "Head" + c + head, head, 18f, MenuKit.Muted, MenuKit.Top, new Vector2(x + SlotX(at), -156f), new Vector2(96f, 28f), bold: true);
        }
        for (int k = 0; k < actions.Count; k++)
        {
            var a = actions[k];
            float x = k < perColumn ? -295f : 295f;
            // The remainder starts the right column at the top again: with 4 to a column, action 4
            // is back in row 0.
            float y = -192f - (k % perColumn) * 42f;
            string name = "Bind" + a.Vehicle + a.Id;
            MenuKit.Text(page, name + "Caption", a.Caption, 20f, MenuKit.Ink, MenuKit.Top, new Vector2(x - 175f, y), new Vector2(210f, 38f),
                TextAlignment.MiddleLeft, bold: true);
            // The index comes from RideActions and not from k, because k restarts on each page and
            // the pages would overwrite one another's captions.
            int index = RideActions.IndexOf(a);
            // The last number is both the column on screen and the place within the action's three
            // captions, so it must agree with the headings above. Foreach gives each pass its own
            // slot, so the lambda needs no copy.
            foreach (var (slot, suffix, at) in new[] { (BindingSlot.Key, "Key", 0), (BindingSlot.AltKey, "Alt", 1), (BindingSlot.Button, "Pad", 2) })
            {
                var b = MenuKit.Button(page, name + suffix, "", MenuKit.Top, new Vector2(x + SlotX(at), y), new Vector2(92f, 36f),
                    slot == BindingSlot.Button ? MenuKit.Purple : MenuKit.Blue, () => s.Rebind(a, slot), 20f);
                // Action 5 owns entries 15, 16 and 17, with its gamepad caption at 17. Code that
                // reads the array has to use the same sum.
                s.slotCaptions[index * 3 + at] = MenuKit.Text(b.Transform, "Caption", "", 20f, Color.White, MenuKit.Center, Vector2.Zero,
                    new Vector2(92f, 36f), bold: true);
            }
        }
        // Made once on each controls page under the same name, so a search by name has to start
        // from the page wanted.
        MenuKit.Button(page, "ResetBindings", "RESET TO DEFAULTS", MenuKit.Bottom, new Vector2(190f, 42f), new Vector2(280f, 58f), MenuKit.Red,
            s.ResetToDefaults, 22f);
    }

    /// <summary>
    /// Columns at -10, 90 and 190 from the centre; buttons 92 wide leave 8 between them, and
    /// headings use the same offsets to stay above their buttons.
    /// </summary>
    static float SlotX(int at) => -10f + at * 100f;
}
