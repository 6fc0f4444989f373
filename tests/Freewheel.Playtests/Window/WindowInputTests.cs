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

    /// <summary>
    /// The hub at 1280×720 with its daily reward open, clicked through the window with press and release 12 ms apart
    /// (xdotool's click), at 10 frames a second so that nearly every click falls between two frames: the Play
    /// button under the open reward does nothing; every quick click on an open button counts.
    /// </summary>
    [Fact]
    public void Quick_clicks_count_and_a_button_under_an_open_panel_does_nothing()
    {
        using var dir = new TempDir();
        using var screen = new VirtualScreen();
        var data = dir.File("data");
        Assert.Equal(0, FreewheelProcess.Run("--headless", "--seconds", "0.2", "--data-dir", data, "--set", "PrivacyPolicy=1").ExitCode);
        var trace = dir.File("trace.jsonl");
        using var p = StartAndWait(screen, trace, "--data-dir", data, "--scene", "ModeHub", "--fps", "10", "--seconds", "16", "--trace", trace);
        Thread.Sleep(600);

        // Reference units equal pixels at 1280×720. Play sits 130 below the centre; the reward card (1100×560,
        // centred) covers it and carries its close button 38 in from its top right corner; Back is at (130, 70)
        // from the lower left of the mode choice.
        void QuickClick(int x, int y)
        {
            screen.Xdotool("mousemove", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Thread.Sleep(250);
            screen.Xdotool("click", "1");
            Thread.Sleep(450);
        }
        QuickClick(640, 490);                   // Play, under the open daily reward
        QuickClick(1190 - 38, 80 + 38);         // the reward's close button
        for (int i = 0; i < 5; i++)
        {
            QuickClick(640, 490);               // Play
            QuickClick(130, 650);               // Back
        }
        Finish(p);
        var clicks = FreewheelProcess.ReadTrace(trace).Where(e => e.Kind() == "click").Select(e => e.GetProperty("path").GetString()!).ToList();
        Assert.Equal(1, clicks.Count(c => c.EndsWith("CloseDailyReward", StringComparison.Ordinal)));
        Assert.Equal("CloseDailyReward", clicks[0].Split('/')[^1]);   // the first click, on Play under the reward, did nothing
        Assert.Equal(5, clicks.Count(c => c.EndsWith("/Play", StringComparison.Ordinal)));
        Assert.Equal(5, clicks.Count(c => c.EndsWith("Bckbtn_MS", StringComparison.Ordinal)));
    }
}
