using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Freewheel.Tests;

namespace Freewheel.Playtests;

/// <summary>Runs the freewheel executable built next to the tests.</summary>
internal static class FreewheelProcess
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "freewheel");

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var psi = new ProcessStartInfo(Executable)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The game's wall clock starts where the test worlds' does, so nothing a test sees depends on the hour.
        psi.Environment["FREEWHEEL_CLOCK"] = TestWallClock.Start.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);
        return psi;
    }

    public static Result Run(params string[] args) => Run(StartInfo(args));

    /// <summary>How long the output of a process that has ended may take to close (a process it started may hold it).</summary>
    public static readonly TimeSpan OutputLimit = TimeSpan.FromSeconds(60);

    /// <summary>Runs to the end; the limit only guards against a hang, so it is generous for a busy machine.</summary>
    public static Result Run(ProcessStartInfo psi, int timeoutMs = 300_000, TimeSpan? outputLimit = null)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var what = $"{Path.GetFileName(psi.FileName)} {string.Join(' ', psi.ArgumentList)}";
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{what} did not finish within {timeoutMs / 1000} s");
        }
        var limit = outputLimit ?? OutputLimit;
        return new Result(p.ExitCode, Ended(stdout, $"the standard output of {what}", limit), Ended(stderr, $"the standard error of {what}", limit));
    }

    /// <summary>The text of an output stream of a process that has ended; fails the test if it stays open.</summary>
    public static string Ended(Task<string> output, string what, TimeSpan? limit = null)
    {
        var wait = limit ?? OutputLimit;
        if (!output.Wait(wait))
            throw new TimeoutException($"{what} was still open {wait.TotalSeconds} s after the process ended");
        return output.Result;
    }

    /// <summary>Waits for the process to end; kills it and fails the test after <paramref name="limit"/>.</summary>
    public static void WaitForExit(Process p, TimeSpan limit, string what)
    {
        if (p.WaitForExit(limit)) return;
        try { p.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }   // it ended just now
        throw new TimeoutException($"{what} did not end within {limit.TotalSeconds} s");
    }

    /// <summary>The trace's lines, each parsed.</summary>
    public static List<JsonElement> ReadTrace(string path)
    {
        var list = new List<JsonElement>();
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(fs);
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            if (line.Length == 0) continue;
            list.Add(JsonDocument.Parse(line).RootElement.Clone());
        }
        return list;
    }

    /// <summary>The complete lines of a trace that a running game is still writing (none while it does not exist).</summary>
    public static List<JsonElement> ReadTraceSoFar(string path)
    {
        var list = new List<JsonElement>();
        if (!System.IO.File.Exists(path)) return list;
        string text;
        using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var reader = new StreamReader(fs)) text = reader.ReadToEnd();
        int end = text.LastIndexOf('\n');   // a line without its newline is still being written
        foreach (var line in text[..(end + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries))
            list.Add(JsonDocument.Parse(line).RootElement.Clone());
        return list;
    }

    /// <summary>Waits until <paramref name="done"/> holds, checking every 50 ms; false after <paramref name="limit"/>.</summary>
    public static bool WaitFor(Func<bool> done, TimeSpan limit)
    {
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            if (waited.Elapsed > limit) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    public static string Kind(this JsonElement e) => e.GetProperty("kind").GetString()!;
}

/// <summary>A scratch folder that disappears after the test.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("fw-play-").FullName;
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}
