using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Input;

/// <summary>
/// The touch-control layer: reads the devices at the start of every frame and turns keys, pointer,
/// gamepad and on-screen controls into one set of virtual axes, keys, touches and pointer state.
/// Screen positions are pixels with the origin at the bottom left and y pointing up.
/// </summary>
public sealed class InputSystem
{
    readonly Engine _engine;
    readonly List<IInputDevice> _devices = new();
    readonly List<VirtualAxis> _axes = new();
    readonly HashSet<string> _unknownAxesReported = new();

    readonly bool[] _held = new bool[KeyNames.Count];
    readonly bool[] _wasHeld = new bool[KeyNames.Count];
    readonly bool[] _controlKeys = new bool[KeyNames.Count];
    readonly bool[] _pad = new bool[DeviceState.MaxGamepadButtons];
    readonly bool[] _padWas = new bool[DeviceState.MaxGamepadButtons];
    readonly bool[] _mouse = new bool[3];
    readonly bool[] _mouseWas = new bool[3];

    readonly bool[] _fingerWasDown = new bool[DeviceState.MaxFingers];
    readonly Vector2[] _fingerLast = new Vector2[DeviceState.MaxFingers];
    readonly Touch[] _touches = new Touch[DeviceState.MaxFingers];
    int _touchCount;

    readonly string?[] _controlAxisNames = new string?[16];
    readonly float[] _controlAxisValues = new float[16];

    Vector2 _lastPointer;
    bool _hadPointer;

    /// <summary>The merged device state of this frame (devices write it; read it for diagnostics).</summary>
    public DeviceState State { get; } = new();

    /// <summary>Raised each frame after the pointer and touches are read and before keys and axes are
    /// computed: the interface routes pointer events here, so on-screen controls act in the same frame.</summary>
    public event Action? PointerRead;

    /// <summary>Raised each frame once keys and axes are read, before any component's update: the interface
    /// answers Escape here and may use the key up with <see cref="ConsumeKeyDown"/>.</summary>
    public event Action? KeysRead;

    InputSystem(Engine engine)
    {
        _engine = engine;
        AddStandardAxes();
    }

    /// <summary>Creates the input layer, registers it as a service and reads devices at every frame start.</summary>
    public static InputSystem Install(Engine engine, IInputDevice? device = null)
    {
        var existing = engine.GetService<InputSystem>();
        if (existing != null) { if (device != null) existing.AddDevice(device); return existing; }
        var input = new InputSystem(engine);
        if (device != null) input.AddDevice(device);
        engine.SetService(input);
        engine.FrameStarted += input.ReadFrame;
        return input;
    }

    /// <summary>The input layer of the running engine, or null when none is installed.</summary>
    public static InputSystem? Current => Engine.Current?.GetService<InputSystem>();

    public void AddDevice(IInputDevice device) { if (!_devices.Contains(device)) _devices.Add(device); }
    public bool RemoveDevice(IInputDevice device) => _devices.Remove(device);
    public IReadOnlyList<IInputDevice> Devices => _devices;

    // ---- settings ----

    /// <summary>Count only the first finger when false.</summary>
    public bool MultiTouchEnabled { get; set; } = true;
    /// <summary>A fixed orientation; null derives it from the screen size.</summary>
    public ScreenOrientation? OrientationOverride { get; set; }
    /// <summary>Accelerometer x reading the tilt stand-in gives at full tilt.</summary>
    public float TiltStrength { get; set; } = 0.5f;
    /// <summary>Look axis value per unit of right-stick deflection, per frame.</summary>
    public float StickLookScale { get; set; } = 1.5f;

    public IReadOnlyList<VirtualAxis> Axes => _axes;

    public VirtualAxis? FindAxis(string name)
    {
        for (int i = 0; i < _axes.Count; i++) if (_axes[i].Name == name) return _axes[i];
        return null;
    }

    /// <summary>Adds or replaces an axis definition.</summary>
    public VirtualAxis DefineAxis(VirtualAxis axis)
    {
        for (int i = 0; i < _axes.Count; i++)
            if (_axes[i].Name == axis.Name) { _axes[i] = axis; return axis; }
        _axes.Add(axis);
        return axis;
    }

    void AddStandardAxes()
    {
        DefineAxis(new VirtualAxis(VirtualAxis.Horizontal)
        {
            PositiveKey = Key.D, NegativeKey = Key.A, AltPositiveKey = Key.RightArrow, AltNegativeKey = Key.LeftArrow,
            Gamepad = GamepadAxis.LeftX,
        });
        DefineAxis(new VirtualAxis(VirtualAxis.Vertical)
        {
            PositiveKey = Key.W, NegativeKey = Key.S, AltPositiveKey = Key.UpArrow, AltNegativeKey = Key.DownArrow,
            Gamepad = GamepadAxis.LeftY,
        });
        DefineAxis(new VirtualAxis(VirtualAxis.MouseX) { Source = AxisSource.LookX, Gamepad = GamepadAxis.RightX, DeadZone = 0f });
        DefineAxis(new VirtualAxis(VirtualAxis.MouseY) { Source = AxisSource.LookY, Gamepad = GamepadAxis.RightY, DeadZone = 0f });
    }

