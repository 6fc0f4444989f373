/*
 * Runs one animator layer as a state machine: the constructor binds states, transitions and
 * parameters to indices, Advance moves playback on and takes transitions, and Sample adds the
 * result to the pose. Current is what plays; Next matters only while InTransition is true and
 * replaces Current when the fade ends. Playback time is normalized: 1 is one full run, and it
 * keeps counting past that. A state has to be started first, since Advance and Sample return at
 * once without one.
 */
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Animation;

/// <summary>One layer of one animator at run time: the current state, a cross-fade to the next, the weight.</summary>
internal sealed class LayerRuntime
{
    sealed class BoundTransition
    {
        public AnimatorTransition Def = null!;
        public int Destination = -1;
        public int[] Parameters = Array.Empty<int>();
    }

    readonly Animator _animator;
    public readonly AnimatorLayer Layer;
    public readonly int Index;
    public readonly BoundState[] States;
    readonly BoundTransition[][] _transitions;
    readonly BoundTransition[] _any;
    public bool[]? Mask;
    public float Weight;

    public StatePlayback Current, Next;
    public bool InTransition;
    float _fadeElapsed, _fadeDuration;

    public LayerRuntime(Animator animator, AnimatorLayer layer, int index, Pose pose)
    {
        _animator = animator;
        Layer = layer;
        Index = index;
        Weight = index == 0 ? 1f : layer.DefaultWeight;
        States = new BoundState[layer.States.Count];
        for (int i = 0; i < States.Length; i++) States[i] = new BoundState(layer.States[i], i, pose, animator.ParameterIndex);
        _transitions = new BoundTransition[States.Length][];
        for (int i = 0; i < States.Length; i++) _transitions[i] = BindAll(layer.States[i].Transitions);
        _any = BindAll(layer.AnyStateTransitions);
    }

    BoundTransition[] BindAll(List<AnimatorTransition> list)
    {
        var result = new List<BoundTransition>();
        foreach (var t in list)
        {
            int dest = StateIndex(t.Destination);
            // Dropping the transition here keeps every bound Destination a valid index into
            // States.
            if (dest < 0) { Core.Log.Warning($"animator layer \"{Layer.Name}\": no state \"{t.Destination}\" to go to"); continue; }
            var ps = new int[t.Conditions.Count];
            // Parameters[i] belongs to Conditions[i]; Passes and Take index both together, so a
            // condition added to the list after binding would run past this array.
            for (int i = 0; i < ps.Length; i++) ps[i] = _animator.ParameterIndex(t.Conditions[i].Parameter);
            result.Add(new BoundTransition { Def = t, Destination = dest, Parameters = ps });
        }
        return result.ToArray();
    }

    public int StateIndex(string name)
    {
        for (int i = 0; i < States.Length; i++) if (States[i].State.Name == name) return i;
        return -1;
    }

    public void StartDefault()
    {
        if (States.Length == 0) return;
        int i = Layer.DefaultState.Length > 0 ? StateIndex(Layer.DefaultState) : 0;
        // An unknown default name falls back to the first state.
        Current.Start(States[i < 0 ? 0 : i], 0f);
        InTransition = false;
    }

    public void Play(int state, float normalized)
    {
        Current.Start(States[state], normalized);
        Next = default;
        InTransition = false;
    }

    public void CrossFade(int state, float seconds, float normalized)
    {
        // With nothing to fade from, or no time to fade in, the state starts at full weight.
        if (Current.State == null || seconds <= 0f) { Play(state, normalized); return; }
        // Only two states can mix, so interrupting a fade drops its source and fades on from the
        // state that was coming in.
        if (InTransition) { Current = Next; }
        Next.Start(States[state], normalized);
        InTransition = true;
        _fadeElapsed = 0f;
        _fadeDuration = seconds;
    }

    public float FadeProgress => InTransition && _fadeDuration > 0f ? Mathx.Clamp01(_fadeElapsed / _fadeDuration) : 0f;

    /// <summary>Moves time on, fires events and takes a transition when one is due.</summary>
    public void Advance(float dt)
    {
        if (Current.State == null) return;
        // Read before Step, which advances the time and clears the flag; TryTransitions needs both
        // old values to see an exit time being crossed.
        float before = Current.Normalized;
        bool started = Current.JustStarted;
        Step(ref Current, dt);
        if (InTransition)
        {
            Step(ref Next, dt);
            _fadeElapsed += dt;
            if (_fadeElapsed >= _fadeDuration)
            {
                Current = Next;
                Next = default;
                InTransition = false;
            }
            // Transitions are not tested during a fade, nor in the step that completes it.
            return;
        }
        TryTransitions(before, started);
    }

