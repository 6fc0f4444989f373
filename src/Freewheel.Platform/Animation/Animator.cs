using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorGraph"/> on the transforms under its object: parameters drive transitions
/// between states, layers blend by weight, and an IK pass pulls hands and feet to goals and turns the head
/// to a look-at point. The animation system evaluates it every frame after the frame updates and timed
/// sequences, before the after-update calls.
/// </summary>
public sealed class Animator : Component
{
    AnimatorGraph? _graph;

    /// <summary>Playback speed of every layer (1 = as authored).</summary>
    public float Speed = 1f;
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;
    /// <summary>Bone names the IK pass uses.</summary>
    public HumanSkeleton Skeleton = HumanSkeleton.Default;

    [NonSerialized] Pose? _pose;
    [NonSerialized] LayerRuntime[] _layers = Array.Empty<LayerRuntime>();
    [NonSerialized] Dictionary<string, int>? _parameterIndex;
    [NonSerialized] ParameterKind[] _kinds = Array.Empty<ParameterKind>();
    [NonSerialized] float[] _floats = Array.Empty<float>();
    [NonSerialized] int[] _ints = Array.Empty<int>();
    [NonSerialized] bool[] _bools = Array.Empty<bool>();
    [NonSerialized] HashSet<string>? _warned;
    [NonSerialized] AnimatorIk? _ik;

    public AnimatorGraph? Graph
    {
        get => _graph;
        set { _graph = value; _pose = null; }
    }

    public bool IsBound => _pose != null;

    protected internal override void OnEnable() => AnimationSystem.For(Engine.RequireCurrent()).Register(this);
    protected internal override void OnDisable() => Engine.Current?.GetService<AnimationSystem>()?.Unregister(this);

    /// <summary>Takes the rest pose from the transforms as they are now and starts every layer in its default state.</summary>
    public void Rebind()
    {
        _pose = null;
        EnsureBound();
    }

    bool EnsureBound()
    {
        if (_pose != null) return true;
        if (_graph == null) return false;
        var pose = new Pose(Transform);
        var g = _graph;
        _parameterIndex = new Dictionary<string, int>(g.Parameters.Count);
        _kinds = new ParameterKind[g.Parameters.Count];
        _floats = new float[g.Parameters.Count];
        _ints = new int[g.Parameters.Count];
        _bools = new bool[g.Parameters.Count];
        for (int i = 0; i < g.Parameters.Count; i++)
        {
            var p = g.Parameters[i];
            _parameterIndex[p.Name] = i;
            _kinds[i] = p.Kind;
            _floats[i] = p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            _bools[i] = p.DefaultBool;
        }
        _pose = pose;
        _layers = new LayerRuntime[g.Layers.Count];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerRuntime(this, g.Layers[i], i, pose);
        for (int i = 0; i < _layers.Length; i++)
        {
            if (g.Layers[i].Mask is { } mask) _layers[i].Mask = pose.MaskFor(mask);
            _layers[i].StartDefault();
        }
        return true;
    }

    // ---- parameters ----

    internal int ParameterIndex(string name)
    {
        if (_parameterIndex != null && _parameterIndex.TryGetValue(name, out var i)) return i;
        return -1;
    }

    int Find(string name, ParameterKind kind)
    {
        if (!EnsureBound()) { WarnOnce(name, $"{this}: no animator graph to set \"{name}\" on"); return -1; }
        int i = ParameterIndex(name);
        if (i < 0) { WarnOnce(name, $"{this}: no parameter \"{name}\""); return -1; }
        bool fits = _kinds[i] == kind || (kind == ParameterKind.Bool && _kinds[i] == ParameterKind.Trigger);
        if (!fits) { WarnOnce(name, $"{this}: parameter \"{name}\" is a {_kinds[i]}, not a {kind}"); return -1; }
        return i;
    }

