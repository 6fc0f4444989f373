using System.Numerics;

namespace Freewheel.Platform.Input;

/// <summary>
/// What the input devices report for one frame. The input system clears the per-frame parts
/// (keys, buttons, wheel, axis feeds) before polling; positions and the screen size persist.
/// Screen positions are pixels with the origin at the bottom left and y pointing up.
/// </summary>
public sealed class DeviceState
{
    public const int MaxFingers = 10;
    public const int MaxGamepadButtons = 16;
    const int MaxAxisFeeds = 16;

    internal readonly bool[] Keys = new bool[KeyNames.Count];
    internal readonly bool[] GamepadButtons = new bool[MaxGamepadButtons];
    internal readonly bool[] FingerDown = new bool[MaxFingers];
    internal readonly Vector2[] FingerPosition = new Vector2[MaxFingers];
    readonly string?[] _feedNames = new string?[MaxAxisFeeds];
    readonly float[] _feedValues = new float[MaxAxisFeeds];
    int _feedCount;

    /// <summary>Window size in pixels.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>True while the pointer (mouse) is over the window.</summary>
    public bool PointerPresent { get; set; }
    /// <summary>Pointer position in screen pixels, y up.</summary>
    public Vector2 PointerPosition { get; set; }
    /// <summary>Primary (left) button held; it also acts as finger 0. Report a click that went down and up
    /// between two polls as held for this frame, so the interface still sees the press and the release.</summary>
    public bool PointerDown { get; set; }
    /// <summary>Secondary (right) button held.</summary>
    public bool SecondaryDown { get; set; }
    public bool MiddleDown { get; set; }
    /// <summary>Wheel movement this frame, in notches, positive away from the user.</summary>
    public float Wheel { get; set; }

    public bool GamepadConnected { get; set; }
    /// <summary>Sticks, each component −1..1, y up.</summary>
    public Vector2 GamepadLeftStick { get; set; }
    public Vector2 GamepadRightStick { get; set; }

    /// <summary>A real accelerometer reading, in g; null on the desktop (the system stands in for it).</summary>
    public Vector3? Acceleration { get; set; }

    /// <summary>Reports a key held. A key pressed and let go between two polls should be reported held for
    /// this frame, so the game still sees the press. Devices only add: one cannot release another's key.</summary>
    public void SetKey(Key key, bool held) { if (key != Key.None) Keys[(int)key] = held || Keys[(int)key]; }
    public bool IsKeyHeld(Key key) => Keys[(int)key];

    /// <summary>Gamepad 1 buttons: 0 south (A), 1 east (B), 2 west (X), 3 north (Y), 4 left shoulder,
    /// 5 right shoulder, 6 back/select, 7 start, 8 left stick press, 9 right stick press.</summary>
    public void SetGamepadButton(int button, bool held)
    {
        if ((uint)button < MaxGamepadButtons) GamepadButtons[button] = held || GamepadButtons[button];
    }

    /// <summary>
    /// Takes over the pointer for this frame whatever the other devices report (a scripted drag):
    /// the position and primary button given here win.
    /// </summary>
    public void OverridePointer(Vector2 position, bool down)
    {
        PointerOverridden = true;
        _overridePosition = position;
        _overrideDown = down;
    }

    internal bool PointerOverridden { get; private set; }
    Vector2 _overridePosition;
    bool _overrideDown;

    /// <summary>Applies a pointer override once every device has been polled.</summary>
    internal void ResolvePointer()
    {
        if (!PointerOverridden) return;
        PointerPresent = true;
        PointerPosition = _overridePosition;
        PointerDown = _overrideDown;
    }

    /// <summary>The stick axes a script may drive, in the order <see cref="FeedGamepadStick"/> numbers them.</summary>
    public static readonly IReadOnlyList<string> StickAxisNames = new[] { "LeftStickX", "LeftStickY", "RightStickX", "RightStickY" };

    readonly float[] _stickFeed = new float[4];
    readonly bool[] _stickFed = new bool[4];
    bool _padScripted, _padScriptedBefore;

    /// <summary>A scripted gamepad: sets one stick axis (0 left x, 1 left y, 2 right x, 3 right y; −1..1, y up) for
    /// this frame over what a real pad reports, and makes the pad read as connected.</summary>
    public void FeedGamepadStick(int axis, float value)
    {
        if ((uint)axis >= 4) return;
        _stickFeed[axis] = Math.Clamp(value, -1f, 1f);
        _stickFed[axis] = true;
        _padScripted = true;
    }

    /// <summary>A scripted gamepad button held this frame; the pad reads as connected.</summary>
    public void FeedGamepadButton(int button, bool held)
    {
        SetGamepadButton(button, held);
        _padScripted = true;
    }

    /// <summary>Applies a scripted gamepad once every device has been polled.</summary>
    internal void ResolveGamepad()
    {
        _padScriptedBefore = _padScripted;
        if (!_padScripted) return;
        GamepadConnected = true;
        var l = GamepadLeftStick;
        var r = GamepadRightStick;
        if (_stickFed[0]) l.X = _stickFeed[0];
        if (_stickFed[1]) l.Y = _stickFeed[1];
        if (_stickFed[2]) r.X = _stickFeed[2];
        if (_stickFed[3]) r.Y = _stickFeed[3];
        GamepadLeftStick = l;
        GamepadRightStick = r;
    }

    /// <summary>Reports an extra finger (ids 1..9; finger 0 is the pointer).</summary>
    public void SetFinger(int fingerId, Vector2 position, bool down)
    {
        if ((uint)fingerId >= MaxFingers) return;
        FingerDown[fingerId] = down;
        FingerPosition[fingerId] = position;
    }

    /// <summary>Sets the raw value of a virtual axis for this frame, over everything else that drives it.</summary>
    public void SetAxis(string axisName, float value)
    {
        for (int i = 0; i < _feedCount; i++)
            if (_feedNames[i] == axisName) { _feedValues[i] = value; return; }
        if (_feedCount == MaxAxisFeeds) return;
        _feedNames[_feedCount] = axisName;
        _feedValues[_feedCount++] = value;
    }

    internal bool TryGetAxisFeed(string axisName, out float value)
    {
        for (int i = 0; i < _feedCount; i++)
            if (string.Equals(_feedNames[i], axisName, StringComparison.Ordinal)) { value = _feedValues[i]; return true; }
        value = 0f;
        return false;
    }

    internal void BeginFrame()
    {
        Array.Clear(Keys);
        Array.Clear(GamepadButtons);
        for (int i = 1; i < MaxFingers; i++) FingerDown[i] = false;
        PointerDown = SecondaryDown = MiddleDown = false;
        Wheel = 0f;
        _feedCount = 0;
        Acceleration = null;
        PointerOverridden = false;
        // A scripted pad lets go when its script does; a real one reports itself again in its poll.
        if (_padScriptedBefore) { GamepadConnected = false; GamepadLeftStick = GamepadRightStick = Vector2.Zero; }
        _padScripted = false;
        Array.Clear(_stickFed);
    }
}