    // ---- queries ----

    public float GetAxis(string name) => Axis(name)?.Value ?? 0f;
    public float GetAxisRaw(string name) => Axis(name)?.Raw ?? 0f;

    VirtualAxis? Axis(string name)
    {
        var a = FindAxis(name);
        if (a == null && _unknownAxesReported.Add(name)) Log.Error($"input axis \"{name}\" is not defined");
        return a;
    }

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _held[(int)key] && !_wasHeld[(int)key];
    public bool GetKeyUp(Key key) => !_held[(int)key] && _wasHeld[(int)key];

    /// <summary>The key's press this frame has been answered: for the rest of the frame it reads held, not down.</summary>
    public void ConsumeKeyDown(Key key) { if (key != Key.None) _wasHeld[(int)key] = _held[(int)key]; }

    public bool AnyKey
    {
        get { for (int i = 1; i < _held.Length; i++) if (_held[i]) return true; return false; }
    }

    public bool AnyKeyDown
    {
        get { for (int i = 1; i < _held.Length; i++) if (_held[i] && !_wasHeld[i]) return true; return false; }
    }

    /// <summary>Gamepad 1 buttons, numbered from 0.</summary>
    public bool GetGamepadButton(int button) => (uint)button < _pad.Length && _pad[button];
    public bool GetGamepadButtonDown(int button) => (uint)button < _pad.Length && _pad[button] && !_padWas[button];
    public bool GetGamepadButtonUp(int button) => (uint)button < _pad.Length && !_pad[button] && _padWas[button];
    public bool GamepadConnected => State.GamepadConnected;

    /// <summary>The button's press this frame has been answered: for the rest of the frame it reads held, not down.</summary>
    public void ConsumeGamepadButtonDown(int button) { if ((uint)button < _pad.Length) _padWas[button] = _pad[button]; }

    /// <summary>Mouse buttons: 0 primary, 1 secondary, 2 middle.</summary>
    public bool GetMouseButton(int button) => (uint)button < 3 && _mouse[button];
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _mouse[button] && !_mouseWas[button];
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && !_mouse[button] && _mouseWas[button];

    public bool PointerPresent => State.PointerPresent;
    public Vector2 PointerPosition => State.PointerPosition;
    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld => _mouse[0];
    public bool PointerPressed => GetMouseButtonDown(0);
    public bool PointerReleased => GetMouseButtonUp(0);
    public float Wheel => State.Wheel;

