using System.Globalization;
using System.Text.RegularExpressions;
using Freewheel.Desktop.Window;
using Freewheel.Platform.Rendering;

namespace Freewheel.Playtests.Window;

/// <summary>
/// Leaving out what the town's buildings and ground hide, drawing the sky only where they leave it room, and painting
/// the windows of the buildings' walls in the shader change what a frame costs, never what it shows: riding down the
/// streets of a city level, the frames at the same moments are the same pictures with the shortcuts and with
/// everything in view drawn, the windows laid as faces of their own (the round controls over the view, cut into wide
/// pieces, are raylib's own round shapes in the other run). Both runs step the game by fixed frames, so they
/// are at the same place at each moment.
/// </summary>
public class OcclusionPictureTests
{
    static readonly double[] Moments = [2.5, 5.0, 7.5];

    /// <summary>
    /// Pixels whose centre lies a hair from the edge of a strip of windows may fall on either side of it: the shader
    /// and the rasteriser round that edge differently (a few dozen pixels a frame, on far or edge-on walls). A strip
    /// drawn wrong, or a building left out, changes thousands.
    /// </summary>
    const int StripEdgeRounding = 1280 * 720 / 4000;

    static List<byte[]> Frames(int level, bool drawAll)
    {
        using var dir = new TempDir();
        using var screen = new VirtualScreen(1280, 720);
        var args = new List<string>
        {
            "--data-dir", dir.File("data"), "--scene", "City_Mode", "--set", $"LevelNo={level}", "--set", $"UnlockedLevelNumber={level}",
            "--autopilot", "--size", "1280x720", "--seconds", "7.8", "--set", "PrivacyPolicy=1", "--set", "HouseAds.InterstitialAvailable=0",
        };
        for (int i = 0; i < Moments.Length; i++) args.AddRange(["--screenshot", string.Create(CultureInfo.InvariantCulture, $"{Moments[i]}:{dir.File($"at{i}.png")}")]);
        var psi = screen.Game(args.ToArray());
        psi.Environment[WindowSession.FixedFrameTimeVariable] = "1";
        if (drawAll) psi.Environment[WindowSession.DrawAllVariable] = "1";
        var r = FreewheelProcess.Run(psi, 180_000);
        Assert.True(r.ExitCode == 0, $"city {level}: exit {r.ExitCode}: {r.Stderr}");
        var frames = new List<byte[]>();
        for (int i = 0; i < Moments.Length; i++)
        {
            var shot = dir.File($"at{i}.png");
            Assert.True(File.Exists(shot), $"city {level}: no screenshot at {Moments[i]} s");
            var (w, h, px) = ImageFile.Decode(File.ReadAllBytes(shot));
            Assert.Equal((1280, 720), (w, h));
            frames.Add(px);
        }
        // The last frame's books: with the shortcut the buildings hid something, without it nothing was left out.
        var said = Regex.Match(File.ReadAllText(dir.File("data/freewheel.log")), @"(\d+) objects and (\d+) pieces hidden behind occluders");
        Assert.True(said.Success, $"city {level}: no end-of-run line");
        int hidden = int.Parse(said.Groups[1].Value, CultureInfo.InvariantCulture) + int.Parse(said.Groups[2].Value, CultureInfo.InvariantCulture);
        if (drawAll) Assert.Equal(0, hidden);
        else Assert.True(hidden > 0, $"city {level}: nothing was hidden");
        // And the sky is drawn only where the town leaves it room; with every shortcut off, over the whole screen.
        var sky = Regex.Match(File.ReadAllText(dir.File("data/freewheel.log")), @"the sky drawn over ([0-9.]+) % of the screen");
        Assert.True(sky.Success, $"city {level}: the end-of-run line does not tell where the sky was drawn");
        double share = double.Parse(sky.Groups[1].Value, CultureInfo.InvariantCulture);
        if (drawAll) Assert.Equal(100.0, share);
        else Assert.True(share < 60.0, $"city {level}: the sky was drawn over {share} % of the screen");
        return frames;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(15)]   // the largest town
    public void The_town_looks_the_same_with_what_its_buildings_hide_left_out_and_with_everything_drawn(int level)
    {
        List<byte[]> quick = null!, full = null!;
        Parallel.Invoke(() => quick = Frames(level, drawAll: false), () => full = Frames(level, drawAll: true));
        for (int f = 0; f < Moments.Length; f++)
        {
            int differ = DrawingShortcutsTests.Differing(quick[f], full[f], out int first);
            Assert.True(differ <= StripEdgeRounding, $"city {level} at {Moments[f]} s: {differ} pixels differ, the first at ({first % 1280}, {first / 1280})");
            // A street between buildings: many colours.
            var colours = new HashSet<int>();
            for (int i = 0; i < quick[f].Length; i += 4 * 97) colours.Add(quick[f][i] << 16 | quick[f][i + 1] << 8 | quick[f][i + 2]);
            Assert.True(colours.Count > 40, $"city {level} at {Moments[f]} s: only {colours.Count} colours");
        }
    }
}
