namespace Freewheel.Platform.Hosting;

/// <summary>How a run is set up: the command line's options, already checked.</summary>
public sealed class HostOptions
{
    /// <summary>The data folder; null means the user's data folder (XDG).</summary>
    public string? DataDir { get; set; }
    public bool Headless { get; set; }
    /// <summary>Stop after this many seconds of unscaled game clock; null runs until the game quits.</summary>
    public double? Seconds { get; set; }
    /// <summary>First scene, by name or build index; null is the boot scene (index 0).</summary>
    public string? Scene { get; set; }
    public string? InputScriptPath { get; set; }
    public string? TracePath { get; set; }
    /// <summary>Seconds between the trace's pose lines; 0 writes one every frame.</summary>
    public double PoseInterval { get; set; } = PoseTracker.DefaultInterval;
    public int Fps { get; set; } = 60;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Pictures the window saves: at unscaled time T, to PATH.</summary>
    public List<(double Time, string Path)> Screenshots { get; } = new();
    /// <summary>Keys written into the store before the first scene.</summary>
    public List<(string Key, Storage.StoredValue Value)> Sets { get; } = new();
    public bool Autopilot { get; set; }
    /// <summary>The wall clock (date and time of day) of the run; null for the computer's.</summary>
    public TimeProvider? WallClock { get; set; }
    /// <summary>The platform the game is told it runs on.</summary>
    public Services.RuntimePlatform Platform { get; set; } = Services.RuntimePlatform.Desktop;
}
