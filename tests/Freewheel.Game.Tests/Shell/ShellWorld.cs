using Freewheel.Content.Scenes;
using Freewheel.Game.Levels;
using Freewheel.Game.Shell;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;
using Freewheel.Platform.UI;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Shell;

/// <summary>
/// A small running game for the shell's components: the game's scene registry plus any scenes a test
/// builds, an in-memory store, silent audio, the house adverts, a keyboard the test holds keys on, and
/// recorded links and log lines.
/// </summary>
sealed class ShellWorld : IDisposable
{
    public readonly Engine Engine;
    public readonly KeyValueStore Store = KeyValueStore.InMemory();
    /// <summary>The date and time of day the game sees; tests move it.</summary>
    public readonly ManualWallClock WallClock = TestWallClock.Create();
    public readonly AdLayer Ads;
    public readonly InputSystem Input;
    public readonly List<string> Links = new();
    public readonly List<string> LogLines = new();
    readonly Action<LogLevel, string> _sink;
    readonly string _dataDir = Directory.CreateTempSubdirectory("fw-shell-").FullName;

    sealed class RecordingLauncher(List<string> links) : ILinkLauncher
    {
        public void Launch(Uri address) => links.Add(address.AbsoluteUri);
    }

    public readonly HashSet<Key> Held = new();

    sealed class Keyboard(HashSet<Key> held) : IInputDevice
    {
        public void Poll(DeviceState s)
        {
            foreach (var k in held) s.SetKey(k, true);
            s.ScreenWidth = 1280;
            s.ScreenHeight = 720;
        }
    }

    public ShellWorld(Dictionary<string, Action<Scene>>? extraScenes = null, AdSettings? ads = null,
        RuntimePlatform platform = RuntimePlatform.Desktop, string? readOnlyData = null)
    {
        var reg = GameScenes.CreateRegistry();
        // The test's own scenes follow the game's, one build index after another.
        int index = reg.Entries.Max(e => e.BuildIndex) + 1;
        foreach (var (name, b) in extraScenes ?? new()) reg.Add(index++, name, b);
        Engine = TestEngine.New(reg);
        Engine.WallClock = WallClock;
        KeyValueStore.Install(Engine, Store);
        var services = AppServices.Install(Engine, new AppSettings
        {
            PersistentDataPath = _dataDir,
            ReadOnlyDataPath = readOnlyData ?? Path.Combine(AppContext.BaseDirectory, "Data"),
            Platform = platform,
            Launcher = new RecordingLauncher(Links),
        });
        Input = InputSystem.Install(Engine, new Keyboard(Held));
        UiSystem.Install(Engine, Input);
        AudioSystem.Install(Engine, new NullAudioBackend());
        Ads = AdLayer.Install(Engine, ads ?? new AdSettings { RewardedVideoSeconds = 2f });
        PlayerNotice.Install(Engine, services);
        _sink = (_, m) => LogLines.Add(m);
        Log.AddSink(_sink);
    }

    public Scene Load(string name)
    {
        var s = Engine.LoadSceneNow(name);
        Engine.Frame(1f / 60f);
        return s;
    }

    public string SceneName => Engine.ActiveScene?.Name ?? "";

    public void Run(float seconds, float dt = 1f / 60f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += dt) Engine.Frame(dt);
    }

    /// <summary>Holds a key for one frame.</summary>
    public void Press(Key key)
    {
        Held.Add(key);
        Engine.Frame(1f / 60f);
        Held.Remove(key);
        Engine.Frame(1f / 60f);
    }

    /// <summary>Clicks the active button of that name as the player would.</summary>
    public void Click(string name)
    {
        var go = GameObject.Find(name) ?? throw new InvalidOperationException($"no active object \"{name}\"");
        var b = go.GetComponent<Button>() ?? throw new InvalidOperationException($"\"{name}\" is not a button");
        b.Click();
    }

    public bool IsShown(string name) => GameObject.Find(name) != null;

    public int Int(string key, int d = 0) => Store.GetInt(key, d);

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Engine.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
