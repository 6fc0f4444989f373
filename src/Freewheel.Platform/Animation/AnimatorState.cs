namespace Freewheel.Platform.Animation;

/// <summary>A state of an animator layer: a clip (or a blend tree), a speed and the ways out.</summary>
public sealed class AnimatorState
{
    public string Name;
    public AnimationClip? Clip;
    public BlendTree1D? BlendTree;
    public float Speed = 1f;
    /// <summary>A float parameter that multiplies <see cref="Speed"/>; empty for none.</summary>
    public string SpeedParameter = "";
    /// <summary>Loops when the clip loops; set to force either way.</summary>
    public bool? Looping;
    public readonly List<AnimatorTransition> Transitions = new();

    public AnimatorState(string name, AnimationClip? clip = null) { Name = name; Clip = clip; }

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        Transitions.Add(t);
        return t;
    }

    internal bool Loops => Looping ?? (Clip?.Looping ?? (BlendTree != null && BlendTree.Children.Count > 0 && BlendTree.Children[0].clip.Looping));
}
