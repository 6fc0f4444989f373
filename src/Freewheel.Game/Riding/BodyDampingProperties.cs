namespace Freewheel.Game.Riding;

/// <summary>How the rider's body soaks up bumps and impacts.</summary>
public sealed record BodyDampingProperties
{
    public bool useBodyDamping;
    public float chestDampAmount;
    public float chestDampTime;
    public float hipDampAmount;
    public float hipDampTime;
    public float chestCurveIn;
    public float impactIntensity;
    public float impactDamping;
}
