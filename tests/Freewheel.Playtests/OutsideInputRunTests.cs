/*
 * Starts the game as a process of its own on a prepared data folder and judges it from outside, by
 * exit code, error output and the files left behind. A test first fills the store through
 * WithBalance or raw SQL, closes it, runs the game, and then opens the folder again to see what
 * survived. Bad arguments and scripts end with exit code 2, a store that refuses saving or is too
 * new with 1, and trouble the game can work around with 0 and no error output. OneLine holds the
 * rules that every error message must keep.
 */
using Freewheel.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Freewheel.Playtests;

/// <summary>Whole runs given damaged or dangerous input: each ends with one clear line and loses nothing silently.</summary>
public class OutsideInputRunTests
{
    static string OneLine(FreewheelProcess.Result r)
    {
        // Blank lines are dropped before counting, so the message may end with a line break but
        // must not spread over two lines of text.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("freewheel: ", line);
        Assert.EndsWith(".", line);
        // A message that quotes another text ending in a full stop could easily end in two, which
        // this catches.
        Assert.False(line.EndsWith("..", StringComparison.Ordinal), line);
        Assert.DoesNotContain(line, c => char.IsControl(c));
        Assert.True(line.Length < 500, $"a line of {line.Length} characters");
        return line;
    }

    static void WithBalance(string data, int score)
    {
        Directory.CreateDirectory(data);
        // The store is closed on return, before the game's process opens the same file.
        using var s = KeyValueStore.Open(Path.Combine(data, KeyValueStore.FileName));
        s.SetInt("Score", score);
    }

    static int Balance(string data)
    {
        using var s = KeyValueStore.Open(Path.Combine(data, KeyValueStore.FileName));
        return s.GetInt("Score");
    }

