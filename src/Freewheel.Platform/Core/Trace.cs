namespace Freewheel.Platform.Core;

/// <summary>Receives trace events (the host writes them as JSON lines).</summary>
public interface ITraceSink
{
    void Write(string kind, ReadOnlySpan<(string Key, object? Value)> fields);
}

/// <summary>
/// The machine-readable trace of a run: scene loads, log lines, store writes, UI changes, clicks,
/// adverts and poses. Off unless the host installs a sink.
/// </summary>
public static class Trace
{
    public static ITraceSink? Sink { get; set; }
    public static bool Enabled => Sink != null;

    public static void Write(string kind, params (string Key, object? Value)[] fields) => Sink?.Write(kind, fields);
}
