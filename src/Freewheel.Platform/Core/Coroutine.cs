/*
 * Drives timed sequences and delayed calls from the engine's frame loop. A new sequence runs at
 * once up to its first wait. After that, the pass after each fixed step, the pass after the frame
 * updates and the one at the end of the frame resume those whose kind of wait has ended. Stopping
 * only marks an entry, and the lists are compacted after a pass, so running code may start or stop
 * sequences freely.
 */
using System.Collections;

namespace Freewheel.Platform.Core;

/// <summary>A running timed sequence. Yield it from another sequence to wait until it ends.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour Owner;
    /// <summary>
    /// The innermost routine is on top; those below it wait for it to end.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal object? Waiting;
    internal double ResumeAt;
    /// <summary>
    /// A frame number for most waits, but for a scene-load wait the load count when the wait began.
    /// </summary>
    internal int ResumeFrame;
    internal bool FixedStepSeen;
    internal bool EndOfFrameOnly;

    public bool IsFinished { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }
}

/// <summary>Runs timed sequences and delayed calls for one engine.</summary>
public sealed class Scheduler
{
    readonly Engine _engine;
    /// <summary>
    /// In start order. Stopped sequences stay here, marked finished, until Compact drops them, so
    /// indexes hold during a pass.
    /// </summary>
    readonly List<Coroutine> _running = new();
    readonly List<DelayedCall> _calls = new();
    int _sceneLoads;

    sealed class DelayedCall
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action Action = null!;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    internal Scheduler(Engine engine) => _engine = engine;

    public int RunningCount => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        // An inactive owner gets an already finished sequence instead of null, so a caller that
        // yields it goes on at its next check.
        if (!owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"timed sequence not started: {owner} is inactive");
            co.IsFinished = true;
            return co;
        }
        // Listed before the first run, so that code in the routine that stops its owner's
        // sequences also reaches this one.
        owner.Coroutines.Add(co);
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.IsFinished = true;
        co.Owner.Coroutines.Remove(co);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in owner.Coroutines) co.IsFinished = true;
        owner.Coroutines.Clear();
    }

    /// <summary>Runs a sequence until its next wait and classifies that wait.</summary>
    void Advance(Coroutine co)
    {
        var clock = _engine.Clock;
        while (!co.IsFinished)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // A throw from a nested routine ends the whole sequence; the outer routines are
                // not resumed. It is marked finished before the failure handlers run.
                Finish(co);
                _engine.ReportFailure(co.Owner, "timed sequence", e);
                return;
            }
            if (co.IsFinished) return; // stopped from inside
            if (!more)
            {
                // The outer routine goes on in the same call, so the end of a nested one costs no
                // extra frame.
                co.Stack.Pop();
                if (co.Stack.Count == 0) { Finish(co); return; }
                continue;
            }
            var y = top.Current;
            co.Waiting = y;
            co.FixedStepSeen = false;
            co.EndOfFrameOnly = false;
            switch (y)
            {
                case null:
                    // A yield in frame 10 is ready from frame 11.
                    co.ResumeFrame = clock.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitSeconds ws:
                    co.ResumeAt = (ws.Real ? clock.UnscaledTimeAsDouble : clock.TimeAsDouble) + ws.Duration;
                    return;
                case WaitSceneLoad:
                    co.ResumeFrame = _sceneLoads; // remembers the load count at the wait
                    return;
                case WaitEndOfFrame:
                    co.EndOfFrameOnly = true;
                    return;
                default:
                    // Conditions, load operations and other sequences also land here, but Ready
                    // asks the yielded object itself and ignores this number.
                    co.ResumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }

    void Finish(Coroutine co)
    {
        co.IsFinished = true;
        co.Owner.Coroutines.Remove(co);
    }

    bool Ready(Coroutine co)
    {
        var clock = _engine.Clock;
        switch (co.Waiting)
        {
            case null: return clock.FrameCount >= co.ResumeFrame;
            case WaitSeconds ws: return (ws.Real ? clock.UnscaledTimeAsDouble : clock.TimeAsDouble) >= co.ResumeAt - 1e-6;
            case WaitFixedStep: return false; // handled after physics steps
            case WaitEndOfFrame: return false;
            case WaitCondition wc: return wc.Done;
            // Strictly greater: a wait begun at count 3 ends at 4. The count rises after a scene's
            // objects wake, so a wait begun in Awake ends with that same load.
            case WaitSceneLoad: return _sceneLoads > co.ResumeFrame;
            case SceneLoadOperation op: return op.IsDone;
            case Coroutine other: return other.IsFinished;
            default: return clock.FrameCount >= co.ResumeFrame;
        }
    }

    /// <summary>Resumes sequences whose wait is over; runs once per frame after the frame updates.</summary>
    internal void RunFrame()
    {
        // The count is taken first, so sequences started during the pass are not checked until a
        // later one.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.IsFinished || co.EndOfFrameOnly || co.Waiting is WaitFixedStep) continue;
            // Tests the object, not the component's Enabled flag, so a disabled component's
            // sequences keep running.
            if (!co.Owner.GameObject.ActiveInHierarchy) continue;
            if (Ready(co)) Advance(co);
        }
        Compact();
        RunDelayedCalls();
    }

    internal void RunAfterFixedStep()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (!co.IsFinished && co.Waiting is WaitFixedStep) Advance(co);
        }
    }

    internal void RunEndOfFrame()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (!co.IsFinished && co.EndOfFrameOnly) Advance(co);
        }
        Compact();
    }

    internal void SceneLoadFinished() => _sceneLoads++;

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var co = _running[r];
            if (co.IsFinished || co.Owner.IsDestroyed) continue;
            _running[w++] = co;
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    // ---- delayed calls ----

    internal void Invoke(Behaviour owner, string name, Action action, float delay, float rate)
    {
        // A negative delay counts as zero. A rate of zero or less means a single call.
        _calls.Add(new DelayedCall
        {
            Owner = owner, Name = name, Action = action, Due = _engine.Clock.TimeAsDouble + MathF.Max(0f, delay), Rate = rate,
        });
    }

    internal void CancelInvokes(Behaviour owner, string? name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
    }

    internal bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && (name == null || c.Name == name)) return true;
        return false;
    }

    void RunDelayedCalls()
    {
        double now = _engine.Clock.TimeAsDouble;
        int n = _calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Owner.IsDestroyed || now < c.Due - 1e-6) continue;
            // Settled before the action runs, so a cancel from inside it sticks and a throwing
            // single call is not retried. Repeats count from the due time, not from now: due 1.0
            // at rate 0.1, reached at 1.35, becomes 1.1, and the missed calls catch up one per
            // frame.
            if (c.Rate > 0f) c.Due += c.Rate; else c.Cancelled = true;
            try { c.Action(); }
            catch (Exception e) { _engine.ReportFailure(c.Owner, $"delayed call {c.Name}", e); }
        }
        _calls.RemoveAll(static c => c.Cancelled || c.Owner.IsDestroyed);
    }

    internal void Forget(Behaviour owner)
    {
        StopAll(owner);
        CancelInvokes(owner, null);
    }
}
