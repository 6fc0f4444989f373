using System.Diagnostics;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Platform.Hosting;

/// <summary>
/// One run of the game without a window of its own: composes the engine with the scene registry, the store,
/// the app services and the engine subsystems; writes the log file and the trace; steps frames. Headless runs
/// step at a fixed frame time as fast as they can; the window steps it with real frame times.
/// </summary>
public sealed class GameHost : IDisposable
{
    readonly SceneRegistry _registry;
    InputScript? _script;
    double _elapsed;
    volatile bool _stopRequested;
    bool _disposed;
    bool _prepared;
    SceneEntry? _first;

    public HostOptions Options { get; }
    public Engine Engine { get; }
    public string DataDir { get; private set; } = "";
    public KeyValueStore Store { get; private set; } = null!;
    public AppServices Services { get; private set; } = null!;
    public LogFile? LogFile { get; private set; }
    public JsonLinesTrace? Trace { get; private set; }
    public bool Started { get; private set; }
    /// <summary>The player of the --input script, or null; the window gives it a screenshot function.</summary>
    public InputScriptPlayer? InputScript { get; private set; }

    /// <summary>Unscaled seconds stepped so far.</summary>
    public double Elapsed => _elapsed;

    /// <summary>Link launcher for the services; the window gives the real browser, headless runs only log.</summary>
    public ILinkLauncher LinkLauncher { get; set; } = new LoggingLinkLauncher();

    public GameHost(HostOptions options, SceneRegistry registry)
    {
        Options = options;
        _registry = registry;
        Engine = new Engine(registry);
        if (options.WallClock != null) Engine.WallClock = options.WallClock;
    }

    /// <summary>
    /// The part of <see cref="Start"/> before the backends: checks the arguments, opens the data folder, the log, the
    /// trace and the store, installs the services and subsystems. It touches no window, so the window may run it on
    /// another thread while its own window opens; <see cref="Start"/> runs it when that has not happened. Throws as
    /// <see cref="Start"/> does.
    /// </summary>
    public void Prepare()
    {
        if (_prepared) return;
        _first = ResolveFirstScene();
        if (Options.InputScriptPath is { } scriptPath)
        {
            string shown = MessageText.Clean(scriptPath, 160);
            if (Directory.Exists(scriptPath))
                throw new HostUsageException($"input script {shown} is a folder; give --input a script file");
            if (!File.Exists(scriptPath)) throw new HostUsageException($"input script {shown} does not exist; give --input a script file");
            try { _script = Hosting.InputScript.Load(scriptPath); }
            catch (InputScriptException e) { throw new HostUsageException(e.Message + "; fix that line of the input script"); }
        }

        DataDir = PrepareDataDir(Options.DataDir ?? DataFolders.DefaultDataDir());
        CheckOutputPaths();
        LogFile = new LogFile(DataDir, Engine.Clock, Engine.WallClock);
        if (Options.TracePath is { } tracePath)
        {
            try { Trace = new JsonLinesTrace(tracePath, Engine.Clock); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new HostStartException($"cannot write the trace {tracePath}: {e.Message}. Give --trace a writable path.");
            }
            Core.Trace.Sink = Trace;
            Log.AddSink(TraceLog);
            PoseTracker.Install(Engine, Trace, (float)Options.PoseInterval);
        }
        Engine.SceneLoaded += TraceScene;
        Engine.ScenesReplaced += CollectOldScenes;
        Engine.SceneLoaded += ForgetUnusedCaches;
        Engine.SceneLoaded += ReturnMemory;

        try { Store = KeyValueStore.Open(Path.Combine(DataDir, KeyValueStore.FileName), Engine.WallClock); }
        catch (StoreUnavailableException e)
        {
            throw new HostStartException($"{e.Message}. Check the data folder's permissions or pass --data-dir with a writable folder.");
        }
        catch (StoreTooNewException e) { throw new HostStartException(e.Message + "."); }
        KeyValueStore.Install(Engine, Store);

        Services = AppServices.Install(Engine, new AppSettings
        {
            PersistentDataPath = DataDir,
            ReadOnlyDataPath = DataFolders.ReadOnlyDataDir(),
            Platform = Options.Platform,
            Autopilot = Options.Autopilot,
            Launcher = LinkLauncher,
        });

        InstallSubsystems();
        _prepared = true;
    }

    /// <summary>
    /// Opens the data folder, the log, the trace and the store, installs the services and subsystems, lets
    /// <paramref name="configure"/> plug in real backends, writes the --set keys and loads the first scene.
    /// Throws <see cref="HostStartException"/> or <see cref="HostUsageException"/> with a one-line message.
    /// </summary>
    public void Start(Action<GameHost>? configure = null)
    {
        if (Started) return;
        Prepare();
        configure?.Invoke(this);

        // Written like any game write: readable at once, committed at the end of the first frame.
        foreach (var (key, value) in Options.Sets) Store.Set(key, value);

        if (Options.Headless && Options.Screenshots.Count > 0)
            Log.Warning("host: --screenshot needs the window; a headless run saves no pictures");
        var first = _first!;
        Log.Info($"host: data folder {DataDir}, first scene {first.Name} ({first.BuildIndex}){(Options.Headless ? ", headless" : "")}");
        Started = true;
        try { Engine.LoadSceneNow(first.Name); }
        catch (Exception e) { throw Fail("loading the first scene", e); }
    }

