namespace Freewheel.Platform.Animation;

/// <summary>Which clock an animator or clip player runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops while the time scale is 0.</summary>
    Normal,
    /// <summary>Real time: menus animate while the game is paused.</summary>
    UnscaledTime,
}
