/*
 * Feeds KeyValueStore files that it did not write itself, or that something else has changed, and
 * checks the outcome on disk. Sql prepares or alters a file over its own connection, the store is
 * opened on it, and Scalar or a byte comparison shows what became of it. Three outcomes are told
 * apart: the file is used, it is moved aside and a fresh one takes its place, or opening throws
 * and leaves it alone. The remaining tests cover saves that fail, their retries and the wording
 * shown to the player.
 */
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Freewheel.Platform.Tests.Storage;

/// <summary>A store file is outside input: whatever is in it, the game reads it, sets it aside or refuses it, and says so.</summary>
public sealed class StoreAsOutsideInputTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("fw-store-").FullName;
    string StorePath => Path.Combine(_dir, KeyValueStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Creates the file if it is missing, which the set-aside cases rely on. The unpooled
    /// connection is closed on return, so a following File.ReadAllBytes sees the finished file.
    /// </summary>
    static void Sql(string path, string sql)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// Opens read-only, so checking a file cannot change it. Integers come back as long, hence the
    /// casts and the L suffixes in the assertions.
    /// </summary>
    static object? Scalar(string path, string sql)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    /// <summary>
    /// Disposing the store on return commits the score, so the file is complete and closed when the
    /// caller goes on to alter it.
    /// </summary>
    void GoodStore(int score)
    {
        using var s = KeyValueStore.Open(StorePath);
        s.SetInt("Score", score);
    }

    /// <summary>
    /// Pairs the SQL that builds a file with the reason the log must give. The columns have no
    /// declared type, so SQLite keeps a text, blob or NULL just as inserted instead of converting
    /// or rejecting it.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES(NULL, 1, 5);", "row 1 has no text key" },
        { "CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES('Score', NULL, 5);", "the key \"Score\" has no kind" },
        { "CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES('Score', 'one', 5);", "the key \"Score\" has no kind" },
        { "CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES(x'00ff', 1, 5);", "row 1 has no text key" },
        { "CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES('Score', 1, 'lots');", "the value of the key \"Score\" does not match its kind" },
        { "CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES('Vol', 2, x'01');", "the value of the key \"Vol\" does not match its kind" },
        { "CREATE TABLE kv(name, data);", "holds no table of saved progress" },
        { "CREATE TABLE photos(id INTEGER PRIMARY KEY, data BLOB); INSERT INTO photos VALUES(1, x'0102');", "holds no table of saved progress" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_is_not_this_games_store_row_by_row_is_set_aside_untouched_with_the_notice(string sql, string reason)
    {
        Sql(StorePath, sql);
        // Taken after the SQL connection has closed and before the store opens, so it is the exact
        // content that must turn up at SetAsidePath.
        var before = File.ReadAllBytes(StorePath);
        var logged = new List<string>();
        // Log is static, so messages from elsewhere could arrive too. Only those naming this
        // test's own folder are kept.
        Action<LogLevel, string> sink = (_, m) => { if (m.Contains(_dir, StringComparison.Ordinal)) logged.Add(m); };
        Log.AddSink(sink);
        try
        {
            // Disposed at the end of the try block, so the queries after it read a closed file.
            using var store = KeyValueStore.Open(StorePath);
            Assert.NotNull(store.SetAsidePath);
            Assert.Equal(before, File.ReadAllBytes(store.SetAsidePath!));
            Assert.True(store.TryTakeNotice(out var notice));
            Assert.Equal(KeyValueStore.RecoveredNoticeText, notice);
            Assert.Equal(0, store.GetInt("Score"));
            store.SetInt("Score", 7);
            store.Save();
            Assert.Contains(logged, m => m.Contains(reason, StringComparison.Ordinal));
        }
        finally { Log.RemoveSink(sink); }
        // The fresh file is the game's own store, of the current format.
        Assert.Equal((long)KeyValueStore.FormatVersion, Scalar(StorePath, "PRAGMA user_version;"));
        // The saved 7 is in the new file at the normal path, not in the one that was moved away.
        Assert.Equal(7L, Scalar(StorePath, "SELECT value FROM kv WHERE key = 'Score';"));
    }

    [Fact]
    public void A_store_of_a_newer_format_is_refused_and_left_exactly_as_it_was()
    {
        // Starts from a valid store, so the version number is the one thing wrong with the file.
        GoodStore(4200);
        Sql(StorePath, "PRAGMA user_version = 7;");
        var before = File.ReadAllBytes(StorePath);
        // Sorted because GetFiles promises no order. The same list afterwards proves that refusing
        // left no moved copy or journal file behind.
        var files = Directory.GetFiles(_dir).Order(StringComparer.Ordinal).ToArray();
        var e = Assert.Throws<StoreTooNewException>(() => KeyValueStore.Open(StorePath));
        Assert.Contains("written by a newer version of the game (format 7; this one reads up to 1)", e.Message);
        Assert.Contains("Update the game, or pass --data-dir with another folder", e.Message);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Equal(files, Directory.GetFiles(_dir).Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void A_store_from_before_the_format_version_is_read_and_gets_the_version()
    {
        // The SQL sets no user_version, so SQLite reports 0, the mark of a store older than the
        // version number.
        Sql(StorePath, "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY) STRICT, WITHOUT ROWID;" +
                       "INSERT INTO kv VALUES('Score', 1, 4200);");
        using (var store = KeyValueStore.Open(StorePath))
        {
            Assert.Null(store.SetAsidePath);
            Assert.Equal(4200, store.GetInt("Score"));
        }
        // Nothing was written through the store, so opening and closing it is enough to add the
        // version.
        Assert.Equal((long)KeyValueStore.FormatVersion, Scalar(StorePath, "PRAGMA user_version;"));
    }

    /// <summary>
    /// SQLite forms the names of its side files by adding these suffixes to the database path, so a
    /// folder with such a name is in its way.
    /// </summary>
    [Theory]
    [InlineData("-wal")]
    [InlineData("-shm")]
    [InlineData("-journal")]
    public void A_folder_in_the_place_of_a_journal_file_is_moved_and_the_good_store_is_used(string suffix)
    {
        GoodStore(4200);
        Directory.CreateDirectory(StorePath + suffix);
        // A file inside shows that the folder is moved with its contents and not deleted or
        // recreated.
        File.WriteAllText(Path.Combine(StorePath + suffix, "keep.txt"), "mine");
        using var store = KeyValueStore.Open(StorePath);
        Assert.Null(store.SetAsidePath);
        Assert.False(store.TryTakeNotice(out _));
        Assert.Equal(4200, store.GetInt("Score"));
        // Exactly one folder may remain: the blocked one under its new name. The store itself is a
        // file and is not listed here.
        var moved = Assert.Single(Directory.GetDirectories(_dir));
        Assert.StartsWith(StorePath + suffix + ".blocked-", moved);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(moved, "keep.txt")));
        // Reading alone might work without a journal, so a save checks that the way is clear for
        // writing as well.
        store.SetInt("Score", 4300);
        store.Save();
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void A_store_that_refuses_writes_reports_the_first_failure_retries_and_reports_when_saving_works_again()
    {
        GoodStore(4200);
        // Opened before the triggers exist, so opening succeeds and the first refusal comes from
        // Commit. The triggers cover both inserts and updates, so the row is refused whichever way
        // it is written.
        using var store = KeyValueStore.Open(StorePath);
        // Another program's rule in the file: every write is refused.
        Sql(StorePath, "CREATE TRIGGER refuse_insert BEFORE INSERT ON kv BEGIN SELECT RAISE(ABORT, 'writes are refused'); END;" +
                       "CREATE TRIGGER refuse_update BEFORE UPDATE ON kv BEGIN SELECT RAISE(ABORT, 'writes are refused'); END;");
        var failures = new List<string>();
        int recovered = 0;
        store.SaveFailed += failures.Add;
        store.SaveRecovered += () => recovered++;

        store.SetInt("Score", 4300);
        store.Commit();
        // 19 is SQLite's constraint error, the code that RAISE(ABORT) produces in a trigger.
        Assert.Equal(new[] { KeyValueStore.PlayerText(19) }, failures);
        Assert.True(store.HasUnsavedChanges);
        Assert.Contains("writes are refused", store.SaveProblem);
        Assert.Equal(4300, store.GetInt("Score")); // play goes on with the value

        // Further frames retry now and then; the player is told once per streak.
        for (int i = 0; i < 3 * KeyValueStore.RetryFrames; i++) store.Commit();
        store.Save();
        // Still the one report from the first Commit, although three retry intervals and an
        // explicit Save have gone by.
        Assert.Single(failures);
        Assert.Equal(0, recovered);

        Sql(StorePath, "DROP TRIGGER refuse_insert; DROP TRIGGER refuse_update;");
        // Runs RetryFrames + 1 commits, one more than the interval, so a retry falls due within
        // the loop.
        for (int i = 0; i <= KeyValueStore.RetryFrames; i++) store.Commit();
        Assert.Equal(1, recovered);
        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.SaveProblem);
        // The 4300 refused at the start was kept pending all along and reaches the file without
        // being set again.
        Assert.Equal(4300L, Scalar(StorePath, "SELECT value FROM kv WHERE key = 'Score';"));
    }

    /// <summary>
    /// The numbers are SQLite result codes: 13 for a full disk, 8 for a read-only database and 19
    /// for a constraint.
    /// </summary>
    [Theory]
    [InlineData(13, "The disk is full")]
    [InlineData(8, "cannot be written (it may belong to another user)")]
    [InlineData(19, "refuses writes")]
    public void The_player_is_told_what_happened_and_what_to_do(int sqliteCode, string what)
    {
        string text = KeyValueStore.PlayerText(sqliteCode);
        Assert.Contains(what, text);
        Assert.Contains("the game keeps trying", text);
        Assert.EndsWith(".", text);
        // The text must end in a single full stop, which joining two finished sentences could
        // easily double.
        Assert.False(text.EndsWith("..", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_the_user_cannot_write_is_read_and_the_failure_reported_at_the_first_save()
    {
        if (Environment.UserName == "root") // the owner of everything writes anything: make the file refuse writes instead
        {
            GoodStore(4200);
            // GoodStore has already written the Score row, so saving it again is an update and one
            // trigger is enough.
            Sql(StorePath, "CREATE TRIGGER refuse BEFORE UPDATE ON kv BEGIN SELECT RAISE(ABORT, 'read-only'); END;");
        }
        else
        {
            GoodStore(4200);
            // Leaves the owner read permission alone. Dispose can still delete the file, because
            // on Unix that depends on the folder's permissions.
            File.SetUnixFileMode(StorePath, UnixFileMode.UserRead);
        }
        using var store = KeyValueStore.Open(StorePath);
        Assert.Null(store.SetAsidePath);
        Assert.Equal(4200, store.GetInt("Score"));
        var failures = new List<string>();
        // Attached after Open, so the single failure counted below comes from Save.
        store.SaveFailed += failures.Add;
        store.SetInt("Score", 4300);
        store.Save();
        Assert.Single(failures);
        Assert.True(store.HasUnsavedChanges);
    }
}
