using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Freewheel.Platform.Rendering;

namespace Freewheel.Playtests.Window;

/// <summary>
/// Real mouse and key events reach the game through the window. The game runs until the test has seen what
/// it waits for, however slowly a busy machine draws its frames, and is then asked to stop as a player would.
/// </summary>
public class WindowInputTests
{
    static readonly TimeSpan Generous = TimeSpan.FromSeconds(90);
    const string Budget = "300"; // game seconds: only a safety net, the test stops the game itself


    static List<JsonElement> Trace(string path) => FreewheelProcess.ReadTraceSoFar(path);

    /// <summary>Starts the game on the screen and waits until its first scene is up (its trace says so).</summary>
    static Process StartAndWait(VirtualScreen screen, string trace, params string[] args)
    {
        var p = Process.Start(screen.Game(args))!;
        bool up = FreewheelProcess.WaitFor(() => p.HasExited || Trace(trace).Any(e => e.Kind() == "scene"), Generous);
        if (up && !p.HasExited) return p;
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        FreewheelProcess.WaitForExit(p, Generous, "the game that did not come up");
        var stderr = FreewheelProcess.Ended(p.StandardError.ReadToEndAsync(), "the game's standard error");
        Assert.Fail($"the game did not come up within {Generous.TotalSeconds} s (exit {p.ExitCode}): {stderr}");
        return p;
    }

