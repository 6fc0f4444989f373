using System.Globalization;
using System.Text.RegularExpressions;

namespace Freewheel.Playtests.Window;

public class SessionMemoryTests
{
    [Fact]
    public void A_window_session_that_loads_level_after_level_stays_flat_and_small()
    {
        using var dir = new TempDir();
        const int Loads = 10;
        // Pause and restart, again and again: every restart builds the off-road scene with its levels anew.
        var script = string.Concat(Enumerable.Range(0, Loads - 1).Select(k => string.Create(CultureInfo.InvariantCulture,
            $"{2.5 + 2.5 * k} click onPause\n{2.8 + 2.5 * k} click Restartbutton\n")));
        File.WriteAllText(dir.File("reloads.txt"), script);
        using var screen = new VirtualScreen(1280, 720);
        var r = FreewheelProcess.Run(screen.Game("--data-dir", dir.File("data"), "--scene", "Off_RoadMode", "--input", dir.File("reloads.txt"),
            "--seconds", (2.5 * Loads + 1).ToString(CultureInfo.InvariantCulture)), 300_000);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");

        var log = File.ReadAllText(Path.Combine(dir.File("data"), "freewheel.log"));
        var resident = Regex.Matches(log, @"host: scene Off_RoadMode loaded; resident memory (\d+) MB")
            .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(Loads, resident.Count);
        // The first loads warm up (code, shaders, caches); from then on nothing may pile up per level.
        // A busy machine delays the collector, so one load may stand a little higher; the typical load stays small.
        int settled = resident[2];
        var sorted = resident.Order().ToList();
        Assert.True(sorted[sorted.Count / 2] < 300, $"resident memory per load: {string.Join(", ", resident)} MB");
        Assert.True(resident.Max() < 360, $"resident memory per load: {string.Join(", ", resident)} MB");
        Assert.True(resident[^1] - settled < 40, $"resident memory per load: {string.Join(", ", resident)} MB");
    }
}
