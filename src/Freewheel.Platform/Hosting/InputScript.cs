using System.Globalization;
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Input;

namespace Freewheel.Platform.Hosting;

public enum InputActionKind { Click, Press, Hold, Axis, Drag, Shot, Button }

/// <summary>One line of an input script: what to do, at which unscaled time, from which line.</summary>
public sealed record InputAction(int Line, float Time, InputActionKind Kind)
{
    /// <summary>Object name (click, drag), axis name (axis) or file path (shot).</summary>
    public string Name { get; init; } = "";
    public Key Key { get; init; }
    /// <summary>Gamepad button number (button, hold-button); see <see cref="GamepadButtons"/>.</summary>
    public int Button { get; init; } = -1;
    /// <summary>Stick axis number (axis on LeftStickX, LeftStickY, RightStickX, RightStickY), else −1.</summary>
    public int Stick { get; init; } = -1;
    public float Value { get; init; }
    public Vector2 Offset { get; init; }
    public float Seconds { get; init; }
}

/// <summary>A script line that cannot be read; the message names the source and the line.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// An input script: one action per line, <c>TIME ACTION ARGS…</c>, TIME in unscaled seconds from the start,
/// <c>#</c> starting a comment. Actions: <c>click NAME</c>, <c>press KEY</c>, <c>hold KEY SECONDS</c>,
/// <c>axis NAME VALUE SECONDS</c> (a virtual axis, or a gamepad stick: LeftStickX, LeftStickY, RightStickX, RightStickY),
/// <c>button NAME</c> and <c>hold-button NAME SECONDS</c> (gamepad buttons: A, B, X, Y, LB, RB, Back, Start, LS, RS and
/// the d-pad's Up, Down, Left, Right), <c>drag NAME DX DY SECONDS</c> (pixels, y up), <c>shot PATH</c>.
/// Object names may contain spaces or be quoted, and may be paths ("PausePanel/restart") to tell apart objects of one name.
/// </summary>
public sealed class InputScript
{
    public string Source { get; }
    /// <summary>The actions in time order (lines with equal times keep their order).</summary>
    public IReadOnlyList<InputAction> Actions { get; }

    InputScript(string source, List<InputAction> actions)
    {
        Source = source;
        Actions = actions.OrderBy(a => a.Time).ThenBy(a => a.Line).ToArray();
    }

