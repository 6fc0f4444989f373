using Freewheel.Platform.Core;

namespace Freewheel.Platform.UI;

/// <summary>
/// Fills an image from empty to full once, over the wait it stands for, each time it is shown: a loading bar
/// that reaches its end as the next screen arrives, and never starts over while the player waits.
/// </summary>
public sealed class FillOverTime : Behaviour
{
    public Image? Target;
    /// <summary>Real seconds from empty to full.</summary>
    public float Seconds = 1f;

    protected internal override void OnEnable()
    {
        if (Target != null) Target.FillAmount = 0f;
    }

    protected internal override void Update()
    {
        if (Target == null || Target.FillAmount >= 1f) return;
        Target.FillAmount = Seconds <= 0f ? 1f : MathF.Min(1f, Target.FillAmount + Time.UnscaledDeltaTime / Seconds);
    }
}
