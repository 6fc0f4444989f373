namespace Freewheel.Platform.Animation;

/// <summary>
/// A way from one state to another. It fires when all its conditions hold and, with an exit time, once
/// the source state's normalised time reaches that exit time; the two states then cross-fade over
/// <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public string Destination;
    public readonly List<TransitionCondition> Conditions = new();
    public bool HasExitTime;
    /// <summary>Normalised time of the source state (0..1 is one run of its clip).</summary>
    public float ExitTime = 1f;
    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration;
    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset;
    /// <summary>For transitions from any state: whether it may fire while already in the destination.</summary>
    public bool CanTransitionToSelf;

    public AnimatorTransition(string destination) => Destination = destination;

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new TransitionCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Fires when the parameter (bool or trigger) is set.</summary>
    public AnimatorTransition When(string parameter) => When(parameter, ConditionMode.If);

    public AnimatorTransition WhenNot(string parameter) => When(parameter, ConditionMode.IfNot);

    public AnimatorTransition AfterExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition Over(float seconds)
    {
        Duration = seconds;
        return this;
    }
}
