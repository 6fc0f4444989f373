namespace Freewheel.Platform.Animation;

/// <summary>A layer of an animator graph: its own state machine, weight, mask and blending.</summary>
public sealed class AnimatorLayer
{
    public string Name;
    /// <summary>Weight the layer starts with; layer 0 always counts fully.</summary>
    public float DefaultWeight = 1f;
    public BoneMask? Mask;
    public LayerBlending Blending = LayerBlending.Override;
    /// <summary>Whether the IK pass runs (and calls the IK handlers) for this layer.</summary>
    public bool IkPass;
    public readonly List<AnimatorState> States = new();
    /// <summary>Transitions that may fire from whatever state the layer is in.</summary>
    public readonly List<AnimatorTransition> AnyStateTransitions = new();
    /// <summary>The state the layer starts in; the first state when empty.</summary>
    public string DefaultState = "";

    public AnimatorLayer(string name) => Name = name;

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var s = new AnimatorState(name, clip);
        States.Add(s);
        return s;
    }

    public AnimatorState AddBlendState(string name, BlendTree1D tree)
    {
        var s = new AnimatorState(name) { BlendTree = tree };
        States.Add(s);
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }
}
