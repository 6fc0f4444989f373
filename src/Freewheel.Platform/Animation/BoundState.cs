namespace Freewheel.Platform.Animation;

/// <summary>A state of one animator bound to its pose: its clips resolved and its blend weights.</summary>
internal sealed class BoundState
{
    public readonly AnimatorState State;
    public readonly int Index;
    public readonly BoundClip? Clip;
    public readonly BoundClip[] Children;
    public readonly float[] ChildWeights;
    public readonly int BlendParameter = -1;
    public readonly int SpeedParameter = -1;

    public BoundState(AnimatorState state, int index, Pose pose, Func<string, int> parameterIndex)
    {
        State = state;
        Index = index;
        if (state.Clip != null) Clip = pose.Bind(state.Clip);
        var tree = state.BlendTree;
        if (tree != null)
        {
            Children = new BoundClip[tree.Children.Count];
            for (int i = 0; i < Children.Length; i++) Children[i] = pose.Bind(tree.Children[i].clip);
            ChildWeights = new float[Children.Length];
            BlendParameter = parameterIndex(tree.Parameter);
        }
        else
        {
            Children = Array.Empty<BoundClip>();
            ChildWeights = Array.Empty<float>();
        }
        if (state.SpeedParameter.Length > 0) SpeedParameter = parameterIndex(state.SpeedParameter);
    }

    /// <summary>Updates the blend weights from the parameter.</summary>
    public void Weigh(float parameterValue)
    {
        if (State.BlendTree != null) State.BlendTree.Weigh(parameterValue, ChildWeights);
    }

    /// <summary>Length in seconds of one run: the clip's, or the weighted lengths of a blend.</summary>
    public float Length
    {
        get
        {
            if (Clip != null) return Clip.Clip.Length;
            float len = 0f;
            for (int i = 0; i < Children.Length; i++) len += Children[i].Clip.Length * ChildWeights[i];
            return len;
        }
    }

    /// <summary>The clip that contributes most.</summary>
    public AnimationClip? MainClip
    {
        get
        {
            if (Clip != null) return Clip.Clip;
            int best = -1;
            for (int i = 0; i < Children.Length; i++) if (best < 0 || ChildWeights[i] > ChildWeights[best]) best = i;
            return best < 0 ? null : Children[best].Clip;
        }
    }
}
