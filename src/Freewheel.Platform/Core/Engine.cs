namespace Freewheel.Platform.Core;

/// <summary>The physics layer as the frame loop sees it.</summary>
public interface IPhysicsSimulation
{
    /// <summary>Advances the simulation by one fixed step.</summary>
    void Simulate(float dt);
    /// <summary>Reports the trigger and collision contacts of the last step to the components.</summary>
    void DispatchContacts();
    /// <summary>Frame start: bodies drawn between steps go back to their stepped poses.</summary>
    void ShowSteppedPoses();
    /// <summary>After the frame's steps: bodies that ask for it are shown <paramref name="alpha"/> of the way from the step before last to the last step.</summary>
    void ShowInterpolatedPoses(float alpha);
}

/// <summary>
/// One running game: its clock, scenes, objects and the frame loop. Components reach it through
/// <see cref="Current"/>; one engine runs at a time in a process.
/// </summary>
public sealed class Engine : IDisposable
{
    static Engine? _current;

    /// <summary>The running engine, or null outside a game.</summary>
    public static Engine? Current => _current;
    public static Engine RequireCurrent() => _current ?? throw new InvalidOperationException("no engine is running");

    public Clock Clock { get; } = new();
    /// <summary>
    /// The wall clock (date and time of day): the one source every component, the log and the store ask.
    /// The computer's clock by default; tests and set-up runs give a <see cref="ManualWallClock"/>.
    /// </summary>
    public TimeProvider WallClock
    {
        get => _wallClock;
        set => _wallClock = value ?? throw new ArgumentNullException(nameof(value));
    }
    TimeProvider _wallClock = TimeProvider.System;
    public Scheduler Scheduler { get; }
    public SceneRegistry Registry { get; }

    readonly List<Scene> _loaded = new();
    readonly Scene _persistent = new("DontDestroyOnLoad", -1, persistent: true) { IsLive = true };
    Scene? _building;
    Scene? _active;

    readonly PassList<Behaviour> _update = new(64), _fixed = new(64), _late = new(64);
    readonly List<Component> _pendingStart = new();
    readonly List<(object target, double due)> _destroyQueue = new();
    readonly List<SceneLoadOperation> _asyncLoads = new();
    (SceneEntry entry, bool additive)? _pendingLoad;
    readonly List<Scene> _pendingUnloads = new();
    readonly Dictionary<Type, object> _services = new();
    double _accumulator;
    Scene? _handedOver;

    /// <summary>Progress an asynchronous load makes per frame.</summary>
    public float AsyncLoadStepPerFrame { get; set; } = 0.15f;

