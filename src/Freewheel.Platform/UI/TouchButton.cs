using Freewheel.Platform.Core;
using Freewheel.Platform.Input;

namespace Freewheel.Platform.UI;

/// <summary>
/// An on-screen control button: while the pointer holds it, it holds a key down and/or pushes a
/// virtual axis, exactly as the keyboard would.
/// </summary>
public sealed class TouchButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public Key Key;
    /// <summary>An axis to push while held (empty for none).</summary>
    public string Axis = "";
    public float AxisValue = 1f;

    [field: NonSerialized] public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEvent e) => Set(true);
    public void OnPointerUp(PointerEvent e) => Set(false);
    protected internal override void OnDisable() { if (IsHeld) Set(false); }

    void Set(bool held)
    {
        IsHeld = held;
        var input = InputSystem.Current;
        if (input == null) return;
        input.SetControlKey(Key, held);
        if (Axis.Length > 0) input.SetControlAxis(Axis, held ? AxisValue : 0f);
    }
}
