using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Animation;

/// <summary>
/// A set of constraints (the <see cref="RigConstraint"/> components on this object and below it), evaluated
/// in hierarchy order after every animator has posed its skeleton. Each constraint counts by its own
/// weight times the rig's overall weight.
/// </summary>
public sealed class Rig : Component
{
    float _weight = 1f;
    [NonSerialized] readonly List<RigConstraint> _constraints = new();
    [NonSerialized] bool _dirty = true;

    /// <summary>Overall weight, 0..1 (values outside are clamped).</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = Mathx.Clamp01(value);
    }

    protected internal override void OnEnable()
    {
        _dirty = true;
        AnimationSystem.For(Engine.RequireCurrent()).Register(this);
    }

    protected internal override void OnDisable() => Engine.Current?.GetService<AnimationSystem>()?.Unregister(this);

    internal void MarkDirty() => _dirty = true;

    /// <summary>The active constraints of the rig, in evaluation order.</summary>
    public IReadOnlyList<RigConstraint> Constraints
    {
        get { Refresh(); return _constraints; }
    }

    void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
        _constraints.Clear();
        GameObject.CollectInChildren(_constraints, includeInactive: false);
        for (int i = _constraints.Count - 1; i >= 0; i--)
            if (!_constraints[i].IsActiveAndEnabled) _constraints.RemoveAt(i);
    }

    internal void Restore()
    {
        Refresh();
        for (int i = _constraints.Count - 1; i >= 0; i--) _constraints[i].Guard.Restore();
    }

    internal void Evaluate()
    {
        Refresh();
        for (int i = 0; i < _constraints.Count; i++)
        {
            var c = _constraints[i];
            float w = _weight * c.Weight;
            if (w <= 0f || c.IsDestroyed) continue;
            try { c.Evaluate(w); }
            catch (Exception e) { Log.Error($"constraint {c} failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
