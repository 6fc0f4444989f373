using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Animation;

/// <summary>A constraint of a <see cref="Rig"/> above it: moves bones towards its sources by its weight.</summary>
public abstract class RigConstraint : Component
{
    float _weight = 1f;
    [NonSerialized] internal readonly BoneGuard Guard = new();
    [NonSerialized] Rig? _rig;

    /// <summary>How much the constraint counts, 0..1 (values outside are clamped).</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = Mathx.Clamp01(value);
    }

    protected internal override void OnEnable()
    {
        _rig = GameObject.GetComponentInParent<Rig>(includeInactive: true);
        _rig?.MarkDirty();
    }

    protected internal override void OnDisable() => _rig?.MarkDirty();

    /// <summary>Applies the constraint with an effective weight in (0, 1].</summary>
    internal void Evaluate(float weight)
    {
        if (!Prepare()) return;
        Guard.Before();
        Solve(weight);
        Guard.After();
    }

    /// <summary>Points the guard at the bones the constraint moves; false when it cannot act.</summary>
    private protected abstract bool Prepare();

    /// <summary>Moves the bones; the result is blended against the pose before by <paramref name="weight"/>.</summary>
    private protected abstract void Solve(float weight);
}
