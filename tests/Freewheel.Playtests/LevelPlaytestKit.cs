// The kit began with the off-road tests under these names; tests written against them keep working.
global using OffroadTrace = Freewheel.Playtests.PlayTrace;
global using OffroadSession = Freewheel.Playtests.LevelSession;

using System.Globalization;
using System.Text.Json;
using Freewheel.Content.Scenes;
using Freewheel.Game.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;

namespace Freewheel.Playtests;

/// <summary>One run of the executable read back from its trace, in any mode.</summary>
internal sealed class PlayTrace
{
    public required List<JsonElement> Lines;

    public IEnumerable<JsonElement> Of(string kind) => Lines.Where(l => l.Kind() == kind);

    static double T(JsonElement l) => l.GetProperty("t").GetDouble();

    public double? SceneAt(string name, int nth = 0) =>
        Of("scene").Where(l => l.GetProperty("name").GetString() == name).Select(T).Skip(nth).Select(t => (double?)t).FirstOrDefault();

    /// <summary>The last value written to a key, or null.</summary>
    public JsonElement? Stored(string key) =>
        Of("store").Where(l => l.GetProperty("key").GetString() == key).Select(l => (JsonElement?)l.GetProperty("value")).LastOrDefault();

    public int? StoredInt(string key) => Stored(key)?.GetInt32();

    /// <summary>When the key was first written with <paramref name="value"/>.</summary>
    public double? StoredAt(string key, int value) =>
        Of("store").Where(l => l.GetProperty("key").GetString() == key && l.GetProperty("value").GetInt32() == value)
            .Select(T).Select(t => (double?)t).FirstOrDefault();

    public IEnumerable<string> Errors => Of("log").Where(l => l.GetProperty("level").GetString() == "error")
        .Select(l => l.GetProperty("message").GetString()!);

    /// <summary>When an object whose path ends with <paramref name="pathEnd"/> was first shown (or hidden).</summary>
    public double? UiAt(string pathEnd, string state = "shown") =>
        Of("ui").Where(l => l.GetProperty("path").GetString()!.EndsWith(pathEnd, StringComparison.Ordinal) && l.GetProperty("state").GetString() == state)
            .Select(T).Select(t => (double?)t).FirstOrDefault();

    public int UiCount(string pathEnd, string state = "shown") =>
        Of("ui").Count(l => l.GetProperty("path").GetString()!.EndsWith(pathEnd, StringComparison.Ordinal) && l.GetProperty("state").GetString() == state);

    /// <summary>The followed rider's last pose line at or before <paramref name="t"/>.</summary>
    public System.Numerics.Vector3? PoseAt(double t)
    {
        var line = Of("pose").Where(l => T(l) <= t + 1e-3).Select(l => (JsonElement?)l).LastOrDefault();
        if (line is not { } p) return null;
        var a = p.GetProperty("position");
        return new(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle());
    }

    /// <summary>Plays <paramref name="script"/> for <paramref name="seconds"/> through the executable, headless.</summary>
    public static PlayTrace Play(TempDir tmp, string script, double seconds, params string[] extra) =>
        Play(tmp, script, seconds, TimeSpan.FromMinutes(5), extra);

    /// <summary>As above, waiting up to <paramref name="timeout"/> of wall time for the run (a busy machine runs slow).</summary>
    public static PlayTrace Play(TempDir tmp, string script, double seconds, TimeSpan timeout, params string[] extra)
    {
        var (r, trace) = Launch(tmp, tmp.File("data"), script, seconds, timeout, extra);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        return trace!;
    }

    static (FreewheelProcess.Result Result, PlayTrace? Trace) Launch(TempDir tmp, string dataDir, string script, double seconds, TimeSpan timeout, string[] extra)
    {
        var scriptPath = tmp.File($"script{Guid.NewGuid():N}.txt");
        var tracePath = tmp.File($"trace{Guid.NewGuid():N}.jsonl");
        File.WriteAllText(scriptPath, script);
        var args = new List<string> { "--headless", "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--data-dir", dataDir, "--input", scriptPath, "--trace", tracePath };
        args.AddRange(extra);
        var r = FreewheelProcess.Run(FreewheelProcess.StartInfo(args.ToArray()), (int)timeout.TotalMilliseconds);
        return (r, r.ExitCode == 0 ? new PlayTrace { Lines = FreewheelProcess.ReadTrace(tracePath) } : null);
    }

