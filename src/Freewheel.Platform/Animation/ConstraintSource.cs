using Freewheel.Platform.Core;

namespace Freewheel.Platform.Animation;

/// <summary>A source object of a multi-source constraint and how much it counts.</summary>
public sealed class ConstraintSource
{
    public Transform? Transform;
    public float Weight = 1f;

    public ConstraintSource() { }
    public ConstraintSource(Transform? transform, float weight = 1f) { Transform = transform; Weight = weight; }
}
