/*
 * Turns the argument array into a HostOptions, and turns the separate clock text into a time
 * provider. TryParse walks the arguments once, splits off an inline "=value", and lets a switch
 * check and store each option, with TryParseSize and TryParseSet handling the compound values. The
 * parsers report bad input by returning false with a message instead of throwing, and TryParse
 * stops at the first error. Nothing here prints, opens a file or reads the environment, so the
 * caller passes in the clock text and acts on Help.
 */
using System.Globalization;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Storage;

namespace Freewheel.Desktop;

/// <summary>The command line: parses the options into <see cref="HostOptions"/> or gives a one-line reason.</summary>
public static class CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in TryParse: a new option needs its text here and its case
    /// there, and one without a value also belongs in the check after the switch. The defaults
    /// quoted here are not set in this class; an option that is not given leaves HostOptions as
    /// constructed.
    /// </summary>
    public const string Usage = """
        usage: freewheel [options]
        With no option the game opens its window on the boot scene.

          --data-dir DIR        where the saved progress, caches and the log live (default: $XDG_DATA_HOME/freewheel);
                                an empty folder is a fresh install
          --headless            no window and no audio; frames are stepped at --fps as fast as possible
          --seconds N           stop after N seconds of game clock (unscaled) and exit 0
          --scene NAME|INDEX    start in that scene instead of the boot scene
          --input FILE          play an input script (one "TIME ACTION ARGS" per line)
          --trace FILE          write the trace of the run as JSON lines
          --pose-interval S     seconds between the trace's pose lines (default 0.5; 0 writes one every frame)
          --screenshot T:PATH   save a PNG of the frame at unscaled time T (window only); repeatable
          --set KEY=VALUE       store an integer (or, with a decimal point, a float) before the game starts; repeatable
          --autopilot           in a level scene, ride the level along its route
          --size WxH            window size (default 1280x720)
          --fps N               frame rate (default 60)
          --platform NAME       report the platform as desktop, android or ios (for trying the phone paths)
          --help                show this text

        Environment: FREEWHEEL_CLOCK=YYYY-MM-DDTHH:MM[:SS] starts the wall clock (date and time of day) at that
        local time; it runs on from there.

        Exit codes: 0 done, 1 the game could not start or stopped on an error, 2 bad arguments or input script.
        """;

    /// <summary>The environment variable that sets the wall clock's start.</summary>
    public const string ClockVariable = "FREEWHEEL_CLOCK";

    /// <summary>
    /// The quoted T is a literal letter. Parsing is exact, so a zone suffix, a space in place of
    /// the T or a date without a time is refused.
    /// </summary>
    static readonly string[] ClockFormats = { "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss" };

    /// <summary>
    /// The wall clock <see cref="ClockVariable"/> asks for: null (the computer's) when it is not set, a clock
    /// running on from that local time when it is; false with the reason when it is not a local date and time.
    /// </summary>
    public static bool TryParseClock(string? text, out TimeProvider? clock, out string error)
    {
        clock = null;
        error = "";
        // Unset and empty both succeed with a null clock, so callers must treat null with a true
        // result as the computer's own time, not as a failure.
        if (string.IsNullOrEmpty(text)) return true;
        if (!DateTime.TryParseExact(text, ClockFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var local))
        {
            error = $"{ClockVariable} needs a local date and time like 2026-06-15T12:00, not \"{MessageText.Clean(text)}\"";
            return false;
        }
        clock = new RunningWallClock(local);
        return true;
    }

    /// <summary>What the command line asks for.</summary>
    public sealed record Parsed(HostOptions Options, bool Help);

    /// <summary>
    /// Names are matched case-sensitively. When an option is repeated the last value wins, except
    /// --screenshot and --set, which append in the order given. Help does not end the parse, so a
    /// bad argument after --help still fails. On false, parsed holds the options filled in so far
    /// and should not be used.
    /// </summary>
    public static bool TryParse(string[] args, out Parsed parsed, out string error)
    {
        var o = new HostOptions();
        bool help = false;
        parsed = new Parsed(o, false);
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? inline = null;
            // Splits at the first '=', so "--set=coins=5" gives the name "--set" and the value
            // "coins=5". The index must exceed 2 so that at least one character follows the
            // dashes; "--=x" stays whole and ends as an unknown option.
            if (a.StartsWith("--", StringComparison.Ordinal) && a.IndexOf('=') is int eq and > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            // Takes the inline value if there is one, otherwise consumes the next argument by
            // advancing the loop's own i. A next argument starting with "--" counts as another
            // option, so such a value must be written with '='. A single dash passes: "--seconds
            // -1" reaches the range check. An inline value may be empty, which is why the text
            // options test the length themselves.
            bool Value(out string v, out string err)
            {
                err = "";
                if (inline != null) { v = inline; return true; }
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) { v = args[++i]; return true; }
                v = "";
                err = $"{a} needs a value (see --help)";
                return false;
            }
            string v;
            switch (a)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--autopilot":
                    o.Autopilot = true;
                    break;
                case "--data-dir":
                    if (!Value(out v, out error)) return false;
                    if (v.Length == 0) { error = "--data-dir needs a folder"; return false; }
                    o.DataDir = v;
                    break;
                case "--seconds":
                    if (!Value(out v, out error)) return false;
                    // double.TryParse also accepts NaN and infinity, so finiteness is tested apart
                    // from the sign. Zero is allowed.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !double.IsFinite(secs) || secs < 0)
                    { error = $"--seconds needs a number of seconds, not \"{MessageText.Clean(v)}\""; return false; }
                    o.Seconds = secs;
                    break;
                case "--scene":
                    if (!Value(out v, out error)) return false;
                    if (v.Length == 0) { error = "--scene needs a scene name or build index"; return false; }
                    o.Scene = v;
                    break;
                case "--input":
                    if (!Value(out v, out error)) return false;
                    if (v.Length == 0) { error = "--input needs the path of a script file"; return false; }
                    o.InputScriptPath = v;
                    break;
                case "--trace":
                    if (!Value(out v, out error)) return false;
                    if (v.Length == 0) { error = "--trace needs the path of a file to write"; return false; }
                    o.TracePath = v;
                    break;
                case "--pose-interval":
                    if (!Value(out v, out error)) return false;
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var every) || !double.IsFinite(every) || !(every >= 0 && every <= 3600))
                    { error = $"--pose-interval needs a number of seconds from 0 to 3600, not \"{v}\""; return false; }
                    o.PoseInterval = every;
                    break;
                case "--fps":
                    if (!Value(out v, out error)) return false;
                    // NumberStyles.None admits digits only, so "+60", " 60" and "60.0" fail in the
                    // parse, before the range is tested.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps < 1 || fps > 1000)
                    { error = $"--fps needs a whole number from 1 to 1000, not \"{MessageText.Clean(v)}\""; return false; }
                    o.Fps = fps;
                    break;
                case "--size":
                    if (!Value(out v, out error)) return false;
                    if (!TryParseSize(v, out int w, out int h)) { error = $"--size needs WIDTHxHEIGHT such as 1280x720, not \"{MessageText.Clean(v)}\""; return false; }
                    o.Width = w; o.Height = h;
                    break;
                case "--screenshot":
                    if (!Value(out v, out error)) return false;
                    int colon = v.IndexOf(':');
                    // The first colon divides time from path, so later colons belong to the path:
                    // "2.5:a:b.png" saves to "a:b.png". An index of 0 or less means no time or no
                    // colon, and a colon in last place means no path.
                    if (colon <= 0 || colon == v.Length - 1 ||
                        !double.TryParse(v[..colon], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || !double.IsFinite(at) || at < 0)
                    { error = $"--screenshot needs TIME:PATH such as 2.5:shot.png, not \"{MessageText.Clean(v)}\""; return false; }
                    o.Screenshots.Add((at, v[(colon + 1)..]));
                    break;
                case "--set":
                    if (!Value(out v, out error)) return false;
                    if (!TryParseSet(v, out var key, out var value, out error)) return false;
                    o.Sets.Add((key, value));
                    break;
                case "--platform":
                    if (!Value(out v, out error)) return false;
                    switch (v.ToLowerInvariant())
                    {
                        case "desktop": o.Platform = Platform.Services.RuntimePlatform.Desktop; break;
                        case "android": o.Platform = Platform.Services.RuntimePlatform.Android; break;
                        case "ios": o.Platform = Platform.Services.RuntimePlatform.IPhonePlayer; break;
                        default: error = $"--platform needs desktop, android or ios, not \"{MessageText.Clean(v)}\""; return false;
                    }
                    break;
                default:
                    error = a.StartsWith('-') ? $"unknown option {MessageText.Clean(a)} (see --help)" : $"unexpected argument \"{MessageText.Clean(a)}\" (see --help)";
                    return false;
            }
            // The "or" parts form one pattern on a, so the inline test applies to all of these
            // names. The check runs after the switch, when the flag is already set, but returning
            // false discards the run: "--headless=1" is an error. Written as "--headless 1", the 1
            // becomes an unexpected argument on the next turn.
            if (inline != null && a is "--help" or "-h" or "--headless" or "--autopilot")
            {
                error = $"{a} takes no value";
                return false;
            }
        }
        parsed = new Parsed(o, help);
        return true;
    }

    /// <summary>
    /// Accepts "1280x720" and, through lower-casing, "1280X720"; each side must be plain digits
    /// from 64 to 16384. On false, w and h may still hold parsed numbers.
    /// </summary>
    static bool TryParseSize(string v, out int w, out int h)
    {
        w = h = 0;
        var parts = v.ToLowerInvariant().Split('x');
        return parts.Length == 2 &&
               int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w) &&
               int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h) &&
               w is >= 64 and <= 16384 && h is >= 64 and <= 16384;
    }

    /// <summary>KEY=VALUE: a whole number is stored as an integer, a number with a point or exponent as a float.</summary>
    public static bool TryParseSet(string v, out string key, out StoredValue value, out string error)
    {
        key = ""; value = default; error = "";
        int eq = v.IndexOf('=');
        // Rejects both a missing '=' (-1) and an empty key (0). Only the first '=' divides, so the
        // rest of the text, further signs included, is the value.
        if (eq <= 0) { error = $"--set needs KEY=VALUE, not \"{MessageText.Clean(v)}\""; return false; }
        key = v[..eq];
        string text = v[(eq + 1)..];
        // Stored keys are printable ASCII texts.
        if (key.Length > 128 || key.Any(c => c is < '!' or > '~'))
        {
            error = $"--set needs a KEY of printable ASCII characters (at most 128), not \"{MessageText.Clean(key)}\"";
            return false;
        }
        // The integer parse must come first, because the float parse below would accept "5" too
        // and store it with the other type. "5" and "-5" become integers, "5.0" and "5e0" floats.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
        {
            value = StoredValue.Of(i);
            return true;
        }
        // Also catches whole numbers too large for an int: "3000000000" is stored as a float, with
        // a float's precision. NaN, infinity and an empty value fall through to the error.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
        {
            value = StoredValue.Of(f);
            return true;
        }
        error = $"--set {MessageText.Clean(key)} needs an integer or a float, not \"{MessageText.Clean(text)}\"";
        return false;
    }
}
