using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Freewheel.Platform.Core;
using Raylib_cs;

namespace Freewheel.Desktop.Window;

/// <summary>Sends the native library's log lines to the platform log instead of the terminal.</summary>
internal static unsafe class RaylibLog
{
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var l = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                TraceLogLevel.Warning => LogLevel.Warning,
                _ => LogLevel.Info,
            };
            Log.Write(l, "raylib: " + message);
            WindowStartGuard.Inspect(message);
        }
        catch
        {
            // Never let a log line unwind into native code.
        }
    }
}
