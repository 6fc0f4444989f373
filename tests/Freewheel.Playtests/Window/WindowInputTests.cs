using System.Diagnostics;
using Freewheel.Platform.Rendering;

namespace Freewheel.Playtests.Window;

/// <summary>Real mouse and key events reach the game through the window.</summary>
public class WindowInputTests
{
    /// <summary>Starts the game on the screen and waits until its first scene is up (its trace says so).</summary>
    static Process StartAndWait(VirtualScreen screen, string trace, params string[] args)
    {
        var p = Process.Start(screen.Game(args))!;
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && !p.HasExited)
        {
            if (File.Exists(trace) && FreewheelProcess.ReadTrace(trace).Any(e => e.Kind() == "scene")) break;
            Thread.Sleep(50);
        }
        Thread.Sleep(400);   // a few drawn frames
        return p;
    }

    static void Finish(Process p)
    {
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the game did not stop"); }
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
    }

    [Fact]
    public void A_mouse_click_in_the_window_clicks_the_button_under_it()
    {
        using var dir = new TempDir();
        using var screen = new VirtualScreen();
        var trace = dir.File("trace.jsonl");
        using var p = StartAndWait(screen, trace, "--data-dir", dir.File("data"), "--scene", "RenderTest", "--seconds", "2", "--trace", trace);
        // The render test's "Next" button sits in the lower right corner, 24 px from the edges, 200 x 64.
        screen.Xdotool("mousemove", "1156", "664");
        Thread.Sleep(150);
        screen.Xdotool("mousedown", "1");
        Thread.Sleep(150);
        screen.Xdotool("mouseup", "1");
        Finish(p);
        var clicks = FreewheelProcess.ReadTrace(trace).Where(e => e.Kind() == "click").Select(e => e.GetProperty("path").GetString()).ToList();
        Assert.Contains(clicks, c => c!.EndsWith("nextbutton", StringComparison.Ordinal));
    }

    [Fact]
    public void F3_shows_the_frame_time_overlay()
    {
        using var dir = new TempDir();
        using var screen = new VirtualScreen();
        var trace = dir.File("trace.jsonl");
        var before = dir.File("before.png");
        var after = dir.File("after.png");
        var script = dir.File("shots.txt");
        File.WriteAllText(script, $"0.8 shot {before}\n1.8 shot {after}\n");
        using var p = StartAndWait(screen, trace, "--data-dir", dir.File("data"), "--scene", "RenderTest", "--seconds", "2", "--trace", trace, "--input", script);
        while (!File.Exists(before) && !p.HasExited) Thread.Sleep(50);
        screen.Xdotool("keydown", "F3");
        Thread.Sleep(150);
        screen.Xdotool("keyup", "F3");
        Finish(p);
        // Right of the status panel, inside the overlay: the sky before, the overlay's dark backing after.
        static float Brightness(string png)
        {
            var (w, _, px) = ImageFile.Decode(File.ReadAllBytes(png));
            float sum = 0; int n = 0;
            for (int y = 40; y < 140; y += 4) for (int x = 380; x < 420; x += 4) { int i = (y * w + x) * 4; sum += px[i] + px[i + 1] + px[i + 2]; n++; }
            return sum / n / 3f;
        }
        Assert.True(Brightness(before) > 150f, $"before {Brightness(before)}");
        Assert.True(Brightness(after) < 110f, $"after {Brightness(after)}");
    }
}
