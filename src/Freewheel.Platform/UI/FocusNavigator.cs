using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.UI;

/// <summary>
/// Keyboard and gamepad focus over the buttons on screen: arrows, the d-pad or the left stick move it to the
/// nearest button in that direction, Tab and Shift+Tab through the screen's order; Enter, Space or A press the
/// focused button. While a dialog is open the focus stays among the top-most dialog's buttons. The first move
/// or press shows the focus on the screen's first button; moving the mouse hides it again.
/// </summary>
internal sealed class FocusNavigator
{
    /// <summary>A clickable button on screen, as the last layout found it.</summary>
    internal struct Focusable
    {
        public Button Button;
        public UiRect Rect;
        public UiRect Clip;
        public bool HasClip;
        /// <summary>The innermost shown dialog it sits in, or null.</summary>
        public ModalPanel? Dialog;
        /// <summary>Under a <see cref="NoKeyboardFocus"/> group.</summary>
        public bool Excluded;
        public float CornerRadius;
        public float PixelsPerUnit;
    }

    enum Move { None, Up, Down, Left, Right, Next, Previous }

    const float StickThreshold = 0.5f;
    const float FirstRepeat = 0.45f, NextRepeat = 0.14f;

    readonly InputSystem _input;
    readonly List<Focusable> _found = new(64);
    Button? _focused;
    bool _visible;
    Move _held;
    double _repeatAt;

    public FocusNavigator(InputSystem input) => _input = input;

    /// <summary>The focused button, or null (also while the focus is hidden).</summary>
    public Button? Focused => _visible ? _focused : null;
    public bool Visible => _visible;

    /// <summary>Drawn around the focused button, outside its edge.</summary>
    public Color RingColor = Color.FromHex("#FFC83D");
    public Color GlowColor = new(0.12f, 0.16f, 0.23f, 0.85f);

    public void BeginLayout() => _found.Clear();

    public void Found(in Focusable f) => _found.Add(f);

    public void Forget()
    {
        _focused = null;
        _visible = false;
        _held = Move.None;
    }

    /// <summary>Puts the focus on a button (shown), when it is on screen and reachable now.</summary>
    public bool FocusOn(Button button, ModalPanel? top)
    {
        int i = IndexOf(button);
        if (i < 0 || !InScope(_found[i], top)) return false;
        SetFocus(button);
        return true;
    }

    /// <summary>Keeps the focus on a reachable button. While the keys are in use a focus that was hidden away,
    /// covered by a dialog or left behind by a closed one moves to the first button of what is on top now.</summary>
    public void Validate(ModalPanel? top)
    {
        if (_focused != null)
        {
            int i = IndexOf(_focused);
            if (i >= 0 && InScope(_found[i], top)) return;
            _focused = null;
        }
        if (_visible && First(top) is { } first) SetFocus(first);
    }

    /// <summary>The keys were used for the interface (Escape, say): a dialog they open shows its focus at once.</summary>
    public void KeysInUse() => _visible = true;

    /// <summary>Reads this frame's keys and buttons. <paramref name="scrolls"/>: the top dialog has a scrolling text,
    /// which keeps the up and down keys.</summary>
    public void Route(ModalPanel? top, bool scrolls, double now)
    {
        if (_input.PointerDelta != Vector2.Zero || _input.PointerPressed) _visible = false;

        Validate(top);
        var move = ReadMove(scrolls, now);
        bool wasShown = _visible && _focused != null;
        // Space presses only a focus already shown: elsewhere it stays the game's (a jump, "press Space to go on").
        bool press = _input.GetKeyDown(Key.Return) || _input.GetGamepadButtonDown(GamepadButtons.A) || (wasShown && _input.GetKeyDown(Key.Space));
        if (move == Move.None && !press) return;

        _visible = true;
        var first = First(top);
        if (first == null) return;      // nothing to focus: the keys go on to the game (a ride)
        if (press) UseUpPress();
        if (!wasShown)
        {
            // The first key only shows where the focus is.
            SetFocus(_focused ?? first);
            return;
        }
        if (move != Move.None)
        {
            var next = Target(move, top, scrolls);
            if (next != null) SetFocus(next);
            return;
        }
        _focused!.Click();
    }

    void UseUpPress()
    {
        _input.ConsumeKeyDown(Key.Return);
        _input.ConsumeKeyDown(Key.Space);
        _input.ConsumeGamepadButtonDown(GamepadButtons.A);
    }

    Move ReadMove(bool scrolls, double now)
    {
        if (_input.GetKeyDown(Key.Tab))
        {
            _held = Move.None;
            return _input.GetKey(Key.LeftShift) || _input.GetKey(Key.RightShift) ? Move.Previous : Move.Next;
        }
        var held = HeldDirection(scrolls);
        if (held == Move.None) { _held = Move.None; return Move.None; }
        if (held != _held)
        {
            _held = held;
            _repeatAt = now + FirstRepeat;
            return held;
        }
        if (now + 1e-6 < _repeatAt) return Move.None;
        _repeatAt = now + NextRepeat;
        return held;
    }

