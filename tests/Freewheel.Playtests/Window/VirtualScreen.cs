using System.Diagnostics;

namespace Freewheel.Playtests.Window;

/// <summary>
/// A virtual X screen of our own (Xvfb), so a test can run the game on it and send it real mouse and key
/// events with xdotool. Both are installed by tools/test.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    readonly Process _server;

    public string Display { get; }

    public VirtualScreen(int width = 1280, int height = 720, params string[] serverArgs)
    {
        if (FindOnPath("Xvfb") is not { } xvfb) throw new InvalidOperationException("Xvfb is not installed; tools/test installs it");
        for (int attempt = 0; ; attempt++)
        {
            if (attempt > 200) throw new InvalidOperationException("could not start a virtual screen: no free display number");
            int n = Random.Shared.Next(300, 990);
            // A lock left by a server that was killed names a process that is gone; Xvfb takes such a number over.
            if (HeldByLiveServer($"/tmp/.X{n}-lock")) continue;
            var socket = $"/tmp/.X11-unix/X{n}";
            // Clear what a dead server left, so the socket seen below is the new server's.
            try { File.Delete($"/tmp/.X{n}-lock"); File.Delete(socket); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            foreach (var a in serverArgs) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            // The server's messages are read as they come: a pipe nobody reads fills up and stops the server.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_said) { _said.Enqueue(e.Data); if (_said.Count > 20) _said.Dequeue(); } };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (FreewheelProcess.WaitFor(() => File.Exists(socket) || p.HasExited, TimeSpan.FromSeconds(60)) && !p.HasExited)
            { _server = p; Display = $":{n}"; return; }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
    }

    readonly Queue<string> _said = new();

    /// <summary>The server's last lines of output, for a failure message.</summary>
    public string ServerSaid() { lock (_said) return string.Join(" | ", _said); }

    public ProcessStartInfo Game(params string[] args)
    {
        var psi = FreewheelProcess.StartInfo(args);
        psi.Environment["DISPLAY"] = Display;
        return psi;
    }

    /// <summary>Runs xdotool on this screen (for example "mousemove 10 10", "mousedown 1").</summary>
    public void Xdotool(params string[] args)
    {
        var tool = FindOnPath("xdotool") ?? throw new InvalidOperationException("xdotool is not installed; tools/test installs it");
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var what = $"xdotool {string.Join(' ', args)}";
        FreewheelProcess.WaitForExit(p, TimeSpan.FromSeconds(60), $"{what} (server: {ServerSaid()})");
        FreewheelProcess.Ended(stdout, what);
        var said = FreewheelProcess.Ended(stderr, what);
        if (p.ExitCode != 0) throw new InvalidOperationException($"{what}: {said}");
    }

    /// <summary>True when the lock file exists and the process it names still runs.</summary>
    static bool HeldByLiveServer(string lockFile)
    {
        string text;
        try { text = File.ReadAllText(lockFile).Trim(); }
        catch (FileNotFoundException) { return false; }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int pid) || pid <= 0)
            return true;
        return Directory.Exists($"/proc/{pid}");
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        // Asked to stop, the server removes its lock and socket; killed outright it leaves them behind.
        try
        {
            if (!_server.HasExited)
            {
                Signals.Send(_server.Id, Signals.Terminate);
                if (!_server.WaitForExit(30_000)) { _server.Kill(); _server.WaitForExit(30_000); }
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
