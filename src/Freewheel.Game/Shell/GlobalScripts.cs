namespace Freewheel.Game.Shell;

/// <summary>Process-wide slots that outlive scene loads.</summary>
public static class GlobalScripts
{
    /// <summary>The stunt level being played, 0-based; not stored.</summary>
    public static int CurrLevelIndex;
}
