using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Freewheel.Playtests;

public class StopSignalTests
{
    static bool WaitsOnPipe(int pid)
    {
        try { return File.ReadAllText($"/proc/{pid}/wchan").Contains("partner", StringComparison.Ordinal); }
        catch (IOException) { return false; }
    }

    [DllImport("libc", EntryPoint = "mkfifo")]
    static extern int MakeFifo(string path, uint mode);

    [Theory]
    [InlineData(Signals.Terminate, 143)]
    [InlineData(Signals.Interrupt, 130)]
    public void A_second_stop_signal_ends_a_run_stuck_before_its_next_frame_at_once(int signal, int exitCode)
    {
        using var tmp = new TempDir();
        // An input script that is a pipe nobody writes to: the run waits in its start-up and never reaches a frame.
        var pipe = tmp.File("script.pipe");
        Assert.Equal(0, MakeFifo(pipe, Convert.ToUInt32("600", 8)));
        using var p = Process.Start(FreewheelProcess.StartInfo("--headless", "--data-dir", tmp.File("data"), "--input", pipe))!;
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // The signal handlers are in place once the run waits for the pipe's writer, before its first frame.
            var limit = Stopwatch.StartNew();
            while (!p.HasExited && !WaitsOnPipe(p.Id) && limit.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            Assert.True(WaitsOnPipe(p.Id), "the run did not reach its start-up");
            // Signals sent close together may arrive as one, so keep sending until the process is gone.
            while (!p.WaitForExit(250) && limit.Elapsed < TimeSpan.FromSeconds(120)) Signals.Send(p.Id, signal);
            Assert.True(p.HasExited, "repeated stop signals did not end a run that never reached a frame");
            Assert.Equal(exitCode, p.ExitCode);
            Assert.Equal("freewheel: stopped at once on a second stop signal.", FreewheelProcess.Ended(stderr, "the run's standard error").Trim());
        }
        finally
        {
            if (!p.HasExited) p.Kill();
        }
    }
}
