using Freewheel.Platform.Core;

namespace Freewheel.Game.Track;

/// <summary>Marks the rider's trigger collider; it has no behaviour of its own.</summary>
public sealed class PlayerTrigger : Behaviour
{
}
