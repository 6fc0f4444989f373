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
        try { Say("stopped at once on a second stop signal"); } catch (IOException) { }
        ExitNow(exitCode);
    }

    /// <summary>Ends the process without waiting for the main thread, which may be busy in a long step.</summary>
    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitNow(int status);

    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var parsed, out var error))
        {
            Say(WithAdvice(error, "see --help"));
            return 2;
        }
        if (parsed.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (!CommandLine.TryParseClock(Environment.GetEnvironmentVariable(CommandLine.ClockVariable), out var clock, out error))
        {
            Say(error);
            return 2;
        }
        parsed.Options.WallClock = clock;

        GameHost? host = null;
        int code = Run(parsed.Options, ref host);
        try { host?.Dispose(); }
        catch (Exception e) { Say($"closing failed: {e.Message}"); }
        // Progress that never reached the file is never a silent success.
        if (host?.UnsavedMessage is { } unsaved)
        {
            Say(unsaved);
            if (code == 0) code = 1;
        }
        return code;
    }

    static int Run(HostOptions options, ref GameHost? hostRef)
    {
        GameHost? host = null;
        try
        {
            host = hostRef = new GameHost(options, GameScenes.CreateRegistry());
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
            Say(WithAdvice(e.Message, "see --help"));
            return 2;
        }
        catch (HostStartException e)
        {
            Say(e.Message);
            return 1;
        }
        catch (HostRuntimeException e)
        {
            var log = host?.LogFile?.Path;
            Say($"{e.Message}{(log != null ? $" (details in {log})" : "")}");
            return 1;
        }
        catch (Exception e)
        {
            // Never a stack trace for the player: one line here, the whole story in the log.
            Log.Error($"unexpected error: {e}");
            var log = host?.LogFile?.Path;
            Say($"unexpected error: {e.Message}{(log != null ? $" (details in {log})" : "")}");
            return 1;
        }
    }

    /// <summary>One line to the terminal: control characters shown escaped, cut to a line, one full stop.</summary>
    static void Say(string message) => Console.Error.WriteLine("freewheel: " + MessageText.Sentence(message));

    /// <summary>Adds what to do when the message does not say it already.</summary>
    static string WithAdvice(string message, string advice) =>
        message.Contains("--help", StringComparison.Ordinal) || message.Contains("; fix ", StringComparison.Ordinal) ||
        message.Contains("; give ", StringComparison.Ordinal)
            ? message : message.TrimEnd('.') + " (" + advice + ")";
}
