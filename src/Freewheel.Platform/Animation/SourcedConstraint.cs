using Freewheel.Platform.Core;

namespace Freewheel.Platform.Animation;

/// <summary>A constraint that moves one object by a weighted set of source transforms.</summary>
public abstract class SourcedConstraint : RigConstraint
{
    public Transform? ConstrainedObject;
    public readonly List<ConstraintSource> Sources = new();

    private protected override bool Prepare()
    {
        if (ConstrainedObject == null) return false;
        Guard.Watch(ConstrainedObject);
        return true;
    }
}
