using System.Globalization;
using Freewheel.Desktop.Window;
using Freewheel.Platform.Rendering;

namespace Freewheel.Playtests.Window;

/// <summary>
/// The terrain of an off-road or dirt level is drawn after the path and everything standing on it, so its pixels under
/// them are rejected instead of shaded and painted over. That changes what a frame costs, never what it shows: at the
/// same moments of a ride the pictures are the same with the render queues and with everything drawn near to far.
/// Both runs step the game by fixed frames, so they are at the same place at each moment.
/// </summary>
public class TerrainLastPictureTests
{
    static readonly double[] Moments = [3.0, 6.0];

    static List<byte[]> Frames(string[] level, bool drawAll)
    {
        using var dir = new TempDir();
        using var screen = new VirtualScreen(1280, 720);
        var args = new List<string>
        {
            "--data-dir", dir.File("data"), "--autopilot", "--size", "1280x720", "--seconds", "6.3",
            "--set", "PrivacyPolicy=1", "--set", "HouseAds.InterstitialAvailable=0",
        };
        args.AddRange(level);
        for (int i = 0; i < Moments.Length; i++) args.AddRange(["--screenshot", string.Create(CultureInfo.InvariantCulture, $"{Moments[i]}:{dir.File($"at{i}.png")}")]);
        var psi = screen.Game(args.ToArray());
        psi.Environment[WindowSession.FixedFrameTimeVariable] = "1";
        if (drawAll) psi.Environment[WindowSession.DrawAllVariable] = "1";
        var r = FreewheelProcess.Run(psi, 180_000);
        Assert.True(r.ExitCode == 0, $"{string.Join(' ', level)}: exit {r.ExitCode}: {r.Stderr}");
        var frames = new List<byte[]>();
        for (int i = 0; i < Moments.Length; i++)
        {
            var shot = dir.File($"at{i}.png");
            Assert.True(File.Exists(shot), $"{string.Join(' ', level)}: no screenshot at {Moments[i]} s");
            var (w, h, px) = ImageFile.Decode(File.ReadAllBytes(shot));
            Assert.Equal((1280, 720), (w, h));
            frames.Add(px);
        }
        return frames;
    }

    [Theory]
    [InlineData("Dirt_RoadMode", "LevelNoDirt=30", "UnlockedLevelNumberDirt=30")]   // hills round a long corridor
    [InlineData("Off_RoadMode", "level=10", "level=10")]
    public void A_level_looks_the_same_with_its_terrain_drawn_last_and_with_everything_near_to_far(string scene, string level, string unlocked)
    {
        string[] args = ["--scene", scene, "--set", level, "--set", unlocked];
        List<byte[]> quick = null!, full = null!;
        Parallel.Invoke(() => quick = Frames(args, drawAll: false), () => full = Frames(args, drawAll: true));
        for (int f = 0; f < Moments.Length; f++)
        {
            int differ = DrawingShortcutsTests.Differing(quick[f], full[f], out int first);
            Assert.True(differ == 0, $"{scene} at {Moments[f]} s: {differ} pixels differ, the first at ({first % 1280}, {first / 1280})");
            // The ride is on screen: ground, path, sky and riders in many colours.
            var colours = new HashSet<int>();
            for (int i = 0; i < quick[f].Length; i += 4 * 97) colours.Add(quick[f][i] << 16 | quick[f][i + 1] << 8 | quick[f][i + 2]);
            Assert.True(colours.Count > 40, $"{scene} at {Moments[f]} s: only {colours.Count} colours");
        }
    }
}
