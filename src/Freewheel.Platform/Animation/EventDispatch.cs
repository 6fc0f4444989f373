/*
 * Picks the animation events passed between two playback times and calls the method each one names
 * on the target's enabled behaviours. FireBetween selects the events and hands them to Fire, which
 * gets each receiver's method from Find and invokes it by reflection. Lookup results and issued
 * warnings are kept in static collections, so all callers share them.
 */
using System.Reflection;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Animation;

/// <summary>Calls an animation event's operation on the components of the animated object.</summary>
internal static class EventDispatch
{
    /// <summary>
    /// Null is stored too, so a type without a matching method is searched only once.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();
    static readonly HashSet<(AnimationClip, string)> Warned = new();

    public static void Fire(GameObject target, AnimationClip clip, AnimationEvent e)
    {
        bool received = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not Behaviour b || !b.IsActiveAndEnabled) continue;
            var m = Find(c.GetType(), e.FunctionName);
            if (m == null) continue;
            received = true;
            var ps = m.GetParameters();
            object?[]? args = ps.Length == 0 ? null : e.ArgumentsFor(ps[0].ParameterType);
            try { m.Invoke(c, args); }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                // A receiver's exception is logged here, so the remaining components still get the
                // event.
                Log.Error($"animation event {e.FunctionName} of {c} failed: {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
            }
        }
        if (!received && Warned.Add((clip, e.FunctionName)))
            Log.Warning($"animation event {e.FunctionName} of \"{clip.Name}\" has no receiver on {target.Name}");
    }

    static MethodInfo? Find(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var m)) return m;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            foreach (var candidate in type.GetMethods(flags))
            {
                if (candidate.Name != name) continue;
                var ps = candidate.GetParameters();
                // Overloads with other signatures are passed over; the first one with no parameter
                // or a single supported one wins.
                if (ps.Length == 0 || (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float)
                    || ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(AnimationEvent))))
                { m = candidate; break; }
            }
            Cache[(type, name)] = m;
            return m;
        }
    }

    /// <summary>
    /// Fires the events of <paramref name="clip"/> whose playback times lie in (from, to], or [from, to] for the
    /// first step of a playback; looping clips repeat their events every run.
    /// </summary>
    public static void FireBetween(GameObject target, AnimationClip clip, float from, float to, bool loop, bool includeFrom)
    {
        var events = clip.Events;
        // Backward playback fires nothing; a step of zero length fires only on the first step, for
        // events exactly at the start.
        if (events.Count == 0 || to < from || (to == from && !includeFrom)) return;
        float len = clip.Length;
        if (!loop || len <= 0f)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].Time;
                if ((t > from || (includeFrom && t == from)) && t <= to) Fire(target, clip, events[i]);
            }
            return;
        }
        // Times keep growing across runs, so events are tested per run: with length 2, a step from
        // 1.5 to 2.5 and an event at 0.25, the run starting at 2 gives 2.25, which fires. The
        // guard limits one call to 64 runs.
        float cycleStart = MathF.Floor(from / len) * len;
        for (int guard = 0; cycleStart <= to && guard < 64; guard++, cycleStart += len)
            for (int i = 0; i < events.Count; i++)
            {
                float t = cycleStart + events[i].Time;
                if ((t > from || (includeFrom && t == from)) && t <= to) Fire(target, clip, events[i]);
            }
    }
}
