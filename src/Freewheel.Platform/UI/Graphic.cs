using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.UI;

/// <summary>Something an interface element shows: an image or a label. Drawn while enabled and active.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>Whether the pointer can land on it (and so on its object).</summary>
    public bool RaycastTarget = true;

    public UiTransform? UiTransform => GetComponent<UiTransform>();
}
