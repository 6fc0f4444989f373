using System.Globalization;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Hosting;

/// <summary>
/// The platform log file in the data folder. Each line carries the wall clock, the game clock and the level.
/// The file stays under <see cref="MaxBytes"/>: when a line would take it over, it becomes the one older
/// generation ("freewheel.log.1") and a new file starts, at start-up and while running alike.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "freewheel.log";
    /// <summary>The older generation's suffix.</summary>
    public const string OlderSuffix = ".1";
    /// <summary>Largest size of one generation of the log.</summary>
    public const long MaxBytes = 1L << 20;
    /// <summary>Longest line kept; a longer message is cut (one message never fills the log).</summary>
    public const int MaxLineChars = 8192;

    readonly object _gate = new();
    StreamWriter _writer;
    long _bytes;
    readonly Action<LogLevel, string> _sink;

    public string Path { get; }

    readonly Clock? _clock;
    readonly TimeProvider? _wallClock;

    /// <param name="wallClock">Stamps the lines; null for the running engine's wall clock.</param>
    public LogFile(string dataDir, Clock? clock = null, TimeProvider? wallClock = null)
    {
        _clock = clock;
        _wallClock = wallClock;
        Path = System.IO.Path.Combine(dataDir, FileName);
        _writer = OpenGeneration(0);
        _sink = Write;
        Append($"{Stamp()} ---- run started");
        Log.AddSink(_sink);
    }

    /// <summary>Opens the current file for appending; moves it to the older generation first when it has no room.</summary>
    StreamWriter OpenGeneration(long room)
    {
        if (File.Exists(Path) && new FileInfo(Path).Length + room > MaxBytes) File.Move(Path, Path + OlderSuffix, overwrite: true);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        _bytes = stream.Length;
        return new StreamWriter(stream) { AutoFlush = true };
    }

    /// <summary>Writes one line, starting a new generation when it would take the file over its size.</summary>
    void Append(string line)
    {
        if (line.Length > MaxLineChars) line = string.Concat(line.AsSpan(0, MaxLineChars), " … (cut)");
        long size = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
        lock (_gate)
        {
            if (_bytes + size > MaxBytes && _bytes > 0)
            {
                _writer.Dispose();
                _writer = OpenGeneration(size);
            }
            _writer.WriteLine(line);
            _bytes += size;
        }
    }

    string Stamp() => (_wallClock ?? Time.WallClock).GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    void Write(LogLevel level, string message)
    {
        var clock = _clock ?? Engine.Current?.Clock;
        var line = clock == null
            ? $"{Stamp()} {Level(level)} {message}"
            : $"{Stamp()} t={clock.UnscaledTimeAsDouble.ToString("0.000", CultureInfo.InvariantCulture)} frame={clock.FrameCount} {Level(level)} {message}";
        Append(line);
    }

    static string Level(LogLevel l) => l switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        lock (_gate) _writer.Dispose();
    }
}