    /// <summary>No output of the run may overwrite the store, its journal or the log.</summary>
    void CheckOutputPaths()
    {
        if (Options.TracePath is { } trace) OutputPaths.Check(DataDir, trace, "--trace");
        foreach (var (_, path) in Options.Screenshots) OutputPaths.Check(DataDir, path, "--screenshot");
        if (_script != null)
            foreach (var a in _script.Actions)
                if (a.Kind == InputActionKind.Shot)
                    OutputPaths.Check(DataDir, a.Name, $"{_script.Source}:{a.Line.ToString(System.Globalization.CultureInfo.InvariantCulture)}: shot", "the shot");
    }

    /// <summary>Engine subsystems, with null backends where a device would be; the window swaps in its own.</summary>
    void InstallSubsystems()
    {
        PhysicsWorld.Install(Engine);
        var input = InputSystem.Install(Engine);
        UiSystem.Install(Engine, input);
        AudioSystem.Install(Engine, new NullAudioBackend());
        AnimationSystem.Install(Engine);
        AdLayer.Install(Engine);
        PlayerNotice.Install(Engine, Services);
        if (_script != null) InputScript = InputScriptPlayer.Install(Engine, _script);
    }

    SceneEntry ResolveFirstScene()
    {
        var wanted = Options.Scene ?? "0";
        if (_registry.TryResolve(wanted, out var entry)) return entry;
        var names = string.Join(", ", _registry.Entries.Select(e => $"{e.BuildIndex} {e.Name}"));
        throw new HostUsageException($"no scene \"{wanted}\"; the scenes are: {names}");
    }

    static string PrepareDataDir(string dir)
    {
        try
        {
            dir = Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, ".write-test");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new HostStartException($"cannot use the data folder {dir}: {e.Message}. Pass --data-dir with a writable folder.");
        }
    }

    /// <summary>True once the game quit, the run's seconds are over, or a stop was requested.</summary>
    public bool ShouldStop =>
        _stopRequested || Engine.QuitRequested || (Options.Seconds is { } s && _elapsed >= s - 1e-9);

    /// <summary>Asks the run to stop after the current frame (signals, the window's close button).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> seconds; false when the run should stop.</summary>
    public bool Step(double realDeltaTime)
    {
        if (!Started) throw new InvalidOperationException("Start the host before stepping it");
        try { Engine.Frame(realDeltaTime); }
        catch (Exception e) { throw Fail($"frame {Engine.Clock.FrameCount}", e); }
        _elapsed += realDeltaTime;
        Trace?.EndFrame();
        return !ShouldStop;
    }

    /// <summary>Starts (when needed) and steps frames of 1/fps seconds until the run should stop. Returns the exit code.</summary>
    public int RunHeadless()
    {
        Start();
        double dt = 1.0 / Math.Max(1, Options.Fps);
        var watch = Stopwatch.StartNew();
        while (!ShouldStop) Step(dt);
        Log.Info($"host: {Engine.Clock.FrameCount} frames, {_elapsed:0.###} s of game clock in {watch.Elapsed.TotalSeconds:0.###} s");
        return 0;
    }

    HostRuntimeException Fail(string during, Exception e)
    {
        Log.Error($"host: the game stopped during {during}: {e}");
        return new HostRuntimeException($"the game stopped during {during}: {e.Message}", e);
    }

    /// <summary>
    /// After a scene load the old scene's objects are garbage: collecting then, compacted and with the free memory
    /// given back, keeps a long session of many levels at the size of one.
    /// </summary>
    /// <summary>The scenes a load replaces are garbage before the new one is built: collecting then keeps the peak low.</summary>
    static void CollectOldScenes() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);

    /// <summary>Meshes kept for a scene built again: what the load before and this one did not ask for goes.</summary>
    static void ForgetUnusedCaches(Scene _)
    {
        Rendering.Meshes.GeneratedMeshes.LoadFinished();
        Physics.TriangleMeshCache.LoadFinished();
    }

    static void ReturnMemory(Scene s)
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"host: scene {s.Name} loaded; resident memory {Environment.WorkingSet >> 20} MB"));
    }

    void TraceScene(Scene s)
    {
        if (Core.Trace.Enabled) Core.Trace.Write("scene", ("name", s.Name), ("index", s.BuildIndex));
    }

    static void TraceLog(LogLevel level, string message) =>
        Core.Trace.Write("log", ("level", level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" }), ("message", message));

    /// <summary>After <see cref="Dispose"/>: the one line for the player when progress stayed unsaved, or null.</summary>
    public string? UnsavedMessage { get; private set; }

    /// <summary>Tells the game it quits, closes the scenes, commits the store and closes the files.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Started)
        {
            try { Engine.NotifyQuit(); }
            catch (Exception e) { Log.Error($"host: quitting failed: {e.Message}"); }
        }
        try { Engine.Dispose(); }
        catch (Exception e) { Log.Error($"host: closing the scenes failed: {e.Message}"); }
        Engine.GetService<PhysicsWorld>()?.Dispose();
        Store?.Dispose();
        if (Store is { HasUnsavedChanges: true } s)
            UnsavedMessage = $"{s.PendingCount} change(s) to your progress could not be saved to {s.FilePath} ({MessageText.Clean(s.SaveProblem, 120).TrimEnd('.')}). Free disk space or make the file writable, then play again.";
        if (Trace != null)
        {
            Log.RemoveSink(TraceLog);
            if (Core.Trace.Sink == Trace) Core.Trace.Sink = null;
            Trace.Dispose();
        }
        LogFile?.Dispose();
    }
}
