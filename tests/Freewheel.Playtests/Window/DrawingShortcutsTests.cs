using System.Globalization;
using Freewheel.Desktop.Window;
using Freewheel.Platform.Rendering;

namespace Freewheel.Playtests.Window;

/// <summary>
/// The window's drawing shortcuts (the covered view skipped, the kept menu picture copied to the screen, a kept frame
/// repainted only where something changed, what lies wholly past the fog's end filled with its colour, rounded panels and
/// round buttons cut into wide pieces) change what a frame costs, never what it shows: the first frame of a screen, and later frames while the bike turns and the player
/// presses buttons, are the same picture with them and with every layer drawn in full.
/// </summary>
public class DrawingShortcutsTests
{
    static byte[] FirstFrame(string scene, bool drawAll) => FirstFrameAndLog(scene, drawAll).Pixels;

    /// <summary>The first frame's picture and the run's log (its end-of-run line tells what the last frame drew how).</summary>
    static (byte[] Pixels, string Log) FirstFrameAndLog(string scene, bool drawAll, params string[] more)
    {
        using var dir = new TempDir();
        var shot = dir.File("first.png");
        using var screen = new VirtualScreen(1280, 720);
        // The first frame steps the clock by a fixed 1/60 s, so a turning bike stands at the same angle in both runs.
        var psi = screen.Game(["--data-dir", dir.File("data"), "--scene", scene, "--size", "1280x720", "--seconds", "0.3",
            "--set", "PrivacyPolicy=1", "--set", "HouseAds.InterstitialAvailable=0", "--screenshot", $"0:{shot}", .. more]);
        if (drawAll) psi.Environment[WindowSession.DrawAllVariable] = "1";
        var r = FreewheelProcess.Run(psi, 120_000);
        Assert.True(r.ExitCode == 0, $"{scene}: exit {r.ExitCode}: {r.Stderr}");
        Assert.True(File.Exists(shot), $"{scene}: no screenshot was written");
        var (w, h, px) = ImageFile.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (w, h));
        var log = dir.File("data/freewheel.log");
        return (px, File.Exists(log) ? File.ReadAllText(log) : "");
    }

    /// <summary>How many pixels of two pictures of the same size differ in colour, and where the first one is.</summary>
    internal static int Differing(byte[] a, byte[] b, out int first)
    {
        int differ = 0;
        first = -1;
        for (int i = 0; i < a.Length; i += 4)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2])
            { differ++; if (first < 0) first = i / 4; }
        return differ;
    }

    /// <summary>How many items the last frame drew in the fog's colour alone, from the end-of-run line.</summary>
    static int FoggedItems(string log)
    {
        var m = System.Text.RegularExpressions.Regex.Match(log, @"(\d+) drawn past the fog's end");
        Assert.True(m.Success, "no end-of-run line with the fogged items in the log");
        return int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_level_whose_far_end_lies_past_the_fog_looks_the_same_drawn_in_the_fog_colour_and_drawn_in_full()
    {
        // Stunt mission 8 opens on a view up its long course: the far third of the ground lies past the fog's end.
        string[] level = ["--set", "CurrentMission=7", "--set", "UL=7", "--autopilot"];
        var (quick, quickLog) = FirstFrameAndLog("StuntScene", drawAll: false, level);
        var (full, fullLog) = FirstFrameAndLog("StuntScene", drawAll: true, level);
        Assert.True(FoggedItems(quickLog) > 0, "nothing of the view was drawn in the fog's colour: the case tests nothing");
        Assert.Equal(0, FoggedItems(fullLog));
        int differ = Differing(quick, full, out int first);
        Assert.True(differ == 0, $"{differ} pixels differ, the first at ({first % 1280}, {first / 1280})");
    }

    [Theory]
    [InlineData("Off_PlayerSelection")]   // rounded panels over a 3D showroom: none of the view may be skipped
    [InlineData("RiderShowcase")]         // a panel bar and a card over the showroom floor
    [InlineData("LevelSelectionOffRaod")] // a menu that covers the whole screen, kept as a picture
    [InlineData("ModeHub")]               // the hub under its daily reward dialog
    public void A_screen_looks_the_same_with_the_drawing_shortcuts_and_with_every_layer_drawn(string scene)
    {
        var quick = FirstFrame(scene, drawAll: false);
        var full = FirstFrame(scene, drawAll: true);
        int differ = Differing(quick, full, out int first);
        Assert.True(differ == 0, $"{scene}: {differ} pixels differ, the first at ({first % 1280}, {first / 1280})");

        // Not an empty picture: many colours (a 3D view and its interface, or a full menu).
        var colours = new HashSet<int>();
        for (int i = 0; i < quick.Length; i += 4 * 97) colours.Add(quick[i] << 16 | quick[i + 1] << 8 | quick[i + 2]);
        Assert.True(colours.Count > 40, $"{scene}: only {colours.Count} colours");
    }

    /// <summary>
    /// Screenshots of a run at the given game times; every frame advances the game by exactly 1/60 s, so two runs show the
    /// same moments. Also returns the log's account of how the last frames were painted.
    /// </summary>
    static (byte[][] Shots, string Painted) Frames(string scene, bool drawAll, string script, double[] times)
    {
        using var dir = new TempDir();
        using var screen = new VirtualScreen(1280, 720);
        File.WriteAllText(dir.File("input.txt"), script.Replace(";", "\n", StringComparison.Ordinal));
        var args = new List<string>
        {
            "--data-dir", dir.File("data"), "--scene", scene, "--size", "1280x720", "--seconds", (times[^1] + 0.3).ToString(CultureInfo.InvariantCulture),
            "--set", "PrivacyPolicy=1", "--set", "HouseAds.InterstitialAvailable=0", "--set", "Score=500", "--input", dir.File("input.txt"),
        };
        for (int i = 0; i < times.Length; i++) { args.Add("--screenshot"); args.Add(string.Create(CultureInfo.InvariantCulture, $"{times[i]}:{dir.File($"shot{i}.png")}")); }
        var psi = screen.Game([.. args]);
        psi.Environment[WindowSession.FixedFrameTimeVariable] = "1";
        if (drawAll) psi.Environment[WindowSession.DrawAllVariable] = "1";
        var r = FreewheelProcess.Run(psi, 180_000);
        Assert.True(r.ExitCode == 0, $"{scene}: exit {r.ExitCode}: {r.Stderr}");
        var shots = new byte[times.Length][];
        for (int i = 0; i < times.Length; i++)
        {
            var file = dir.File($"shot{i}.png");
            Assert.True(File.Exists(file), $"{scene}: no screenshot at {times[i]} s");
            var (w, h, px) = ImageFile.Decode(File.ReadAllBytes(file));
            Assert.Equal((1280, 720), (w, h));
            shots[i] = px;
        }
        var log = File.ReadAllLines(Path.Combine(dir.File("data"), "freewheel.log"));
        var line = log.LastOrDefault(l => l.Contains("window: frame time over the last", StringComparison.Ordinal)) ?? "";
        var at = line.IndexOf("; of the last ", StringComparison.Ordinal);
        return (shots, at < 0 ? "" : line[(at + 2)..]);
    }

    [Theory]
    // The bike turns; the next bike, buying it and the reward button change the card, the coins and open a dialog.
    [InlineData("Off_PlayerSelection", "1.2 click leftRightState_next;2.2 click buyProduct;3.0 click TwoXReward")]
    // The next bike, the sky switched and the light turned with the bike.
    [InlineData("BikeShowcase", "1.2 click Left;2.2 click SkyToggle;3.0 click MatchLightRotationToggle")]
    [InlineData("RiderShowcase", "1.2 click NextSkin")]
    // The stunt bikes screen of the hub, and its next bike.
    [InlineData("ModeHub", "0.5 click CloseDailyReward;0.8 click Play;1.1 click OnOkay;2.0 click Left")]
    // A menu that covers the screen, and the settings dialog opened over it.
    [InlineData("ModeHub", "0.5 click CloseDailyReward;1.2 click OpenSettings")]
    public async Task Frames_repainted_only_where_they_changed_look_the_same_as_frames_drawn_whole(string scene, string script)
    {
        double[] times = [1.0, 1.5, 2.5, 3.5];
        var kept = Task.Run(() => Frames(scene, drawAll: false, script, times));
        var whole = Task.Run(() => Frames(scene, drawAll: true, script, times));
        var (quick, painted) = await kept;
        var (full, _) = await whole;
        for (int s = 0; s < times.Length; s++)
        {
            int differ = Differing(quick[s], full[s], out int first);
            Assert.True(differ == 0, $"{scene} at {times[s]} s: {differ} pixels differ, the first at ({first % 1280}, {first / 1280})");
        }
        // The shortcut was taken: frames repainted a box (the turning bike, a pulsing button), not the whole screen.
        var boxes = System.Text.RegularExpressions.Regex.Match(painted, @"(\d+) in a box");
        Assert.True(boxes.Success && int.Parse(boxes.Groups[1].Value, CultureInfo.InvariantCulture) > 0, $"{scene}: no frame repainted in a box ({painted})");
        // The frames differ from each other: the bike turned and the buttons did something.
        Assert.False(quick[0].AsSpan().SequenceEqual(quick[^1]), $"{scene}: the first and last pictures are the same");
    }
}
