using System.Text;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;

namespace Freewheel.Game.Settings;

/// <summary>
/// A label that names controls as they are bound: each "{Vehicle.Id}" of the template (e.g. "{BikeKit.Restart}")
/// becomes that control's keys ("R", "W/↑"). Rewritten when the bindings change, so a hint or an on-screen key
/// never names a key that no longer does the thing.
/// </summary>
public sealed class BoundText : Behaviour
{
    public Label? label;
    public string template = "";

    [NonSerialized] int _version = -1;

    // Written as soon as it shows, so the template itself is never seen.
    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        label ??= GetComponent<Label>();
        if (label == null || Engine.Current == null) return;
        var keys = KeyBindings.Current;
        if (_version == keys.Version) return;
        _version = keys.Version;
        label.Text = Fill(template, keys);
    }

    /// <summary>The template with every placeholder replaced; an unknown name is left as written.</summary>
    public static string Fill(string template, KeyBindings keys)
    {
        var sb = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (open < 0 || close < 0) { sb.Append(template, i, template.Length - i); break; }
            sb.Append(template, i, open - i);
            var name = template.AsSpan(open + 1, close - open - 1);
            var action = Find(name);
            if (action != null) sb.Append(keys.Describe(action));
            else sb.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }

    static RideAction? Find(ReadOnlySpan<char> name)
    {
        foreach (var a in RideActions.All)
        {
            string v = a.Vehicle.ToString();
            if (name.Length == v.Length + 1 + a.Id.Length && name.StartsWith(v, StringComparison.Ordinal) && name[v.Length] == '.'
                && name[(v.Length + 1)..].SequenceEqual(a.Id)) return a;
        }
        return null;
    }
}

/// <summary>An on-screen key that presses the key its control is bound to now (a rebound hop button still hops).</summary>
public sealed class BoundTouchKey : Behaviour
{
    public TouchButton? button;
    public RideAction? action;

    [NonSerialized] int _version = -1;

    protected override void Start() => button ??= GetComponent<TouchButton>();

    protected override void Update()
    {
        var keys = KeyBindings.Current;
        if (button == null || action == null || _version == keys.Version) return;
        _version = keys.Version;
        var b = keys.Get(action);
        var key = b.Key != Platform.Input.Key.None ? b.Key : b.AltKey;
        if (button.Key == key) return;
        // Let go of the old key first, so it does not stay held.
        if (button.IsHeld) { Platform.Input.InputSystem.Current?.SetControlKey(button.Key, false); Platform.Input.InputSystem.Current?.SetControlKey(key, true); }
        button.Key = key;
    }
}

/// <summary>
/// Shows or hides the on-screen riding controls (sticks and touch keys) as the "TouchControls" setting says; it
/// acts only when the setting changes, so the ride's own showing and hiding of them stays as it was.
/// </summary>
public sealed class TouchControlsSwitch : Behaviour
{
    public GameObject?[] targets = Array.Empty<GameObject?>();

    [NonSerialized] int _shown = -1;

    protected override void Update()
    {
        int shown = GameSettings.ReadTouchControls() ? 1 : 0;
        if (shown == _shown) return;
        bool first = _shown < 0;
        _shown = shown;
        if (first && shown == 1) return;   // as built
        foreach (var t in targets) t?.SetActive(shown == 1);
    }
}
