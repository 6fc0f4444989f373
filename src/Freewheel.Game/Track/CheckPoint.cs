using Freewheel.Platform.Core;

namespace Freewheel.Game.Track;

/// <summary>The objective gate of the motorcycle tracks. The level manager reads its class-wide flag.</summary>
public partial class CheckPoint : Behaviour
{
    /// <summary>Cleared when any gate starts; while set, a failure offers no continue.</summary>
    public static bool gameplay;
}
