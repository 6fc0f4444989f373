using System.Numerics;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Animation;

/// <summary>
/// Turns its object's local rotation from Euler angles <see cref="From"/> to <see cref="To"/>, angle by
/// angle, so a turn of 360 degrees or more spins all the way round.
/// </summary>
public sealed class RotationTween : Tween
{
    public Vector3 From;
    public Vector3 To;

    protected override void Apply(float factor) => Transform.LocalRotation = Rotation.Euler(From + (To - From) * factor);
}
