/*
 * Checks the app-level services a game reaches through the static App class: links, platform
 * flags, vibration, screen wake, quitting and data folders. The constructor builds an engine and
 * hooks a sink into the static Log; a test then calls Install to put services on that engine
 * before it uses App. Effects are observed through a recording launcher, the collected log lines,
 * events and the engine's quit flag. Dispose takes the sink out again so later tests do not write
 * into this list.
 */
using Freewheel.Platform.Core;
using Freewheel.Platform.Services;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Services;

public sealed class AppServicesTests : IDisposable
{
    /// <summary>
    /// Stands in for the browser and keeps the AbsoluteUri, which is the escaped form: a space in
    /// the address is recorded as %20.
    /// </summary>
    sealed class RecordingLauncher : ILinkLauncher
    {
        public readonly List<string> Opened = new();
        public void Launch(Uri address) => Opened.Add(address.AbsoluteUri);
    }

    readonly Engine _engine;
    readonly RecordingLauncher _launcher = new();
    readonly List<(LogLevel, string)> _log = new();
    /// <summary>
    /// Kept in a field because RemoveSink needs the same delegate that was added; a second lambda
    /// with the same body would not be equal to it.
    /// </summary>
    readonly Action<LogLevel, string> _sink;

    public AppServicesTests()
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Test", _ => { });
        _engine = TestEngine.New(reg);
        _sink = (l, m) => _log.Add((l, m));
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        _engine.Dispose();
    }

    /// <summary>
    /// Called by the tests and not by the constructor, so that a test can choose its platform
    /// before the services exist.
    /// </summary>
    AppServices Install(RuntimePlatform platform = RuntimePlatform.Desktop) =>
        AppServices.Install(_engine, new AppSettings { PersistentDataPath = "/data/fw", ReadOnlyDataPath = "/opt/fw/Data", Platform = platform, Launcher = _launcher });

    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("http://example.org/a b?x=1", "http://example.org/a%20b?x=1")]
    public void Web_links_go_to_the_browser(string url, string opened)
    {
        Install();
        App.OpenUrl(url);
        Assert.Equal(new[] { opened }, _launcher.Opened);
    }

    [Fact]
    public void Store_links_are_reported_to_the_game_and_open_nothing()
    {
        Install();
        var ids = new List<string>();
        App.StoreLinkOpened += ids.Add;
        App.OpenUrl("market://details?id=com.example.racer");
        // The event carries only the value of the id parameter, not the whole link.
        Assert.Equal(new[] { "com.example.racer" }, ids);
        Assert.Empty(_launcher.Opened);
    }

    /// <summary>
    /// The market search case shows that the market scheme alone does not make a store link. The
    /// empty text and the shell command must be refused by a log line too, not by an exception.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("; rm -rf ~")]
    [InlineData("")]
    [InlineData("market://search?q=bike")]
    [InlineData("ftp://example.org/file")]
    public void Anything_else_is_refused_with_a_log_line(string url)
    {
        Install();
        var ids = new List<string>();
        App.StoreLinkOpened += ids.Add;
        App.OpenUrl(url);
        Assert.Empty(_launcher.Opened);
        Assert.Empty(ids);
        // Only the level and the start of the message are fixed; the rest of the wording may
        // change.
        Assert.Contains(_log, e => e.Item1 == LogLevel.Warning && e.Item2.StartsWith("link: refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, false, false)]
    [InlineData(RuntimePlatform.Android, true, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, false, true)]
    public void The_platform_is_the_desktop_unless_a_setting_says_otherwise(RuntimePlatform platform, bool android, bool iphone)
    {
        Install(platform);
        Assert.Equal(platform, App.Platform);
        Assert.Equal(android, App.IsAndroid);
        Assert.Equal(iphone, App.IsIPhone);
    }

    [Fact]
    public void Vibration_is_an_event_and_a_log_line()
    {
        var s = Install();
        int shakes = 0;
        s.Vibrated += () => shakes++;
        App.Vibrate();
        Assert.Equal(1, shakes);
        Assert.Contains(_log, e => e.Item2 == "app: vibrate");
    }

    [Fact]
    public void Keep_awake_reports_changes_only()
    {
        var s = Install();
        var seen = new List<bool>();
        s.KeepScreenAwakeChanged += seen.Add;
        App.KeepScreenAwake = true;
        App.KeepScreenAwake = true;
        App.KeepScreenAwake = false;
        // Three assignments give two reports: the repeated true is silent, while the first true
        // counts as a change from the initial state.
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void Quit_stops_the_engine_after_the_frame()
    {
        Install();
        Assert.False(_engine.QuitRequested);
        App.Quit();
        // The request is visible on the engine as soon as Quit returns, with no frame run in
        // between.
        Assert.True(_engine.QuitRequested);
    }

    [Fact]
    public void Folders_come_from_the_settings()
    {
        Install();
        Assert.Equal("/data/fw", App.PersistentDataPath);
        Assert.Equal("/opt/fw/Data", App.ReadOnlyDataPath);
    }
}
