namespace Freewheel.Game.Track;

/// <summary>A fail zone: fires its handlers (the level's fail) and hides the riding controls when the rider enters.</summary>
public sealed class FailedTrigger : FailZoneTrigger
{
}
