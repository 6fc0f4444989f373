using Freewheel.Platform.Core;

namespace Freewheel.Platform.UI;

/// <summary>
/// The root of an interface: its elements are laid out in reference units (a reference resolution)
/// and scaled to the window, matching the width, the height or a blend of both.
/// Canvases draw in <see cref="SortOrder"/>, later ones on top.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 720f;
    /// <summary>
    /// Null (the default) scales the whole reference area to fit inside the window, so a screen laid out within
    /// it stays whole and unclipped at any size and aspect; anchored elements then spread to the window's edges.
    /// A value follows the width (0), the height (1) or a logarithmic blend.
    /// </summary>
    public float? MatchWidthOrHeight;
    /// <summary>False keeps one reference unit per pixel.</summary>
    public bool ScaleWithScreen = true;
    public int SortOrder;

    [NonSerialized] internal int RegistrationOrder;

    /// <summary>Pixels per reference unit for the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!ScaleWithScreen || ReferenceWidth <= 0f || ReferenceHeight <= 0f) return 1f;
            var screen = UiSystem.ScreenSizeNow();
            if (screen.X <= 0f || screen.Y <= 0f) return 1f;
            if (MatchWidthOrHeight is not { } match) return MathF.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight);
            float m = Maths.Mathx.Clamp01(match);
            float lw = MathF.Log2(screen.X / ReferenceWidth), lh = MathF.Log2(screen.Y / ReferenceHeight);
            return MathF.Pow(2f, lw + (lh - lw) * m);
        }
    }

    /// <summary>True unless another canvas lies above it (a nested canvas is laid out as a plain element).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    protected internal override void Awake()
    {
        if (GetComponent<UiTransform>() == null) GameObject.AddComponent<UiTransform>().Stretch();
        UiSystem.Current?.Track(this);
    }

    protected internal override void OnDestroy() => UiSystem.Current?.Untrack(this);
}
