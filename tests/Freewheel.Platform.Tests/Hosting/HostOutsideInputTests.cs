/*
 * Tests how a host copes with what lies outside it: a store file that refuses writes, output paths
 * that point at its own files, a folder given as a script, and a log that keeps growing. Each test
 * works in a temporary folder, runs or only starts a GameHost (or writes through a LogFile), then
 * checks the exception text, the player's notice or the files left on disk. Registry supplies a
 * one-object scene whose Earner changes the score at known frames, which lets the tests predict
 * saved values exactly.
 */
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Services;
using Freewheel.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Freewheel.Platform.Tests.Hosting;

public sealed class HostOutsideInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder or the
    /// store inside it.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("fw-host-").FullName;
    string Data => Path.Combine(_dir, "data");
    string StorePath => Path.Combine(Data, KeyValueStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    sealed class Earner : Behaviour
    {
        protected internal override void Update()
        {
            // Adds 20 at frames 30, 60 and so on. A fresh store has to read "Score" as 0 for the
            // totals below to hold.
            if (Time.FrameCount % 30 == 0) Prefs.SetInt("Score", Prefs.GetInt("Score") + 20);
        }
    }

    static SceneRegistry Registry()
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Boot", _ => new GameObject("earner").AddComponent<Earner>());
        return reg;
    }

    HostOptions Options(double seconds = 2) => new() { DataDir = Data, Headless = true, Seconds = seconds };

    /// <summary>
    /// Leaves a readable store holding the score, in which every later insert or update on kv
    /// aborts. The score goes in first, because the triggers would refuse that write too. Pooling
    /// is off so that disposing the connection really closes the file before the host opens it.
    /// </summary>
    void StoreThatRefusesWrites(int score)
    {
        Directory.CreateDirectory(Data);
        using (var s = KeyValueStore.Open(StorePath)) s.SetInt("Score", score);
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = "CREATE TRIGGER refuse_insert BEFORE INSERT ON kv BEGIN SELECT RAISE(ABORT, 'refused'); END;" +
                        "CREATE TRIGGER refuse_update BEFORE UPDATE ON kv BEGIN SELECT RAISE(ABORT, 'refused'); END;";
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// Single throws unless exactly one persistent root object carries a notice, so a duplicate
    /// fails the test as well as a missing one.
    /// </summary>
    static PlayerNotice Notice(GameHost host) =>
        host.Engine.PersistentScene.RootObjects.Select(g => g.GetComponent<PlayerNotice>()).Single(n => n != null)!;

    [Fact]
    public void A_failed_save_is_shown_to_the_player_at_once_and_a_run_ending_unsaved_says_so()
    {
        StoreThatRefusesWrites(4200);
        string? unsaved;
        using (var host = new GameHost(Options(), Registry()))
        {
            host.Start();
            // The first score change comes at frame 30, so stopping at frame 31 checks that the
            // failure shows within a frame or so, not only when the run ends.
            while (host.Step(1 / 60f) && host.Engine.Clock.FrameCount < 31) { }
            var notice = Notice(host);
            Assert.True(notice.IsShowing);
            Assert.Equal(PlayerNotice.SaveFailedTitle, notice.Title);
            // SQLite reports a trigger's RAISE(ABORT) as result code 19, a constraint failure.
            Assert.Equal(KeyValueStore.PlayerText(19), notice.Line);
            // The value in memory moves on to 4200 + 20 although the file refused it.
            Assert.Equal(4220, host.Store.GetInt("Score"));
            host.RunHeadless();
            // The closing message is read after Dispose, so the using block disposes the host a
            // second time; Dispose has to tolerate that.
            host.Dispose();
            unsaved = host.UnsavedMessage;
        }
        Assert.NotNull(unsaved);
        Assert.Contains($"could not be saved to {StorePath}", unsaved);
        Assert.Contains("refused", unsaved);
        Assert.Contains("then play again", unsaved);
        Assert.DoesNotContain('\n', unsaved!);
    }

    [Fact]
    public void A_run_whose_saves_all_reached_the_file_has_nothing_to_say()
    {
        using var host = new GameHost(Options(1), Registry());
        host.RunHeadless();
        host.Dispose();
        Assert.Null(host.UnsavedMessage);
        using var store = KeyValueStore.Open(StorePath);
        // Two earnings of 20, at frames 30 and 60, fit in the one-second run.
        Assert.Equal(40, store.GetInt("Score"));
    }

    /// <summary>
    /// Each row pairs a path below the test folder with the words the refusal must contain. The
    /// last two rows reach the store through symbolic links, which comparing path text alone would
    /// miss.
    /// </summary>
    public static TheoryData<string, string> KeptFiles => new()
    {
        { "data/progress.db", "is the saved progress" },
        { "data/./progress.db-wal", "is the saved progress's journal" },
        { "data/progress.db-shm", "is the saved progress's journal" },
        { "data/progress.db-journal", "is the saved progress's journal" },
        { "other/../data/freewheel.log", "is the game's log" },
        { "data/freewheel.log.1", "is the game's log" },
        { "link-to-store", "is the saved progress" },
        { "link-to-data/progress.db", "is the saved progress" },
    };

    [Theory]
    [MemberData(nameof(KeptFiles))]
    public void An_output_path_that_is_a_kept_file_is_refused_however_it_is_spelled(string output, string what)
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Path.Combine(_dir, "other"));
        using (var s = KeyValueStore.Open(StorePath)) s.SetInt("Score", 4200);
        File.CreateSymbolicLink(Path.Combine(_dir, "link-to-store"), StorePath);
        Directory.CreateSymbolicLink(Path.Combine(_dir, "link-to-data"), "data"); // relative target
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(_dir, output));
        // Each kind of output gets fresh options, so the trace and the screenshot are refused
        // independently of each other.
        foreach (var ask in new Action<HostOptions>[]
                 {
                     o => o.TracePath = relative,
                     o => o.Screenshots.Add((1.0, relative)),
                 })
        {
            var o = Options();
            ask(o);
            using var host = new GameHost(o, Registry());
            var e = Assert.Throws<HostUsageException>(() => host.Start());
            Assert.Contains(what, e.Message);
            Assert.Contains("another path", e.Message);
        }
        // Reading the score back shows that the refused starts left the store's content alone.
        using var store = KeyValueStore.Open(StorePath);
        Assert.Equal(4200, store.GetInt("Score"));
    }

    [Fact]
    public void A_scripts_shot_at_the_store_is_refused_naming_its_line()
    {
        var script = Path.Combine(_dir, "s.txt");
        // The shot stands on the second line, hence the "s.txt:2" prefix; the message uses the
        // file's name without its folder.
        File.WriteAllText(script, "0.5 click Nothing\n1 shot " + StorePath + "\n");
        var o = Options();
        o.InputScriptPath = script;
        using var host = new GameHost(o, Registry());
        var e = Assert.Throws<HostUsageException>(() => host.Start());
        Assert.StartsWith("s.txt:2: shot ", e.Message);
        Assert.EndsWith("is the saved progress and would be overwritten; give the shot another path", e.Message);
    }

    [Fact]
    public void A_folder_given_as_the_input_script_is_named_a_folder()
    {
        var o = Options();
        o.InputScriptPath = _dir;
        using var host = new GameHost(o, Registry());
        var e = Assert.Throws<HostUsageException>(() => host.Start());
        Assert.Equal($"input script {_dir} is a folder; give --input a script file", e.Message);
    }

    [Fact]
    public void The_log_stays_under_its_size_while_running()
    {
        Directory.CreateDirectory(Data);
        using (var log = new LogFile(Data))
        {
            var line = new string('x', 1000);
            for (int i = 0; i < 5000; i++) Log.Info($"{_dir} {i} {line}"); // about 5 MB
            Log.Info(_dir + " " + new string('y', 5 << 20));                // one huge message
            Log.Info(_dir + " last line");
        }
        // Measured after the log is disposed, when everything has been written. A missing file
        // makes Length throw, so these checks also prove that the log rolled over to an older
        // file.
        var current = new FileInfo(Path.Combine(Data, LogFile.FileName));
        var older = new FileInfo(current.FullName + LogFile.OlderSuffix);
        Assert.InRange(current.Length, 1, LogFile.MaxBytes);
        Assert.InRange(older.Length, 1, LogFile.MaxBytes);
        Assert.EndsWith(_dir + " last line", File.ReadAllLines(current.FullName)[^1]);
    }
}
