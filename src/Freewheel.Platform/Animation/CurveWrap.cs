namespace Freewheel.Platform.Animation;

/// <summary>What a curve (or a clip) does with times outside its keys.</summary>
public enum CurveWrap
{
    /// <summary>Holds the first or last value.</summary>
    Clamp,
    /// <summary>Starts again from the first key.</summary>
    Loop,
    /// <summary>Runs backwards and forwards between the first and last key.</summary>
    PingPong,
}
