using Freewheel.Platform.Hosting;
using Raylib_cs;

namespace Freewheel.Desktop.Window;

/// <summary>
/// The game in a window. Contract with <see cref="Program"/>:
/// <c>Run(host)</c> opens the window (size and frame rate from <c>host.Options</c>), calls
/// <c>host.Start(h => { … plug real drawing, audio and input backends into h.Engine … })</c>, then calls
/// <c>host.Step(realFrameSeconds)</c> once per frame until it returns false or the window closes, and returns
/// the exit code (0 normally; 1 with a one-line message on stderr when no window can be opened).
/// Program disposes the host afterwards. Host errors (<see cref="HostStartException"/> and friends) may propagate.
/// </summary>
public static class WindowApp
{
    public static int Run(GameHost host)
    {
        var o = host.Options;
        var probe = DisplayCheck.Check(out var why);
        if (probe == null)
        {
            Console.Error.WriteLine($"freewheel: cannot open a window ({why}); run with --headless to play without one");
            return 1;
        }
        // The data folder, the log and the store open, and the system font is looked up, while the window opens.
        var prepared = Task.Run(host.Prepare);
        Fonts.StartLookup();
        try
        {
            RaylibLog.Install();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            using (probe) WindowStartGuard.Run(() => Raylib.InitWindow(Math.Max(64, o.Width), Math.Max(64, o.Height), "Freewheel"));
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine(WindowStartGuard.OneLine("the window library gave no reason"));
                return 1;
            }
        }
        finally
        {
            // The host is not used by two threads at once, nor closed while it is still being opened.
            if (!Raylib.IsWindowReady()) Settle(prepared);
        }
        try
        {
            if (Gl.Version() == null)
            {
                Settle(prepared);
                Console.Error.WriteLine(WindowStartGuard.OneLine("OpenGL did not start with it"));
                return 1;
            }
            prepared.GetAwaiter().GetResult();   // a host that cannot start says why, as it would have in Start
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(0);   // the session paces frames itself, so it can measure the work of each
            using var session = new WindowSession(host);
            return session.Run();
        }
        finally
        {
            Settle(prepared);
            Raylib.CloseWindow();
        }
    }

    /// <summary>Waits for the host's preparation where the run ends anyway; its failure is not the run's message then.</summary>
    static void Settle(Task prepared)
    {
        try { prepared.Wait(); }
        catch (AggregateException) { }
    }
}
