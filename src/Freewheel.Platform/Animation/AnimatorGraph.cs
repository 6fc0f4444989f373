using Freewheel.Platform.Core;

namespace Freewheel.Platform.Animation;

/// <summary>
/// What an animator plays: its parameters and layers of states and transitions. A graph is an asset;
/// every animator that uses it keeps its own parameter values and playback state.
/// </summary>
[SharedAsset]
public sealed class AnimatorGraph
{
    public readonly List<AnimatorParameter> Parameters = new();
    public readonly List<AnimatorLayer> Layers = new();

    public AnimatorParameter AddParameter(string name, ParameterKind kind)
    {
        var p = new AnimatorParameter(name, kind);
        Parameters.Add(p);
        return p;
    }

    public AnimatorGraph AddFloat(string name, float value = 0f) { AddParameter(name, ParameterKind.Float).DefaultFloat = value; return this; }
    public AnimatorGraph AddInt(string name, int value = 0) { AddParameter(name, ParameterKind.Int).DefaultInt = value; return this; }
    public AnimatorGraph AddBool(string name, bool value = false) { AddParameter(name, ParameterKind.Bool).DefaultBool = value; return this; }
    public AnimatorGraph AddTrigger(string name) { AddParameter(name, ParameterKind.Trigger); return this; }

    public AnimatorLayer AddLayer(string name)
    {
        var l = new AnimatorLayer(name);
        Layers.Add(l);
        return l;
    }

    /// <summary>Every clip the graph can play.</summary>
    internal IEnumerable<AnimationClip> Clips()
    {
        foreach (var l in Layers)
            foreach (var s in l.States)
            {
                if (s.Clip != null) yield return s.Clip;
                if (s.BlendTree != null) foreach (var c in s.BlendTree.Children) yield return c.clip;
            }
    }
}
