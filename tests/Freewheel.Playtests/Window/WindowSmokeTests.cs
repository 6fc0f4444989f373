using System.Diagnostics;
using System.Numerics;
using Freewheel.Desktop.Window;
using Freewheel.Platform.Rendering;

namespace Freewheel.Playtests.Window;

/// <summary>
/// The game in a real window on a virtual screen (Xvfb, installed by tools/test): it starts, draws, saves
/// pictures and exits cleanly.
/// </summary>
public class WindowSmokeTests
{
    static FreewheelProcess.Result RunInVirtualScreen(TempDir dir, params string[] args) => RunWithServer(dir, Array.Empty<string>(), args);

    /// <summary>Runs the game on a virtual screen of its own, so the game's exit code is what the test reads
    /// (a wrapper script's own clean-up can fail and mask it when several screens come and go at once).</summary>
    static FreewheelProcess.Result RunWithServer(TempDir dir, string[] serverArgs, params string[] args) =>
        RunWithServer(dir, serverArgs, new Dictionary<string, string>(), args);

    static FreewheelProcess.Result RunWithServer(TempDir dir, string[] serverArgs, Dictionary<string, string> environment, params string[] args)
    {
        using var screen = new VirtualScreen(1280, 720, serverArgs);
        var all = new List<string> { "--data-dir", dir.File("data") };
        all.AddRange(args);
        var psi = screen.Game(all.ToArray());
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        return FreewheelProcess.Run(psi, 120_000);
    }

    static void AssertOneLineRefusal(FreewheelProcess.Result r, string reason)
    {
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Stderr}");
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, r.Stderr);
        Assert.Contains(reason, lines[0]);
        Assert.Contains("--headless", lines[0]);
    }

    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    [Fact]
    public void The_render_test_scene_draws_a_full_picture_and_the_run_exits_cleanly()
    {
        using var dir = new TempDir();
        var shot = dir.File("shots/render.png");
        var r = RunInVirtualScreen(dir, "--scene", "RenderTest", "--seconds", "1.3", "--size", "1280x720", "--screenshot", $"1.2:{shot}");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written");

        var (w, h, px) = ImageFile.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (w, h));
        Vector3 At(int x, int y) { int i = (y * w + x) * 4; return new Vector3(px[i], px[i + 1], px[i + 2]); }

        // Not blank: many colours, a blue sky above, green ground below, and the interface's yellow coin panel.
        var colours = new HashSet<int>();
        for (int y = 0; y < h; y += 7) for (int x = 0; x < w; x += 7) { int i = (y * w + x) * 4; colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]); }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours");
        var sky = At(640, 8); var ground = At(640, 700); var coins = At(1100, 40);
        Assert.True(sky.Z > sky.X + 30, $"sky {sky}");
        Assert.True(ground.Y > ground.X + 30 && ground.Y > ground.Z + 30, $"ground {ground}");
        Assert.True(coins.X > 200 && coins.Y > 150 && coins.Z < 120, $"coin panel {coins}");

        // The end-of-run line gives the process's processor time per frame beside the frame times.
        var log = File.ReadAllLines(Path.Combine(dir.File("data"), "freewheel.log"));
        var line = log.LastOrDefault(l => l.Contains("window: frame time over the last", StringComparison.Ordinal)) ?? "";
        var cpu = System.Text.RegularExpressions.Regex.Match(line, @"p95 [0-9.]+ ms, cpu ([0-9.]+) ms/frame");
        Assert.True(cpu.Success, $"no processor time in the end-of-run line: {line}");
        Assert.True(double.Parse(cpu.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, line);
    }

    [Fact]
    public void The_input_script_can_take_a_picture_in_the_window()
    {
        using var dir = new TempDir();
        var script = dir.File("shot.txt");
        var shot = dir.File("scripted.png");
        File.WriteAllText(script, $"0.3 shot {shot}\n");
        var r = RunInVirtualScreen(dir, "--scene", "RenderTest", "--seconds", "0.5", "--input", script);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.True(new FileInfo(shot).Length > 10_000);
    }

    [Fact]
    public void Without_a_display_the_window_says_so_in_one_line_and_suggests_headless()
    {
        using var dir = new TempDir();
        var psi = FreewheelProcess.StartInfo("--data-dir", dir.File("data"), "--seconds", "1");
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var r = FreewheelProcess.Run(psi);
        Assert.Equal(1, r.ExitCode);
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Fact]
    public void A_display_without_OpenGL_is_refused_with_one_line_instead_of_a_crash()
    {
        using var dir = new TempDir();
        var r = RunWithServer(dir, new[] { "-extension", "GLX" }, "--seconds", "1");
        AssertOneLineRefusal(r, "OpenGL");
    }

    /// <summary>
    /// A display that offers OpenGL only through the X server (as a remote session does) cannot give the window
    /// its OpenGL 3.3 context. The window library carries on without one and would crash; the game stops with
    /// the library's reason instead.
    /// </summary>
    [Fact]
    public void A_window_whose_OpenGL_context_cannot_be_made_is_refused_with_one_line_instead_of_a_crash()
    {
        using var dir = new TempDir();
        var r = RunWithServer(dir, Array.Empty<string>(), new Dictionary<string, string> { ["LIBGL_ALWAYS_INDIRECT"] = "1" }, "--seconds", "1");
        AssertOneLineRefusal(r, "GLX: Failed to create context");
    }

    /// <summary>
    /// An X server resets when its last client leaves and refuses connections while it does; this one stops
    /// instead, so the window opens only if the display check's connection is still there when the window
    /// makes its own.
    /// </summary>
    [Fact]
    public void The_window_opens_on_a_server_that_stops_when_its_last_client_leaves()
    {
        using var dir = new TempDir();
        var r = RunWithServer(dir, new[] { "-terminate" }, "--scene", "RenderTest", "--seconds", "0.5");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
    }

    [Theory]
    [InlineData(0.05f, 0f, 0f, 0f)]
    [InlineData(0.1f, -0.05f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -0.56f, 0f, -0.5f)]
    public void Gamepad_sticks_have_a_dead_zone_and_still_reach_full_deflection(float x, float y, float ex, float ey)
    {
        var v = RaylibInput.DeadZone(new Vector2(x, y));
        Assert.Equal(ex, v.X, 2);
        Assert.Equal(ey, v.Y, 2);
    }
}
