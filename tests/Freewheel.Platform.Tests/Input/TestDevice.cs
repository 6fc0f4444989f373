/*
 * An input device that copies its public fields into the polled state, so a test decides what the
 * input system sees in the next frame.
 */
using System.Numerics;
using Freewheel.Platform.Input;

namespace Freewheel.Platform.Tests.Input;

/// <summary>A device whose keys, pointer and sticks a test sets between frames.</summary>
sealed class TestDevice : IInputDevice
{
    public readonly HashSet<Key> Held = new();
    public bool PointerPresent = true;
    public Vector2 Pointer;
    public bool PointerDown;
    public float Wheel;
    public Vector2 LeftStick;
    public bool Gamepad;
    public readonly HashSet<int> PadButtons = new();
    public int Width = 1280, Height = 720;
    public bool Focused = true;

    public void Poll(DeviceState s)
    {
        // Only held keys are written, none is set to false. Releasing a key therefore depends on
        // the state being cleared before each poll.
        foreach (var k in Held) s.SetKey(k, true);
        s.PointerPresent = PointerPresent;
        s.PointerPosition = Pointer;
        s.PointerDown = PointerDown;
        s.Wheel = Wheel;
        s.GamepadConnected = Gamepad;
        s.GamepadLeftStick = LeftStick;
        foreach (var b in PadButtons) s.SetGamepadButton(b, true);
        s.ScreenWidth = Width;
        s.ScreenHeight = Height;
        s.ReportFocus(Focused);
    }
}
