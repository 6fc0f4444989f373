/*
 * Runs whole games through GameHost without a window and checks what they leave behind: the trace,
 * the log file, the key-value store and the App settings. Registry offers one tiny scene per
 * behaviour under test, and Options points the data folder and trace into a temporary folder of
 * the test. A test builds a host, drives it with RunHeadless or with Start and Step, and mostly
 * reads the files after the host is disposed. Hosts in one test share that folder, which is how
 * progress from one run reaches the next.
 */
using System.Numerics;
using System.Text.Json;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Hosting;

public sealed class GameHostTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("fw-host-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    sealed class Rider : Behaviour, IFollowedVehicle
    {
        public string VehicleName => "rider";
        protected internal override void Start() => FollowedVehicle.Follow(this);
        /// <summary>
        /// Moves 2 units per second along Z, so the expected position at any time t is simply 2t.
        /// </summary>
        protected internal override void Update() => Transform.LocalPosition += new Vector3(0, 0, 2f * Time.DeltaTime);
        public bool TryGetPose(out Vector3 position, out float speed) { position = Transform.Position; speed = 2f; return true; }
    }

    sealed class Quitter : Behaviour
    {
        /// <summary>
        /// Uses unscaled time, and is the only thing that ends a run whose options set no time
        /// limit.
        /// </summary>
        protected internal override void Update() { if (Time.UnscaledNow >= 1f) App.Quit(); }
    }

    sealed class Coins : Behaviour
    {
        /// <summary>
        /// Adds to the stored value rather than setting it, so the final score tells how many runs
        /// there were and what the first one started from.
        /// </summary>
        protected internal override void Start() => Prefs.SetInt("Score", Prefs.GetInt("Score") + 100);
    }

    sealed class Checker : Behaviour
    {
        /// <summary>
        /// Throws from inside a frame, to show that a failed assertion gets out through the engine
        /// and the host.
        /// </summary>
        protected internal override void Update() => Assert.Fail("a check inside the running world");
    }

    static SceneRegistry Registry()
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Boot", _ => new GameObject("Boot"));
        reg.Add(1, "Ride", _ => new GameObject("bike").AddComponent<Rider>());
        reg.Add(2, "Quit", _ => new GameObject("q").AddComponent<Quitter>());
        reg.Add(3, "Coins", _ => new GameObject("c").AddComponent<Coins>());
        reg.Add(4, "Check", _ => new GameObject("check").AddComponent<Checker>());
        return reg;
    }

    /// <summary>
    /// A null scene leaves the choice to the host, and null seconds means no time limit. The
    /// default of 2 seconds comes to 120 frames, a number that several tests rely on.
    /// </summary>
    HostOptions Options(string? scene = null, double? seconds = 2) => new()
    {
        DataDir = Path.Combine(_dir, "data"),
        Headless = true,
        Seconds = seconds,
        Scene = scene,
        TracePath = Path.Combine(_dir, "t.jsonl"),
    };

    List<JsonElement> Trace()
    {
        var lines = new List<JsonElement>();
        // Clone detaches the element from its document, so the list does not depend on the parsed
        // documents staying around.
        foreach (var l in File.ReadAllLines(Path.Combine(_dir, "t.jsonl"))) lines.Add(JsonDocument.Parse(l).RootElement.Clone());
        return lines;
    }

    /// <summary>A world a test makes through a game host is a test world like one it makes itself.</summary>
    [Fact]
    public void A_hosted_world_reads_the_test_wall_clock_and_a_failed_check_in_it_fails_the_test()
    {
        using (var host = new GameHost(Options(), Registry()))
            Assert.Equal(TestWallClock.Start, host.Engine.WallClock.GetLocalNow().DateTime);
        // Neither this engine nor the hosted one is handed a clock, yet both start at the test
        // time.
        using (var engine = new Engine(Registry()))
            Assert.Equal(TestWallClock.Start, engine.WallClock.GetLocalNow().DateTime);

        using var checking = new GameHost(Options("Check"), Registry());
        var e = Assert.ThrowsAny<Exception>(() => checking.RunHeadless());
        // Searches the full text, so the check still holds if the exception arrives wrapped in
        // another.
        Assert.Contains("a check inside the running world", e.ToString());
    }

    [Fact]
    public void The_followed_vehicle_is_traced_every_half_second()
    {
        using (var host = new GameHost(Options("Ride"), Registry())) Assert.Equal(0, host.RunHeadless());
        var poses = Trace().Where(l => l.GetProperty("kind").GetString() == "pose").ToList();
        // The first pose comes at 0.5 s and not at 0, and the last falls on the closing frame: 2 s
        // / 0.5 s = 4 lines. Times are rounded because they are sums of 1/60 s frames.
        Assert.Equal(new[] { 0.5, 1.0, 1.5, 2.0 }, poses.Select(p => Math.Round(p.GetProperty("t").GetDouble(), 2)));
        var last = poses[^1];
        Assert.Equal("rider", last.GetProperty("name").GetString());
        Assert.Equal(4.0, last.GetProperty("position")[2].GetDouble(), 1);
        Assert.Equal(2.0, last.GetProperty("speed").GetDouble());
        Assert.Equal(120, last.GetProperty("frame").GetInt32());
    }

    /// <summary>
    /// 2 s at 60 frames per second give 120 lines for an interval of 0, and 2 / 0.25 = 8 lines
    /// otherwise.
    /// </summary>
    [Theory]
    [InlineData(0.0, 120)]
    [InlineData(0.25, 8)]
    public void The_pose_interval_sets_how_often_the_vehicle_is_traced_and_zero_means_every_frame(double interval, int count)
    {
        var options = Options("Ride");
        options.PoseInterval = interval;
        using (var host = new GameHost(options, Registry())) Assert.Equal(0, host.RunHeadless());
        var poses = Trace().Where(l => l.GetProperty("kind").GetString() == "pose").ToList();
        Assert.Equal(count, poses.Count);
        if (interval == 0) Assert.Equal(Enumerable.Range(1, 120), poses.Select(p => p.GetProperty("frame").GetInt32()));
        else Assert.Equal(new[] { 0.25, 0.5, 0.75, 1.0, 1.25, 1.5, 1.75, 2.0 }, poses.Select(p => Math.Round(p.GetProperty("t").GetDouble(), 2)));
        // Each line says where the rider is in that frame.
        Assert.All(poses, p => Assert.Equal(2.0 * p.GetProperty("t").GetDouble(), p.GetProperty("position")[2].GetDouble(), 3));
    }

    [Fact]
    public void A_run_ends_when_the_game_quits()
    {
        using var host = new GameHost(Options("Quit", seconds: null), Registry());
        Assert.Equal(0, host.RunHeadless());
        // The upper bound allows about three frames beyond the second at which the game asks to
        // quit.
        Assert.InRange(host.Elapsed, 1.0, 1.05);
    }

    [Fact]
    public void The_log_file_and_the_trace_get_every_diagnostic_line()
    {
        using (var host = new GameHost(Options(), Registry()))
        {
            host.Start();
            host.Step(1 / 60f);
            // Logged between two steps, so it carries the number of the frame just finished, 1, in
            // the log file and in the trace alike.
            Log.Warning("GameOver");
            host.Step(1 / 60f);
        }
        var logFile = File.ReadAllText(Path.Combine(_dir, "data", LogFile.FileName));
        Assert.Contains("frame=1 warning GameOver", logFile);
        var line = Assert.Single(Trace(), l => l.GetProperty("kind").GetString() == "log" && l.GetProperty("message").GetString() == "GameOver");
        Assert.Equal("warning", line.GetProperty("level").GetString());
        Assert.Equal(1, line.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void Progress_made_in_one_run_is_there_in_the_next()
    {
        // Each host is disposed before the next opens the same store; the second run must find 100
        // and leave 200.
        for (int run = 0; run < 2; run++)
        {
            using var host = new GameHost(Options("Coins", seconds: 0.1), Registry());
            host.RunHeadless();
        }
        using var store = KeyValueStore.Open(Path.Combine(_dir, "data", KeyValueStore.FileName));
        Assert.Equal(200, store.GetInt("Score"));
    }

    /// <summary>
    /// Matches on the end of the path, so the card is found wherever it hangs in the tree.
    /// </summary>
    List<JsonElement> NoticeCardLines() => Trace().FindAll(l =>
        l.GetProperty("kind").GetString() == "ui" && l.GetProperty("path").GetString()!.EndsWith("NoticeCard", StringComparison.Ordinal));

    void WriteGarbageStore()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        var garbage = new byte[2048];
        // The fixed seed gives the same bytes at every run, so a failure can be repeated.
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(Path.Combine(_dir, "data", KeyValueStore.FileName), garbage);
    }

    [Fact]
    public void A_store_that_had_to_be_set_aside_is_told_to_the_player_once_in_that_run_only()
    {
        WriteGarbageStore();
        // One second longer than the notice stays up, so that the run also covers its
        // disappearance.
        using (var host = new GameHost(Options(seconds: PlayerNotice.RecoveredStoreSeconds + 1), Registry()))
        {
            host.Start();
            host.Step(1 / 60f);
            host.Step(1 / 60f);
            // Single also fails if a second notice was created.
            var notice = host.Engine.PersistentScene.RootObjects.Select(g => g.GetComponent<PlayerNotice>()).Single(n => n != null)!;
            Assert.True(notice.IsShowing);
            Assert.Equal(KeyValueStore.RecoveredNoticeText, notice.Line);
            host.RunHeadless();
            Assert.False(notice.IsShowing);
        }
        // Read before the next host starts, because that host's trace takes the place of this one.
        // Exactly one "shown" and one "hidden" means that the card did not come back.
        var states = NoticeCardLines().Select(l => l.GetProperty("state").GetString()).ToList();
        Assert.Equal(new[] { "shown", "hidden" }, states);

        // The same data folder again: the unreadable store is already out of the way, so this run
        // has nothing to tell.
        using (var host = new GameHost(Options(seconds: 1), Registry())) host.RunHeadless();
        Assert.Empty(NoticeCardLines());
    }

    [Fact]
    public void The_notice_closes_on_its_close_button()
    {
        WriteGarbageStore();
        using var host = new GameHost(Options(), Registry());
        // Two steps are run before the button is looked up, as in the test above, where the notice
        // is showing by then.
        host.Start();
        host.Step(1 / 60f);
        host.Step(1 / 60f);
        var close = GameObject.Find("CloseNotice")!.GetComponent<Freewheel.Platform.UI.Button>()!;
        Assert.True(close.Click());
        host.Step(1 / 60f);
        Assert.Null(GameObject.Find("NoticeCard"));
    }

    [Fact]
    public void Set_keys_are_readable_by_the_first_scene()
    {
        var o = Options("Coins", seconds: 0.1);
        // The value must be in the store before the first scene's Start reads it: 50 + 100 = 150.
        // Applied later, it would overwrite the 100, or be missed.
        o.Sets.Add(("Score", StoredValue.Of(50)));
        using (var host = new GameHost(o, Registry())) host.RunHeadless();
        using var store = KeyValueStore.Open(Path.Combine(_dir, "data", KeyValueStore.FileName));
        Assert.Equal(150, store.GetInt("Score"));
    }

    [Fact]
    public void A_trace_that_cannot_be_written_ends_the_trace_and_not_the_run()
    {
        var o = Options("Ride");
        // A Linux device that opens normally but fails each write as if the disk were full, so the
        // error comes while tracing and not on opening.
        o.TracePath = "/dev/full";
        using (var host = new GameHost(o, Registry())) Assert.Equal(0, host.RunHeadless());
        var log = File.ReadAllText(Path.Combine(_dir, "data", LogFile.FileName));
        Assert.Contains("error trace: writing /dev/full failed", log);
        // All 120 frames were run, so the lost trace did not cut the game short.
        Assert.Contains("host: 120 frames", log);
    }

    [Fact]
    public void Host_services_point_at_the_data_folder_and_know_the_chosen_platform()
    {
        var o = Options();
        o.Platform = RuntimePlatform.Android;
        o.Autopilot = true;
        using var host = new GameHost(o, Registry());
        host.Start();
        // These are static values that the host sets up, so they are read while it is still alive.
        Assert.Equal(Path.Combine(_dir, "data"), App.PersistentDataPath);
        Assert.True(App.IsAndroid);
        Assert.True(App.Autopilot);
        Assert.EndsWith("Data", App.ReadOnlyDataPath);
    }
}
