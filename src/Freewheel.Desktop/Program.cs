using System.Runtime.InteropServices;
using Freewheel.Content.Scenes;
using Freewheel.Desktop.Window;
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;
using Freewheel.Platform.Services;

namespace Freewheel.Desktop;

public static class Program
{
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
            // Ctrl+C and a polite kill end the run cleanly, so the store commits.
            using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; host.RequestStop(); });
            using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; host.RequestStop(); });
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
