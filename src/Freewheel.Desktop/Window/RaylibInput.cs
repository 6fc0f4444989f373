/*
 * Copies raylib's window, keyboard, pointer, touch and gamepad state into a DeviceState each time
 * Poll runs. The keyboard part walks a static table, built once by BuildMap, whose index is a Key
 * value and whose entry is the raylib key. The screen height is read first because mouse and touch
 * positions are both flipped with it. Gamepad reading comes last, since Poll returns early when no
 * pad is connected.
 */
using System.Numerics;
using Freewheel.Platform.Input;
using Raylib_cs;
using GamepadAxis = Raylib_cs.GamepadAxis;

namespace Freewheel.Desktop.Window;

/// <summary>
/// The window's keyboard, mouse and first gamepad as an input device. Positions turn from raylib's y-down
/// screen to the input layer's y-up one; sticks get a dead zone; a key or mouse button pressed and let go
/// within one frame still counts as held for that frame.
/// </summary>
internal sealed class RaylibInput : IInputDevice
{
    /// <summary>Stick deflection below this share of the full range reads as zero.</summary>
    public const float StickDeadZone = 0.12f;

    static readonly KeyboardKey[] Map = BuildMap();
    /// <summary>
    /// Indexed by Key like Map, and cleared at the start of each Poll.
    /// </summary>
    readonly bool[] _pressedThisFrame = new bool[KeyNames.Count];
    /// <summary>
    /// May be null, in which case short clicks rest on raylib's own pressed flag alone.
    /// </summary>
    readonly PointerPresses? _presses = PointerPresses.TryOpen();

    public void Poll(DeviceState s)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        s.ScreenWidth = w;
        s.ScreenHeight = h;
        s.ReportFocus(Raylib.IsWindowFocused());

        Array.Clear(_pressedThisFrame);
        int code;
        // Each call takes one press off raylib's queue and 0 means it is empty, so the loop picks
        // up several keys pressed in one frame. Unmapped entries are 0 and can't match here.
        while ((code = Raylib.GetKeyPressed()) != 0)
            for (int k = 1; k < Map.Length; k++) if ((int)Map[k] == code) _pressedThisFrame[k] = true;
        for (int k = 1; k < Map.Length; k++)
        {
            var rk = Map[k];
            // Key values that BuildMap left out have no raylib key to ask about.
            if (rk == KeyboardKey.Null) continue;
            // Only true is ever written; a key that is up is skipped, not set to false.
            if (_pressedThisFrame[k] || Raylib.IsKeyDown(rk)) s.SetKey((Key)k, true);
        }

        var m = Raylib.GetMousePosition();
        // Holding the left button keeps the pointer present while a drag runs outside the window.
        s.PointerPresent = Raylib.IsCursorOnScreen() || Raylib.IsMouseButtonDown(MouseButton.Left);
        // With a height of 720, a mouse y of 20 becomes 700.
        s.PointerPosition = new Vector2(m.X, h - m.Y);
        // A press the window saw go down and up between two polls still holds for this frame, so it clicks.
        bool quickPress = _presses != null && _presses.TakePresses() > 0 && Raylib.IsCursorOnScreen();
        // TakePresses stands before the cursor test in quickPress, so it is called on each poll
        // even with the cursor off the screen.
        s.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left) || quickPress;
        s.SecondaryDown = Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Right);
        s.MiddleDown = Raylib.IsMouseButtonDown(MouseButton.Middle) || Raylib.IsMouseButtonPressed(MouseButton.Middle);
        s.Wheel = Raylib.GetMouseWheelMove();

        int touches = Math.Min(Raylib.GetTouchPointCount(), DeviceState.MaxFingers);
        // Counting starts at 1, so touch point 0 is not written as a finger here and a single
        // touch writes none.
        for (int i = 1; i < touches; i++)
        {
            var t = Raylib.GetTouchPosition(i);
            s.SetFinger(i, new Vector2(t.X, h - t.Y), true);
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        s.GamepadConnected = pad;
        // Sticks are zeroed so the last deflection does not linger; the button calls below are not
        // reached.
        if (!pad) { s.GamepadLeftStick = s.GamepadRightStick = Vector2.Zero; return; }
        // Raylib reports a stick pushed down as positive y, so y is negated to make up positive.
        s.GamepadLeftStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        s.GamepadRightStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        // These indices are the button numbers that DeviceState's readers see, so reordering them
        // changes the controls.
        Button(s, 0, GamepadButton.RightFaceDown);
        Button(s, 1, GamepadButton.RightFaceRight);
        Button(s, 2, GamepadButton.RightFaceLeft);
        Button(s, 3, GamepadButton.RightFaceUp);
        Button(s, 4, GamepadButton.LeftTrigger1);
        Button(s, 5, GamepadButton.RightTrigger1);
        Button(s, 6, GamepadButton.MiddleLeft);
        Button(s, 7, GamepadButton.MiddleRight);
        Button(s, 8, GamepadButton.LeftThumb);
        Button(s, 9, GamepadButton.RightThumb);
        Button(s, 10, GamepadButton.LeftFaceUp);
        Button(s, 11, GamepadButton.LeftFaceDown);
        Button(s, 12, GamepadButton.LeftFaceLeft);
        Button(s, 13, GamepadButton.LeftFaceRight);
    }

    static void Button(DeviceState s, int index, GamepadButton b) =>
        s.SetGamepadButton(index, Raylib.IsGamepadButtonDown(0, b) || Raylib.IsGamepadButtonPressed(0, b));

    /// <summary>A radial dead zone, rescaled so the stick still reaches full deflection.</summary>
    public static Vector2 DeadZone(Vector2 v)
    {
        float len = v.Length();
        // This also catches a zero length before the division below.
        if (len <= StickDeadZone) return Vector2.Zero;
        // A length of 0.56 gives 0.44 / 0.88 = 0.5; a diagonal longer than 1 is capped at 1.
        float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        // Scales the unit direction, so the stick's angle is kept.
        return v / len * scaled;
    }

    static KeyboardKey[] BuildMap()
    {
        // New entries are 0, which is KeyboardKey.Null, the mark Poll skips.
        var map = new KeyboardKey[KeyNames.Count];
        // The three loops need letters, digits and function keys to be numbered consecutively in
        // both enums.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Space] = KeyboardKey.Space; map[(int)Key.Return] = KeyboardKey.Enter; map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab; map[(int)Key.Backspace] = KeyboardKey.Backspace; map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Insert] = KeyboardKey.Insert; map[(int)Key.Home] = KeyboardKey.Home; map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp; map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift; map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl; map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt; map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.UpArrow] = KeyboardKey.Up; map[(int)Key.DownArrow] = KeyboardKey.Down;
        map[(int)Key.LeftArrow] = KeyboardKey.Left; map[(int)Key.RightArrow] = KeyboardKey.Right;
        map[(int)Key.Slash] = KeyboardKey.Slash; map[(int)Key.Backslash] = KeyboardKey.Backslash; map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equals] = KeyboardKey.Equal; map[(int)Key.Comma] = KeyboardKey.Comma; map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Semicolon] = KeyboardKey.Semicolon; map[(int)Key.Quote] = KeyboardKey.Apostrophe;
        map[(int)Key.LeftBracket] = KeyboardKey.LeftBracket; map[(int)Key.RightBracket] = KeyboardKey.RightBracket;
        map[(int)Key.Backquote] = KeyboardKey.Grave;
        return map;
    }
}
