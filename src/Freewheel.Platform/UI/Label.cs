using Freewheel.Platform.Maths;

namespace Freewheel.Platform.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label: text, size, colour, alignment, wrapping and weight.</summary>
public sealed class Label : Graphic
{
    public string Text = "";
    /// <summary>Font size in reference units.</summary>
    public float FontSize = 28f;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;
    /// <summary>Wrap at the rectangle's width; without it a line runs past the edge.</summary>
    public bool Wrap = true;
    public bool Bold;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing = 1.2f;

    public Label()
    {
        RaycastTarget = false;
        Color = Color.White;
    }
}
