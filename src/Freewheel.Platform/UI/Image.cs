using Freewheel.Platform.Maths;

namespace Freewheel.Platform.UI;

/// <summary>How an image's fill amount cuts it.</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A pie sweeping a full turn from the origin.</summary>
    Radial360,
}

/// <summary>
/// A coloured rectangle, optionally textured, with a fill amount (progress bars, countdown rings)
/// and rounded corners.
/// </summary>
public class Image : Graphic
{
    float _fillAmount = 1f;

    /// <summary>The texture drawn (a rendering texture or sprite); null draws the plain colour.</summary>
    public object? Texture;
    public FillMethod FillMethod = FillMethod.None;
    /// <summary>The edge the fill starts from. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise = true;
    /// <summary>Corner radius in reference units; 0 gives square corners.</summary>
    public float CornerRadius;
    public Color OutlineColor = Color.Clear;
    /// <summary>Outline width in reference units; 0 draws none.</summary>
    public float OutlineWidth;
    /// <summary>Keep the texture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>How much is shown, 0..1; values outside are clamped (NaN counts as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    public bool IsFilled => FillMethod != FillMethod.None;
}