    /// <summary>
    /// Plays as <see cref="Play(TempDir, string, double, string[])"/> does, but ends the run as soon as
    /// <paramref name="done"/> holds for the trace written so far; that trace is then the run's. The game writes its
    /// trace frame by frame, so what was read stays as it was. A run that ends first must end well.
    /// </summary>
    public static PlayTrace PlayUntil(TempDir tmp, string script, double seconds, Func<PlayTrace, bool> done, params string[] extra)
    {
        var scriptPath = tmp.File($"script{Guid.NewGuid():N}.txt");
        var tracePath = tmp.File($"trace{Guid.NewGuid():N}.jsonl");
        File.WriteAllText(scriptPath, script);
        var args = new List<string> { "--headless", "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--data-dir", tmp.File("data"), "--input", scriptPath, "--trace", tracePath };
        args.AddRange(extra);
        using var p = System.Diagnostics.Process.Start(FreewheelProcess.StartInfo(args.ToArray()))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Generous: the machine may be busy with other work.
        var limit = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            while (!p.WaitForExit(200))
            {
                var soFar = new PlayTrace { Lines = FreewheelProcess.ReadTraceSoFar(tracePath) };
                if (done(soFar)) return soFar;
                if (limit.Elapsed > TimeSpan.FromMinutes(5)) throw new TimeoutException($"freewheel {string.Join(' ', args)} did not finish");
            }
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
            return new PlayTrace { Lines = FreewheelProcess.ReadTrace(tracePath) };
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            _ = stdout.Result;
        }
    }

    /// <summary>The time of the last line written, or −1 for an empty trace.</summary>
    public double LastTime => Lines.Count == 0 ? -1 : T(Lines[^1]);

    /// <summary>One run of many played side by side: its script, game seconds and arguments; each gets a fresh install.</summary>
    public sealed record RunSpec(string Script, double Seconds, params string[] Extra);

    /// <summary>
    /// Plays several runs at once, each a process of its own with its own data folder, a few at a time so a
    /// busy machine is not swamped; the traces come back in the order of the runs.
    /// </summary>
    public static PlayTrace[] PlayMany(TempDir tmp, IReadOnlyList<RunSpec> runs)
    {
        var traces = new PlayTrace[runs.Count];
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 8) }, i =>
        {
            // Generous: the machine may be busy with other work.
            var (r, trace) = Launch(tmp, tmp.File("data" + i.ToString(CultureInfo.InvariantCulture)), runs[i].Script, runs[i].Seconds,
                TimeSpan.FromMinutes(5), runs[i].Extra);
            if (trace == null) failures.Add($"run {i} ({string.Join(' ', runs[i].Extra)}): exit {r.ExitCode}: {r.Stderr}");
            else traces[i] = trace;
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
        return traces;
    }

    /// <summary>
    /// Checks each level's run (level 1 first) and fails once with every level's fault listed: a run with errors, or
    /// what <paramref name="fault"/> finds wrong in it, null when the level played as it should.
    /// </summary>
    public static void AssertEveryLevel(PlayTrace[] traces, Func<int, PlayTrace, string?> fault)
    {
        var faults = new List<string>();
        for (int i = 0; i < traces.Length; i++)
        {
            var t = traces[i];
            string? f = t.Errors.Any() ? "errors: " + string.Join("; ", t.Errors) : fault(i + 1, t);
            if (f != null) faults.Add($"level {i + 1}: {f}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

/// <summary>
/// A scene (a level of any mode, a store) run in this process through the host, so a test can look at the rider
/// and the panels between frames and click buttons by name as an input script does.
/// </summary>
internal sealed class LevelSession : IDisposable
{
    public const float FrameTime = 1f / 60f;

    readonly TempDir? _dir;
    public GameHost Host { get; }
    public Engine Engine => Host.Engine;

    public LevelSession(string scene, params (string Key, int Value)[] sets) : this(scene, null, autopilot: false, sets) { }

    /// <summary>A session whose registry also holds the scenes <paramref name="extra"/> adds (a test track, say).</summary>
    public LevelSession(string scene, Action<SceneRegistry>? extra, params (string Key, int Value)[] sets) : this(scene, extra, autopilot: false, sets) { }

    /// <summary>With <paramref name="autopilot"/> the level is ridden along its route, as with --autopilot.</summary>
    public LevelSession(string scene, bool autopilot, params (string Key, int Value)[] sets) : this(scene, null, autopilot, sets) { }

    /// <summary>A session on a data folder the test keeps, so that a second session (a restart) finds what the first stored.</summary>
    public static LevelSession OnData(string dataDir, string scene, params (string Key, int Value)[] sets) =>
        new(scene, null, autopilot: false, sets, dataDir);

    LevelSession(string scene, Action<SceneRegistry>? extra, bool autopilot, (string Key, int Value)[] sets, string? dataDir = null)
    {
        if (dataDir == null) _dir = new TempDir();
        var options = new HostOptions { DataDir = dataDir ?? _dir!.Path, Headless = true, Scene = scene, Autopilot = autopilot };
        foreach (var (k, v) in sets) options.Sets.Add((k, StoredValue.Of(v)));
        var registry = GameScenes.CreateRegistry();
        extra?.Invoke(registry);
        Host = new GameHost(options, registry);
        Host.Start();
    }

    public float Time => Engine.Clock.UnscaledTime;
    public game_gui Gui => game_gui.instance ?? throw new InvalidOperationException("no off-road level is loaded");
    public Dirtgame_gui Dirt => Dirtgame_gui.Instance ?? throw new InvalidOperationException("no dirt level is loaded");
    public GameObject Rider => RiddenLevel.Current?.SelectedRider ?? throw new InvalidOperationException("no rider is chosen");

    /// <summary>Steps until <paramref name="done"/> holds, or fails after <paramref name="limit"/> seconds of game clock.</summary>
    public void RunUntil(Func<bool> done, float limit, string what)
    {
        float end = Time + limit;
        while (!done())
        {
            if (Time > end) throw new Xunit.Sdk.XunitException($"{what} did not happen within {limit} s");
            Host.Step(FrameTime);
        }
    }

    public void RunFor(float seconds)
    {
        float end = Time + seconds;
        while (Time < end - 1e-4f) Host.Step(FrameTime);
    }

    /// <summary>Whether the named object is active in the scene.</summary>
    public bool Shown(string name) => GameObject.Find(name) != null;

    /// <summary>Clicks the active button of that name; fails when there is none, like an input script.</summary>
    public void Click(string name)
    {
        var go = GameObject.Find(name) ?? throw new InvalidOperationException($"no active object named \"{name}\"");
        var button = go.GetComponent<Button>() ?? throw new InvalidOperationException($"\"{name}\" has no button");
        Assert.True(button.Click(), $"\"{name}\" could not be clicked");
    }

    public void Dispose()
    {
        Host.Dispose();
        _dir?.Dispose();
    }
}
