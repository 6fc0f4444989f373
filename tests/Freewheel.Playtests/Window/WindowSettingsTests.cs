/*
 * Runs the whole game on a virtual screen and judges it from outside, by the pixel size of a saved
 * screenshot and the text of its log. Each call of Run gets its own screen and data folder, so the
 * second run inherits no settings from the first.
 */
using Freewheel.Platform.Rendering;

namespace Freewheel.Playtests.Window;

/// <summary>The stored window settings reach the real window; the command line's size wins for its run.</summary>
public class WindowSettingsTests
{
    static (int W, int H, string Log) Run(TempDir dir, string name, params string[] args)
    {
        using var screen = new VirtualScreen(1280, 720, Array.Empty<string>());
        var data = dir.File("data" + name);
        var shot = dir.File(name + ".png");
        var all = new List<string> { "--data-dir", data, "--scene", "ModeHub", "--seconds", "1.5", "--screenshot", $"1.2:{shot}" };
        all.AddRange(args);
        var r = FreewheelProcess.Run(screen.Game(all.ToArray()), 120_000);
        // Checked before the files are read, so a failed run reports its error output and not a
        // missing screenshot.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var (w, h, _) = ImageFile.Decode(File.ReadAllBytes(shot));
        return (w, h, File.ReadAllText(Path.Combine(data, "freewheel.log")));
    }

    [Fact]
    public void A_stored_window_size_and_frame_rate_cap_are_applied_and_the_command_line_size_wins()
    {
        using var dir = new TempDir();
        var stored = Run(dir, "stored", "--set", "WindowWidth=800", "--set", "WindowHeight=600", "--set", "FrameRateCap=30", "--set", "VSync=0");
        Assert.Equal((800, 600), (stored.W, stored.H));
        Assert.Contains("window: 800x600, at most 30 frames per second, vertical sync off", stored.Log);

        // Both sizes are given in one run, so a 1024x768 picture shows that --size beat the
        // 800x600 settings.
        var given = Run(dir, "given", "--size", "1024x768", "--set", "WindowWidth=800", "--set", "WindowHeight=600");
        Assert.Equal((1024, 768), (given.W, given.H));
    }
}
