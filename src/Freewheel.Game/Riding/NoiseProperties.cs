namespace Freewheel.Game.Riding;

/// <summary>Slow look-around noise of the rider's head and upper body.</summary>
public sealed record NoiseProperties
{
    public bool useNoise;
    public float noiseRange;
    public float speedScale;
}
