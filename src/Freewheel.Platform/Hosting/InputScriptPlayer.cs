using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Hosting;

/// <summary>
/// Plays an input script as an input device: at the start of each frame it starts the actions whose
/// time (unscaled seconds) has come and feeds the keys, axes and pointer of those still running.
/// Works headless and in the window.
/// </summary>
public sealed class InputScriptPlayer : IInputDevice
{
    struct Running
    {
        public InputAction Action;
        public int StartFrame;
        public double EndTime;
        public Vector2 From;
        public bool ReachedEnd;
    }

    readonly Engine _engine;
    readonly InputScript _script;
    readonly List<Running> _running = new(16);
    int _next;
    bool _reportedDone;

    /// <summary>Saves a picture of the current frame to a path; the window sets it. Without it shots are skipped.</summary>
    public Action<string>? Screenshot { get; set; }

    public InputScript Script => _script;
    /// <summary>Every action has started and none is still running.</summary>
    public bool IsFinished => _next >= _script.Actions.Count && _running.Count == 0;

    InputScriptPlayer(Engine engine, InputScript script)
    {
        _engine = engine;
        _script = script;
    }

    /// <summary>Plays the script on the engine's input layer (installed when missing) and registers the player as a service.</summary>
    public static InputScriptPlayer Install(Engine engine, InputScript script)
    {
        var input = InputSystem.Install(engine);
        var player = new InputScriptPlayer(engine, script);
        input.AddDevice(player);
        engine.SetService(player);
        Log.Info($"input script {script.Source}: {script.Actions.Count} actions");
        return player;
    }

    public void Poll(DeviceState state)
    {
        double now = _engine.Clock.UnscaledTimeAsDouble;
        int frame = _engine.Clock.FrameCount;
        var actions = _script.Actions;
        while (_next < actions.Count && actions[_next].Time <= now + 1e-5) Begin(actions[_next++], frame, state);

        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            bool first = r.StartFrame == frame;
            bool live = first || now < r.EndTime - 1e-5;
            switch (r.Action.Kind)
            {
                case InputActionKind.Press:
                case InputActionKind.Hold:
                    if (live) state.SetKey(r.Action.Key, true);
                    break;
                case InputActionKind.Axis:
                    if (!live) break;
                    if (r.Action.Stick >= 0) state.FeedGamepadStick(r.Action.Stick, r.Action.Value);
                    else state.SetAxis(r.Action.Name, r.Action.Value);
                    break;
                case InputActionKind.Button:
                    if (live) state.FeedGamepadButton(r.Action.Button, true);
                    break;
                case InputActionKind.Drag:
                    live = Drag(ref r, now, first, state);
                    break;
            }
            if (live) _running[i] = r;
            else { _running.RemoveAt(i); i--; }
        }

        if (!_reportedDone && IsFinished)
        {
            _reportedDone = true;
            Log.Info($"input script {_script.Source}: finished");
        }
    }

    void Begin(InputAction a, int frame, DeviceState state)
    {
        switch (a.Kind)
        {
            case InputActionKind.Click:
                ClickButton(a);
                return;
            case InputActionKind.Shot:
                if (Screenshot == null) Log.Info($"{Where(a)}: shot {a.Name} skipped: there is no window");
                else
                {
                    try { Screenshot(a.Name); }
                    catch (Exception e) { Log.Error($"{Where(a)}: shot {a.Name} failed: {e.Message}"); }
                }
                return;
            case InputActionKind.Drag:
            {
                var target = FindActive(a.Name, static g => g.GetComponent<UiTransform>() != null);
                if (target == null) { Log.Error($"{Where(a)}: drag: no active interface object named \"{a.Name}\""); return; }
                var from = target.GetComponent<UiTransform>()!.ScreenRect.Center;
                _running.Add(new Running { Action = a, StartFrame = frame, EndTime = (double)a.Time + a.Seconds, From = from });
                return;
            }
            default:
                _running.Add(new Running { Action = a, StartFrame = frame, EndTime = (double)a.Time + a.Seconds });
                return;
        }
    }

    /// <summary>Press at the start, move in a straight line, let go the frame after reaching the end.</summary>
    static bool Drag(ref Running r, double now, bool first, DeviceState state)
    {
        var a = r.Action;
        if (r.ReachedEnd)
        {
            state.OverridePointer(r.From + a.Offset, down: false);
            return false;
        }
        float t = first ? 0f : a.Seconds <= 0f ? 1f : Maths.Mathx.Clamp01((float)((now - a.Time) / a.Seconds));
        state.OverridePointer(r.From + a.Offset * t, down: true);
        if (t >= 1f) r.ReachedEnd = true;
        return true;
    }

    void ClickButton(InputAction a)
    {
        bool sawButton = false;
        foreach (var g in _engine.AllObjects(includeInactive: false))
        {
            if (!Named(g, a.Name)) continue;
            var b = g.GetComponent<Button>();
            if (b == null) continue;
            sawButton = true;
            if (b.Click()) return;
        }
        Log.Error(sawButton
            ? $"{Where(a)}: click: the button \"{a.Name}\" is not clickable"
            : $"{Where(a)}: click: no active object named \"{a.Name}\" has a button");
    }

    GameObject? FindActive(string name, Func<GameObject, bool> accept)
    {
        foreach (var g in _engine.AllObjects(includeInactive: false))
            if (Named(g, name) && accept(g)) return g;
        return null;
    }

    /// <summary>A plain name, or a path ("Canvas/PausePanel/restart") matching the end of the object's path.</summary>
    static bool Named(GameObject g, string name)
    {
        if (!name.Contains('/')) return g.Name == name;
        if (!name.EndsWith(g.Name, StringComparison.Ordinal)) return false;
        var path = g.Transform.Path;
        return path == name || path.EndsWith("/" + name, StringComparison.Ordinal);
    }

    string Where(InputAction a) => $"input script {_script.Source}:{a.Line}";
}
