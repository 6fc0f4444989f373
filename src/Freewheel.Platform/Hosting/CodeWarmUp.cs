using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Freewheel.Platform.Hosting;

/// <summary>
/// Compiles the methods of the given assemblies on a worker thread, so that code first run later (the physics
/// and riding code of a level's first step) does not wait for the compiler in the middle of a frame. Nothing is
/// called or constructed: the game's state, store, log and trace stay as they were.
/// </summary>
public sealed class CodeWarmUp
{
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                  BindingFlags.Static | BindingFlags.DeclaredOnly;

    readonly IEnumerable<Type> _types;
    readonly Action? _exercise;
    readonly Thread _thread;
    readonly ManualResetEventSlim _done = new();
    volatile bool _cancelled;

    /// <summary>Methods compiled (or found already compiled) so far.</summary>
    public int Prepared => Volatile.Read(ref _prepared);
    int _prepared;

    /// <summary>Wall time the warm-up took, once it is done.</summary>
    public TimeSpan Took { get; private set; }

    /// <summary>True once every method was seen or the warm-up was cancelled.</summary>
    public bool IsDone => _done.IsSet;

    /// <summary>The worker thread's managed id (tests check it is not the caller's).</summary>
    public int ThreadId => _thread.ManagedThreadId;

    CodeWarmUp(IEnumerable<Type> types, Action? exercise)
    {
        _types = types;
        _exercise = exercise;
        _thread = new Thread(Run) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>Starts compiling the methods of every type of <paramref name="assemblies"/> on a background thread.</summary>
    public static CodeWarmUp Start(Action? exercise, params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        return Start(assemblies.Distinct().SelectMany(TypesOf), exercise);
    }

    /// <summary>
    /// Starts a background thread that first runs <paramref name="exercise"/> (code that must really run to be compiled
    /// for the types it is used with, on throwaway data of its own), then compiles the methods of
    /// <paramref name="types"/>, which it lists there.
    /// </summary>
    public static CodeWarmUp Start(IEnumerable<Type> types, Action? exercise = null)
    {
        ArgumentNullException.ThrowIfNull(types);
        var w = new CodeWarmUp(types, exercise);
        w._thread.Start();
        return w;
    }

    /// <summary>True when the exercise ran to its end.</summary>
    public bool Exercised { get; private set; }

    /// <summary>Stops after the method in progress (the run ends).</summary>
    public void Cancel() => _cancelled = true;

    /// <summary>Waits for the warm-up to finish; false when <paramref name="limit"/> passed first.</summary>
    public bool Wait(TimeSpan limit) => _done.Wait(limit);

    void Run()
    {
        var watch = Stopwatch.StartNew();
        try
        {
            if (_exercise != null && !_cancelled)
            {
                try
                {
                    _exercise();
                    Exercised = true;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // The exercise only runs code ahead of time; the game runs it anyway when it needs it.
                }
            }
            foreach (var type in _types)
            {
                if (_cancelled) return;
                // Open generic types have no code of their own until they are given type arguments.
                if (type.ContainsGenericParameters || type.IsInterface) continue;
                foreach (var method in MethodsOf(type)) Prepare(method);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The warm-up is only a head start: whatever stops it, the code compiles when it is first called.
        }
        finally
        {
            Took = watch.Elapsed;
            _done.Set();
        }
    }

    static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    static IEnumerable<MethodBase> MethodsOf(Type type)
    {
        MethodBase[] methods, constructors;
        try
        {
            methods = type.GetMethods(Declared);
            constructors = type.GetConstructors(Declared);
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException) { yield break; }
        foreach (var m in methods) yield return m;
        foreach (var c in constructors) yield return c;
    }

    void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        // Platform calls, runtime-provided bodies and the like have no IL to compile.
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            Interlocked.Increment(ref _prepared);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A method the runtime cannot compile ahead (a missing reference, an unusual signature) compiles
            // when it is first called, as it would have without the warm-up.
        }
    }
}
