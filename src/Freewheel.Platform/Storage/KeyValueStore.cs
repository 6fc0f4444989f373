using System.Globalization;
using Freewheel.Platform.Core;
using Microsoft.Data.Sqlite;

namespace Freewheel.Platform.Storage;

/// <summary>
/// The game's key-value store: integers, floats and texts under case-sensitive keys, kept in one SQLite file.
/// Reads come from memory, so a write is readable at once. Writes wait in memory until <see cref="Commit"/>,
/// which the engine runs at the end of every frame, so a crash loses at most the frame it happens in.
/// A file that cannot be read is moved aside (never deleted) and play goes on with a fresh store.
/// Failures are logged, never thrown at the game.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>The file name of the store inside the data folder.</summary>
    public const string FileName = "progress.db";

    /// <summary>What the player is told when the store had to be set aside.</summary>
    public const string RecoveredNoticeText =
        "Your saved progress could not be read, so the game started with fresh progress. The old file was kept.";

    readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    readonly Dictionary<string, StoredValue> _pending = new(StringComparer.Ordinal);
    readonly string? _path;
    SqliteConnection? _db;
    SqliteCommand? _upsert;
    SqliteParameter? _pKey, _pKind, _pValue;
    string? _notice;
    string? _lastFailure;
    int _retryIn;

    /// <summary>The store file, or null for a store that lives in memory only.</summary>
    public string? FilePath => _path;

    /// <summary>Where an unreadable store file was moved to at open, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Writes not yet committed to the file.</summary>
    public int PendingCount => _pending.Count;

    public int Count => _values.Count;

    readonly TimeProvider _wallClock;

    KeyValueStore(string? path, TimeProvider? wallClock)
    {
        _path = path;
        _wallClock = wallClock ?? TimeProvider.System;
    }

    /// <summary>A store that keeps nothing beyond the process (tests, tools).</summary>
    public static KeyValueStore InMemory() => new(null, null);

    /// <summary>
    /// Opens (or creates) the store file at <paramref name="path"/>. A corrupt or unreadable file is moved to
    /// "<c>path</c>.broken-<c>UTC time</c>" together with its journal files and a fresh store is started.
    /// Throws <see cref="StoreUnavailableException"/> only when not even a fresh store can be made there.
    /// The time in that name comes from <paramref name="wallClock"/> (the computer's clock when null).
    /// </summary>
    public static KeyValueStore Open(string path, TimeProvider? wallClock = null)
    {
        var store = new KeyValueStore(Path.GetFullPath(path), wallClock);
        store.OpenFile();
        return store;
    }

    /// <summary>Registers the store as the engine's store and commits its writes at the end of every frame.</summary>
    public static KeyValueStore Install(Engine engine, KeyValueStore store)
    {
        engine.SetService(store);
        engine.FrameEnded += store.Commit;
        return store;
    }

    string AsideStamp() => _wallClock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    void OpenFile()
    {
        string path = _path!;
        string? reason = null;
        try
        {
            if (Directory.Exists(path)) reason = "the store's path is a folder";
            else Connect(path);
        }
        catch (SqliteException e) { reason = e.Message; }
        catch (InvalidDataException e) { reason = e.Message; }
        catch (IOException e) { reason = e.Message; }
        catch (UnauthorizedAccessException e) { reason = e.Message; }
        if (reason == null) return;

        Close();
        _values.Clear();
        string aside = path + ".broken-" + AsideStamp();
        try
        {
            MoveAside(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(
                $"the saved progress at {path} cannot be read ({reason}) and cannot be moved aside ({e.Message})");
        }
        SetAsidePath = aside;
        _notice = RecoveredNoticeText;
        Log.Error($"store: {path} could not be read ({reason}); it was moved to {aside} and play goes on with a fresh store");
        try
        {
            Connect(path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Close();
            throw new StoreUnavailableException($"no store can be created at {path} ({e.Message})");
        }
    }

    static void MoveAside(string path, string aside)
    {
        if (Directory.Exists(path)) { Directory.Move(path, aside); return; }
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
    }

    void Connect(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Pooling off: closing really closes the file, and a fresh file at the same path is not served a stale handle.
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _db.Open();
        Exec("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
        Exec("CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY) STRICT, WITHOUT ROWID;");
        using (var check = _db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"the file fails its integrity check: {result}");
        }
        using (var read = _db.CreateCommand())
        {
            read.CommandText = "SELECT key, kind, value FROM kv;";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                string key = r.GetString(0);
                long kind = r.GetInt64(1);
                if (r.IsDBNull(2)) continue;
                switch ((StoredKind)kind)
                {
                    case StoredKind.Int: _values[key] = StoredValue.Of(unchecked((int)r.GetInt64(2))); break;
                    case StoredKind.Float: _values[key] = StoredValue.Of((float)r.GetDouble(2)); break;
                    case StoredKind.Text: _values[key] = StoredValue.Of(r.GetString(2)); break;
                    default: Log.Warning($"store: key \"{key}\" has an unknown kind {kind} and is ignored"); break;
                }
            }
        }
        _upsert = _db.CreateCommand();
        _upsert.CommandText = "INSERT INTO kv(key, kind, value) VALUES($k, $kind, $v) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _pValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$v" });
        _upsert.Prepare();
    }

    void Exec(string sql)
    {
        using var c = _db!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    void Close()
    {
        _upsert?.Dispose();
        _upsert = null;
        _db?.Dispose();
        _db = null;
    }

    /// <summary>
    /// The one-time notice for the player after the store had to be set aside: returns true and the text the
    /// first time it is asked, false afterwards (and always when nothing happened).
    /// </summary>
    public bool TryTakeNotice(out string text)
    {
        text = _notice ?? "";
        if (_notice == null) return false;
        _notice = null;
        return true;
    }

    /// <summary>True while a notice is waiting to be shown.</summary>
    public bool HasNotice => _notice != null;

    // ---- reads ----

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool TryGet(string key, out StoredValue value) => _values.TryGetValue(key, out value);

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Text ? v.Text : defaultValue;

    // ---- writes ----

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));
    public void SetString(string key, string value) => Set(key, StoredValue.Of(value ?? ""));

    public void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        if (_path != null) _pending[key] = value;
        if (Trace.Enabled) Trace.Write("store", ("key", key), ("value", value.Boxed));
    }

    /// <summary>Writes every pending change to the file now.</summary>
    public void Save()
    {
        _retryIn = 0;
        Commit();
    }

    /// <summary>
    /// Commits the pending writes in one transaction. Runs at the end of every frame; costs nothing when
    /// nothing was written. A failed commit keeps the writes pending and tries again a little later.
    /// </summary>
    public void Commit()
    {
        if (_pending.Count == 0 || _db == null) return;
        if (_retryIn > 0) { _retryIn--; return; }
        try
        {
            using var tx = _db.BeginTransaction();
            _upsert!.Transaction = tx;
            try
            {
                foreach (var (key, value) in _pending)
                {
                    _pKey!.Value = key;
                    _pKind!.Value = (int)value.Kind;
                    _pValue!.Value = value.Boxed;
                    _upsert.ExecuteNonQuery();
                }
                tx.Commit();
            }
            finally { _upsert.Transaction = null; }
            _pending.Clear();
            if (_lastFailure != null) { Log.Info("store: writing works again"); _lastFailure = null; }
        }
        catch (SqliteException e)
        {
            if (e.SqliteErrorCode is 11 or 26) { RecoverWhilePlaying(e.Message); return; }
            if (_lastFailure != e.Message) Log.Error($"store: saving failed ({e.Message}); the game keeps its progress in memory and retries");
            _lastFailure = e.Message;
            _retryIn = 60;
        }
    }

    /// <summary>The file went bad under a running game: set it aside and write everything known into a fresh one.</summary>
    void RecoverWhilePlaying(string reason)
    {
        var known = new Dictionary<string, StoredValue>(_values, StringComparer.Ordinal);
        Close();
        string path = _path!, aside = path + ".broken-" + AsideStamp();
        try
        {
            MoveAside(path, aside);
            _values.Clear();
            Connect(path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Close();
            Log.Error($"store: the file broke ({reason}) and no fresh one can be made ({e.Message}); progress is kept in memory only");
            foreach (var (k, v) in known) _values[k] = v;
            _pending.Clear();
            return;
        }
        SetAsidePath = aside;
        Log.Error($"store: {path} broke during play ({reason}); it was moved to {aside} and everything known was written to a fresh store");
        foreach (var (k, v) in known) { _values[k] = v; _pending[k] = v; }
        Commit();
    }

    /// <summary>Commits what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (_db != null)
        {
            _retryIn = 0;
            Commit();
            if (_pending.Count > 0) Log.Error($"store: {_pending.Count} change(s) could not be saved before closing");
        }
        Close();
    }
}

/// <summary>The store cannot be opened or created at all: a fatal start-up error.</summary>
public sealed class StoreUnavailableException(string message) : Exception(message);
