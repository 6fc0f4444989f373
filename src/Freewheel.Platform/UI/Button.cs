using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.UI;

/// <summary>How a button looks right now.</summary>
public enum ButtonState { Normal, Hovered, Pressed, Disabled }

/// <summary>
/// A clickable element: a click (pointer pressed and released over it, or <see cref="Click"/>) calls
/// <see cref="OnClick"/> in order, unless the button is not interactable or not active. Its look
/// tints the target graphic (the image on the same object unless set).
/// </summary>
public sealed class Button : Component
{
    public bool Interactable = true;
    public EventList OnClick = new();
    public Graphic? TargetGraphic;

    public Color NormalColor = Color.White;
    public Color HoveredColor = new(0.93f, 0.93f, 0.93f, 1f);
    public Color PressedColor = new(0.75f, 0.75f, 0.75f, 1f);
    public Color DisabledColor = new(0.7f, 0.7f, 0.7f, 0.5f);

    // Live state: copies start fresh.
    [NonSerialized] internal bool Hovered;
    [NonSerialized] internal bool Pressed;
    [NonSerialized] internal sbyte TracedVisible = -1;

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsClickable => Interactable && IsActiveAndEnabled;

    public ButtonState State =>
        !IsClickable ? ButtonState.Disabled : Pressed ? ButtonState.Pressed : Hovered ? ButtonState.Hovered : ButtonState.Normal;

    public Color CurrentTint => State switch
    {
        ButtonState.Disabled => DisabledColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Hovered => HoveredColor,
        _ => NormalColor,
    };

    /// <summary>The graphic the look applies to.</summary>
    public Graphic? Graphic => TargetGraphic ?? GetComponent<Image>();

    /// <summary>Clicks the button as the player would; returns false (and does nothing) when it is not clickable.</summary>
    public bool Click()
    {
        if (!IsClickable) return false;
        if (Trace.Enabled) Trace.Write("click", ("path", Transform.Path));
        try { OnClick.Invoke(); }
        catch (Exception e) { Log.Error($"click of {Transform.Path} failed: {e.GetType().Name}: {e.Message}"); }
        return true;
    }
}
