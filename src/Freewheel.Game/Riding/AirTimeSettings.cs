namespace Freewheel.Game.Riding;

/// <summary>Free-style air control of one bicycle.</summary>
public sealed record AirTimeSettings
{
    /// <summary>Air control and orientation easing on.</summary>
    public bool freestyle;
    public float airTimeRotationSensitivity;
    /// <summary>Height above the ground, as the body probe measures it, where free-style air time starts.</summary>
    public float heightThreshold;
    /// <summary>Rate of the orientation easing.</summary>
    public float groundSnapSensitivity;
}
