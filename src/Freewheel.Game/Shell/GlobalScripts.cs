using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Shell;

/// <summary>Slots of the running game that outlive scene loads.</summary>
[WorldState]
public static class GlobalScripts
{
    /// <summary>The stunt level being played, 0-based.</summary>
    public static int CurrLevelIndex;

    /// <summary>
    /// Keeps the slot in "CurrentMission" too: the stunt scene's hub restores the slot from that key when it
    /// loads, so a mission chosen or advanced to must be stored or the reload would replay the old one.
    /// </summary>
    public static void RememberMission() => Prefs.SetInt("CurrentMission", CurrLevelIndex);
}
