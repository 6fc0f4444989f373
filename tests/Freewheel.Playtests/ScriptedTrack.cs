using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;

namespace Freewheel.Playtests;

/// <summary>
/// A scene run headless in this process with an input script, frame by frame, so a test can look at what
/// rides on it between frames. The tracks of the bicycle, the bike kit and the motorcycle build on it.
/// </summary>
internal abstract class ScriptedTrack : IDisposable
{
    readonly TempDir _dir = new();
    public GameHost Host { get; }
    public Engine Engine => Host.Engine;
    /// <summary>Seconds of game clock one frame takes.</summary>
    public float FrameSeconds { get; }
    public float Time => Engine.Clock.UnscaledTime;

    /// <param name="sets">Integer keys stored before the first scene, as <c>--set</c> does.</param>
    protected ScriptedTrack(SceneRegistry registry, string scene, string script, string scriptName, int fps, params (string Key, int Value)[] sets)
    {
        FrameSeconds = 1f / fps;
        var options = new HostOptions { DataDir = _dir.Path, Headless = true, Scene = scene, Fps = fps };
        foreach (var (k, v) in sets) options.Sets.Add((k, Freewheel.Platform.Storage.StoredValue.Of(v)));
        Host = new GameHost(options, registry);
        Host.Start(h => InputScriptPlayer.Install(h.Engine, InputScript.Parse(script, scriptName)));
    }

    /// <summary>Runs frames (of <paramref name="frameTime"/>, the track's own unless given) until the clock reaches
    /// <paramref name="seconds"/>, calling <paramref name="each"/> after every frame.</summary>
    public void RunUntil(float seconds, Action? each = null, float? frameTime = null)
    {
        while (Time < seconds - 1e-4f)
        {
            Host.Step(frameTime ?? FrameSeconds);
            each?.Invoke();
        }
    }

    /// <summary>Runs until <paramref name="condition"/> holds or the clock reaches <paramref name="limit"/>; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float limit, Action? each = null)
    {
        while (Time < limit - 1e-4f)
        {
            Host.Step(FrameSeconds);
            each?.Invoke();
            if (condition()) return true;
        }
        return condition();
    }

    public void Dispose()
    {
        Host.Dispose();
        _dir.Dispose();
    }
}
