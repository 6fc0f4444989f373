namespace Freewheel.Platform.Core;

/// <summary>Severity of a diagnostic line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The platform log. Every diagnostic line of the game and the engine goes here and only here:
/// to the sinks the host installs (the log file in the data folder, the trace). Never to the player.
/// </summary>
public static class Log
{
    static readonly List<Action<LogLevel, string>> Sinks = new();

    public static void AddSink(Action<LogLevel, string> sink) { lock (Sinks) Sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (Sinks) Sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    // Interpolated lines are built with the invariant culture: the log is read by tools and tests.
    public static void Info(ref InvariantText message) => Write(LogLevel.Info, message.ToStringAndClear());
    public static void Warning(ref InvariantText message) => Write(LogLevel.Warning, message.ToStringAndClear());
    public static void Error(ref InvariantText message) => Write(LogLevel.Error, message.ToStringAndClear());

    public static void Write(LogLevel level, string message)
    {
        lock (Sinks)
        {
            for (int i = 0; i < Sinks.Count; i++)
            {
                try { Sinks[i](level, message); }
                catch { /* a broken sink must never take the game down */ }
            }
        }
    }
}