    void Step(ref StatePlayback p, float dt)
    {
        var s = p.State!;
        // Weights must be current before Length and MainClip are read, as both depend on them.
        if (s.BlendParameter >= 0) s.Weigh(_animator.FloatAt(s.BlendParameter));
        float speed = s.State.Speed * (s.SpeedParameter >= 0 ? _animator.FloatAt(s.SpeedParameter) : 1f);
        float len = s.Length;
        float run = len > 0f ? len : 1f;
        float before = p.Normalized;
        bool first = p.JustStarted;
        // Blended clips share one normalized time: lengths 1 and 2 at equal weight give a run of
        // 1.5 seconds, so 0.3 seconds at speed 1 adds 0.2.
        p.Normalized += dt * speed / run;
        p.JustStarted = false;
        var clip = s.MainClip;
        // In a blend only the heaviest clip fires its events, and only when time moved forward or
        // playback has just started.
        if (clip != null && clip.Events.Count > 0 && (p.Normalized > before || first))
        {
            float clipLen = clip.Length;
            EventDispatch.FireBetween(_animator.GameObject, clip, before * clipLen, p.Normalized * clipLen, s.State.Loops, first);
        }
    }

    void TryTransitions(float before, bool justStarted)
    {
        var cur = Current.State!;
        float now = Current.Normalized;
        // These come before the state's own transitions, so they win when both are due.
        foreach (var t in _any)
        {
            if (t.Destination == cur.Index && !t.Def.CanTransitionToSelf) continue;
            if (Passes(t, before, now, cur.State.Loops, justStarted)) { Take(t); return; }
        }
        foreach (var t in _transitions[cur.Index])
            if (Passes(t, before, now, cur.State.Loops, justStarted)) { Take(t); return; }
    }

    bool Passes(BoundTransition t, float before, float now, bool loops, bool justStarted)
    {
        var def = t.Def;
        if (def.HasExitTime)
        {
            float e = def.ExitTime;
            bool due;
            // Due once per run, in the step that crosses the exit time: with 0.75, going from 1.7
            // to 1.8 raises the floor from 0 to 1. Starting exactly on it crosses nothing, hence
            // the extra test. Otherwise the exit time is a plain threshold that stays due once
            // reached, so the conditions may come true later.
            if (loops && e < 1f) due = MathF.Floor(now - e) > MathF.Floor(before - e) || (justStarted && before == e);
            else due = now >= e;
            if (!due) return false;
        }
        var conds = def.Conditions;
        for (int i = 0; i < conds.Count; i++)
            if (!_animator.Holds(t.Parameters[i], conds[i])) return false;
        return true;
    }

    void Take(BoundTransition t)
    {
        var conds = t.Def.Conditions;
        // Runs only for the transition being taken, after all its conditions have passed.
        for (int i = 0; i < conds.Count; i++) _animator.ConsumeTrigger(t.Parameters[i]);
        var dest = States[t.Destination];
        if (t.Def.Duration <= 0f) { Play(t.Destination, t.Def.Offset); return; }
        Next.Start(dest, t.Def.Offset);
        InTransition = true;
        _fadeElapsed = 0f;
        _fadeDuration = t.Def.Duration;
    }

    /// <summary>Adds the layer's clips to the pose and blends the layer onto the result.</summary>
    public void Sample(Pose pose)
    {
        if (Current.State == null) return;
        float f = FadeProgress;
        // The two weights add up to 1: a quarter into the fade, Current counts 0.75 and Next 0.25.
        Accumulate(pose, Current, 1f - f);
        if (InTransition) Accumulate(pose, Next, f);
        // The bottom layer ignores its own weight and blending mode, as it is the base for the
        // others.
        pose.EndLayer(Index == 0 ? 1f : Weight, Mask, Index == 0 ? LayerBlending.Override : Layer.Blending);
    }

    static void Accumulate(Pose pose, in StatePlayback p, float weight)
    {
        var s = p.State!;
        if (weight <= 0f) return;
        bool loops = s.State.Loops;
        if (s.Clip != null)
        {
            var clip = s.Clip.Clip;
            pose.Accumulate(s.Clip, BoundClip.LocalTime(clip, p.Normalized * clip.Length, loops), weight);
            return;
        }
        for (int i = 0; i < s.Children.Length; i++)
        {
            float w = s.ChildWeights[i] * weight;
            if (w <= 0f) continue;
            var clip = s.Children[i].Clip;
            // Each child is sampled at the same fraction of its own length, which keeps clips of
            // different lengths in step: 0.5 means 0.5 seconds into a 1 second clip and 1 second
            // into a 2 second one.
            pose.Accumulate(s.Children[i], BoundClip.LocalTime(clip, p.Normalized * clip.Length, loops), w);
        }
    }
}
