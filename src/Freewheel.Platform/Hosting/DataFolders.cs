namespace Freewheel.Platform.Hosting;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataFolders
{
    /// <summary>$XDG_DATA_HOME/freewheel, or ~/.local/share/freewheel when XDG_DATA_HOME is unset or relative.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "freewheel");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.Combine(home, ".local", "share", "freewheel");
    }

    /// <summary>The read-only data shipped next to the executable.</summary>
    public static string ReadOnlyDataDir() => Path.Combine(AppContext.BaseDirectory, "Data");
}
