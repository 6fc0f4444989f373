/*
 * Builds a valid store for each seed, damages it in one of several ways, and opens it to see that
 * the store copes. Damage does the building and breaking and returns a short description, which
 * goes into the failure messages with the seed. The test then sorts each case as read, set aside
 * or refused, compares the file's bytes with a snapshot where it must be untouched, and tries a
 * write if the store opened. All cases share one folder and one path, so they run one after
 * another and each starts by clearing the folder.
 */
using System.Diagnostics;
using System.Globalization;
using Freewheel.Platform.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Freewheel.Platform.Tests.Storage;

/// <summary>
/// Generated damaged store files: each is opened and ends read, set aside untouched with the notice, or refused
/// untouched with a message; never a crash or a hang, and the game can write afterwards whenever it plays on.
/// The suite runs a quick pass; FREEWHEEL_FUZZ_CASES sets a longer one (the figures come from 3,000 cases).
/// </summary>
public sealed class StoreReaderFuzzTests(ITestOutputHelper output) : IDisposable
{
    const int QuickCases = 150;
    readonly string _dir = Directory.CreateTempSubdirectory("fw-storefuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// NumberStyles.None accepts digits alone, so "-5", "1,000" or " 20" fall back to the quick
    /// count, as do an unset variable, a number too large for an int, and 0.
    /// </summary>
    static int Cases() =>
        int.TryParse(Environment.GetEnvironmentVariable("FREEWHEEL_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : QuickCases;

    /// <summary>
    /// The unpooled connection closes on return, so the change is complete before the test takes
    /// its snapshot.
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
    /// Run against the filled store that Damage has just made, which is why many entries drop kv
    /// first. They include values of the wrong type, integers too large for an int, very long keys
    /// and values, control characters in a key, a view in place of the table, version numbers on
    /// both sides of the current one, and triggers that refuse writes while reading still works.
    /// </summary>
    static readonly string[] SqlDamage =
    {
        "DELETE FROM kv",
        "DROP TABLE kv; CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES(NULL, 1, 1)",
        "DROP TABLE kv; CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES('Score', NULL, 1)",
        "DROP TABLE kv; CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES('Score', 1, 1e308)",
        "DROP TABLE kv; CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES('Score', 1, 9223372036854775807)",
        "DROP TABLE kv; CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES('Score', 99999999999, 1)",
        "DROP TABLE kv; CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES('Vol', 2, 'loud')",
        "DROP TABLE kv; CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES(zeroblob(100), 3, 'x')",
        "DROP TABLE kv; CREATE TABLE kv(key, kind, value); WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 200000) INSERT INTO kv SELECT 'k' || i, 1, i FROM n",
        "DROP TABLE kv; CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES('big', 3, printf('%.*c', 20000000, 'x'))",
        "DROP TABLE kv; CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES(printf('%.*c', 5000000, 'k'), 1, 1)",
        "DROP TABLE kv; CREATE TABLE kv(key, kind, value); INSERT INTO kv VALUES(char(27) || ']0;x' || char(7), 1, 1)",
        "DROP TABLE kv; CREATE VIEW kv AS SELECT 'Score' AS key, 1 AS kind, 5 AS value",
        "DROP TABLE kv; CREATE TABLE kv(key TEXT, value TEXT)",
        "DROP TABLE kv; CREATE TABLE photos(id INTEGER PRIMARY KEY, data BLOB)",
        "DROP TABLE kv",
        "PRAGMA user_version = 2",
        "PRAGMA user_version = 2147483647",
        "PRAGMA user_version = -1",
        "CREATE TRIGGER t BEFORE UPDATE ON kv BEGIN SELECT RAISE(ABORT, 'no'); END",
        "CREATE TRIGGER t BEFORE INSERT ON kv BEGIN SELECT RAISE(FAIL, 'no'); END",
        "CREATE TABLE extra(a); INSERT INTO extra VALUES(1)",
    };

    /// <summary>Writes one damaged store, chosen by <paramref name="seed"/>, and says how it was damaged.</summary>
    string Damage(int seed, string path)
    {
        // All choices come from this one generator, so a seed reported in a failure rebuilds the
        // same file. Adding, removing or reordering calls to it changes what each seed produces.
        var rng = new Random(seed);
        // Removes what the last case left, including set-aside files and journal folders. The
        // previous store must be closed by now.
        foreach (var f in Directory.GetFileSystemEntries(_dir)) { if (Directory.Exists(f)) Directory.Delete(f, true); else File.Delete(f); }
        using (var s = KeyValueStore.Open(path))
        {
            // Between 1 and 399 entries, as the upper bound is exclusive. The index in each key
            // keeps the keys distinct.
            for (int i = 0, n = rng.Next(1, 400); i < n; i++)
            {
                switch (rng.Next(3))
                {
                    case 0: s.SetInt("k" + i, rng.Next(int.MinValue, int.MaxValue)); break;
                    case 1: s.SetFloat("f" + i, (float)(rng.NextDouble() * 1e6)); break;
                    // Characters run from the space to U+2FFF, below the surrogate range, so each
                    // string is valid UTF-16. Lengths are 0 to 199, so empty strings occur.
                    default: s.SetString("t" + i, new string((char)rng.Next(32, 0x3000), rng.Next(200))); break;
                }
            }
        }
        // Kinds 0 and 1 both lead to the SQL list, giving it a quarter of the cases.
        int kind = rng.Next(8);
        switch (kind)
        {
            case 0 or 1:
            {
                var sql = SqlDamage[rng.Next(SqlDamage.Length)];
                Sql(path, sql);
                return "sql: " + (sql.Length > 60 ? sql[..60] : sql);
            }
            case 2:
            {
                var bytes = File.ReadAllBytes(path);
                // Overwrites 1 to 40 positions with random values. A position may repeat or
                // receive the value it had, so a case can change very little.
                for (int i = 0, n = 1 + rng.Next(40); i < n; i++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                File.WriteAllBytes(path, bytes);
                return "bytes flipped";
            }
            case 3:
            {
                var bytes = File.ReadAllBytes(path);
                // Keeps between 0 and Length - 1 bytes, so at least one byte is lost and the file
                // may end up empty.
                File.WriteAllBytes(path, bytes[..rng.Next(bytes.Length)]);
                return "truncated";
            }
            case 4:
            {
                // The header's numbers: page size, counts, version fields, user_version, set to extremes.
                var bytes = File.ReadAllBytes(path);
                // SQLite's header is 100 bytes long and opens with a 16-byte signature, which is
                // spared so that the file still passes as a database. Offsets are not aligned, so
                // the four bytes can straddle two fields or, from 97 on, run past the header.
                int at = rng.Next(16, 100);
                // Header numbers are big-endian. At offset 60, where user_version lies, the second
                // pattern gives 2147483647, a format newer than the game reads, and the first
                // gives -1.
                byte[] extreme = rng.Next(3) switch { 0 => new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, 1 => new byte[] { 0x7F, 0xFF, 0xFF, 0xFF }, _ => new byte[] { 0, 0, 0, 0 } };
                for (int i = 0; i < 4 && at + i < bytes.Length; i++) bytes[at + i] = extreme[i];
                File.WriteAllBytes(path, bytes);
                return $"header {at}";
            }
            case 5:
            {
                var junk = new byte[rng.Next(0, 70_000)];
                rng.NextBytes(junk);
                File.WriteAllBytes(path, junk);
                return "random bytes";
            }
            case 6:
            {
                // A journal beside the store: garbage, or a folder.
                string suffix = KeyValueStore.JournalSuffixes[rng.Next(3)];
                // The store file itself stays valid here; only its neighbour is bad, either an
                // empty folder or 1 to 39,999 random bytes.
                if (rng.Next(2) == 0) Directory.CreateDirectory(path + suffix);
                else { var junk = new byte[rng.Next(1, 40_000)]; rng.NextBytes(junk); File.WriteAllBytes(path + suffix, junk); }
                return "journal " + suffix;
            }
            default:
            {
                // Grown big: the file extended with junk pages past its end.
                using var f = new FileStream(path, FileMode.Append);
                // Shifting by 20 turns 1, 2 or 3 into that many MiB. They follow the valid pages,
                // so the header knows nothing of them.
                var junk = new byte[rng.Next(1, 4) << 20];
                rng.NextBytes(junk);
                f.Write(junk);
                return "junk pages";
            }
        }
    }

    [Fact]
    public async Task Damaged_store_files_are_read_set_aside_or_refused_and_play_can_write_after()
    {
        int cases = Cases();
        string path = Path.Combine(_dir, KeyValueStore.FileName);
        int read = 0, setAside = 0, refused = 0;
        long slowestMs = 0;
        int slowestSeed = -1;
        // The loop is synchronous, so it runs on a pool thread to let WaitAsync fail the test if a
        // file makes the store hang. The limit grows with the work: 150 cases get the minimum of 5
        // minutes, 3,000 get 60.
        await Task.Run(() =>
        {
            var watch = new Stopwatch();
            for (int seed = 0; seed < cases; seed++)
            {
                string how = Damage(seed, path);
                byte[] before = File.Exists(path) ? File.ReadAllBytes(path) : [];
                // Started after the damage is done, so building the file is not counted. The time
                // includes the checks, the save and closing the store.
                watch.Restart();
                try
                {
                    using var store = KeyValueStore.Open(path);
                    if (store.SetAsidePath != null)
                    {
                        setAside++;
                        Assert.True(store.HasNotice, $"seed {seed} ({how}): set aside without the notice");
                        Assert.Equal(before, File.ReadAllBytes(store.SetAsidePath));
                    }
                    else read++;
                    // Playing on: a write either reaches the file or is reported as unsaved, never thrown.
                    string? failed = null;
                    store.SaveFailed += t => failed = t;
                    store.SetInt("Score", 4200);
                    store.Save();
                    // Fails in both directions: unsaved changes without a report, and a report
                    // with nothing left unsaved.
                    Assert.True(store.HasUnsavedChanges == (failed != null), $"seed {seed} ({how}): unsaved changes without a report");
                    // The value stays readable in memory even when the file refused it.
                    Assert.Equal(4200, store.GetInt("Score"));
                }
                catch (StoreTooNewException e)
                {
                    refused++;
                    Assert.Contains("newer version of the game", e.Message);
                    Assert.Equal(before, File.ReadAllBytes(path));
                }
                catch (Exception e)
                {
                    // Failed assertions in the try block land here as well, so they too are
                    // reported with the seed and the kind of damage.
                    Assert.Fail($"seed {seed} ({how}): {e.GetType().Name}: {e.Message}");
                }
                // Keeps the seed of the slowest case so that it can be replayed alone.
                if (watch.ElapsedMilliseconds > slowestMs) { slowestMs = watch.ElapsedMilliseconds; slowestSeed = seed; }
            }
        }).WaitAsync(TimeSpan.FromMinutes(Math.Max(5, cases / 50)));
        output.WriteLine($"store fuzz: {cases} files, {read} read, {setAside} set aside with the notice, {refused} refused as newer; " +
                         $"slowest open {slowestMs} ms (seed {slowestSeed})");
        // Each case must have ended in exactly one of the three outcomes.
        Assert.Equal(cases, read + setAside + refused);
    }
}
