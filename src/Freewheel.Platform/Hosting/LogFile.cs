using System.Globalization;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Hosting;

/// <summary>The platform log file in the data folder. Each line carries the wall clock, the game clock and the level.</summary>
public sealed class LogFile : IDisposable
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "freewheel.log";
    const long KeepBelowBytes = 1L << 20;

    readonly StreamWriter _writer;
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
        // One older generation is kept, so the file never grows without bound.
        if (File.Exists(Path) && new FileInfo(Path).Length > KeepBelowBytes) File.Move(Path, Path + ".1", overwrite: true);
        _writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        _sink = Write;
        _writer.WriteLine($"{Stamp()} ---- run started");
        Log.AddSink(_sink);
    }

    string Stamp() => (_wallClock ?? Time.WallClock).GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    void Write(LogLevel level, string message)
    {
        var clock = _clock ?? Engine.Current?.Clock;
        var line = clock == null
            ? $"{Stamp()} {Level(level)} {message}"
            : $"{Stamp()} t={clock.UnscaledTime.ToString("0.000", CultureInfo.InvariantCulture)} frame={clock.FrameCount} {Level(level)} {message}";
        lock (_writer) _writer.WriteLine(line);
    }

    static string Level(LogLevel l) => l switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        lock (_writer) _writer.Dispose();
    }
}
