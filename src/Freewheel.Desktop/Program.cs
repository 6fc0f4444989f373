using System.Runtime.InteropServices;
using Freewheel.Content.Scenes;
using Freewheel.Desktop.Window;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Services;

namespace Freewheel.Desktop;

public static partial class Program
{
    static int _stopSignals;

    static void OnStopSignal(PosixSignalContext c, GameHost host, int exitCode)
    {
        c.Cancel = true;
        if (Interlocked.Increment(ref _stopSignals) == 1) { host.RequestStop(); return; }
        try { Console.Error.WriteLine("freewheel: stopped at once on a second stop signal."); } catch (IOException) { }
        ExitNow(exitCode);
    }

    /// <summary>Ends the process without waiting for the main thread, which may be busy in a long step.</summary>
    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitNow(int status);

    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var parsed, out var error))
        {
            Console.Error.WriteLine($"freewheel: {error}");
            return 2;
        }
        if (parsed.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        var options = parsed.Options;
        GameHost? host = null;
        try
        {
            host = new GameHost(options, GameScenes.CreateRegistry());
            // Only a player at a window gets a browser; headless runs log the links instead.
            if (!options.Headless) host.LinkLauncher = new XdgLinkLauncher();
            // Ctrl+C and a polite kill end the run cleanly after the frame, so the store commits; a second one ends
            // the process at once (the store loses at most the frame in progress, as after a crash).
            using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => OnStopSignal(c, host, 130));
            using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => OnStopSignal(c, host, 143));
            return options.Headless ? host.RunHeadless() : WindowApp.Run(host);
        }
        catch (HostUsageException e)
        {
            Console.Error.WriteLine($"freewheel: {e.Message}");
            return 2;
        }
        catch (HostStartException e)
        {
            Console.Error.WriteLine($"freewheel: {e.Message}");
            return 1;
        }
        catch (HostRuntimeException e)
        {
            var log = host?.LogFile?.Path;
            Console.Error.WriteLine($"freewheel: {e.Message}{(log != null ? $" (details in {log})" : "")}");
            return 1;
        }
        catch (Exception e)
        {
            // Never a stack trace for the player: one line here, the whole story in the log.
            Log.Error($"unexpected error: {e}");
            var log = host?.LogFile?.Path;
            Console.Error.WriteLine($"freewheel: unexpected error: {e.Message}{(log != null ? $" (details in {log})" : "")}");
            return 1;
        }
        finally
        {
            try { host?.Dispose(); }
            catch (Exception e) { Console.Error.WriteLine($"freewheel: closing failed: {e.Message}"); }
        }
    }
}
