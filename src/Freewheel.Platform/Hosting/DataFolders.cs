namespace Freewheel.Platform.Hosting;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataFolders
{
    /// <summary>$XDG_DATA_HOME/freewheel, or ~/.local/share/freewheel when XDG_DATA_HOME is unset or relative.</summary>
    public static string DefaultDataDir()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return DefaultDataDir(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    /// <summary>The same rule for a given XDG_DATA_HOME value and home folder.</summary>
    public static string DefaultDataDir(string? xdgDataHome, string home) =>
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, "freewheel")
            : Path.Combine(home, ".local", "share", "freewheel");

    /// <summary>The read-only data shipped next to the executable.</summary>
    public static string ReadOnlyDataDir() => Path.Combine(AppContext.BaseDirectory, "Data");
}