    [Fact]
    public void A_run_that_could_not_save_its_progress_exits_1_with_one_line()
    {
        using var tmp = new TempDir();
        var data = tmp.File("data");
        WithBalance(data, 4200);
        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // would stay open in this process while the game runs.
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(data, KeyValueStore.FileName), Pooling = false }.ToString()))
        {
            db.Open();
            using var c = db.CreateCommand();
            // The trigger refuses updates of existing rows. That is why a balance is stored first:
            // changing 4200 to 4300 has to update that row and so fails, giving the one unsaved
            // change named in the message.
            c.CommandText = "CREATE TRIGGER refuse BEFORE UPDATE ON kv BEGIN SELECT RAISE(ABORT, 'the disk refused'); END;";
            c.ExecuteNonQuery();
        }
        var r = FreewheelProcess.Run("--headless", "--seconds", "1", "--data-dir", data, "--set", "Score=4300");
        Assert.Equal(1, r.ExitCode);
        var line = OneLine(r);
        Assert.Contains("1 change(s) to your progress could not be saved", line);
        Assert.Contains("the disk refused", line);
        Assert.Contains("saving to", File.ReadAllText(Path.Combine(data, "freewheel.log")));
    }

    [Theory]
    [InlineData("--trace", "progress.db")]
    [InlineData("--trace", "progress.db-wal")]
    [InlineData("--trace", "freewheel.log")]
    [InlineData("--screenshot", "progress.db")]
    public void An_output_at_the_store_or_the_log_exits_2_and_the_balance_stays(string option, string file)
    {
        using var tmp = new TempDir();
        var data = tmp.File("data");
        WithBalance(data, 4200);
        var target = Path.Combine(data, file);
        // A screenshot takes a time before its path, as in 0.5:path, while a trace takes the path
        // alone. The check has to look at the path behind the time.
        var r = FreewheelProcess.Run("--headless", "--seconds", "1", "--data-dir", data, option, option == "--screenshot" ? "0.5:" + target : target);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("would be overwritten; give " + option + " another path", OneLine(r));
        Assert.Equal(4200, Balance(data));
    }

    [Fact]
    public void A_store_of_a_newer_version_is_refused_with_exit_1_and_kept()
    {
        using var tmp = new TempDir();
        var data = tmp.File("data");
        WithBalance(data, 4200);
        var path = Path.Combine(data, KeyValueStore.FileName);
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            db.Open();
            using var c = db.CreateCommand();
            c.CommandText = "PRAGMA user_version = 9;";
            c.ExecuteNonQuery();
        }
        // The bytes are taken after the version was raised and before the run, so the comparison
        // shows anything the game itself wrote.
        var before = File.ReadAllBytes(path);
        var r = FreewheelProcess.Run("--headless", "--seconds", "1", "--data-dir", data);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("written by a newer version of the game", OneLine(r));
        Assert.Equal(before, File.ReadAllBytes(path));
        // A store that is too new is not a damaged one, so it must not be set aside under a
        // .broken- name either.
        Assert.Empty(Directory.GetFiles(data, "*.broken-*"));
    }

    [Fact]
    public void A_folder_named_like_the_journal_does_not_cost_the_good_store()
    {
        using var tmp = new TempDir();
        var data = tmp.File("data");
        WithBalance(data, 4200);
        // The folder takes the name SQLite wants for its write-ahead log, so that file cannot be
        // created although the store itself is good. The game must still start and must not take
        // the store for broken.
        Directory.CreateDirectory(Path.Combine(data, KeyValueStore.FileName + "-wal"));
        var r = FreewheelProcess.Run("--headless", "--seconds", "1", "--data-dir", data);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("", r.Stderr);
        Assert.Empty(Directory.GetFiles(data, "*.broken-*"));
        Assert.Equal(4200, Balance(data));
    }

    [Fact]
    public void A_store_with_a_row_without_a_key_is_set_aside_and_the_game_starts()
    {
        using var tmp = new TempDir();
        var data = tmp.File("data");
        Directory.CreateDirectory(data);
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(data, KeyValueStore.FileName), Pooling = false }.ToString()))
        {
            db.Open();
            using var c = db.CreateCommand();
            // This table has no constraint on its key, which is what lets a row with a NULL key
            // in.
            c.CommandText = "CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES(NULL, NULL, 1);";
            c.ExecuteNonQuery();
        }
        var r = FreewheelProcess.Run("--headless", "--seconds", "1", "--data-dir", data);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("", r.Stderr);
        // One file set aside means that the old data was kept under another name and not deleted.
        Assert.Single(Directory.GetFiles(data, KeyValueStore.FileName + ".broken-*"));
    }

    /// <summary>
    /// Each row holds the arguments, a piece of text the message must contain, and its ending,
    /// which tells the player what to do. Control characters must come back as readable escapes: an
    /// ESC in the input appears as \e and a BEL as \x07. The row with 100,001 characters has to be
    /// cut, since OneLine allows fewer than 500.
    /// </summary>
    public static TheoryData<string[], string, string> BadRuns => new()
    {
        { new[] { "--trace", "" }, "--trace needs the path of a file to write", "(see --help)." },
        { new[] { "--input", "" }, "--input needs the path of a script file", "(see --help)." },
        { new[] { "--input", "/" }, "input script / is a folder; give --input a script file", "file." },
        { new[] { "--set", "\u001b]0;title\u0007=1" }, "--set needs a KEY of printable ASCII characters (at most 128), not \"\\e]0;title\\x07\"", "(see --help)." },
        { new[] { "--set", "Score=\u001b[2J" }, "--set Score needs an integer or a float, not \"\\e[2J\"", "(see --help)." },
        { new[] { "--seconds", new string('9', 100_000) + "x" }, "--seconds needs a number of seconds, not \"99999", "(see --help)." },
        { new[] { "--input", "SCRIPT" }, "script.txt:1: unknown action \"\\e]0;title\\x07\\e[2J\"", "fix that line of the input script." },
    };

    [Theory]
    [MemberData(nameof(BadRuns))]
    public void Argument_and_script_errors_are_one_escaped_cut_line_that_says_what_to_do(string[] args, string says, string ends)
    {
        using var tmp = new TempDir();
        // The script is written for every row but read only where the arguments name it. Its
        // action holds raw control characters, which must not reach the terminal through the error
        // message.
        File.WriteAllText(tmp.File("script.txt"), "0 \u001b]0;title\u0007\u001b[2J Start\n");
        // The rows are built before the temporary folder exists, so the word SCRIPT is replaced by
        // the real path here.
        var a = args.Select(x => x == "SCRIPT" ? tmp.File("script.txt") : x).ToArray();
        // The row's arguments come last, so a row with its own --seconds gives that option a
        // second time and the bad value must still be reported.
        var r = FreewheelProcess.Run(["--headless", "--seconds", "1", "--data-dir", tmp.File("data"), .. a]);
        Assert.Equal(2, r.ExitCode);
        var line = OneLine(r);
        Assert.Contains(says, line);
        Assert.EndsWith(ends, line);
    }
}
