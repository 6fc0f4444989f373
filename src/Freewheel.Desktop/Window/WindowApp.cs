using Freewheel.Platform.Hosting;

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
        Console.Error.WriteLine("freewheel: the window is not available in this build; run with --headless");
        return 1;
    }
}
