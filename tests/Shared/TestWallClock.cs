using System.Globalization;
using Freewheel.Platform.Core;

namespace Freewheel.Tests;

/// <summary>
/// The wall clock every test world starts with: a fixed local date and time, so no test reads the
/// machine's clock or time zone. FREEWHEEL_TEST_CLOCK moves the start ("HH:mm", or a whole local
/// "yyyy-MM-ddTHH:mm"), to run the suite as if at another hour.
/// </summary>
static class TestWallClock
{
    public const string Variable = "FREEWHEEL_TEST_CLOCK";
    static readonly DateTime Default = new(2026, 6, 15, 12, 0, 0);

    /// <summary>The local start time of the test worlds' clocks.</summary>
    public static DateTime Start
    {
        get
        {
            var text = Environment.GetEnvironmentVariable(Variable);
            if (string.IsNullOrWhiteSpace(text)) return Default;
            if (TimeOnly.TryParseExact(text, "HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
                return Default.Date + t.ToTimeSpan();
            return DateTime.ParseExact(text, "yyyy-MM-dd'T'HH:mm", CultureInfo.InvariantCulture);
        }
    }

    public static ManualWallClock Create() => ManualWallClock.AtLocal(Start);
}
