namespace Freewheel.Platform.Animation;

/// <summary>What a tween does when it reaches its end.</summary>
public enum TweenStyle
{
    /// <summary>Stops at the end value.</summary>
    Once,
    /// <summary>Jumps back to the start and runs again.</summary>
    Loop,
    /// <summary>Runs back to the start, then forwards again, and so on.</summary>
    PingPong,
}
