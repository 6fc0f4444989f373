using System.Collections;
using System.Reflection;
using Freewheel.Platform.Physics;

namespace Freewheel.Platform.Core;

/// <summary>
/// Base of every game component: per-frame and per-physics-step calls, contact calls,
/// timed sequences and delayed calls.
/// </summary>
public abstract class Behaviour : Component
{
    [NonSerialized] internal readonly List<Coroutine> Coroutines = new();

    /// <summary>Before the first frame update of this component, once.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame.</summary>
    protected internal virtual void Update() { }
    /// <summary>Every fixed physics step, before the simulation.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Every frame, after all frame updates (cameras).</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>When the application quits.</summary>
    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // ---- timed sequences ----

    /// <summary>Starts a timed sequence; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.RequireCurrent().Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) { if (routine != null) Engine.RequireCurrent().Scheduler.Stop(routine); }

    public void StopAllCoroutines() => Engine.Current?.Scheduler.StopAll(this);

    // ---- delayed calls ----

    /// <summary>Calls the parameterless operation named <paramref name="method"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string method, float delay) => Engine.RequireCurrent().Scheduler.Invoke(this, method, ResolveMethod(method), delay, -1f);

    public void InvokeRepeating(string method, float delay, float rate) =>
        Engine.RequireCurrent().Scheduler.Invoke(this, method, ResolveMethod(method), delay, MathF.Max(rate, 0.0001f));

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(Action action, float delay) => Engine.RequireCurrent().Scheduler.Invoke(this, action.Method.Name, action, delay, -1f);

    public void CancelInvoke() => Engine.Current?.Scheduler.CancelInvokes(this, null);
    public void CancelInvoke(string method) => Engine.Current?.Scheduler.CancelInvokes(this, method);
    public bool IsInvoking(string method) => Engine.Current?.Scheduler.IsInvoking(this, method) ?? false;
    public bool IsInvoking() => Engine.Current?.Scheduler.IsInvoking(this, null) ?? false;

    static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    Action ResolveMethod(string name)
    {
        var key = (GetType(), name);
        MethodInfo? m;
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue(key, out m))
            {
                for (var t = GetType(); t != null && m == null; t = t.BaseType)
                    m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                        null, Type.EmptyTypes, null);
                MethodCache[key] = m;
            }
        }
        if (m == null)
        {
            Log.Warning($"{GetType().Name} has no operation {name} to call later");
            return static () => { };
        }
        return (Action)Delegate.CreateDelegate(typeof(Action), this, m);
    }

    // ---- which per-frame calls a type overrides, found once per type ----

    internal CallMask CallFlags => CallMasks.For(GetType());
}

[Flags]
internal enum CallMask
{
    None = 0, Start = 1, Update = 2, FixedUpdate = 4, LateUpdate = 8, Quit = 16,
}

internal static class CallMasks
{
    static readonly Dictionary<Type, CallMask> Cache = new();

    public static CallMask For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var m)) return m;
            m = CallMask.None;
            if (Overrides(t, "Start")) m |= CallMask.Start;
            if (Overrides(t, "Update")) m |= CallMask.Update;
            if (Overrides(t, "FixedUpdate")) m |= CallMask.FixedUpdate;
            if (Overrides(t, "LateUpdate")) m |= CallMask.LateUpdate;
            if (Overrides(t, "OnApplicationQuit")) m |= CallMask.Quit;
            Cache[t] = m;
            return m;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        return mi != null && mi.GetBaseDefinition().DeclaringType != mi.DeclaringType;
    }
}
