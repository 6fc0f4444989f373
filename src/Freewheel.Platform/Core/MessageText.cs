using System.Text;

namespace Freewheel.Platform.Core;

/// <summary>
/// Makes outside text safe to show in a one-line message: control characters become visible escapes
/// (a script line cannot drive the terminal), and anything longer than a line is cut with a mark.
/// </summary>
public static class MessageText
{
    /// <summary>How much of one quoted value a message shows.</summary>
    public const int DefaultMaxLength = 80;

    /// <summary>Escapes control characters as \n, \t, \e, \xNN or \uNNNN and cuts to <paramref name="maxLength"/> characters.</summary>
    public static string Clean(string? text, int maxLength = DefaultMaxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        int i = 0;
        for (; i < text.Length && sb.Length < maxLength; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\x1b': sb.Append("\\e"); break;
                default:
                    if (c < 0x20 || c == 0x7f) sb.Append("\\x").Append(((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
                    else if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\u202e' or '\u200f' or '\u200e')
                        sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (i < text.Length)
            sb.Append("… (").Append((text.Length - i).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" more characters)");
        return sb.ToString();
    }

    /// <summary>
    /// Turns a message into one line ending in exactly one full stop: control characters escaped, cut at
    /// <paramref name="maxLength"/>, trailing stops and spaces folded into one stop.
    /// </summary>
    public static string Sentence(string message, int maxLength = 400)
    {
        var s = Clean(message, maxLength).TrimEnd();
        while (s.EndsWith('.')) s = s[..^1].TrimEnd();
        if (s.Length == 0) return s;
        return s.EndsWith('?') || s.EndsWith('!') ? s : s + ".";
    }
}
