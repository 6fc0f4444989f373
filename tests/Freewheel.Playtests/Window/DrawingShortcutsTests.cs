using Freewheel.Desktop.Window;
using Freewheel.Platform.Rendering;

namespace Freewheel.Playtests.Window;

/// <summary>
/// The window's drawing shortcuts (the covered view skipped, the kept menu picture copied to the screen) change what a
/// frame costs, never what it shows: the first frame of a screen is the same picture with them and with every layer
/// drawn in full.
/// </summary>
public class DrawingShortcutsTests
{
    static byte[] FirstFrame(string scene, bool drawAll)
    {
        using var dir = new TempDir();
        var shot = dir.File("first.png");
        using var screen = new VirtualScreen(1280, 720);
        // The first frame steps the clock by a fixed 1/60 s, so a turning bike stands at the same angle in both runs.
        var psi = screen.Game("--data-dir", dir.File("data"), "--scene", scene, "--size", "1280x720", "--seconds", "0.3",
            "--set", "PrivacyPolicy=1", "--set", "HouseAds.InterstitialAvailable=0", "--screenshot", $"0:{shot}");
        if (drawAll) psi.Environment[WindowSession.DrawAllVariable] = "1";
        var r = FreewheelProcess.Run(psi, 120_000);
        Assert.True(r.ExitCode == 0, $"{scene}: exit {r.ExitCode}: {r.Stderr}");
        Assert.True(File.Exists(shot), $"{scene}: no screenshot was written");
        var (w, h, px) = ImageFile.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (w, h));
        return px;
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
        int differ = 0, first = -1;
        for (int i = 0; i < quick.Length; i += 4)
            if (quick[i] != full[i] || quick[i + 1] != full[i + 1] || quick[i + 2] != full[i + 2])
            { differ++; if (first < 0) first = i / 4; }
        Assert.True(differ == 0, $"{scene}: {differ} pixels differ, the first at ({first % 1280}, {first / 1280})");

        // Not an empty picture: many colours (a 3D view and its interface, or a full menu).
        var colours = new HashSet<int>();
        for (int i = 0; i < quick.Length; i += 4 * 97) colours.Add(quick[i] << 16 | quick[i + 1] << 8 | quick[i + 2]);
        Assert.True(colours.Count > 40, $"{scene}: only {colours.Count} colours");
    }
}
