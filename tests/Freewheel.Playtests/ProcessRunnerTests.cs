using System.Diagnostics;

namespace Freewheel.Playtests;

/// <summary>The runner of the playtests' processes fails a test instead of waiting without end.</summary>
public class ProcessRunnerTests
{
    [Fact]
    public void A_run_whose_output_stays_open_after_it_ended_fails_with_the_reason()
    {
        using var tmp = new TempDir();
        var pidFile = tmp.File("child.pid");
        // The shell ends at once; the child it leaves behind holds its output open for two minutes.
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-c", $"sleep 120 & echo $! > '{pidFile}'" }) psi.ArgumentList.Add(a);
        try
        {
            var e = Assert.Throws<TimeoutException>(() => FreewheelProcess.Run(psi, outputLimit: TimeSpan.FromSeconds(2)));
            Assert.Contains("was still open 2 s after the process ended", e.Message);
        }
        finally
        {
            if (File.Exists(pidFile) && int.TryParse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture, out int pid))
                try { Process.GetProcessById(pid).Kill(); } catch (ArgumentException) { } catch (InvalidOperationException) { }
        }
    }
}
