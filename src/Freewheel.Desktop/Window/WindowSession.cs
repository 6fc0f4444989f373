using System.Diagnostics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Input;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Services;
using Freewheel.Platform.UI;
using Raylib_cs;

namespace Freewheel.Desktop.Window;

/// <summary>
/// One run in an open window: plugs the renderer into the engine's drawing, steps the host once per frame with
/// the real frame time, paces frames to the asked rate, takes the asked screenshots, and handles F11 and F3.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    readonly GameHost _host;
    readonly SceneRenderer _renderer = new();
    readonly FrameStats _stats = new();
    readonly FrameOverlay _overlay = new();
    readonly Screenshots _shots;
    readonly ScreenShake _shake = new();
    readonly UiScreenCover _cover = new();
    readonly UiLayerCache _layers = new();
    /// <summary>Set (to anything) in the environment, every layer is drawn in full: no covered view skipped, no kept
    /// picture, nothing left out as hidden behind occluders, nothing filled in the fog's colour alone, the sky over the
    /// whole view, opaque surfaces near to far alone, striped walls cut into their strips and rounded shapes sliced as
    /// raylib slices them. For comparing pictures with and without those shortcuts.</summary>
    internal const string DrawAllVariable = "FREEWHEEL_DRAW_ALL";
    /// <summary>Whether <see cref="DrawAllVariable"/> was set when the game started: every drawing shortcut is off.</summary>
    internal static readonly bool DrawAll = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DrawAllVariable));
    /// <summary>Set (to anything) in the environment, every frame advances the game by exactly one frame of the asked rate,
    /// whatever time it took: two runs then show the same moments in the same frames, for comparing their pictures.</summary>
    internal const string FixedFrameTimeVariable = "FREEWHEEL_FIXED_FRAME_TIME";
    KeptFrame? _kept;
    Fonts? _fonts;
    UiPainter? _ui;
    UiSystem? _uiSystem;
    RaylibAudio? _audio;
    TimedPhysics? _physics;
    RenderWorld? _world;
    long _drawTicks;
    int _windowedWidth, _windowedHeight;
    readonly long[] _allocated = new long[FrameStats.Window];
    long _frames;
    float _lastFrameMs;
    int _drawFaults;
    bool _trustVsync;
    int _fastFrames;
    DisplaySettings? _display;
    int _displayVersion = -1;
    double _budget;
    // The first second after a scene load: its first frame and its slowest, for the log.
    string? _startingScene;
    long _startingSince;
    float _startingFirst, _startingWorst;
    int _startingFrames;
    long _startingUploads;
    long _startingLoadFrame;
    readonly FrameDeltas _deltas = new(Stopwatch.Frequency) { Fixed = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(FixedFrameTimeVariable)) };
    CodeWarmUp? _warmUp;
    bool _warmUpReported;

    public WindowSession(GameHost host)
    {
        _host = host;
        _shots = new Screenshots(host.Options.Screenshots);
        _renderer.Occlusion = !DrawAll;
    }

    public int Run()
    {
        _host.Start(h =>
        {
            var engine = h.Engine;
            _world = RenderWorld.For(engine);
            _fonts = new Fonts();
            _ui = new UiPainter(_fonts, _renderer.Textures);
            _uiSystem = engine.GetService<UiSystem>();
            if (_uiSystem != null) _uiSystem.TextMeasurer = _fonts;
            engine.Drawing += Draw;
            // A scene that goes frees its GPU buffers at once, before the next one is built.
            engine.SceneUnloading += _ => { _renderer.ReleaseGpuCopies(); _layers.Invalidate(); _kept?.Forget(); };
            engine.SceneLoaded += s =>
            {
                _startingScene = s.Name; _startingFrames = 0; _startingLoadFrame = engine.Clock.FrameCount;
                _deltas.SceneBuilt();
                _kept?.Forget();
                PrepareFonts();
                _renderer.WarmAll(s);
                if (_world != null) _renderer.WarmDrawStates(s, _world);
                _startingUploads = _renderer.MeshUploads;
            };
            h.Services.Vibrated += _shake.Kick;
            if (engine.Physics != null) engine.Physics = _physics = new TimedPhysics(engine.Physics);
            if (h.InputScript != null) h.InputScript.Screenshot = _shots.Request;
            engine.GetService<InputSystem>()?.AddDevice(new RaylibInput());
            _audio = RaylibAudio.TryOpen();
            if (_audio != null) AudioSystem.Install(engine, _audio);
        });

        _display = DisplaySettings.For(_host.Engine);
        var o = _host.Options;
        // What the command line names wins for this run over what the player stored.
        if (o.SizeGiven) _display.Observe(false, o.Width, o.Height);
        if (o.FpsGiven) _display.FrameRateCap = o.Fps;
        ApplyDisplay();
        // The first frames find out whether the back buffer keeps its picture over a swap.
        if (!DrawAll) _kept = KeptFrame.ProbingBackBuffer();
        double freq = Stopwatch.Frequency;
        var pacer = new FramePacer(new SystemPacingClock(), freq);
        long lastStart = 0;
        double cpuBefore = ProcessorClock.Milliseconds();
        while (!Raylib.WindowShouldClose())
        {
            long start = Stopwatch.GetTimestamp();
            float interval = lastStart == 0 ? 0f : (float)((start - lastStart) * 1000.0 / freq);
            lastStart = start;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            double dt = _deltas.Next(start, _budget > 0 ? _budget : 1.0 / 60.0);
            HandleKeys();
            if (_display.Version != _displayVersion) ApplyDisplay();
            else if (!Raylib.IsWindowFullscreen()) _display.Observe(false, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            double budget = _budget;

            Raylib.BeginDrawing();
            _drawTicks = 0;
            bool go = _host.Step(dt);
            _overlay.Draw(_stats, _renderer, _fonts, _lastFrameMs);
            _shots.TakeDue(_host.Engine.Clock.UnscaledTimeAsDouble);   // what is on the screen, the overlay too when shown
            _kept?.BeforeSwap(Raylib.GetScreenHeight());
            long beforeSwap = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp();
            if (_frames == 0) { ReportStartUp(); StartWarmUp(); }
            else if (_warmUp is { IsDone: true } && !_warmUpReported) ReportWarmUp();

            float total = (float)((end - start) * 1000.0 / freq);
            float drawing = (float)((_drawTicks + end - beforeSwap) * 1000.0 / freq);
            float physics = _physics?.TakeMilliseconds() ?? 0f;
            // Processor time from the end of one frame to the end of the next: the pacing wait and every thread count.
            double cpuNow = ProcessorClock.Milliseconds();
            _stats.Add(total, physics, MathF.Max(0f, total - drawing - physics), drawing, (float)(cpuNow - cpuBefore), interval);
            cpuBefore = cpuNow;
            _lastFrameMs = total;
            WatchSceneStart(total, end, freq);
            _allocated[_frames++ % _allocated.Length] = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (!go) break;

            if (budget > 0 && _trustVsync)
            {
                // The swap waits for the screen; if frames come much faster than asked, it does not.
                _fastFrames = (end - start) / freq < budget * 0.6 ? _fastFrames + 1 : 0;
                if (_fastFrames > 30)
                {
                    _trustVsync = false;
                    Log.Info("window: vertical sync does not hold the frame rate; pacing frames in the game");
                }
                pacer.Restart();
            }
            else if (budget > 0) pacer.Wait(budget);
        }
        ReportFrameTimes();
        return 0;
    }

    /// <summary>The glyphs of the new scene's text sizes are drawn on a worker thread while its first frame runs.</summary>
    void PrepareFonts()
    {
        if (_uiSystem == null || _fonts == null) return;
        _textSizes.Clear();
        _uiSystem.CollectTextSizes(_textSizes);
        _fonts.Prepare(_textSizes);
    }

    readonly List<(float, bool)> _textSizes = new();

    void Draw()
    {
        long t0 = Stopwatch.GetTimestamp();
        try
        {
            if (_kept?.AfterSwap() == true) ReportKeptFrames();
            _shake.Advance((float)_host.Engine.Clock.UnscaledDeltaTime);
            _renderer.ViewOffset = _shake.Offset;
            // Where the interface paints every pixel opaquely, what lies under it is not drawn at all.
            var list = _ui != null ? _uiSystem?.GetDrawList() : null;
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            int first = list != null && !DrawAll ? _cover.FirstShown(list.Items, width, height) : -1;
            if (_kept is { Usable: true } && _world != null && !_overlay.Visible)
                DrawKept(_world, list, first, width, height);
            else
            {
                _kept?.Forget();
                if (_world != null) _renderer.Draw(_world, hidden: first >= 0);
                if (list != null)
                {
                    if (first >= 0) _layers.Draw(_ui!, list, first);
                    else _ui!.Draw(list);
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A drawing fault loses a picture, not the game: say so in the log, a few times at most.
            if (_drawFaults++ < 5) Log.Error($"window: drawing failed: {e.GetType().Name}: {e.Message}");
            _kept?.Forget();
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
            Raylib.EndMode3D();
            Raylib.EndScissorMode();
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        _drawTicks += Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>
    /// The 3D view (unless the interface covers it) with its interface over the picture the last frame left in the back
    /// buffer: nothing painted when nothing changed, only the changed box (cleared and drawn as a whole frame would,
    /// scissored), or the whole frame.
    /// </summary>
    void DrawKept(RenderWorld world, UiDrawList? list, int first, int width, int height)
    {
        world.ViewWidth = Math.Max(1, width);
        world.ViewHeight = Math.Max(1, height);
        bool covered = first >= 0;
        switch (_kept!.Plan(world, _renderer.ViewOffset, _ui!, list, first, width, height, out var box))
        {
            case KeptFrame.Work.Nothing:
                _renderer.Draw(world, hidden: true);   // keeps the renderer's books: uploads ahead, frees what went
                break;
            case KeptFrame.Work.Box:
                if (covered) _renderer.Draw(world, hidden: true);
                else
                {
                    var clip = new PixelBox((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
                    Raylib.BeginScissorMode(clip.X, height - (clip.Y + clip.Height), clip.Width, clip.Height);
                    _renderer.Draw(world, clip: clip);
                    Raylib.EndScissorMode();
                }
                if (list != null) _ui!.Draw(list, Math.Max(0, first), region: box);
                break;
            default:
                _renderer.Draw(world, hidden: covered);
                if (list != null) _ui!.Draw(list, Math.Max(0, first));
                break;
        }
    }

    /// <summary>Says once what the first frames found: whether the back buffer keeps the last frame over a swap.</summary>
    void ReportKeptFrames()
    {
        Log.Info(_kept!.Usable ? "window: the back buffer keeps its picture over a swap; frames paint only what changed"
            : "window: the back buffer does not keep its picture over a swap; every frame is painted whole");
    }

    /// <summary>How long the player waited from launching the game to its first picture.</summary>
    void ReportStartUp()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            var since = _host.Engine.WallClock.GetUtcNow() - self.StartTime.ToUniversalTime();
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"window: first frame on screen {since.TotalMilliseconds:0} ms after launch"));
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { }
    }

    /// <summary>
    /// Once the first picture is up, the code of the later scenes (physics, riding, the level builders) is compiled
    /// beside the menus, so a level's first steps do not wait for the compiler.
    /// </summary>
    void StartWarmUp()
    {
        _warmUp = CodeWarmUp.Start(() => PhysicsWarmUp.Run(),
            typeof(Jitter2.World).Assembly, typeof(Engine).Assembly, typeof(Freewheel.Game.Shell.SoundManager).Assembly,
            typeof(Freewheel.Content.Scenes.GameScenes).Assembly, typeof(WindowSession).Assembly);
    }

    void ReportWarmUp()
    {
        _warmUpReported = true;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"window: {_warmUp!.Prepared} methods compiled ahead{(_warmUp.Exercised ? " and the physics library exercised" : "")} in {_warmUp.Took.TotalMilliseconds:0} ms"));
    }

    void WatchSceneStart(float frameMs, long now, double freq)
    {
        if (_startingScene == null || _host.Engine.Clock.FrameCount == _startingLoadFrame) return;   // the frame that built it
        if (_startingFrames++ == 0) { _startingSince = now; _startingFirst = _startingWorst = frameMs; return; }
        _startingWorst = MathF.Max(_startingWorst, frameMs);
        if ((now - _startingSince) / freq < 1.0) return;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"window: first second of {_startingScene}: first frame {_startingFirst:0.0} ms, slowest frame {_startingWorst:0.0} ms over {_startingFrames} frames, {_renderer.MeshUploads - _startingUploads} meshes uploaded in them"));
        _startingScene = null;
    }

    void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            _overlay.Visible = !_overlay.Visible;
            Log.Info(_overlay.Visible ? "window: frame time overlay shown" : "window: frame time overlay hidden");
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
    }

    /// <summary>Makes the window what the display settings ask: fullscreen or its size, vertical sync, the frame-rate cap.</summary>
    void ApplyDisplay()
    {
        var d = _display!;
        _displayVersion = d.Version;
        _kept?.Forget();   // a new size or mode may give the window new buffers
        if (d.Fullscreen != Raylib.IsWindowFullscreen()) ToggleFullscreen();
        if (!d.Fullscreen && (Raylib.GetScreenWidth() != d.Width || Raylib.GetScreenHeight() != d.Height))
            Raylib.SetWindowSize(d.Width, d.Height);
        if (d.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        int fps = d.FrameRateCap;
        // Where the screen refreshes at the asked rate, its vertical sync paces the frames; elsewhere the game does.
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        _trustVsync = d.VSync && fps > 0 && refresh == fps;
        _fastFrames = 0;
        _budget = fps > 0 ? 1.0 / fps : 0.0;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"window: {(d.Fullscreen ? "fullscreen" : $"{d.Width}x{d.Height}")}, {(fps > 0 ? $"at most {fps} frames per second" : "no frame-rate cap")}, vertical sync {(d.VSync ? "on" : "off")}"));
    }

    void ToggleFullscreen()
    {
        _kept?.Forget();
        if (!Raylib.IsWindowFullscreen())
        {
            _windowedWidth = Raylib.GetScreenWidth(); _windowedHeight = Raylib.GetScreenHeight();
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            if (_windowedWidth > 0) Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
        _display?.Observe(Raylib.IsWindowFullscreen(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    void ReportFrameTimes()
    {
        if (_stats.Count == 0) return;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"window: frame time over the last {_stats.Count} frames: median {_stats.TotalQuantile(0.5f):0.00} ms, p95 {_stats.TotalQuantile(0.95f):0.00} ms, " +
            $"cpu {_stats.Mean(FrameStats.Part.Cpu):0.0} ms/frame " +
            $"(physics {_stats.Mean(FrameStats.Part.Physics):0.00}, updates {_stats.Mean(FrameStats.Part.Updates):0.00}, drawing {_stats.Mean(FrameStats.Part.Drawing):0.00} ms on average; " +
            $"{AllocatedPerFrame():0} bytes allocated per frame (median); last frame {_renderer.ObjectsDrawn} objects in {_renderer.DrawCalls} draw calls, {_renderer.VerticesDrawn} vertices, " +
            $"{_renderer.ChunksDrawn} pieces of split meshes drawn and {_renderer.ChunksSkipped} out of view, {_renderer.ItemsFogged} drawn past the fog's end in its colour, " +
            $"{_renderer.ObjectsHidden} objects and {_renderer.ChunksHidden} pieces hidden behind occluders, the sky drawn over {_renderer.SkyShare * 100f:0.0} % of the screen, " +
            $"{_ui?.ItemsDrawn ?? 0} interface items painted{(_layers.UsedKeptPicture ? " over the kept picture" : "")}{KeptSummary()}, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}); " +
            $"frames began every {_stats.IntervalQuantile(0.5f):0.00} ms (median), p5 {_stats.IntervalQuantile(0.05f):0.00}, p95 {_stats.IntervalQuantile(0.95f):0.00} ms"));
    }

    string KeptSummary() => _kept is not { Usable: true } ? "" : string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"; of the last {_kept.Counted} frames {_kept.Painted(KeptFrame.Work.All)} painted whole, {_kept.Painted(KeptFrame.Work.Box)} in a box, {_kept.Painted(KeptFrame.Work.Nothing)} not at all");

    /// <summary>
    /// Managed allocation of a typical kept frame on the main thread (the median: the frame that builds a scene is
    /// not steady play, and an average would spread its megabytes over the frames around it).
    /// </summary>
    double AllocatedPerFrame()
    {
        int n = (int)Math.Min(_frames, _allocated.Length);
        if (n == 0) return 0;
        var kept = _allocated.AsSpan(0, n).ToArray();
        Array.Sort(kept);
        return kept[n / 2];
    }

    public void Dispose()
    {
        _warmUp?.Cancel();
        if (_host.InputScript != null) _host.InputScript.Screenshot = null;
        _fonts?.Dispose();
        _audio?.Dispose();
        _layers.Dispose();
        _renderer.Dispose();
    }
}