    void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>();
        if (_warned.Add(key)) Log.Warning(message);
    }

    internal float FloatAt(int i) => i < 0 ? 0f : _kinds[i] switch
    {
        ParameterKind.Float => _floats[i],
        ParameterKind.Int => _ints[i],
        _ => _bools[i] ? 1f : 0f,
    };

    internal bool Holds(int i, in TransitionCondition c)
    {
        if (i < 0) return false;
        switch (_kinds[i])
        {
            case ParameterKind.Bool:
            case ParameterKind.Trigger:
                return c.Mode switch
                {
                    ConditionMode.If => _bools[i],
                    ConditionMode.IfNot => !_bools[i],
                    _ => false,
                };
            case ParameterKind.Int:
                return c.Mode switch
                {
                    ConditionMode.Greater => _ints[i] > c.Threshold,
                    ConditionMode.Less => _ints[i] < c.Threshold,
                    ConditionMode.Equals => _ints[i] == (int)MathF.Round(c.Threshold),
                    ConditionMode.NotEqual => _ints[i] != (int)MathF.Round(c.Threshold),
                    _ => false,
                };
            default:
                return c.Mode switch
                {
                    ConditionMode.Greater => _floats[i] > c.Threshold,
                    ConditionMode.Less => _floats[i] < c.Threshold,
                    ConditionMode.Equals => _floats[i] == c.Threshold,
                    ConditionMode.NotEqual => _floats[i] != c.Threshold,
                    _ => false,
                };
        }
    }

    internal void ConsumeTrigger(int i)
    {
        if (i >= 0 && _kinds[i] == ParameterKind.Trigger) _bools[i] = false;
    }

    public bool HasParameter(string name) => EnsureBound() && ParameterIndex(name) >= 0;

    public void SetFloat(string name, float value) { int i = Find(name, ParameterKind.Float); if (i >= 0) _floats[i] = value; }
    public float GetFloat(string name) { int i = Find(name, ParameterKind.Float); return i >= 0 ? _floats[i] : 0f; }
    public void SetInteger(string name, int value) { int i = Find(name, ParameterKind.Int); if (i >= 0) _ints[i] = value; }
    public int GetInteger(string name) { int i = Find(name, ParameterKind.Int); return i >= 0 ? _ints[i] : 0; }
    public void SetBool(string name, bool value) { int i = Find(name, ParameterKind.Bool); if (i >= 0) _bools[i] = value; }
    public bool GetBool(string name) { int i = Find(name, ParameterKind.Bool); return i >= 0 && _bools[i]; }
    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name) { int i = Find(name, ParameterKind.Trigger); if (i >= 0) _bools[i] = true; }
    public void ResetTrigger(string name) { int i = Find(name, ParameterKind.Trigger); if (i >= 0) _bools[i] = false; }

    // ---- layers ----

    public int LayerCount => EnsureBound() ? _layers.Length : 0;

    public string GetLayerName(int layer) => Layer(layer)?.Layer.Name ?? "";

    public int GetLayerIndex(string name)
    {
        if (!EnsureBound()) return -1;
        for (int i = 0; i < _layers.Length; i++) if (_layers[i].Layer.Name == name) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;

    /// <summary>Sets how much a layer counts, 0..1. Layer 0 always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        var l = Layer(layer);
        if (l != null) l.Weight = Mathx.Clamp01(weight);
    }

    LayerRuntime? Layer(int layer)
    {
        if (!EnsureBound()) return null;
        if (layer < 0 || layer >= _layers.Length) { WarnOnce("layer" + layer, $"{this}: no layer {layer}"); return null; }
        return _layers[layer];
    }

    // ---- states ----

    /// <summary>Plays the named state from <paramref name="normalizedTime"/> at once, on the given layer or the first layer that has it.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (FindState(stateName, layer, out var l, out var s)) l.Play(s, normalizedTime);
    }

    /// <summary>Fades from what the layer plays to the named state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1, float normalizedTime = 0f)
    {
        if (FindState(stateName, layer, out var l, out var s)) l.CrossFade(s, seconds, normalizedTime);
    }

    bool FindState(string stateName, int layer, out LayerRuntime l, out int state)
    {
        l = null!; state = -1;
        if (!EnsureBound()) { WarnOnce(stateName, $"{this}: no animator graph to play \"{stateName}\""); return false; }
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            int s = _layers[i].StateIndex(stateName);
            if (s >= 0) { l = _layers[i]; state = s; return true; }
        }
        WarnOnce(stateName, $"{this}: no state \"{stateName}\"" + (layer >= 0 ? $" on layer {layer}" : ""));
        return false;
    }

    /// <summary>The state a layer is in (during a transition: the one it leaves).</summary>
    public StateInfo GetCurrentState(int layer) => Info(Layer(layer)?.Current ?? default);

    /// <summary>The state a layer is fading to; not valid outside a transition.</summary>
    public StateInfo GetNextState(int layer)
    {
        var l = Layer(layer);
        return l != null && l.InTransition ? Info(l.Next) : default;
    }

    static StateInfo Info(in StatePlayback p) =>
        p.State == null ? default : new StateInfo(p.State.State.Name, p.Normalized, p.State.Length, p.State.State.Loops);

    public string GetCurrentStateName(int layer) => Layer(layer)?.Current.State?.State.Name ?? "";

    public bool IsInTransition(int layer) => Layer(layer)?.InTransition ?? false;

    /// <summary>Name of the clip that counts most in the layer's current state ("" when none).</summary>
    public string GetCurrentClipName(int layer) => Layer(layer)?.Current.State?.MainClip?.Name ?? "";

    // ---- IK ----

    AnimatorIk Ik => _ik ??= new AnimatorIk(this);

    public void SetIkPosition(IkGoal goal, Vector3 position) => Ik.Goals[(int)goal].Position = position;
    public void SetIkRotation(IkGoal goal, Quaternion rotation) => Ik.Goals[(int)goal].Rotation = rotation;
    public void SetIkPositionWeight(IkGoal goal, float weight) => Ik.Goals[(int)goal].PositionWeight = Mathx.Clamp01(weight);
    public void SetIkRotationWeight(IkGoal goal, float weight) => Ik.Goals[(int)goal].RotationWeight = Mathx.Clamp01(weight);
    /// <summary>Where the knee or elbow of that limb should point.</summary>
    public void SetIkHintPosition(IkGoal goal, Vector3 position) => Ik.Goals[(int)goal].Hint = position;
    public void SetIkHintWeight(IkGoal goal, float weight) => Ik.Goals[(int)goal].HintWeight = Mathx.Clamp01(weight);
    public Vector3 GetIkPosition(IkGoal goal) => Ik.Goals[(int)goal].Position;
    public float GetIkPositionWeight(IkGoal goal) => Ik.Goals[(int)goal].PositionWeight;

    public void SetLookAtPosition(Vector3 position) => Ik.LookAt = position;

    /// <summary>
    /// How much the body turns to the look-at point: overall, then the shares of spine and chest, head and eyes;
    /// <paramref name="clamp"/> 0 lets the head turn all the way, 1 not at all.
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clamp = 0.5f)
    {
        var ik = Ik;
        ik.LookWeight = Mathx.Clamp01(weight);
        ik.LookBody = Mathx.Clamp01(bodyWeight);
        ik.LookHead = Mathx.Clamp01(headWeight);
        ik.LookClamp = Mathx.Clamp01(clamp);
    }

    /// <summary>The transform of a bone of <see cref="Skeleton"/>, or null when the model has none.</summary>
    public Transform? GetBoneTransform(HumanBone bone) => Ik.Bone(bone);

    // ---- evaluation (called by the animation system) ----

    internal void RestoreIk() => _ik?.Restore();

    internal void Evaluate(float scaledDt, float unscaledDt)
    {
        float dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : scaledDt) * Speed;
        if (EnsureBound())
        {
            var layers = _layers;
            for (int i = 0; i < layers.Length; i++) layers[i].Advance(dt);
            if (_pose == null || layers != _layers) return; // an event rebound the animator
            _pose.BeginFrame();
            for (int i = 0; i < layers.Length; i++) layers[i].Sample(_pose);
            _pose.Apply();
        }
        if (_ik != null || HasIkPass()) Ik.Run(_layers);
    }

    bool HasIkPass()
    {
        for (int i = 0; i < _layers.Length; i++) if (_layers[i].Layer.IkPass) return true;
        return false;
    }
}
