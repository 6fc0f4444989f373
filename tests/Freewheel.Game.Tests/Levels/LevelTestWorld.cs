/*
 * Builds an engine with three simple scenes plus those the caller registers, installs the store
 * and the ads, and collects log lines. Tests load a scene, then move time on with Step or Seconds
 * in frames of 1/60 s, and dispose the world at the end.
 */
using Freewheel.Platform.Ads;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Levels;

/// <summary>A running engine with an in-memory store and the house ad layer, for the level and store tests.</summary>
public sealed class LevelTestWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public Engine Engine { get; }
    public SceneRegistry Registry { get; } = new();
    public KeyValueStore Store { get; }
    public AdLayer Ads { get; }
    public List<string> LogLines { get; } = new();
    readonly Action<LogLevel, string> _sink;

    public LevelTestWorld(Action<SceneRegistry> scenes)
    {
        Registry.Add(0, "Boot", _ => { });
        Registry.Add(1, "Hub", _ => new GameObject("hub"));
        Registry.Add(2, "Stunt", _ => new GameObject("stunt"));
        scenes(Registry);
        Engine = TestEngine.New(Registry);
        Store = KeyValueStore.Install(Engine, KeyValueStore.InMemory());
        Ads = AdLayer.Install(Engine, new AdSettings { RewardedVideoSeconds = 0.5f });
        _sink = (_, line) => LogLines.Add(line);
        Log.AddSink(_sink);
    }

    public Scene Load(string name) => Engine.LoadSceneNow(name);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Dt);
    }

    /// <summary>
    /// Rounds up to whole frames: 0.51 s is 30.6 frames, so 31 run.
    /// </summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt));

    public string ActiveScene => Engine.ActiveScene?.Name ?? "";

    public void Dispose()
    {
        // The log is shared by the process, so a sink left behind would go on collecting lines
        // from later tests.
        Log.RemoveSink(_sink);
        Engine.Dispose();
    }
}
