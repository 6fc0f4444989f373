namespace Freewheel.Platform.Animation;

/// <summary>
/// Clips placed along one float parameter; a state with a blend tree mixes the two clips whose
/// thresholds surround the parameter's value.
/// </summary>
public sealed class BlendTree1D
{
    public string Parameter;
    readonly List<(float threshold, AnimationClip clip)> _children = new();

    public BlendTree1D(string parameter) => Parameter = parameter;

    public IReadOnlyList<(float threshold, AnimationClip clip)> Children => _children;

    public BlendTree1D Add(float threshold, AnimationClip clip)
    {
        int at = 0;
        while (at < _children.Count && _children[at].threshold <= threshold) at++;
        _children.Insert(at, (threshold, clip));
        return this;
    }

    /// <summary>Writes each child's weight for <paramref name="value"/> into <paramref name="weights"/>.</summary>
    internal void Weigh(float value, float[] weights)
    {
        int n = _children.Count;
        for (int i = 0; i < n; i++) weights[i] = 0f;
        if (n == 0) return;
        if (value <= _children[0].threshold) { weights[0] = 1f; return; }
        if (value >= _children[n - 1].threshold) { weights[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            float a = _children[i].threshold, b = _children[i + 1].threshold;
            if (value >= a && value <= b)
            {
                float t = b > a ? (value - a) / (b - a) : 0f;
                weights[i] = 1f - t;
                weights[i + 1] = t;
                return;
            }
        }
    }
}