    /// <summary>Asks the game to stop (as the window manager or Ctrl+C would) and checks it ends cleanly.</summary>
    static void Stop(Process p)
    {
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.HasExited) Signals.Send(p.Id, Signals.Terminate);
        FreewheelProcess.WaitForExit(p, Generous, "the game asked to stop");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {FreewheelProcess.Ended(stderr, "the game's standard error")}");
    }

    [Fact]
    public void A_mouse_click_in_the_window_clicks_the_button_under_it()
    {
        using var dir = new TempDir();
        using var screen = new VirtualScreen();
        var trace = dir.File("trace.jsonl");
        using var p = StartAndWait(screen, trace, "--data-dir", dir.File("data"), "--scene", "RenderTest", "--seconds", Budget, "--trace", trace);
        // The render test's "Next" button sits in the lower right corner, 24 px from the edges, 200 x 64.
        screen.Xdotool("mousemove", "1156", "664");
        bool Clicked() => Trace(trace).Any(e => e.Kind() == "click" && e.GetProperty("path").GetString()!.EndsWith("nextbutton", StringComparison.Ordinal));
        // A press and a release inside one frame are no click; hold the button longer each time until one counts.
        for (int hold = 100; !Clicked() && !p.HasExited; hold = Math.Min(hold * 2, 5000))
        {
            screen.Xdotool("mousedown", "1");
            Thread.Sleep(hold);
            screen.Xdotool("mouseup", "1");
            if (FreewheelProcess.WaitFor(Clicked, TimeSpan.FromMilliseconds(hold * 4))) break;
            Assert.True(hold < 5000, "the click never reached the button");
        }
        Stop(p);
        Assert.True(Clicked(), "the click never reached the button");
    }

    [Fact]
    public void F3_shows_the_frame_time_overlay()
    {
        using var dir = new TempDir();
        using var screen = new VirtualScreen();
        var trace = dir.File("trace.jsonl");
        var script = dir.File("shots.txt");
        // A picture every half second; the test compares one from before F3 with one from after it took effect.
        var shots = Enumerable.Range(1, 120).Select(i => (Time: i * 0.5, Path: dir.File($"shot{i}.png"))).ToList();
        File.WriteAllLines(script, shots.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Time} shot {s.Path}")));
        using var p = StartAndWait(screen, trace, "--data-dir", dir.File("data"), "--scene", "RenderTest", "--seconds", Budget, "--trace", trace, "--input", script);
        bool Saved(string path) => Trace(trace).Any(e => e.Kind() == "log" && e.GetProperty("message").GetString() == $"window: screenshot saved to {path}");
        Assert.True(FreewheelProcess.WaitFor(() => Saved(shots[0].Path), Generous), "no picture before F3");

        double? ShownAt() => Trace(trace).Where(e => e.Kind() == "log" && e.GetProperty("message").GetString() == "window: frame time overlay shown")
            .Select(e => (double?)e.GetProperty("t").GetDouble()).FirstOrDefault();
        // The key stays down until the game has seen it, so no frame can miss it.
        screen.Xdotool("keydown", "F3");
        Assert.True(FreewheelProcess.WaitFor(() => ShownAt() != null, Generous), "F3 never reached the game");
        screen.Xdotool("keyup", "F3");
        double shownAt = ShownAt()!.Value;
        var before = shots.Last(s => s.Time < shownAt - 0.05 && Saved(s.Path)).Path;
        var afterShot = shots.First(s => s.Time > shownAt + 0.05);
        Assert.True(FreewheelProcess.WaitFor(() => Saved(afterShot.Path), Generous), "no picture after F3");
        Stop(p);

        // Right of the status panel, inside the overlay: the sky before, the overlay's dark backing after.
        static float Brightness(string png)
        {
            var (w, _, px) = ImageFile.Decode(File.ReadAllBytes(png));
            float sum = 0; int n = 0;
            for (int y = 40; y < 140; y += 4) for (int x = 380; x < 420; x += 4) { int i = (y * w + x) * 4; sum += px[i] + px[i + 1] + px[i + 2]; n++; }
            return sum / n / 3f;
        }
        Assert.True(Brightness(before) > 150f, $"before {Brightness(before)}");
        Assert.True(Brightness(afterShot.Path) < 110f, $"after {Brightness(afterShot.Path)}");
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
        using var p = StartAndWait(screen, trace, "--data-dir", data, "--scene", "ModeHub", "--fps", "10", "--seconds", Budget, "--trace", trace);

        int Clicks(string end) => Trace(trace).Count(e => e.Kind() == "click" && e.GetProperty("path").GetString()!.EndsWith(end, StringComparison.Ordinal));
        // Reference units equal pixels at 1280×720. Play sits 130 below the centre; the reward card (1100×560,
        // centred) covers it and carries its close button 38 in from its top right corner; Back is at (130, 70)
        // from the lower left of the mode choice. Each click that counts switches the panels in its frame, so
        // the next click waits for it in the trace.
        void QuickClick(int x, int y, string? counts = null)
        {
            int before = counts == null ? 0 : Clicks(counts);
            screen.Xdotool("mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(250);   // paces the clicks like a quick player; what counts is waited for below
            screen.Xdotool("click", "1");
            if (counts != null)
                Assert.True(FreewheelProcess.WaitFor(() => Clicks(counts) > before, Generous), $"the click on {counts} did not count");
            Thread.Sleep(450);
        }
        QuickClick(640, 490);                                  // Play, under the open daily reward
        QuickClick(1190 - 38, 80 + 38, "CloseDailyReward");    // the reward's close button
        for (int i = 0; i < 5; i++)
        {
            QuickClick(640, 490, "/Play");
            QuickClick(130, 650, "Bckbtn_MS");                 // Back
        }
        Stop(p);
        var clicks = FreewheelProcess.ReadTrace(trace).Where(e => e.Kind() == "click").Select(e => e.GetProperty("path").GetString()!).ToList();
        Assert.Equal(1, clicks.Count(c => c.EndsWith("CloseDailyReward", StringComparison.Ordinal)));
        Assert.Equal("CloseDailyReward", clicks[0].Split('/')[^1]);   // the first click, on Play under the reward, did nothing
        Assert.Equal(5, clicks.Count(c => c.EndsWith("/Play", StringComparison.Ordinal)));
        Assert.Equal(5, clicks.Count(c => c.EndsWith("Bckbtn_MS", StringComparison.Ordinal)));
    }
}
