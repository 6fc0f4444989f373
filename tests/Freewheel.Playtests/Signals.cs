using System.Runtime.InteropServices;

namespace Freewheel.Playtests;

/// <summary>Sends signals to processes the tests started, as a terminal or a window manager would.</summary>
internal static partial class Signals
{
    /// <summary>SIGINT, what Ctrl+C sends.</summary>
    public const int Interrupt = 2;
    /// <summary>SIGTERM, a polite request to stop.</summary>
    public const int Terminate = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    /// <summary>Sends <paramref name="signal"/> to the process; false when it is gone.</summary>
    public static bool Send(int pid, int signal) => Kill(pid, signal) == 0;
}
