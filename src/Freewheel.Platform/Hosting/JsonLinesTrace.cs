using System.Globalization;
using System.Buffers;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Hosting;

/// <summary>
/// Writes trace events as JSON lines: <c>{"t":…,"frame":…,"kind":…, fields…}</c>, t in unscaled seconds.
/// Lines are buffered within a frame and reach the file at <see cref="EndFrame"/>, after the store has
/// committed that frame, so a line in the file means its frame is complete.
/// </summary>
public sealed class JsonLinesTrace : ITraceSink, IDisposable
{
    readonly FileStream _file;
    readonly ArrayBufferWriter<byte> _line = new(16 * 1024); // this frame's lines
    readonly Utf8JsonWriter _json;
    readonly object _gate = new();
    bool _dirty, _failed, _failureLogged;

    public string Path { get; }

    readonly Clock? _clock;

    /// <summary>Writes to <paramref name="path"/>; times come from <paramref name="clock"/> (or the running engine's).</summary>
    public JsonLinesTrace(string path, Clock? clock = null)
    {
        _clock = clock;
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        // The writer fills the frame's buffer; writing straight into the file would push lines out mid-frame.
        _json = new Utf8JsonWriter(_line, new JsonWriterOptions { SkipValidation = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public void Write(string kind, ReadOnlySpan<(string Key, object? Value)> fields)
    {
        lock (_gate)
        {
            Begin(kind);
            foreach (var (key, value) in fields) WriteField(key, value);
            End();
        }
    }

    /// <summary>A pose line without boxing: position and speed of the followed vehicle.</summary>
    public void WritePose(string name, Vector3 position, float speed)
    {
        lock (_gate)
        {
            Begin("pose");
            _json.WriteString("name", name);
            _json.WriteStartArray("position");
            _json.WriteNumberValue(Round(position.X)); _json.WriteNumberValue(Round(position.Y)); _json.WriteNumberValue(Round(position.Z));
            _json.WriteEndArray();
            _json.WriteNumber("speed", Round(speed));
            End();
        }
    }

    void Begin(string kind)
    {
        var clock = _clock ?? Engine.Current?.Clock;
        _json.WriteStartObject();
        _json.WriteNumber("t", Math.Round(clock?.UnscaledTimeAsDouble ?? 0.0, 4));
        _json.WriteNumber("frame", clock?.FrameCount ?? 0);
        _json.WriteString("kind", kind);
    }

    void End()
    {
        _json.WriteEndObject();
        _json.Flush();
        _line.GetSpan(1)[0] = (byte)'\n';
        _line.Advance(1);
        _json.Reset(_line);
        _dirty = true;
    }

    static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 4) + 0.0 : 0; // + 0.0 turns -0 into 0

    void WriteField(string key, object? value)
    {
        switch (value)
        {
            case null: _json.WriteNull(key); break;
            case string s: _json.WriteString(key, s); break;
            case bool b: _json.WriteBoolean(key, b); break;
            case int i: _json.WriteNumber(key, i); break;
            case long l: _json.WriteNumber(key, l); break;
            case float f: if (float.IsFinite(f)) _json.WriteNumber(key, f); else _json.WriteString(key, f.ToString(CultureInfo.InvariantCulture)); break;
            case double d: if (double.IsFinite(d)) _json.WriteNumber(key, d); else _json.WriteString(key, d.ToString(CultureInfo.InvariantCulture)); break;
            case Vector3 v:
                _json.WriteStartArray(key);
                _json.WriteNumberValue(Round(v.X)); _json.WriteNumberValue(Round(v.Y)); _json.WriteNumberValue(Round(v.Z));
                _json.WriteEndArray();
                break;
            default: _json.WriteString(key, value.ToString()); break;
        }
    }

    /// <summary>Pushes this frame's lines to the file.</summary>
    public void EndFrame()
    {
        lock (_gate)
        {
            if (!_dirty) return;
            try
            {
                if (!_failed)
                {
                    _file.Write(_line.WrittenSpan);
                    _file.Flush();
                }
            }
            catch (IOException e)
            {
                // A full disk ends the trace, not the game; the log says so (the trace no longer can).
                _failed = true;
                FailedBecause = e.Message;
            }
            _line.ResetWrittenCount();
            _json.Reset(_line);
            _dirty = false;
        }
        if (FailedBecause is { } why && !_failureLogged)
        {
            _failureLogged = true;
            Log.Error($"trace: writing {Path} failed ({why}); the rest of the run is not traced");
        }
    }

    /// <summary>Why the trace stopped being written, or null while it works.</summary>
    public string? FailedBecause { get; private set; }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _json.Flush();
                if (!_failed) _file.Write(_line.WrittenSpan);
                _json.Dispose();
                _file.Flush();
            }
            catch (IOException) { /* already reported, or nothing more can be said */ }
            finally { _file.Dispose(); }
        }
    }
}
