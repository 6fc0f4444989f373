using System.Globalization;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Settings;

/// <summary>
/// The controls of the three vehicles as the player bound them, one per engine (so per run), read from the store
/// on first use. A stored binding that cannot be read, or that clashes with one read before it, is set aside: its
/// text is kept under the key's name with "Unreadable" appended, the default is stored in its place, and a log
/// line says so. Every change is stored at once and takes effect from the next frame.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>The pause key and the window's own keys cannot be bound to a ride.</summary>
    static readonly Key[] Kept = { Key.Escape, Key.F3, Key.F11 };
    /// <summary>Gamepad Start opens the pause, so no ride control takes it.</summary>
    public const int PauseButton = GamepadButtons.Start;

    readonly Binding[] _bindings = new Binding[RideActions.All.Count];
    Vehicle? _axesFor;
    int _axesVersion = -1;

    /// <summary>Goes up with every change; labels and the axes redo their work when it moved.</summary>
    public int Version { get; private set; }

    KeyBindings() { }

    /// <summary>The bindings of the running engine, read from its store on first use.</summary>
    public static KeyBindings Current => For(Engine.RequireCurrent());

    public static KeyBindings For(Engine engine)
    {
        var b = engine.GetService<KeyBindings>();
        if (b != null) return b;
        b = new KeyBindings();
        engine.SetService(b);
        b.Load(engine.GetService<KeyValueStore>());
        return b;
    }

    void Load(KeyValueStore? store)
    {
        for (int i = 0; i < _bindings.Length; i++) _bindings[i] = RideActions.All[i].Default;
        if (store == null) return;
        for (int i = 0; i < _bindings.Length; i++)
        {
            var action = RideActions.All[i];
            if (!store.TryGet(action.StoreKey, out var stored)) continue;
            string problem;
            if (stored.Kind != StoredKind.Text || !Binding.TryParse(stored.Text, out var read)) problem = "is not a key binding";
            else if (Clash(action, read, ignoreFrom: i) is { } other) problem = "clashes with " + other.Caption;
            else { _bindings[i] = read; continue; }
            string aside = action.StoreKey + "Unreadable";
            store.Set(aside, StoredValue.Of(stored.ToString()));
            store.SetString(action.StoreKey, action.Default.ToStoredText());
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"key bindings: the stored \"{action.StoreKey}\" (\"{MessageText.Clean(stored.ToString(), 60)}\") {problem}; set aside as \"{aside}\", the default \"{action.Default.ToStoredText()}\" is used"));
        }
    }

    /// <summary>Another action of the same vehicle that already uses one of <paramref name="b"/>'s keys or its button.</summary>
    RideAction? Clash(RideAction action, Binding b, int ignoreFrom = int.MaxValue)
    {
        for (int i = 0; i < _bindings.Length; i++)
        {
            var other = RideActions.All[i];
            if (ReferenceEquals(other, action) || other.Vehicle != action.Vehicle || i >= ignoreFrom) continue;
            var o = _bindings[i];
            if (o.Uses(b.Key) || o.Uses(b.AltKey) || (b.Button >= 0 && o.Button == b.Button)) return other;
        }
        return null;
    }

    public Binding Get(RideAction action) => _bindings[RideActions.IndexOf(action)];

    /// <summary>
    /// Binds a key to one of the action's two key places. Refused (with the message to show) when another control
    /// of the same vehicle already uses the key, or the key is kept for the pause or the window; null when done.
    /// </summary>
    public string? TryBindKey(RideAction action, BindingSlot slot, Key key)
    {
        if (key == Key.None) return "Press a key.";
        if (Array.IndexOf(Kept, key) >= 0)
            return key == Key.Escape ? "Esc is kept for the pause." : Binding.Show(key) + " is kept for the window.";
        int i = RideActions.IndexOf(action);
        var now = _bindings[i];
        var wanted = now.With(slot, key);
        // The other key place of the same action holding it too would bind it twice: empty that one.
        if (slot == BindingSlot.Key && now.AltKey == key) wanted = wanted with { AltKey = Key.None };
        if (slot == BindingSlot.AltKey && now.Key == key) wanted = wanted with { Key = Key.None };
        if (Clash(action, new Binding(key, Key.None, -1)) is { } other)
            return Binding.Show(key) + " is already used for " + other.Caption + ".";
        Store(i, wanted);
        return null;
    }

    /// <summary>Binds a gamepad button; refused like a key when the vehicle uses it already or it opens the pause.</summary>
    public string? TryBindButton(RideAction action, int button)
    {
        if ((uint)button >= DeviceState.MaxGamepadButtons) return "Press a gamepad button.";
        if (button == PauseButton) return "Start is kept for the pause.";
        if (Clash(action, new Binding(Key.None, Key.None, button)) is { } other)
            return "Gamepad " + Binding.ShowButton(button) + " is already used for " + other.Caption + ".";
        int i = RideActions.IndexOf(action);
        Store(i, _bindings[i] with { Button = button });
        return null;
    }

    /// <summary>Empties one place of the action's binding.</summary>
    public void Clear(RideAction action, BindingSlot slot)
    {
        int i = RideActions.IndexOf(action);
        var b = _bindings[i];
        Store(i, slot switch { BindingSlot.Key => b with { Key = Key.None }, BindingSlot.AltKey => b with { AltKey = Key.None }, _ => b with { Button = -1 } });
    }

    /// <summary>Every control of every vehicle back to what it is out of the box.</summary>
    public void ResetToDefaults()
    {
        for (int i = 0; i < _bindings.Length; i++) Store(i, RideActions.All[i].Default);
        Log.Info("key bindings: every control is back to its default");
    }

    void Store(int i, Binding b)
    {
        var action = RideActions.All[i];
        bool changed = _bindings[i] != b;
        _bindings[i] = b;
        if (Engine.Current?.GetService<KeyValueStore>() is { } store)
        {
            string text = b.ToStoredText();
            if (!store.TryGet(action.StoreKey, out var old) || old.Kind != StoredKind.Text || old.Text != text || changed)
                store.SetString(action.StoreKey, text);
        }
        if (changed) Version++;
    }

    // ---- reading the controls ----

    public bool Held(RideAction action, InputSystem? input)
    {
        if (input == null) return false;
        var b = _bindings[RideActions.IndexOf(action)];
        return (b.Key != Key.None && input.GetKey(b.Key)) || (b.AltKey != Key.None && input.GetKey(b.AltKey))
            || (b.Button >= 0 && input.GetGamepadButton(b.Button));
    }

    /// <summary>Went down this frame: one of its keys or its button, none of them held the frame before.</summary>
    public bool Pressed(RideAction action, InputSystem? input)
    {
        if (input == null) return false;
        var b = _bindings[RideActions.IndexOf(action)];
        bool down = (b.Key != Key.None && input.GetKeyDown(b.Key)) || (b.AltKey != Key.None && input.GetKeyDown(b.AltKey))
            || (b.Button >= 0 && input.GetGamepadButtonDown(b.Button));
        return down;
    }

    public bool Released(RideAction action, InputSystem? input)
    {
        if (input == null) return false;
        var b = _bindings[RideActions.IndexOf(action)];
        return (b.Key != Key.None && input.GetKeyUp(b.Key)) || (b.AltKey != Key.None && input.GetKeyUp(b.AltKey))
            || (b.Button >= 0 && input.GetGamepadButtonUp(b.Button));
    }

    /// <summary>
    /// Points the "Vertical" and "Horizontal" axes at the vehicle's pedal, brake and steer bindings (the sticks keep
    /// driving them). Cheap when nothing changed: the riding components call it every frame.
    /// </summary>
    public void DriveAxes(Vehicle vehicle, InputSystem? input)
    {
        if (input == null || (_axesFor == vehicle && _axesVersion == Version)) return;
        _axesFor = vehicle;
        _axesVersion = Version;
        var vertical = input.FindAxis(VirtualAxis.Vertical);
        var horizontal = input.FindAxis(VirtualAxis.Horizontal);
        for (int i = 0; i < _bindings.Length; i++)
        {
            var a = RideActions.All[i];
            if (a.Vehicle != vehicle || a.Axis == AxisPush.None) continue;
            var b = _bindings[i];
            var axis = a.Axis is AxisPush.VerticalUp or AxisPush.VerticalDown ? vertical : horizontal;
            if (axis == null) continue;
            if (a.Axis is AxisPush.VerticalUp or AxisPush.HorizontalRight)
            {
                axis.PositiveKey = b.Key; axis.AltPositiveKey = b.AltKey; axis.PositiveButton = b.Button;
            }
            else
            {
                axis.NegativeKey = b.Key; axis.AltNegativeKey = b.AltKey; axis.NegativeButton = b.Button;
            }
        }
    }

    /// <summary>The action's keys as a hint names them ("W/↑"), or its gamepad button when it has no key.</summary>
    public string Describe(RideAction action)
    {
        var b = Get(action);
        string keys = b.ShowKeys();
        return keys.Length > 0 ? keys : b.Button >= 0 ? Binding.ShowButton(b.Button) : "—";
    }
}