    public static InputScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{MessageText.Clean(path, 160)}: cannot read the input script: {e.Message}");
        }
        return Parse(text, MessageText.Clean(Path.GetFileName(path)));
    }

    public static InputScript Parse(string text, string source = "input")
    {
        var actions = new List<InputAction>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var a = ParseLine(lines[i].TrimEnd('\r'), i + 1, source);
            if (a != null) actions.Add(a);
        }
        return new InputScript(source, actions);
    }

    static InputAction? ParseLine(string line, int number, string source)
    {
        var tokens = Tokenise(line, number, source);
        if (tokens.Count == 0) return null;
        InputScriptException Fail(string why) => new($"{source}:{number}: {why}");

        if (!float.TryParse(tokens[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !float.IsFinite(time) || time < 0f)
            throw Fail($"\"{MessageText.Clean(tokens[0])}\" is not a time in seconds");
        if (tokens.Count < 2) throw Fail("an action is missing after the time");
        var action = tokens[1].ToLowerInvariant();
        var args = tokens.GetRange(2, tokens.Count - 2);

        float Number(string s, string what)
        {
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Fail($"{what} \"{MessageText.Clean(s)}\" is not a number");
            return v;
        }
        float Seconds(string s)
        {
            var v = Number(s, "seconds");
            if (v < 0f) throw Fail($"seconds \"{MessageText.Clean(s)}\" must not be negative");
            return v;
        }
        int PadButtonOf(string s) => GamepadButtons.TryParse(s, out var b) ? b
            : throw Fail($"\"{MessageText.Clean(s)}\" is not a gamepad button (use {GamepadButtons.Known})");
        Key KeyOf(string s) => KeyNames.TryParse(s, out var k) ? k : throw Fail($"\"{MessageText.Clean(s)}\" is not a key name");
        string NameOf(List<string> parts) => string.Join(' ', parts);

        switch (action)
        {
            case "click":
                if (args.Count == 0) throw Fail("click needs an object name");
                return new InputAction(number, time, InputActionKind.Click) { Name = NameOf(args) };
            case "press":
                if (args.Count != 1) throw Fail("press needs one key, as in \"press Space\"");
                return new InputAction(number, time, InputActionKind.Press) { Key = KeyOf(args[0]) };
            case "hold":
                if (args.Count != 2) throw Fail("hold needs a key and seconds, as in \"hold W 2\"");
                return new InputAction(number, time, InputActionKind.Hold) { Key = KeyOf(args[0]), Seconds = Seconds(args[1]) };
            case "axis":
            {
                if (args.Count < 3) throw Fail("axis needs a name, a value and seconds, as in \"axis Horizontal -1 0.5\"");
                var name = NameOf(args.GetRange(0, args.Count - 2));
                int stick = -1;
                for (int i = 0; i < DeviceState.StickAxisNames.Count; i++)
                    if (string.Equals(DeviceState.StickAxisNames[i], name, StringComparison.OrdinalIgnoreCase)) stick = i;
                if (stick >= 0)
                {
                    var v = Number(args[^2], "value");
                    if (v < -1f || v > 1f) throw Fail($"a stick value runs from -1 to 1, not \"{MessageText.Clean(args[^2])}\"");
                    return new InputAction(number, time, InputActionKind.Axis)
                    { Name = DeviceState.StickAxisNames[stick], Stick = stick, Value = v, Seconds = Seconds(args[^1]) };
                }
                if (!VirtualAxis.StandardNames.Contains(name))
                    throw Fail($"\"{MessageText.Clean(name)}\" is not an axis (use {string.Join(", ", VirtualAxis.StandardNames.Concat(DeviceState.StickAxisNames).Select(n => $"\"{n}\""))})");
                return new InputAction(number, time, InputActionKind.Axis)
                { Name = name, Value = Number(args[^2], "value"), Seconds = Seconds(args[^1]) };
            }
            case "button":
                if (args.Count != 1) throw Fail("button needs one gamepad button, as in \"button A\"");
                return new InputAction(number, time, InputActionKind.Button) { Button = PadButtonOf(args[0]) };
            case "hold-button":
                if (args.Count != 2) throw Fail("hold-button needs a gamepad button and seconds, as in \"hold-button A 2\"");
                return new InputAction(number, time, InputActionKind.Button) { Button = PadButtonOf(args[0]), Seconds = Seconds(args[1]) };
            case "drag":
                if (args.Count < 4) throw Fail("drag needs a name, DX, DY and seconds, as in \"drag Stick 0 80 1\"");
                return new InputAction(number, time, InputActionKind.Drag)
                {
                    Name = NameOf(args.GetRange(0, args.Count - 3)),
                    Offset = new Vector2(Number(args[^3], "DX"), Number(args[^2], "DY")),
                    Seconds = Seconds(args[^1]),
                };
            case "shot":
                if (args.Count == 0) throw Fail("shot needs a file path");
                return new InputAction(number, time, InputActionKind.Shot) { Name = NameOf(args) };
            default:
                throw Fail($"unknown action \"{MessageText.Clean(tokens[1])}\" (use click, press, hold, axis, button, hold-button, drag or shot)");
        }
    }

    /// <summary>Splits at blanks, keeping "quoted parts" whole, and stops at a # outside quotes.</summary>
    static List<string> Tokenise(string line, int number, string source)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#') break;
            if (c == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw new InputScriptException($"{source}:{number}: a quote is not closed");
                tokens.Add(line.Substring(i + 1, end - i - 1));
                i = end + 1;
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#') i++;
            tokens.Add(line[start..i]);
        }
        return tokens;
    }
}
