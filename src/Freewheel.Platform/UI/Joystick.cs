using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;

namespace Freewheel.Platform.UI;

/// <summary>
/// An on-screen stick: pressing and dragging inside its rectangle moves the knob and drives a pair
/// of virtual axes (−1..1 each, the vector limited to length 1); letting go centres both.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public string HorizontalAxis = VirtualAxis.Horizontal;
    public string VerticalAxis = VirtualAxis.Vertical;
    /// <summary>The knob; it moves within half the stick's size times <see cref="KnobTravel"/>.</summary>
    public UiTransform? Knob;
    public float KnobTravel = 1f;

    /// <summary>The stick's current deflection.</summary>
    [field: NonSerialized] public Vector2 Value { get; private set; }
    [field: NonSerialized] public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEvent e) { IsHeld = true; Follow(e.Position); }
    public void OnDrag(PointerEvent e) { if (IsHeld) Follow(e.Position); }
    public void OnPointerUp(PointerEvent e) => Release();

    protected internal override void OnDisable() => Release();

    void Follow(Vector2 screenPoint)
    {
        var rt = GetComponent<UiTransform>();
        if (rt == null) return;
        var rect = rt.Rect;
        var half = rect.Size * 0.5f;
        if (half.X <= 0f || half.Y <= 0f) return;
        var v = (rt.ScreenToLocal(screenPoint) - rect.Center) / half;
        float len = v.Length();
        if (len > 1f) v /= len;
        Set(v);
    }

    void Release()
    {
        if (!IsHeld && Value == Vector2.Zero) return;
        IsHeld = false;
        Set(Vector2.Zero);
    }

    void Set(Vector2 v)
    {
        Value = v;
        if (Knob != null)
        {
            var rt = GetComponent<UiTransform>();
            var half = rt != null ? rt.Rect.Size * 0.5f : Vector2.Zero;
            Knob.AnchoredPosition = v * half * KnobTravel;
        }
        var input = InputSystem.Current;
        if (input == null) return;
        input.SetControlAxis(HorizontalAxis, v.X);
        input.SetControlAxis(VerticalAxis, v.Y);
    }
}
