using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Input;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Hosting;

/// <summary>What the game writes and reads for machines reads the same in a German or Turkish session.</summary>
public class MachineTextCultureTests
{
    public static TheoryData<string> Cultures => new() { "en-US", "de-DE", "tr-TR" };

    [Theory, MemberData(nameof(Cultures))]
    public void Log_lines_write_numbers_the_invariant_way(string culture)
    {
        using var _ = new CultureScope(culture);
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, m) => lines.Add(m);
        Log.AddSink(sink);
        try
        {
            float half = 0.5f;
            double elapsed = 1234.5678;
            // Interpolation into a plain string would use the current culture, so Log has to
            // format these arguments itself.
            Log.Info($"host: {half} s, {elapsed:0.###} s");
            Log.Warning($"slope {-2.25f:0.0}");
        }
        finally { Log.RemoveSink(sink); }
        // 1234.5678 rounds to three decimals; -2.25 lies halfway and rounds away from zero to
        // -2.3.
        Assert.Equal(new[] { "host: 0.5 s, 1234.568 s", "slope -2.3" }, lines);
    }

    [Theory, MemberData(nameof(Cultures))]
    public void The_trace_writes_numbers_the_invariant_way(string culture)
    {
        using var _ = new CultureScope(culture);
        var path = Path.Combine(Directory.CreateTempSubdirectory("fw-trace-").FullName, "trace.jsonl");
        using (var trace = new JsonLinesTrace(path, new Clock()))
        {
            trace.Write("store", new (string, object?)[] { ("key", "chance"), ("value", 0.5f), ("far", double.PositiveInfinity) });
            trace.EndFrame();
        }
        var line = File.ReadAllLines(path).Single();
        Assert.Contains("\"value\":0.5", line);
        // JSON has no number for infinity, so it is written as a quoted string.
        Assert.Contains("\"far\":\"Infinity\"", line);
    }

    [Theory, MemberData(nameof(Cultures))]
    public void Input_scripts_read_the_same_in_any_culture(string culture)
    {
        using var _ = new CultureScope(culture);
        var script = InputScript.Parse("0.5 axis Vertical -0.25 1.5\n1.25 press I\n2 hold LeftShift 0.75", "test");
        Assert.Equal(new[] { 0.5f, 1.25f, 2f }, script.Actions.Select(a => a.Time));
        Assert.Equal(-0.25f, script.Actions[0].Value);
        Assert.Equal(1.5f, script.Actions[0].Seconds);
        Assert.Equal(Key.I, script.Actions[1].Key);
        Assert.Equal(0.75f, script.Actions[2].Seconds);
    }
}
