namespace Freewheel.Game.Shell;

/// <summary>The stunt bike panel as the hub sees it: the hub only sends it back to the first bike.</summary>
public interface IBikeShowroom
{
    /// <summary>Sets the shown and chosen bike to 0 and refreshes the bike models.</summary>
    void ShowFirstBike();
}
