namespace Freewheel.Platform.Animation;

/// <summary>One test of a transition: a parameter compared with a threshold.</summary>
public readonly record struct TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);