    /// <summary>The physics layer, stepped in the fixed steps.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    /// <summary>Frame start: the input layer reads its devices here.</summary>
    public event Action? FrameStarted;
    /// <summary>After the frame updates and timed sequences, before the after-update calls: animation poses here.</summary>
    public event Action? Animating;
    /// <summary>Drawing, after all updates.</summary>
    public event Action? Drawing;
    /// <summary>End of the frame, after scene loads and destroys (the store commits here).</summary>
    public event Action? FrameEnded;
    /// <summary>A scene finished loading and woke.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>A scene is about to be unloaded.</summary>
    public event Action<Scene>? SceneUnloading;
    /// <summary>Raised when a load has destroyed the scenes it replaces, before the new scene is built.</summary>
    public event Action? ScenesReplaced;
    /// <summary>
    /// A component's call (Awake, Update, a timed sequence, a delayed call, …) threw. The game logs it and
    /// goes on; a handler may decide otherwise (tests let an assertion in a component fail the test).
    /// </summary>
    public event Action<Component, Exception>? ComponentFailed;

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Raised by every new engine as the last step of its making, wherever it is made (a test process gives
    /// each of its worlds the test wall clock and failure handling here).
    /// </summary>
    public static event Action<Engine>? Created;

    public Engine(SceneRegistry registry)
    {
        Registry = registry;
        Scheduler = new Scheduler(this);
        ClassWideState.ResetForNewWorld();
        _current = this;
        Created?.Invoke(this);
    }

    public void Dispose()
    {
        foreach (var s in _loaded.ToArray()) UnloadNow(s);
        foreach (var go in _persistent.RootObjects.ToArray()) DestroyNow(go);
        if (_current == this) _current = null;
    }

    /// <summary>Makes this engine the current one (tests that hold several).</summary>
    public void MakeCurrent() => _current = this;

    // ---- services (store, app services, ad layer, …) ----

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T RequireService<T>() where T : class => GetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service");

    // ---- scenes ----

    /// <summary>What the last frame's work cost (the frame loop, drawing included).</summary>
    public FrameCost LastFrameCost { get; private set; }

    /// <summary>The latest scene load and what its first frame cost: the hitch a player sees at the hand-over.</summary>
    public SceneStart? LastSceneStart { get; private set; }

    public Scene? ActiveScene => _active;
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public Scene PersistentScene => _persistent;
    internal Scene? SceneForNewObjects => _building ?? _active ?? _persistent;

    /// <summary>Loads a scene at the end of this frame, replacing the loaded scenes.</summary>
    public void LoadScene(int buildIndex) => LoadScene(Resolve(buildIndex), additive: false);
    public void LoadScene(string name) => LoadScene(Resolve(name), additive: false);
    public void LoadSceneAdditive(string name) => LoadScene(Resolve(name), additive: true);

    void LoadScene(SceneEntry entry, bool additive) => _pendingLoad = (entry, additive);

    public SceneLoadOperation LoadSceneAsync(int buildIndex, bool additive = false) => StartAsync(Resolve(buildIndex), additive);
    public SceneLoadOperation LoadSceneAsync(string name, bool additive = false) => StartAsync(Resolve(name), additive);

    SceneLoadOperation StartAsync(SceneEntry entry, bool additive)
    {
        var op = new SceneLoadOperation(entry, additive);
        _asyncLoads.Add(op);
        return op;
    }

    /// <summary>Unloads a scene that was loaded on top of another, at the end of the frame.</summary>
    public void UnloadScene(string name)
    {
        foreach (var s in _loaded)
            if (s.Name == name || (Registry.TryGet(name, out var e) && e.BuildIndex == s.BuildIndex))
            { if (!_pendingUnloads.Contains(s)) _pendingUnloads.Add(s); return; }
        Log.Warning($"unload of scene \"{name}\" ignored: it is not loaded");
    }

    public void ReloadActiveScene()
    {
        if (_active != null) LoadScene(_active.BuildIndex);
    }

    SceneEntry Resolve(int index) =>
        Registry.TryGet(index, out var e) ? e : throw new ArgumentException($"no scene has build index {index}");

    SceneEntry Resolve(string name) =>
        Registry.TryGet(name, out var e) ? e : throw new ArgumentException($"no scene is named \"{name}\"");

    /// <summary>Loads a scene now (the host's first scene, tests).</summary>
    public Scene LoadSceneNow(string nameOrIndex)
    {
        if (!Registry.TryResolve(nameOrIndex, out var entry)) throw new ArgumentException($"no scene \"{nameOrIndex}\"");
        return PerformLoad(entry, additive: false);
    }

    Scene PerformLoad(SceneEntry entry, bool additive)
    {
        if (!additive && _loaded.Count > 0)
        {
            foreach (var s in _loaded.ToArray()) UnloadNow(s);
            ScenesReplaced?.Invoke();
        }
        var scene = new Scene(entry.Name, entry.BuildIndex);
        _loaded.Add(scene);
        if (!additive || _active == null) _active = scene;
        var previousBuilding = _building;
        _building = scene;
        int persistentBefore = _persistent.RootObjects.Count;
        try
        {
            Registry.BeforeBuild?.Invoke();
            entry.Build(scene);
            Registry.AfterBuild?.Invoke();
        }
        finally { _building = previousBuilding; }
        scene.IsLive = true;
        foreach (var root in scene.RootObjects.ToArray()) Wake(root);
        // Objects the builder marked to survive left the scene before it woke; wake them with it.
        var persistentRoots = _persistent.RootObjects;
        for (int i = persistentBefore; i < persistentRoots.Count; i++) Wake(persistentRoots[i]);
        Scheduler.SceneLoadFinished();
        _handedOver = scene;
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>
    /// Runs <paramref name="build"/> as a scene's builder runs, into the active scene: the objects it makes wake only when
    /// it is done (parents first), not one by one as each component is added, so every field is set before any wakes.
    /// </summary>
    public void BuildIntoActiveScene(Action build)
    {
        var target = _active;
        if (_building != null || target == null) { build(); return; }   // a scene being built wakes as a whole anyway
        var held = new Scene(target.Name, target.BuildIndex);
        _building = held;
        try { build(); }
        finally { _building = null; }
        var made = held.RootObjects.ToArray();
        foreach (var root in made)
        {
            held.RemoveRoot(root);
            root.SceneRef = target;
            target.AddRoot(root);
        }
        foreach (var root in made) Wake(root);
    }

    void UnloadNow(Scene s)
    {
        SceneUnloading?.Invoke(s);
        foreach (var go in s.RootObjects.ToArray()) DestroyNow(go);
        s.IsLive = false;
        _loaded.Remove(s);
        if (_active == s) _active = _loaded.Count > 0 ? _loaded[0] : null;
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.SceneRef == _persistent) return;
        root.SceneRef?.RemoveRoot(root);
        root.SceneRef = _persistent;
        _persistent.AddRoot(root);
    }

    // ---- life cycle bookkeeping ----

    internal void ObjectCreated(GameObject go) { }

    internal void ComponentAdded(Component c)
    {
        if (c.GameObject.ActiveInHierarchy) WakeComponent(c);
    }

    void WakeComponent(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.Awake(), "Awake");
        }
        if (c.Enabled && !c.EnabledCalled && c.GameObject.ActiveInHierarchy && !c.Destroyed) EnableNow(c);
    }

    /// <summary>Wakes a subtree that became active: each object's components, parents first.</summary>
    void Wake(GameObject go)
    {
        if (go.ActiveSelf && !go.IsDestroyed) WakeSubtree(go);
    }

    void Sleep(GameObject go)
    {
        if (go.ActiveSelf) SleepSubtree(go);
    }

    internal void HierarchyActivationChanged(GameObject go, bool nowActive)
    {
        if (nowActive) WakeSubtree(go); else SleepSubtree(go);
    }

    /// <summary>Wakes an object's components and its active children, whatever its own flag says.</summary>
    void WakeSubtree(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) WakeComponent(comps[i]);
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Wake(kids[i].GameObject);
    }

    void SleepSubtree(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.EnabledCalled) DisableNow(c);
            if (c is Behaviour b) Scheduler.StopAll(b);
        }
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Sleep(kids[i].GameObject);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy || c.Destroyed) return;
        if (c.Enabled) WakeComponent(c);
        else if (c.EnabledCalled) DisableNow(c);
    }

    void EnableNow(Component c)
    {
        c.EnabledCalled = true;
        if (c is Behaviour b)
        {
            var m = b.CallFlags;
            if ((m & CallMask.Update) != 0) _update.Add(b);
            if ((m & CallMask.FixedUpdate) != 0) _fixed.Add(b);
            if ((m & CallMask.LateUpdate) != 0) _late.Add(b);
            if (!b.Started) _pendingStart.Add(b);
        }
        Call(c, static x => x.OnEnable(), "OnEnable");
    }

    void DisableNow(Component c)
    {
        c.EnabledCalled = false;
        if (c is Behaviour b)
        {
            var m = b.CallFlags;
            if ((m & CallMask.Update) != 0) _update.Remove(b);
            if ((m & CallMask.FixedUpdate) != 0) _fixed.Remove(b);
            if ((m & CallMask.LateUpdate) != 0) _late.Remove(b);
        }
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    void Call(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { ReportFailure(c, what, e); }
    }

    internal void ReportFailure(Component c, string what, Exception e)
    {
        Log.Error($"{what} of {c} failed: {e.GetType().Name}: {e.Message}");
        ComponentFailed?.Invoke(c, e);
    }

    void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || c.Destroyed) { _pendingStart.RemoveAt(i--); continue; }
            if (!c.IsActiveAndEnabled) continue; // waits until enabled again
            c.Started = true;
            _pendingStart.RemoveAt(i--);
            if (c is Behaviour b && (b.CallFlags & CallMask.Start) != 0) Call(b, static x => ((Behaviour)x).Start(), "Start");
        }
    }

    // ---- destruction ----

    internal void QueueDestroy(object target, float delay)
    {
        if (target is GameObject go) { if (go.DestroyQueued && delay <= 0f) return; if (delay <= 0f) go.DestroyQueued = true; }
        _destroyQueue.Add((target, Clock.TimeAsDouble + delay));
    }

    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy) SleepSubtree(go);
        DestroyTree(go);
        if (go.Transform.Parent != null)
        {
            go.Transform.Parent.ChildList.Remove(go.Transform);
        }
        else go.SceneRef?.RemoveRoot(go);
    }

    void DestroyTree(GameObject go)
    {
        foreach (var k in go.Transform.Children.ToArray()) DestroyTree(k.GameObject);
        foreach (var c in go.Components.ToArray())
        {
            if (c.Destroyed) continue;
            c.Destroyed = true;
            if (c is Behaviour b) Scheduler.Forget(b);
            if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        }
        go.IsDestroyed = true;
    }

    void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled) DisableNow(c);
        c.Destroyed = true;
        if (c is Behaviour b) Scheduler.Forget(b);
        if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.GameObject.RemoveComponent(c);
    }

    // ---- finding ----

    IEnumerable<Scene> SearchOrder()
    {
        if (_active != null) yield return _active;
        foreach (var s in _loaded) if (s != _active) yield return s;
        yield return _persistent;
    }

    internal GameObject? Find(string nameOrPath, bool includeInactive)
    {
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            // "/Name" asks for a root object only.
            string rootName = slash < 0 ? path : path[..slash], rest = slash < 0 ? "" : path[(slash + 1)..];
            foreach (var s in SearchOrder())
                foreach (var r in s.RootObjects)
                {
                    if (r.Name != rootName || r.IsDestroyed) continue;
                    var t = rest.Length == 0 ? r.Transform : r.Transform.Find(rest);
                    if (t != null && (includeInactive || t.GameObject.ActiveInHierarchy)) return t.GameObject;
                }
            return null;
        }
        foreach (var s in SearchOrder())
            foreach (var r in s.RootObjects)
            {
                var f = FindIn(r, nameOrPath, includeInactive);
                if (f != null) return f;
            }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf)) return null;
        if (go.Name == name) return go;
        foreach (var k in go.Transform.Children)
        {
            var f = FindIn(k.GameObject, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live object of every loaded scene, depth first.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var s in SearchOrder())
            foreach (var r in s.RootObjects.ToArray())
                foreach (var g in Walk(r, includeInactive))
                    yield return g;
    }

    static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf)) yield break;
        yield return go;
        foreach (var k in go.Transform.Children.ToArray())
            foreach (var g in Walk(k.GameObject, includeInactive))
                yield return g;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var g in AllObjects(false)) if (g.Tag == tag) return g;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag) => AllObjects(false).Where(g => g.Tag == tag).ToArray();

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var g in AllObjects(includeInactive))
        {
            foreach (var c in g.Components)
                if (c is T t && !c.Destroyed && (includeInactive || c.Enabled)) return t;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var g in AllObjects(includeInactive))
            foreach (var c in g.Components)
                if (c is T t && !c.Destroyed && (includeInactive || c.Enabled)) list.Add(t);
        return list.ToArray();
    }

    // ---- the frame ----

    /// <summary>Asks the host to stop after this frame; components hear OnApplicationQuit.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> real seconds.</summary>
    public void Frame(double realDeltaTime)
    {
        _current = this;
        long startTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        double startProcessor = ThreadClock.Milliseconds();
        var handedOver = _handedOver;
        _handedOver = null;
        var clock = Clock;
        if (!(realDeltaTime >= 0.0)) realDeltaTime = 0.0;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = (float)realDeltaTime;
        clock.UnscaledTimeAsDouble += realDeltaTime;
        double scaled = Math.Min(realDeltaTime, Clock.MaximumDeltaTime) * clock.TimeScale;
        clock.SmoothDeltaTime += ((float)scaled - clock.SmoothDeltaTime) * 0.2f;

        Physics?.ShowSteppedPoses();
        FrameStarted?.Invoke();

        // Fixed steps on accumulated scaled time.
        RunPendingStarts();
        _accumulator += scaled;
        float fdt = clock.FixedDeltaTime;
        int guard = 0;
        while (_accumulator >= fdt - 1e-6 && guard++ < 64)
        {
            _accumulator -= fdt;
            clock.FixedTimeAsDouble += fdt;
            FixedStep(fdt);
        }
        if (guard >= 64) _accumulator = 0.0;
        // Between steps, moving bodies are drawn by the time gone since the last one.
        Physics?.ShowInterpolatedPoses((float)(_accumulator / fdt));

        clock.DeltaTime = (float)scaled;
        clock.TimeAsDouble += scaled;

        RunPendingStarts();
        for (int i = 0; i < _update.Count; i++)
        {
            var b = _update[i];
            if (b == null || !b.EnabledCalled || !b.Started) continue; // one enabled during this loop starts next frame
            try { b.Update(); }
            catch (Exception e) { ReportFailure(b, "Update", e); }
        }
        _update.Compact();

        Scheduler.RunFrame();
        Animating?.Invoke();

        for (int i = 0; i < _late.Count; i++)
        {
            var b = _late[i];
            if (b == null || !b.EnabledCalled || !b.Started) continue;
            try { b.LateUpdate(); }
            catch (Exception e) { ReportFailure(b, "LateUpdate", e); }
        }
        _late.Compact();

        Drawing?.Invoke();
        Scheduler.RunEndOfFrame();
        EndOfFrame();
        FrameEnded?.Invoke();
        MeasureFrame(startTicks, startProcessor, handedOver);
    }

    void MeasureFrame(long startTicks, double startProcessor, Scene? handedOver)
    {
        var cost = new FrameCost(System.Diagnostics.Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds, ThreadClock.Milliseconds() - startProcessor);
        LastFrameCost = cost;
        if (handedOver == null) return;
        LastSceneStart = new SceneStart(handedOver.Name, cost);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"engine: first frame of {handedOver.Name} after its load: {cost.Milliseconds:0.0} ms ({cost.ProcessorMilliseconds:0.0} ms of processor time)"));
    }

    void FixedStep(float dt)
    {
        var clock = Clock;
        clock.InFixedStep = true;
        clock.DeltaTime = dt;
        for (int i = 0; i < _fixed.Count; i++)
        {
            var b = _fixed[i];
            if (b == null || !b.EnabledCalled || !b.Started) continue;
            try { b.FixedUpdate(); }
            catch (Exception e) { ReportFailure(b, "FixedUpdate", e); }
        }
        _fixed.Compact();
        if (Physics != null)
        {
            Physics.Simulate(dt);
            Physics.DispatchContacts();
        }
        clock.InFixedStep = false;
        Scheduler.RunAfterFixedStep();
    }

    void EndOfFrame()
    {
        // Destroys that are due.
        if (_destroyQueue.Count > 0)
        {
            double now = Clock.TimeAsDouble;
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var (target, due) = _destroyQueue[i];
                if (now < due - 1e-6f) continue;
                _destroyQueue.RemoveAt(i--);
                if (target is GameObject go) DestroyNow(go);
                else if (target is Component c) DestroyComponentNow(c);
            }
        }

        foreach (var s in _pendingUnloads) if (_loaded.Contains(s)) UnloadNow(s);
        _pendingUnloads.Clear();

        // Asynchronous loads advance a step per frame; the first one to finish loads.
        for (int i = 0; i < _asyncLoads.Count; i++)
        {
            var op = _asyncLoads[i];
            op.Progress = MathF.Min(0.9f, op.Progress + AsyncLoadStepPerFrame);
            if (op.Progress >= 0.9f && op.AllowSceneActivation && _pendingLoad == null)
            {
                _asyncLoads.RemoveAt(i--);
                if (!op.Additive) _asyncLoads.Clear();
                PerformLoad(op.Entry, op.Additive);
                op.Complete();
                break;
            }
        }

        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            if (!load.additive) _asyncLoads.Clear();
            PerformLoad(load.entry, load.additive);
        }
    }

    /// <summary>Tells every live behaviour that the game quits.</summary>
    public void NotifyQuit()
    {
        foreach (var g in AllObjects(false))
            foreach (var c in g.Components)
                if (c is Behaviour b && b.EnabledCalled && (b.CallFlags & CallMask.Quit) != 0)
                    Call(b, static x => ((Behaviour)x).OnApplicationQuit(), "OnApplicationQuit");
    }
}