    Move HeldDirection(bool scrolls)
    {
        var pad = _input.State.GamepadConnected ? _input.State.GamepadLeftStick : Vector2.Zero;
        if (!scrolls)
        {
            if (_input.GetKey(Key.UpArrow) || _input.GetGamepadButton(GamepadButtons.DpadUp) || pad.Y > StickThreshold) return Move.Up;
            if (_input.GetKey(Key.DownArrow) || _input.GetGamepadButton(GamepadButtons.DpadDown) || pad.Y < -StickThreshold) return Move.Down;
        }
        if (_input.GetKey(Key.LeftArrow) || _input.GetGamepadButton(GamepadButtons.DpadLeft) || pad.X < -StickThreshold) return Move.Left;
        if (_input.GetKey(Key.RightArrow) || _input.GetGamepadButton(GamepadButtons.DpadRight) || pad.X > StickThreshold) return Move.Right;
        return Move.None;
    }

    void SetFocus(Button b)
    {
        bool changed = !ReferenceEquals(b, _focused);
        _focused = b;
        _visible = true;
        if (changed && Trace.Enabled) Trace.Write("focus", ("path", b.Transform.Path));
    }

    int IndexOf(Button b)
    {
        for (int i = 0; i < _found.Count; i++) if (ReferenceEquals(_found[i].Button, b)) return i;
        return -1;
    }

    static bool InScope(in Focusable f, ModalPanel? top) =>
        top != null ? ReferenceEquals(f.Dialog, top) : f.Dialog == null && !f.Excluded;

    /// <summary>The dialog's chosen first button, else the first reachable one in the screen's order.</summary>
    Button? First(ModalPanel? top)
    {
        if (top?.FirstFocus is { } chosen)
        {
            int i = IndexOf(chosen);
            if (i >= 0 && InScope(_found[i], top)) return chosen;
        }
        for (int i = 0; i < _found.Count; i++)
            if (InScope(_found[i], top)) return _found[i].Button;
        return null;
    }

    Button? Target(Move move, ModalPanel? top, bool scrolls)
    {
        int from = IndexOf(_focused!);
        if (from < 0) return First(top);
        if (move is Move.Next or Move.Previous) return InOrder(from, move == Move.Next ? 1 : -1, top);

        var dir = move switch { Move.Up => Vector2.UnitY, Move.Down => -Vector2.UnitY, Move.Left => -Vector2.UnitX, _ => Vector2.UnitX };
        var here = _found[from].Rect;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _found.Count; i++)
        {
            if (i == from || !InScope(_found[i], top)) continue;
            var r = _found[i].Rect;
            var d = r.Center - here.Center;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            // Side-by-side overlap counts as straight ahead: a row of buttons of different widths still lines up.
            float across = MathF.Abs(dir.X != 0f ? d.Y : d.X);
            float overlap = dir.X != 0f
                ? MathF.Min(here.YMax, r.YMax) - MathF.Max(here.Y, r.Y)
                : MathF.Min(here.XMax, r.XMax) - MathF.Max(here.X, r.X);
            if (overlap <= 0f && across > along * 2f) continue;   // far off to the side is not "that way"
            if (overlap > 0f) across *= 0.25f;
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = _found[i].Button; }
        }
        // A dialog whose up and down keys scroll its text still steps through its buttons sideways.
        if (best == null && scrolls && move is Move.Left or Move.Right) return InOrder(from, move == Move.Right ? 1 : -1, top);
        return best;
    }

    Button? InOrder(int from, int step, ModalPanel? top)
    {
        int n = _found.Count;
        for (int k = 1; k <= n; k++)
        {
            int i = ((from + step * k) % n + n) % n;
            if (InScope(_found[i], top)) return _found[i].Button;
        }
        return null;
    }

    /// <summary>Adds the ring around the focused button at the end of the draw list, over everything else.</summary>
    public void DrawRing(UiDrawList list, double now)
    {
        if (!_visible || _focused == null) return;
        int i = IndexOf(_focused);
        if (i < 0) return;
        var f = _found[i];
        float px = MathF.Max(0.5f, f.PixelsPerUnit);
        // A slow breath in the ring's brightness, so it reads as alive without flashing.
        float pulse = 0.8f + 0.2f * MathF.Sin((float)(now * 4.0));
        Ring(list, f, 11f * px, 4f * px, GlowColor with { A = GlowColor.A * 0.6f });
        Ring(list, f, 6f * px, 6f * px, RingColor with { A = RingColor.A * pulse });
    }

    static void Ring(UiDrawList list, in Focusable f, float grow, float width, Color colour)
    {
        ref var it = ref list.Add();
        it.Kind = UiDrawKind.Image;
        it.Source = f.Button.GameObject;
        it.Rect = new UiRect(f.Rect.X - grow, f.Rect.Y - grow, f.Rect.Width + 2f * grow, f.Rect.Height + 2f * grow);
        it.Clip = f.Clip;
        it.HasClip = f.HasClip;
        it.Color = Color.Clear;
        it.RaycastTarget = false;
        it.CornerRadius = f.CornerRadius > 0f ? f.CornerRadius + grow : 0f;
        it.OutlineColor = colour;
        it.OutlineWidth = width;
        it.FillAmount = 1f;
    }
}
