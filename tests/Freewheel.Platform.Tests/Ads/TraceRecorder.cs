/*
 * Collects trace output as text by holding the global Trace.Sink from construction until Dispose
 * puts the earlier sink back, so it belongs in a using declaration.
 */
using System.Globalization;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Tests.Ads;

/// <summary>Keeps the trace lines of a test, as "kind request=… kind=… result=…".</summary>
sealed class TraceRecorder : ITraceSink, IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this reads the old sink before it is
    /// replaced.
    /// </summary>
    readonly ITraceSink? _previous = Trace.Sink;
    public readonly List<string> Lines = new();

    public TraceRecorder() => Trace.Sink = this;

    public void Write(string kind, ReadOnlySpan<(string Key, object? Value)> fields)
    {
        var parts = new List<string> { kind };
        foreach (var (k, v) in fields) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{k}={v}"));
        Lines.Add(string.Join(' ', parts));
    }

    /// <summary>
    /// The added space matches the kind as a whole word.
    /// </summary>
    public IEnumerable<string> Of(string kind) => Lines.Where(l => l.StartsWith(kind + " ", StringComparison.Ordinal));

    public void Dispose() => Trace.Sink = _previous;
}
