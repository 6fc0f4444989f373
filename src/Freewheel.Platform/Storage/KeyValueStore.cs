using System.Globalization;
using Freewheel.Platform.Core;
using Microsoft.Data.Sqlite;

namespace Freewheel.Platform.Storage;

/// <summary>
/// The game's key-value store: integers, floats and texts under case-sensitive keys, kept in one SQLite file.
/// Reads come from memory, so a write is readable at once. Writes wait in memory until <see cref="Commit"/>,
/// which the engine runs at the end of every frame, so a crash loses at most the frame it happens in.
/// A file that cannot be read is moved aside (never deleted) and play goes on with a fresh store; a file
/// written by a newer version of the game is refused untouched. A commit that fails is retried, logged, and
/// reported once per streak through <see cref="SaveFailed"/>, so the player can be told; it is never thrown at the game.
/// The file carries its format version in SQLite's user_version.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>The file name of the store inside the data folder.</summary>
    public const string FileName = "progress.db";

    /// <summary>What the player is told when the store had to be set aside.</summary>
    public const string RecoveredNoticeText =
        "Your saved progress could not be read, so the game started with fresh progress. The old file was kept.";

    /// <summary>The format version this game writes and reads (SQLite's user_version); files of version 0 predate it.</summary>
    public const int FormatVersion = 1;

    /// <summary>The journal files SQLite keeps beside the store.</summary>
    public static readonly string[] JournalSuffixes = { "-wal", "-shm", "-journal" };

    /// <summary>Raised with the player's text at the first failed commit of a streak of failures.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>Raised when a commit works again after failures.</summary>
    public event Action? SaveRecovered;

    /// <summary>Why saving fails at the moment (for the log and the exit line), or null while saving works.</summary>
    public string? SaveProblem => _lastFailure;

    /// <summary>True when writes are waiting that the file does not hold yet (a file-backed store only).</summary>
    public bool HasUnsavedChanges => _path != null && _pending.Count > 0;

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
        SetAsideJournalFolders(path);
        string? reason = null;
        bool read = false;
        try
        {
            if (Directory.Exists(path)) reason = "the store's path is a folder";
            else
            {
                ReadFile(path);
                read = true;
                Connect(path);
            }
        }
        catch (SqliteException e) when (read && IsWriteRefused(e.SqliteErrorCode))
        {
            // Readable but not writable (say, owned by another user): play on with what it holds and keep trying.
            Close();
            Log.Warning($"store: {path} can be read but not written ({e.Message}); saving is tried at each change");
            return;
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
        if (File.Exists(path)) File.Move(path, aside);
        foreach (var suffix in JournalSuffixes)
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
    }

    /// <summary>
    /// A folder where SQLite wants a journal file is no damage of the store: it is moved aside on its own, so the
    /// good store beside it is used as it is.
    /// </summary>
    void SetAsideJournalFolders(string path)
    {
        foreach (var suffix in JournalSuffixes)
        {
            string journal = path + suffix;
            if (!Directory.Exists(journal)) continue;
            string aside = journal + ".blocked-" + AsideStamp();
            try { Directory.Move(journal, aside); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StoreUnavailableException($"{journal} is a folder where the saved progress keeps its journal, and it cannot be moved ({e.Message})");
            }
            Log.Warning($"store: {journal} was a folder in the place of the store's journal; it was moved to {aside}");
        }
    }

    /// <summary>
    /// Reads every row of an existing file through a read-only connection, so a file that is refused is not
    /// changed. Throws <see cref="InvalidDataException"/> for anything that is not this game's store read row by
    /// row, and <see cref="StoreTooNewException"/> for a store of a newer format.
    /// </summary>
    void ReadFile(string path)
    {
        if (!File.Exists(path) || new FileInfo(path).Length == 0) return;
        // The version is read from the file's header before SQLite opens it, which may add journal files.
        if (HeaderVersion(path) is { } headerVersion && headerVersion > FormatVersion) throw TooNew(path, headerVersion);
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly,
        }.ToString());
        db.Open();
        object? Scalar(string sql)
        {
            using var c = db.CreateCommand();
            c.CommandText = sql;
            return c.ExecuteScalar();
        }
        if (Scalar("PRAGMA quick_check;") as string is var check && check != "ok")
            throw new InvalidDataException($"the file fails its integrity check: {MessageText.Clean(check)}");
        long version = Scalar("PRAGMA user_version;") is long v ? v : 0;
        if (version > FormatVersion) throw TooNew(path, version);
        long tables = Scalar("SELECT count(*) FROM sqlite_schema WHERE type = 'table';") is long t ? t : 0;
        if (tables == 0) return; // an empty database: a fresh store
        if (Scalar("SELECT count(*) FROM pragma_table_info('kv') WHERE name IN ('key', 'kind', 'value');") is not 3L)
            throw new InvalidDataException("it holds no table of saved progress, so it is not this game's store");

        using var read = db.CreateCommand();
        read.CommandText = "SELECT key, kind, value FROM kv;";
        using var r = read.ExecuteReader();
        int row = 0;
        while (r.Read())
        {
            row++;
            if (r.GetValue(0) is not string key)
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"row {row} has no text key"));
            if (r.GetValue(1) is not long kind)
                throw new InvalidDataException($"the key \"{MessageText.Clean(key)}\" has no kind");
            object value = r.GetValue(2);
            if (value is DBNull) continue;
            switch ((StoredKind)kind, value)
            {
                case (StoredKind.Int, long i): _values[key] = StoredValue.Of(unchecked((int)i)); break;
                case (StoredKind.Float, double f): _values[key] = StoredValue.Of((float)f); break;
                case (StoredKind.Float, long f): _values[key] = StoredValue.Of((float)f); break;
                case (StoredKind.Text, string text): _values[key] = StoredValue.Of(text); break;
                case (StoredKind.Int or StoredKind.Float or StoredKind.Text, _):
                    throw new InvalidDataException($"the value of the key \"{MessageText.Clean(key)}\" does not match its kind");
                default:
                    Log.Warning(string.Create(CultureInfo.InvariantCulture, $"store: key \"{MessageText.Clean(key)}\" has an unknown kind {kind} and is ignored"));
                    break;
            }
        }
    }

    static StoreTooNewException TooNew(string path, long version) => new(string.Create(CultureInfo.InvariantCulture,
        $"the saved progress at {path} was written by a newer version of the game (format {version}; this one reads up to {FormatVersion}) and is left as it is. Update the game, or pass --data-dir with another folder"));

    /// <summary>SQLite's user_version from the database header (bytes 60..63, big-endian), or null when the file is no SQLite database.</summary>
    static long? HeaderVersion(string path)
    {
        Span<byte> header = stackalloc byte[64];
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            if (f.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return null;
        if (!header[..16].SequenceEqual("SQLite format 3\0"u8)) return null;
        return System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[60..]);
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
        using (var version = _db.CreateCommand())
        {
            version.CommandText = "PRAGMA user_version;";
            if (version.ExecuteScalar() is long v && v < FormatVersion)
                Exec(string.Create(CultureInfo.InvariantCulture, $"PRAGMA user_version = {FormatVersion};"));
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
        if (_pending.Count == 0 || _path == null) return;
        if (_retryIn > 0) { _retryIn--; return; }
        try
        {
            if (_db == null) Connect(_path);
            using var tx = _db!.BeginTransaction();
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
            if (_lastFailure != null)
            {
                Log.Info("store: saving works again; everything is saved");
                _lastFailure = null;
                SaveRecovered?.Invoke();
            }
        }
        catch (SqliteException e)
        {
            if (e.SqliteErrorCode is 11 or 26 && _db != null) { RecoverWhilePlaying(e.Message); return; }
            NoteSaveFailure(e.SqliteErrorCode, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close();
            NoteSaveFailure(0, e.Message);
        }
    }

    /// <summary>Frames between two tries while saving fails.</summary>
    public const int RetryFrames = 60;

    static bool IsWriteRefused(int sqliteCode) => sqliteCode is 3 or 8 or 14 or 23; // PERM, READONLY, CANTOPEN, AUTH

    void NoteSaveFailure(int sqliteCode, string message)
    {
        _retryIn = RetryFrames;
        bool first = _lastFailure == null;
        if (_lastFailure != message)
            Log.Error($"store: saving to {_path} failed ({message}); the game keeps its progress in memory and retries");
        _lastFailure = message;
        if (first) SaveFailed?.Invoke(PlayerText(sqliteCode));
    }

    /// <summary>What the player is told when saving fails: what happened and what to do.</summary>
    public static string PlayerText(int sqliteCode) => sqliteCode switch
    {
        13 => "The disk is full, so your progress is not being saved. Free some disk space; the game keeps trying.",
        3 or 8 or 14 or 23 => "Your progress file cannot be written (it may belong to another user), so progress is not being saved. Make it writable; the game keeps trying.",
        _ => "Your progress is not being saved: the progress file refuses writes. The log has the details; the game keeps trying.",
    };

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
            foreach (var (k, v) in known) { _values[k] = v; _pending[k] = v; }
            Log.Error($"store: the file broke ({reason}) and no fresh one can be made ({e.Message}); progress is kept in memory and saving is retried");
            NoteSaveFailure(e is SqliteException se ? se.SqliteErrorCode : 0, e.Message);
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
        if (_path != null && _pending.Count > 0)
        {
            _retryIn = 0;
            Commit();
            if (_pending.Count > 0) Log.Error($"store: {_pending.Count} change(s) could not be saved before closing ({_lastFailure})");
        }
        Close();
    }
}

/// <summary>The store cannot be opened or created at all: a fatal start-up error.</summary>
public sealed class StoreUnavailableException(string message) : Exception(message);

/// <summary>The store was written by a newer version of the game; it is left untouched. The message says what to do.</summary>
public sealed class StoreTooNewException(string message) : Exception(message);
