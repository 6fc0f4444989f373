namespace Freewheel.Platform.Storage;

/// <summary>Kind of a stored value; the numbers are the store file's format.</summary>
public enum StoredKind : byte { Int = 1, Float = 2, Text = 3 }

/// <summary>One value of the key-value store: a 32-bit integer, a 32-bit float or a text.</summary>
public readonly struct StoredValue : IEquatable<StoredValue>
{
    public StoredKind Kind { get; }
    readonly int _int;
    readonly float _float;
    readonly string? _text;

    StoredValue(StoredKind kind, int i, float f, string? s) { Kind = kind; _int = i; _float = f; _text = s; }

    public static StoredValue Of(int value) => new(StoredKind.Int, value, 0f, null);
    public static StoredValue Of(float value) => new(StoredKind.Float, 0, value, null);
    public static StoredValue Of(string value) => new(StoredKind.Text, 0, 0f, value ?? "");

    public int Int => _int;
    public float Float => _float;
    public string Text => _text ?? "";

    /// <summary>The value boxed for the database and the trace.</summary>
    public object Boxed => Kind switch
    {
        StoredKind.Int => _int,
        StoredKind.Float => _float,
        _ => Text,
    };

    public bool Equals(StoredValue other) =>
        Kind == other.Kind && _int == other._int && _float.Equals(other._float) && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is StoredValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Kind, _int, _float, _text);

    public override string ToString() => Kind switch
    {
        StoredKind.Int => _int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        StoredKind.Float => _float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => Text,
    };
}
