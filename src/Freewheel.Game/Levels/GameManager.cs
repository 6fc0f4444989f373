using Freewheel.Platform.Core;

namespace Freewheel.Game.Levels;

/// <summary>The stunt level manager. The hub reads its level-list flag when it starts.</summary>
public partial class GameManager : Behaviour
{
    /// <summary>Set when the player leaves a stunt level for the level list; the hub then opens on that list.</summary>
    public static bool lvlOpen;
}
