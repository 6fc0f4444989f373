namespace Freewheel.Game.Track;

/// <summary>Same reaction as <see cref="FailedTrigger"/>, kept as its own kind for the scenes that use it.</summary>
public sealed class Triggeraction : FailZoneTrigger
{
}
