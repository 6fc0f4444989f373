using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Input;

/// <summary>The running engine's input layer, for components. Installs one (with no devices) on first use
/// in an engine that has none, so components read quiet input rather than fail.</summary>
public static class Controls
{
    internal static InputSystem I
    {
        get
        {
            var e = Engine.RequireCurrent();
            return e.GetService<InputSystem>() ?? InputSystem.Install(e);
        }
    }

    /// <summary>Smoothed value of a virtual axis ("Horizontal", "Vertical", "Mouse X", "Mouse Y").</summary>
    public static float GetAxis(string name) => I.GetAxis(name);
    public static float GetAxisRaw(string name) => I.GetAxisRaw(name);

    /// <summary>Held this frame.</summary>
    public static bool GetKey(Key key) => I.GetKey(key);
    /// <summary>Went down this frame (true for exactly one frame per press).</summary>
    public static bool GetKeyDown(Key key) => I.GetKeyDown(key);
    /// <summary>Was let go this frame.</summary>
    public static bool GetKeyUp(Key key) => I.GetKeyUp(key);
    public static bool AnyKey => I.AnyKey;
    public static bool AnyKeyDown => I.AnyKeyDown;

    public static bool GetMouseButton(int button) => I.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => I.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => I.GetMouseButtonUp(button);
    /// <summary>Pointer position in screen pixels, origin bottom left, y up.</summary>
    public static Vector2 MousePosition => I.PointerPosition;

    /// <summary>Gamepad 1 button held (buttons numbered from 0).</summary>
    public static bool GetGamepadButton(int button) => I.GetGamepadButton(button);
    public static bool GetGamepadButtonDown(int button) => I.GetGamepadButtonDown(button);

    public static int TouchCount => I.TouchCount;
    public static Touch GetTouch(int index) => I.GetTouch(index);
    public static bool MultiTouchEnabled { get => I.MultiTouchEnabled; set => I.MultiTouchEnabled = value; }

    /// <summary>The device acceleration in g (the desktop stands in with keys or the left stick).</summary>
    public static Vector3 Acceleration => I.Acceleration;
}

/// <summary>The screen the game is shown on.</summary>
public static class Screen
{
    static InputSystem I => Controls.I;

    public static int Width => I.ScreenWidth;
    public static int Height => I.ScreenHeight;
    public static ScreenOrientation Orientation => I.Orientation;
    public static bool IsLandscape => Orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
}
