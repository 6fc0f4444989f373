/*
 * Runs the real game on a virtual screen for 2.5 s, long enough for the log to receive its line
 * about the level's first second, then reads the count of mesh uploads from that line and expects
 * zero.
 */
using System.Text.RegularExpressions;

namespace Freewheel.Playtests.Window;

/// <summary>A level in the window starts with its meshes already on the GPU: the frame that built it uploaded them.</summary>
public class LevelStartWindowTests
{
    [Fact]
    public void A_level_uploads_no_mesh_in_its_first_second_because_its_load_uploaded_them_all()
    {
        using var dir = new TempDir();
        using var screen = new VirtualScreen(1280, 720);
        var r = FreewheelProcess.Run(screen.Game("--data-dir", dir.File("data"), "--scene", "Off_RoadMode", "--set", "level=1",
            "--set", "PrivacyPolicy=1", "--seconds", "2.5"), 120_000);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");

        var log = File.ReadAllLines(Path.Combine(dir.File("data"), "freewheel.log"));
        // The last matching line is used; if there is none, the failure message prints the whole
        // log.
        var line = log.LastOrDefault(l => l.Contains("window: first second of Off_RoadMode", StringComparison.Ordinal));
        Assert.True(line != null, "no first-second line:\n" + string.Join('\n', log));
        var uploads = Regex.Match(line, @"(\d+) meshes uploaded in them");
        Assert.True(uploads.Success, line);
        Assert.Equal("0", uploads.Groups[1].Value);
    }
}
