using System.Numerics;

namespace Freewheel.Platform.Animation;

/// <summary>Moves its object's local position from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class PositionTween : Tween
{
    public Vector3 From;
    public Vector3 To;

    protected override void Apply(float factor) => Transform.LocalPosition = From + (To - From) * factor;
}
