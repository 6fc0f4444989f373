using System.Diagnostics;
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Services;

/// <summary>Hands a checked web address to the user's browser.</summary>
public interface ILinkLauncher
{
    void Launch(Uri address);
}

/// <summary>Opens web addresses with xdg-open, passing the address as one argument: no shell is involved.</summary>
public sealed class XdgLinkLauncher(string program = "xdg-open") : ILinkLauncher
{
    public void Launch(Uri address)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            var p = Process.Start(psi);
            if (p == null) { Log.Warning($"link: no browser could be started for {address.AbsoluteUri}"); return; }
            // Its chatter is read and dropped, so it never lands on the player's terminal nor blocks on a full pipe.
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.EnableRaisingEvents = true;
            p.Exited += static (s, _) => ((Process)s!).Dispose();
            Log.Info($"link: opened {address.AbsoluteUri}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"link: {program} is not available ({e.Message}); {address.AbsoluteUri} was not opened");
        }
    }
}

/// <summary>Headless runs open nothing; the request only shows in the log.</summary>
public sealed class LoggingLinkLauncher : ILinkLauncher
{
    public void Launch(Uri address) => Log.Info($"link: would open {address.AbsoluteUri} in the browser");
}
