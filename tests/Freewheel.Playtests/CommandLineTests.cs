/*
 * Starts the game as a separate process and checks its command line from outside, by exit code,
 * stderr, log, trace and stored values. Each run that needs a data folder gets a fresh temporary
 * one, so no state passes between tests. Exit code 0 is a normal end, 2 is a bad argument or
 * clock, and 1 is a start that fails for lack of a usable folder or display. Tests that read the
 * store open it only after the process has ended.
 */
using System.Diagnostics;
using System.Globalization;
using Freewheel.Platform.Storage;

namespace Freewheel.Playtests;

public class CommandLineTests
{
    /// <summary>
    /// The first 24 characters of the log's first line are its UTC stamp, as in
    /// 2031-02-03T04:05:00.000Z. The two styles keep the parsed value in UTC; without them it would
    /// be shifted to local time and miss the ranges below.
    /// </summary>
    static DateTime FirstStamp(string dataDir) =>
        DateTime.ParseExact(File.ReadLines(Path.Combine(dataDir, "freewheel.log")).First()[..24], "yyyy-MM-dd'T'HH:mm:ss.fff'Z'",
            CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>The wall clock of a run starts at the local time FREEWHEEL_CLOCK gives and runs on from there.</summary>
    [Theory]
    [InlineData("2031-02-03T04:05")]
    [InlineData("2029-12-31T23:59:30")]
    public void A_run_reads_the_wall_clock_it_is_given(string clock)
    {
        using var tmp = new TempDir();
        // StartInfo is used here instead of the short Run, because the environment has to be
        // changed before the process starts.
        var psi = FreewheelProcess.StartInfo("--headless", "--seconds", "0.2", "--data-dir", tmp.Path);
        psi.Environment["FREEWHEEL_CLOCK"] = clock;
        var r = FreewheelProcess.Run(psi);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var local = DateTime.ParseExact(clock, new[] { "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss" }, CultureInfo.InvariantCulture, DateTimeStyles.None);
        // The variable holds local time and the log writes UTC, so the expected start is converted
        // with this machine's zone.
        var start = TimeZoneInfo.ConvertTimeToUtc(local, TimeZoneInfo.Local);
        var stamp = FirstStamp(tmp.Path);
        // The log cannot begin before the given time, and the five minutes leave room for a slow
        // start.
        Assert.InRange(stamp, start, start.AddMinutes(5));
    }

    [Fact]
    public void A_wall_clock_that_is_no_local_date_and_time_is_refused_in_one_line()
    {
        using var tmp = new TempDir();
        var psi = FreewheelProcess.StartInfo("--headless", "--seconds", "0.2", "--data-dir", tmp.Path);
        psi.Environment["FREEWHEEL_CLOCK"] = "tomorrow";
        var r = FreewheelProcess.Run(psi);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("freewheel: FREEWHEEL_CLOCK needs a local date and time like 2026-06-15T12:00, not \"tomorrow\".", r.Stderr.Trim());
    }

    [Fact]
    public void The_playtests_run_the_game_at_the_test_worlds_hour()
    {
        using var tmp = new TempDir();
        Assert.Equal(0, FreewheelProcess.Run("--headless", "--seconds", "0.2", "--data-dir", tmp.Path).ExitCode);
        // The test sets no clock itself, yet the log must begin at the shared test hour rather
        // than at the machine's real time.
        var start = TimeZoneInfo.ConvertTimeToUtc(Freewheel.Tests.TestWallClock.Start, TimeZoneInfo.Local);
        Assert.InRange(FirstStamp(tmp.Path), start, start.AddMinutes(5));
    }

    [Fact]
    public void A_headless_run_on_an_empty_data_folder_starts_in_the_boot_scene()
    {
        using var tmp = new TempDir();
        var data = tmp.File("data");
        var trace = tmp.File("t.jsonl");
        var r = FreewheelProcess.Run("--headless", "--seconds", "2", "--data-dir", data, "--trace", trace);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("", r.Stderr);
        var lines = FreewheelProcess.ReadTrace(trace);
        Assert.All(lines, l =>
        {
            Assert.True(l.TryGetProperty("t", out _));
            Assert.True(l.TryGetProperty("frame", out _));
        });
        // Single also proves that no second scene loads within the two seconds.
        var scene = Assert.Single(lines, l => l.Kind() == "scene");
        Assert.Equal(0, scene.GetProperty("index").GetInt32());
        Assert.Equal(0.0, scene.GetProperty("t").GetDouble());
        // The run stops on the game clock: two seconds at the default 60 frames per second.
        Assert.Contains(lines, l => l.Kind() == "log" && l.GetProperty("message").GetString()!.StartsWith("host: 120 frames", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(data, KeyValueStore.FileName)));
        Assert.True(File.Exists(Path.Combine(data, "freewheel.log")));
    }

    [Theory]
    [InlineData("4", 4, "LevelSelectionOffRaod")]
    [InlineData("LevelSelectionCity", 10, "LevelselectionCity")]
    [InlineData("City_Mode", 12, "City_Mode")]
    public void The_first_scene_can_be_chosen_by_name_or_index(string scene, int index, string name)
    {
        using var tmp = new TempDir();
        var trace = tmp.File("t.jsonl");
        var r = FreewheelProcess.Run("--headless", "--seconds", "0.1", "--data-dir", tmp.Path, "--trace", trace, "--scene", scene);
        Assert.Equal(0, r.ExitCode);
        var line = Assert.Single(FreewheelProcess.ReadTrace(trace), l => l.Kind() == "scene");
        Assert.Equal(index, line.GetProperty("index").GetInt32());
        Assert.Equal(name, line.GetProperty("name").GetString());
    }

    [Fact]
    public void Help_exits_0_with_the_usage()
    {
        var r = FreewheelProcess.Run("--help");
        Assert.Equal(0, r.ExitCode);
        Assert.StartsWith("usage: freewheel", r.Stdout);
        Assert.Contains("--data-dir", r.Stdout);
    }

    [Theory]
    [InlineData("unknown option --frobnicate", "--frobnicate")]
    [InlineData("needs a value", "--headless", "--seconds")]
    [InlineData("--seconds needs a number", "--headless", "--seconds", "soon")]
    [InlineData("--fps needs a whole number", "--headless", "--fps", "0")]
    [InlineData("--pose-interval needs a number of seconds", "--headless", "--pose-interval", "-1")]
    [InlineData("--pose-interval needs a number of seconds", "--headless", "--pose-interval", "often")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "big")]
    [InlineData("--screenshot needs TIME:PATH", "--screenshot", "shot.png")]
    [InlineData("--set needs KEY=VALUE", "--headless", "--set", "Score")]
    [InlineData("--set Score needs an integer or a float", "--headless", "--set", "Score=lots")]
    [InlineData("unexpected argument", "play")]
    [InlineData("no scene \"Moon\"", "--headless", "--seconds", "1", "--scene", "Moon")]
    [InlineData("input script", "--headless", "--seconds", "1", "--input", "/nonexistent/script.txt")]
    public void Bad_arguments_exit_2_with_one_line_naming_the_problem(string message, params string[] args)
    {
        using var tmp = new TempDir();
        // The data folder comes last, which matters for the case ending in a bare "--seconds": the
        // next word is then "--data-dir", and the run must still say that a value is missing
        // rather than take the option's name as one.
        var r = FreewheelProcess.Run([.. args, "--data-dir", tmp.Path]);
        Assert.Equal(2, r.ExitCode);
        // Dropping empty entries removes the final newline, so exactly one line of text may
        // remain.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("freewheel: ", line);
        Assert.Contains(message, line);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_a_start_up_error()
    {
        using var tmp = new TempDir();
        // A plain file stands where the parent folder should be, so creating "data" beneath it
        // fails whatever the user's rights are.
        var notAFolder = tmp.File("file");
        File.WriteAllText(notAFolder, "x");
        var r = FreewheelProcess.Run("--headless", "--seconds", "1", "--data-dir", Path.Combine(notAFolder, "data"));
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--data-dir", line);
        // Lines of a .NET stack trace start with "   at ", so this proves that the error was
        // reported and not thrown out of the program.
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Fact]
    public void Without_a_display_the_window_run_exits_1_suggesting_headless()
    {
        using var tmp = new TempDir();
        var psi = FreewheelProcess.StartInfo("--seconds", "1", "--data-dir", tmp.Path);
        // Both the X11 and the Wayland variable must go, or a desktop machine would open a window.
        // Only the child's copy of the environment changes.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var r = FreewheelProcess.Run(psi);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("--headless", r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Fact]
    public void Set_writes_integers_and_floats_before_the_first_scene()
    {
        using var tmp = new TempDir();
        var trace = tmp.File("t.jsonl");
        var r = FreewheelProcess.Run("--headless", "--seconds", "0.5", "--data-dir", tmp.Path, "--trace", trace,
            "--set", "Score=1500", "--set", "Vol=0.25", "--set", "UL=-1");
        Assert.Equal(0, r.ExitCode);
        var lines = FreewheelProcess.ReadTrace(trace);
        int firstScene = lines.FindIndex(l => l.Kind() == "scene");
        int lastStore = lines.FindLastIndex(l => l.Kind() == "store");
        // With the three store lines at 0 to 2 and the scene at 3, the check is 2 within 0 to 3. A
        // trace with no store line gives -1 and fails too, so the test cannot pass on nothing.
        Assert.InRange(lastStore, 0, firstScene);
        using var store = KeyValueStore.Open(Path.Combine(tmp.Path, KeyValueStore.FileName));
        Assert.Equal(1500, store.GetInt("Score"));
        Assert.Equal(0.25f, store.GetFloat("Vol"));
        Assert.Equal(-1, store.GetInt("UL"));
    }

    /// <summary>
    /// The two cases cover a value written at start-up by an option and one written during play by
    /// a button.
    /// </summary>
    [Theory]
    [InlineData("Score", 4242, "--set", "Score=4242")]
    [InlineData("PrivacyPolicy", 1, "--input", "consent.txt")]
    public void A_write_survives_SIGKILL_right_after_its_frame(string key, int expected, string option, string value)
    {
        using var tmp = new TempDir();
        var trace = tmp.File("t.jsonl");
        // The consent screen's accept button writes its key during a frame, with no save after it.
        File.WriteAllText(tmp.File("consent.txt"), "0.5 click AcceptOurPrivacyPolicy\n");
        // The test data can only carry the script's bare name, so it becomes a full path in this
        // run's folder. For --set the value is passed on as it is.
        if (option == "--input") value = tmp.File(value);
        // A run long enough to be killed while it plays; no save and no clean exit ever happen.
        var psi = FreewheelProcess.StartInfo("--headless", "--seconds", "1000000", "--data-dir", tmp.Path, "--trace", trace, option, value);
        using var p = Process.Start(psi)!;
        // The finally below matters when an assertion fails in the loop: without it the run would
        // keep playing for its million seconds.
        try
        {
            // Trace lines reach the file only once their frame has ended and the store has committed it.
            var waited = Stopwatch.StartNew();
            // Polls until the key's store line is in the trace, since that line is the proof that
            // the write was committed. Killing earlier would test nothing.
            while (!(File.Exists(trace) && FreewheelProcess.ReadTrace(trace).Any(l => l.Kind() == "store" && l.GetProperty("key").GetString() == key)))
            {
                // Both checks keep the loop from spinning for ever, one if the run dies early and
                // one if the line never comes.
                Assert.False(p.HasExited, "the run ended before it could be killed");
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(120), $"no store line for {key} appeared in the trace within 120 s");
                Thread.Sleep(5);
            }
            p.Kill(); // SIGKILL
            // Kill only sends the signal. The process must be gone before its exit code is read
            // and its store file is opened.
            FreewheelProcess.WaitForExit(p, TimeSpan.FromSeconds(60), "the killed run");
        }
        finally { if (!p.HasExited) p.Kill(); }
        // On Unix a process ended by a signal reports 128 plus the signal's number, and SIGKILL is
        // 9.
        Assert.Equal(137, p.ExitCode);

        using var store = KeyValueStore.Open(Path.Combine(tmp.Path, KeyValueStore.FileName));
        // Null means that opening the store did not judge the file broken, so the value below
        // comes from the killed run's own file.
        Assert.Null(store.SetAsidePath);
        Assert.Equal(expected, store.GetInt(key));
    }

    [Fact]
    public void A_corrupt_store_is_set_aside_and_the_run_goes_on()
    {
        using var tmp = new TempDir();
        var trace = tmp.File("t.jsonl");
        var garbage = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(Path.Combine(tmp.Path, KeyValueStore.FileName), garbage);

        // Consent is given here, so no dialog is up for the notice to wait behind.
        var r = FreewheelProcess.Run("--headless", "--seconds", "1", "--data-dir", tmp.Path, "--trace", trace, "--set", "Score=3", "--set", "PrivacyPolicy=1");
        Assert.Equal(0, r.ExitCode);
        var aside = Assert.Single(Directory.GetFiles(tmp.Path, KeyValueStore.FileName + ".broken-*"));
        // The player's old file must survive byte for byte under its new name.
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        var lines = FreewheelProcess.ReadTrace(trace);
        Assert.Contains(lines, l => l.Kind() == "log" && l.GetProperty("level").GetString() == "error" &&
                                    l.GetProperty("message").GetString()!.Contains("fresh store"));
        Assert.Contains(lines, l => l.Kind() == "scene");
        // The player is told once, in the run that set the file aside.
        Assert.Single(lines, l => l.Kind() == "ui" && l.GetProperty("path").GetString()!.EndsWith("NoticeCard", StringComparison.Ordinal) &&
                                  l.GetProperty("state").GetString() == "shown");
        Assert.Contains("fresh store", File.ReadAllText(Path.Combine(tmp.Path, "freewheel.log")));
        using var store = KeyValueStore.Open(Path.Combine(tmp.Path, KeyValueStore.FileName));
        // The value set on the command line landed in the new store, so the run could still write
        // after the old file was moved away.
        Assert.Equal(3, store.GetInt("Score"));
    }
}
