/*
 * Runs the freewheel executable headless with an input script and checks how trouble in that
 * script is reported. A line that cannot be parsed ends the run with code 2 and one line on
 * standard error, while a click without a target is logged in the trace and the run still exits 0.
 */
namespace Freewheel.Playtests;

public class InputScriptRunTests
{
    [Fact]
    public void A_bad_script_line_exits_2_naming_the_line()
    {
        using var tmp = new TempDir();
        var script = tmp.File("bad.txt");
        // The third line is bad because "soon" is not a time; the comment line counts, hence
        // bad.txt:3 below.
        File.WriteAllText(script, "# warm-up\n0.5 press Space\nsoon click nextbutton\n");
        var r = FreewheelProcess.Run("--headless", "--seconds", "1", "--data-dir", tmp.Path, "--input", script);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("freewheel: ", line);
        Assert.Contains("bad.txt:3", line);
        Assert.False(File.Exists(Path.Combine(tmp.Path, "progress.db")), "nothing should start on a bad script");
    }

    [Fact]
    public void A_script_plays_headless_and_its_problems_show_in_the_trace()
    {
        using var tmp = new TempDir();
        var script = tmp.File("play.txt");
        var trace = tmp.File("t.jsonl");
        File.WriteAllText(script, "0.2 hold Space 0.3\n0.5 click NoSuchButton\n");
        var r = FreewheelProcess.Run("--headless", "--seconds", "1", "--data-dir", tmp.Path, "--input", script, "--trace", trace);
        Assert.Equal(0, r.ExitCode);
        var logs = FreewheelProcess.ReadTrace(trace).Where(l => l.Kind() == "log").ToList();
        var missing = Assert.Single(logs, l => l.GetProperty("message").GetString()!.Contains("NoSuchButton"));
        Assert.Equal("error", missing.GetProperty("level").GetString());
        // The click is due at 0.5 s, and the margin allows for the frame it lands on.
        Assert.InRange(missing.GetProperty("t").GetDouble(), 0.5, 0.52);
        Assert.Contains(logs, l => l.GetProperty("message").GetString()!.EndsWith("finished", StringComparison.Ordinal));
    }
}
