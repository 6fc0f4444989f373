using System.Numerics;

namespace Freewheel.Game.Riding;

/// <summary>Crank and pedal geometry of one bicycle.</summary>
public sealed record PedalAdjustments
{
    public float crankRadius;
    public Vector3 lPedalOffset;
    public Vector3 rPedalOffset;
    public float pedalingSpeed;
}
