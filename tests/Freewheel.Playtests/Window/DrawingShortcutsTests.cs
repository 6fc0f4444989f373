using Freewheel.Desktop.Window;
using Freewheel.Platform.Rendering;

namespace Freewheel.Playtests.Window;

/// <summary>
/// The window's drawing shortcuts (the covered view skipped, the kept menu picture copied to the screen, what lies wholly
/// past the fog's end filled with its colour) change what a frame costs, never what it shows: the first frame of a
/// screen is the same picture with them and with every layer drawn in full.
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

    static int Differing(byte[] a, byte[] b, out int first)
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
}