    /// <summary>Set by the interface: the pointer is over one of its targets.</summary>
    public bool PointerOverUi { get; set; }
    /// <summary>Set by the interface: the current press began on one of its targets (so it does not look around).</summary>
    public bool PressStartedOnUi { get; set; }

    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {_touchCount}");
        return _touches[index];
    }

    /// <summary>The device's acceleration in g: a real reading or the tilt stand-in.</summary>
    public Vector3 Acceleration { get; private set; } = new(0f, 0f, -1f);

    public int ScreenWidth => State.ScreenWidth;
    public int ScreenHeight => State.ScreenHeight;

    public ScreenOrientation Orientation =>
        OrientationOverride ?? (State.ScreenWidth >= State.ScreenHeight ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);

    // ---- the on-screen controls ----

    /// <summary>An on-screen button holds a key down (or lets it go).</summary>
    public void SetControlKey(Key key, bool held) { if (key != Key.None) _controlKeys[(int)key] = held; }

    /// <summary>An on-screen control sets its share of an axis; it stays until changed or cleared.</summary>
    public void SetControlAxis(string name, float value)
    {
        int free = -1;
        for (int i = 0; i < _controlAxisNames.Length; i++)
        {
            if (_controlAxisNames[i] == name) { _controlAxisValues[i] = value; return; }
            if (free < 0 && _controlAxisNames[i] == null) free = i;
        }
        if (free < 0) { Log.Warning($"too many on-screen axes; \"{name}\" ignored"); return; }
        _controlAxisNames[free] = name;
        _controlAxisValues[free] = value;
    }

    public float GetControlAxis(string name)
    {
        for (int i = 0; i < _controlAxisNames.Length; i++) if (_controlAxisNames[i] == name) return _controlAxisValues[i];
        return 0f;
    }

    /// <summary>Lets go of every on-screen key and axis (scene changes).</summary>
    public void ClearControls()
    {
        Array.Clear(_controlKeys);
        Array.Clear(_controlAxisValues);
    }

    // ---- the frame ----

    void ReadFrame()
    {
        var s = State;
        s.BeginFrame();
        for (int i = 0; i < _devices.Count; i++)
        {
            try { _devices[i].Poll(s); }
            catch (Exception e) { Log.Error($"input device {_devices[i].GetType().Name} failed: {e.Message}"); }
        }
        s.ResolvePointer();
        s.ResolveGamepad();
        float dt = _engine.Clock.UnscaledDeltaTime;

        ReadPointer(s);
        ReadTouches(s);
        PointerOverUi = false;
        if (!_mouse[0]) PressStartedOnUi = false;
        try { PointerRead?.Invoke(); }
        catch (Exception e) { Log.Error($"pointer routing failed: {e.GetType().Name}: {e.Message}"); }

        Array.Copy(_held, _wasHeld, _held.Length);
        for (int i = 0; i < _held.Length; i++) _held[i] = s.Keys[i] || _controlKeys[i];
        Array.Copy(_pad, _padWas, _pad.Length);
        Array.Copy(s.GamepadButtons, _pad, _pad.Length);

        for (int i = 0; i < _axes.Count; i++)
        {
            var a = _axes[i];
            a.Advance(RawOf(a, s), dt);
        }

        Acceleration = s.Acceleration ?? StandInAcceleration(s);
        try { KeysRead?.Invoke(); }
        catch (Exception e) { Log.Error($"key routing failed: {e.GetType().Name}: {e.Message}"); }
    }

    void ReadPointer(DeviceState s)
    {
        Array.Copy(_mouse, _mouseWas, 3);
        _mouse[0] = s.PointerDown;
        _mouse[1] = s.SecondaryDown;
        _mouse[2] = s.MiddleDown;
        var p = s.PointerPosition;
        PointerDelta = _hadPointer && s.PointerPresent ? p - _lastPointer : Vector2.Zero;
        _hadPointer = s.PointerPresent;
        _lastPointer = p;
        s.FingerDown[0] = s.PointerDown && s.PointerPresent;
        s.FingerPosition[0] = p;
    }

    void ReadTouches(DeviceState s)
    {
        _touchCount = 0;
        int limit = MultiTouchEnabled ? DeviceState.MaxFingers : 1;
        for (int id = 0; id < DeviceState.MaxFingers; id++)
        {
            bool down = s.FingerDown[id], was = _fingerWasDown[id];
            var pos = down ? s.FingerPosition[id] : _fingerLast[id];
            if ((down || was) && _touchCount < limit)
            {
                TouchPhase phase;
                Vector2 delta = Vector2.Zero;
                if (down && !was) phase = TouchPhase.Began;
                else if (!down) phase = TouchPhase.Ended;
                else
                {
                    delta = pos - _fingerLast[id];
                    phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                }
                _touches[_touchCount++] = new Touch(id, pos, delta, phase);
            }
            _fingerWasDown[id] = down;
            _fingerLast[id] = pos;
        }
    }

    float RawOf(VirtualAxis a, DeviceState s)
    {
        if (s.TryGetAxisFeed(a.Name, out var fed)) return fed;
        float pad = PadAxis(a.Gamepad, s);
        switch (a.Source)
        {
            case AxisSource.LookX:
            case AxisSource.LookY:
            {
                bool looking = (_mouse[0] && !PressStartedOnUi) || _mouse[1];
                float d = looking ? (a.Source == AxisSource.LookX ? PointerDelta.X : PointerDelta.Y) : 0f;
                return d * a.LookScale + pad * StickLookScale + GetControlAxis(a.Name);
            }
            default:
            {
                float v = 0f;
                if (Held(s, a.PositiveKey) || Held(s, a.AltPositiveKey)) v += 1f;
                if (Held(s, a.NegativeKey) || Held(s, a.AltNegativeKey)) v -= 1f;
                if (MathF.Abs(pad) > 0.15f) v += pad;
                v += GetControlAxis(a.Name);
                return Math.Clamp(v, -1f, 1f);
            }
        }
    }

    bool Held(DeviceState s, Key k) => k != Key.None && (s.Keys[(int)k] || _controlKeys[(int)k]);

    static float PadAxis(GamepadAxis which, DeviceState s)
    {
        if (!s.GamepadConnected) return 0f;
        return which switch
        {
            GamepadAxis.LeftX => s.GamepadLeftStick.X,
            GamepadAxis.LeftY => s.GamepadLeftStick.Y,
            GamepadAxis.RightX => s.GamepadRightStick.X,
            GamepadAxis.RightY => s.GamepadRightStick.Y,
            _ => 0f,
        };
    }

    Vector3 StandInAcceleration(DeviceState s)
    {
        // Without a sensor, the steering keys or the left stick tilt the device.
        float x = 0f;
        if (s.GamepadConnected && MathF.Abs(s.GamepadLeftStick.X) > 0.15f) x = s.GamepadLeftStick.X;
        else
        {
            var h = FindAxis(VirtualAxis.Horizontal);
            if (h != null)
            {
                if (Held(s, h.PositiveKey) || Held(s, h.AltPositiveKey)) x += 1f;
                if (Held(s, h.NegativeKey) || Held(s, h.AltNegativeKey)) x -= 1f;
            }
        }
        return new Vector3(x * TiltStrength, 0f, -1f);
    }
}
