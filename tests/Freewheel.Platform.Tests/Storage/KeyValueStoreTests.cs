/*
 * Exercises KeyValueStore against real SQLite files, checking both what the store answers from
 * memory and what has reached the disk. A test usually opens a store at StorePath, writes through
 * it, then looks at the file through ReadFile or opens a second store on the same path. Writes
 * stay pending until Save, Commit, the end of an engine frame or Dispose, so the order of write,
 * file check and close is what these tests are about. The damaged-file and trace tests also hook
 * the static Log and Trace, and unhook them in a finally block.
 */
using System.Globalization;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;
using Microsoft.Data.Sqlite;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a folder
    /// or a store file.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("fw-store-").FullName;
    string StorePath => Path.Combine(_dir, KeyValueStore.FileName);

    /// <summary>
    /// Runs after the test body, whose using declarations have closed the store by then. It is
    /// recursive because a test may leave set-aside files or folders beside the store.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Reads the file through a connection of its own, as another process would see it.</summary>
    static Dictionary<string, object> ReadFile(string path)
    {
        var rows = new Dictionary<string, object>();
        // Without pooling the file handle closes with the connection, so a read leaves nothing
        // open on the file. Read-only mode also means a missing file makes Open throw instead of
        // creating one.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = "SELECT key, value FROM kv";
        // Values come back in SQLite's own types, an integer as a boxed long, which is why callers
        // compare with 250L and not 250.
        using var r = c.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = r.GetValue(1);
        return rows;
    }

    /// <summary>
    /// Writes through Prefs during one frame and looks at the file before that frame has ended.
    /// </summary>
    sealed class Writer : Behaviour
    {
        public bool SeenInFileDuringFrame;
        /// <summary>
        /// Hides System.IO.Path inside this class. The scene builder sets it right after
        /// AddComponent, before the first Update.
        /// </summary>
        public string Path = "";
        protected internal override void Update()
        {
            // The test runs two frames and the write belongs to the second. If the write did not
            // happen, the later lookup of "Score" in the file would throw, so the test cannot pass
            // by doing nothing.
            if (Time.FrameCount != 2) return;
            Prefs.SetInt("Score", 250);
            SeenInFileDuringFrame = ReadFile(Path).ContainsKey("Score");
            Assert.Equal(250, Prefs.GetInt("Score")); // fails the test: test engines pass assertions on
        }
    }

    [Fact]
    public void Absent_keys_read_as_the_callers_default()
    {
        using var s = KeyValueStore.Open(StorePath);
        Assert.Equal(0, s.GetInt("Score"));
        Assert.Equal(1, s.GetInt("UnlockedLevelNumber", 1));
        Assert.Equal(1f, s.GetFloat("Vol", 1f));
        // Without a default argument a missing string reads as empty, not null, just as a missing
        // integer reads as 0.
        Assert.Equal("", s.GetString("name"));
        Assert.False(s.HasKey("Score"));
    }

    [Fact]
    public void A_write_is_readable_at_once_and_keeps_its_kind()
    {
        using var s = KeyValueStore.Open(StorePath);
        s.SetInt("Score", -7);
        s.SetFloat("chance", 0.999f);
        s.SetString("name", "Ridé");
        Assert.Equal(-7, s.GetInt("Score"));
        Assert.Equal(0.999f, s.GetFloat("chance"));
        Assert.Equal("Ridé", s.GetString("name"));
        // A float key read as an integer is the reader's default, not a converted value.
        Assert.Equal(5, s.GetInt("chance", 5));
        // The other direction holds too: the integer -7 is not widened to -7f, the caller gets 2f.
        Assert.Equal(2f, s.GetFloat("Score", 2f));
        Assert.True(s.HasKey("chance"));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        using var s = KeyValueStore.Open(StorePath);
        s.SetInt("level", 3);
        Assert.Equal(0, s.GetInt("Level"));
    }

    [Fact]
    public void Writes_reach_the_file_at_the_end_of_their_frame()
    {
        var reg = new SceneRegistry();
        reg.Add(0, "Test", _ => new GameObject("w").AddComponent<Writer>().Path = StorePath);
        using var store = KeyValueStore.Open(StorePath);
        // The engine is disposed at the end of this block, before the store declared outside it,
        // so the store outlives the frames that commit to it.
        using (var e = TestEngine.New(reg))
        {
            // Connects Prefs to this store, so it has to come before the frames in which Writer
            // calls Prefs.SetInt.
            KeyValueStore.Install(e, store);
            e.LoadSceneNow("Test");
            e.Frame(1 / 60f);
            e.Frame(1 / 60f);
            Assert.False(GameObject.Find("w")!.GetComponent<Writer>()!.SeenInFileDuringFrame);
            Assert.Equal(250L, ReadFile(StorePath)["Score"]);
            Assert.Equal(0, store.PendingCount);
        }
    }

    [Fact]
    public void Values_survive_closing_without_a_save()
    {
        // Leaving this block disposes the store with neither Save nor Commit called, so closing
        // alone has to write the three values.
        using (var s = KeyValueStore.Open(StorePath))
        {
            s.SetInt("Score", 1200);
            s.SetFloat("SFXVol", 0.25f);
            s.SetString("note", "x");
        }
        using var again = KeyValueStore.Open(StorePath);
        Assert.Equal(1200, again.GetInt("Score"));
        Assert.Equal(0.25f, again.GetFloat("SFXVol"));
        Assert.Equal("x", again.GetString("note"));
        Assert.False(again.TryTakeNotice(out _));
    }

    [Fact]
    public void Save_commits_at_once()
    {
        using var s = KeyValueStore.Open(StorePath);
        s.SetInt("UnlockLevel", 2);
        // ReadFile would throw if there were no kv table, so this also shows that Open creates the
        // table before anything is saved.
        Assert.False(ReadFile(StorePath).ContainsKey("UnlockLevel"));
        s.Save();
        Assert.Equal(2L, ReadFile(StorePath)["UnlockLevel"]);
    }

    [Fact]
    public void The_last_write_of_a_frame_wins()
    {
        using (var s = KeyValueStore.Open(StorePath))
        {
            s.SetInt("Score", 1);
            s.SetInt("Score", 2);
            s.Commit();
            // Changes the kind of a key already committed as the integer 2. Closing has to replace
            // kind and value together, or GetFloat would return its default of 0 instead of 3.5.
            s.SetFloat("Score", 3.5f);
        }
        using var again = KeyValueStore.Open(StorePath);
        Assert.Equal(3.5f, again.GetFloat("Score"));
    }

    /// <summary>
    /// Each name selects a case of the switch below. A name without a case would leave no damage,
    /// and the test would fail because nothing was set aside.
    /// </summary>
    public static TheoryData<string> BrokenFiles => new() { "garbage", "folder", "overwritten pages" };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void An_unreadable_store_is_set_aside_and_play_goes_on_fresh(string damage)
    {
        // Stays null for the folder case, which has no bytes to compare afterwards.
        byte[]? original = null;
        switch (damage)
        {
            case "garbage":
                original = new byte[8192];
                // The fixed seed gives the same garbage on each run.
                new Random(1).NextBytes(original);
                File.WriteAllBytes(StorePath, original);
                break;
            case "folder":
                Directory.CreateDirectory(StorePath);
                break;
            case "overwritten pages":
                using (var s = KeyValueStore.Open(StorePath))
                {
                    // 3000 values of 40 characters are at least 120,000 bytes, so the file reaches
                    // far beyond the 4096 bytes that are kept below.
                    for (int i = 0; i < 3000; i++) s.SetString("k" + i, new string('v', 40));
                }
                var bytes = File.ReadAllBytes(StorePath);
                // The first 4096 bytes, SQLite's 100-byte header among them, stay intact. The file
                // still looks like a database, and the damage shows only when later pages are
                // read.
                for (int i = 4096; i < bytes.Length; i++) bytes[i] = 0x5A;
                File.WriteAllBytes(StorePath, bytes);
                original = bytes;
                break;
        }
        var logged = new List<string>();
        Action<LogLevel, string> sink = (_, m) => logged.Add(m);
        Log.AddSink(sink);
        try
        {
            using var store = KeyValueStore.Open(StorePath);
            Assert.NotNull(store.SetAsidePath);
            Assert.True(File.Exists(store.SetAsidePath) || Directory.Exists(store.SetAsidePath));
            if (original != null) Assert.Equal(original, File.ReadAllBytes(store.SetAsidePath!));
            Assert.Equal(0, store.GetInt("Score"));
            store.SetInt("Score", 20);
            store.Save();
            Assert.Equal(20L, ReadFile(StorePath)["Score"]);

            Assert.True(store.TryTakeNotice(out var notice));
            Assert.Equal(KeyValueStore.RecoveredNoticeText, notice);
            // Taking the notice clears it, so the player is told once.
            Assert.False(store.TryTakeNotice(out _));
            Assert.Contains(logged, m => m.Contains("moved to") && m.Contains(store.SetAsidePath!));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void An_empty_file_is_a_fresh_store_not_a_broken_one()
    {
        // SQLite treats a file of zero length as a new, empty database.
        File.WriteAllBytes(StorePath, []);
        using var s = KeyValueStore.Open(StorePath);
        Assert.Null(s.SetAsidePath);
        Assert.False(s.TryTakeNotice(out _));
    }

    sealed class TraceCapture : ITraceSink
    {
        public readonly List<string> Lines = new();
        /// <summary>
        /// Joins the kind and its fields into one line such as "store key=chance value=0.5". The
        /// invariant culture keeps the decimal point where the machine's culture would print a
        /// comma.
        /// </summary>
        public void Write(string kind, ReadOnlySpan<(string Key, object? Value)> fields)
        {
            var parts = new List<string> { kind };
            foreach (var (k, v) in fields) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{k}={v}"));
            Lines.Add(string.Join(" ", parts));
        }
    }

    [Fact]
    public void Every_write_shows_in_the_trace()
    {
        var capture = new TraceCapture();
        // The sink is static state, so the finally block clears it even when an assertion fails.
        Trace.Sink = capture;
        try
        {
            using var s = KeyValueStore.InMemory();
            s.SetInt("Score", 120);
            s.SetFloat("chance", 0.5f);
            // A read placed among the writes: the expected list has two lines, so reading must not
            // be traced.
            _ = s.GetInt("Score");
            Assert.Equal(new[] { "store key=Score value=120", "store key=chance value=0.5" }, capture.Lines);
        }
        finally { Trace.Sink = null; }
    }
}
