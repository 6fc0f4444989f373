using Freewheel.Platform.Core;

namespace Freewheel.Platform.Animation;

/// <summary>
/// Evaluates every enabled animator, clip player and rig once per frame, after the frame updates and timed
/// sequences and before the after-update calls (cameras see the posed characters). Rigs come last, so
/// their constraints act on the animated pose.
/// </summary>
public sealed class AnimationSystem
{
    readonly Engine _engine;
    readonly PassList<Animator> _animators = new(16);
    readonly PassList<ClipAnimation> _clips = new(16);
    readonly PassList<Rig> _rigs = new(16);

    AnimationSystem(Engine engine) => _engine = engine;

    public static AnimationSystem Install(Engine engine)
    {
        var existing = engine.GetService<AnimationSystem>();
        if (existing != null) return existing;
        var system = new AnimationSystem(engine);
        engine.SetService(system);
        engine.Animating += system.Evaluate;
        return system;
    }

    /// <summary>The engine's animation system, installed on first use.</summary>
    internal static AnimationSystem For(Engine engine) => engine.GetService<AnimationSystem>() ?? Install(engine);

    internal void Register(Animator a) => _animators.AddOnce(a);
    internal void Unregister(Animator a) => _animators.Remove(a);
    internal void Register(ClipAnimation c) => _clips.AddOnce(c);
    internal void Unregister(ClipAnimation c) => _clips.Remove(c);
    internal void Register(Rig r) => _rigs.AddOnce(r);
    internal void Unregister(Rig r) => _rigs.Remove(r);

    /// <summary>Poses every skeleton for this frame.</summary>
    public void Evaluate()
    {
        var clock = _engine.Clock;
        float dt = clock.DeltaTime, unscaled = clock.UnscaledDeltaTime;

        // Undo last frame's constraint results that no clip overwrote, newest first.
        for (int i = _rigs.Count - 1; i >= 0; i--) _rigs[i]?.Restore();
        for (int i = _animators.Count - 1; i >= 0; i--) _animators[i]?.RestoreIk();

        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            try { a.Evaluate(dt, unscaled); }
            catch (Exception e) { Log.Error($"animator {a} failed: {e.GetType().Name}: {e.Message}"); }
        }
        for (int i = 0; i < _clips.Count; i++)
        {
            var c = _clips[i];
            if (c == null || !c.IsActiveAndEnabled) continue;
            try { c.Evaluate(dt, unscaled); }
            catch (Exception e) { Log.Error($"clip animation {c} failed: {e.GetType().Name}: {e.Message}"); }
        }
        for (int i = 0; i < _rigs.Count; i++)
        {
            var r = _rigs[i];
            if (r == null || !r.IsActiveAndEnabled) continue;
            r.Evaluate();
        }
        _animators.Compact();
        _clips.Compact();
        _rigs.Compact();
    }
}
