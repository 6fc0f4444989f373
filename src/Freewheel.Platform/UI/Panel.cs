using Freewheel.Platform.Maths;

namespace Freewheel.Platform.UI;

/// <summary>
/// A panel: a background image that groups a screen's or dialog's elements. Shown and hidden as a
/// whole by activating its object; the trace records those changes.
/// </summary>
public sealed class Panel : Image
{
    public Panel()
    {
        Color = new Color(0.08f, 0.1f, 0.14f, 0.88f);
        CornerRadius = 16f;
    }

    [NonSerialized] internal sbyte TracedVisible = -1;
}
