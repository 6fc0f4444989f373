namespace Freewheel.Platform.Services;

/// <summary>What the host tells the app services at start.</summary>
public sealed class AppSettings
{
    /// <summary>The writable folder of the game: the store, the log, caches.</summary>
    public required string PersistentDataPath { get; init; }
    /// <summary>The read-only data shipped with the build.</summary>
    public string ReadOnlyDataPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "Data");
    /// <summary>The platform the game is told it runs on (tests of the phone paths set another).</summary>
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
    /// <summary>Ride level scenes along their route (the command line's --autopilot).</summary>
    public bool Autopilot { get; init; }
    public ILinkLauncher Launcher { get; init; } = new LoggingLinkLauncher();
    public long MaxDownloadBytes { get; init; } = 16L << 20;
    public TimeSpan DownloadTimeout { get; init; } = TimeSpan.FromSeconds(20);
}
