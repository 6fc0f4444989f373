using System.Globalization;
using System.Text.Json;
using Freewheel.Platform.Core;

namespace Freewheel.Content.Levels;

/// <summary>
/// Reads the fields of one level file and turns every wrong or missing value into a
/// <see cref="LevelDataException"/> that names the field by its path ("ramps[2].height"). Every number is read
/// against its bound in <see cref="LevelLimits"/>, every list and text against its largest size.
/// </summary>
internal sealed class LevelJsonReader(string file, int level)
{
    public string File { get; } = file;
    public int Level { get; } = level;

    public LevelDataException Fail(string field, string problem) => new(File, Level, field, problem);

    public JsonElement Object(JsonElement parent, string path, string name, bool required = true) =>
        Member(parent, path, name, required, JsonValueKind.Object, "must be an object");

    /// <summary>A list of at most <paramref name="maxCount"/> entries; an absent optional one is the default element.</summary>
    public JsonElement Array(JsonElement parent, string path, string name, int maxCount, bool required = false)
    {
        var e = Member(parent, path, name, required, JsonValueKind.Array, "must be a list");
        if (e.ValueKind == JsonValueKind.Array) Count(e, Join(path, name), maxCount);
        return e;
    }

    /// <summary>Fails when a list holds more than <paramref name="maxCount"/> entries.</summary>
    public void Count(JsonElement list, string field, int maxCount)
    {
        int n = list.GetArrayLength();
        if (n > maxCount)
            throw Fail(field, string.Create(CultureInfo.InvariantCulture, $"has {n} entries; a level holds at most {maxCount}"));
    }

    /// <summary>A member of one kind; an absent optional one is the default element.</summary>
    JsonElement Member(JsonElement parent, string path, string name, bool required, JsonValueKind kind, string wrongKind)
    {
        string field = Join(path, name);
        if (!parent.TryGetProperty(name, out var e))
        {
            if (required) throw Fail(field, "missing");
            return default;
        }
        if (e.ValueKind != kind) throw Fail(field, wrongKind);
        return e;
    }

    public float Number(JsonElement parent, string path, string name, LevelLimit limit, float? fallback = null)
    {
        string field = Join(path, name);
        if (!parent.TryGetProperty(name, out var e))
        {
            if (fallback is { } f) return f;
            throw Fail(field, "missing");
        }
        return Number(e, field, limit);
    }

    public float Number(JsonElement e, string field, LevelLimit limit)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
            throw Fail(field, $"must be a number, not {Describe(e)}");
        if (!limit.Holds(d)) throw Fail(field, $"is {Describe(e)}; {limit.Describe()}");
        return (float)d;
    }

    public int Integer(JsonElement parent, string path, string name, LevelLimit limit, int? fallback = null)
    {
        string field = Join(path, name);
        if (!parent.TryGetProperty(name, out var e))
        {
            if (fallback is { } f) return f;
            throw Fail(field, "missing");
        }
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i))
            throw Fail(field, $"must be a whole number, not {Describe(e)}");
        if (!limit.Holds(i)) throw Fail(field, $"is {Describe(e)}; {limit.Describe()}");
        return i;
    }

    /// <summary>A text of at most <paramref name="maxLength"/> characters without control characters.</summary>
    public string Text(JsonElement parent, string path, string name, int maxLength, string? fallback = null)
    {
        string field = Join(path, name);
        if (!parent.TryGetProperty(name, out var e))
        {
            if (fallback != null) return fallback;
            throw Fail(field, "missing");
        }
        if (e.ValueKind != JsonValueKind.String) throw Fail(field, $"must be a text, not {Describe(e)}");
        string s = e.GetString() ?? "";
        if (s.Length > maxLength)
            throw Fail(field, string.Create(CultureInfo.InvariantCulture, $"is {s.Length} characters long; at most {maxLength}"));
        foreach (char c in s)
            if (char.IsControl(c)) throw Fail(field, $"holds a control character ({Describe(e)})");
        return s;
    }

    public bool Flag(JsonElement parent, string path, string name, bool fallback)
    {
        string field = Join(path, name);
        if (!parent.TryGetProperty(name, out var e)) return fallback;
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(field, $"must be true or false, not {Describe(e)}"),
        };
    }

    /// <summary>Fails on a field the format does not know, which is nearly always a typing slip.</summary>
    public void OnlyKnown(JsonElement obj, string path, params string[] known)
    {
        foreach (var p in obj.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0)
                throw Fail(Join(path, MessageText.Clean(p.Name, 40)), "unknown field (known: " + string.Join(", ", known) + ")");
    }

    public static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;
    public static string Index(string path, int i) => path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>A value as a message shows it: escaped and cut, so no file can make a message huge.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "the text \"" + MessageText.Clean(e.GetString()) + "\"",
        JsonValueKind.Number => MessageText.Clean(e.GetRawText(), 24),
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
