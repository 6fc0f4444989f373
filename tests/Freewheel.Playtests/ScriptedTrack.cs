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

    protected ScriptedTrack(SceneRegistry registry, string scene, string script, string scriptName, int fps)
    {
        FrameSeconds = 1f / fps;
        Host = new GameHost(new HostOptions { DataDir = _dir.Path, Headless = true, Scene = scene, Fps = fps }, registry);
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
