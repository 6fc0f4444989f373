namespace Freewheel.Platform.Hosting;

/// <summary>
/// Keeps the run's output files (trace, screenshots, a script's shots) off the files the game keeps: the store,
/// its journal files and the log. Paths are compared as the file system resolves them, through relative parts
/// and symbolic links, so no spelling of a path can truncate saved progress.
/// </summary>
public static class OutputPaths
{
    /// <summary>The kept files of a data folder, each with what the player calls it.</summary>
    public static IEnumerable<(string Path, string What)> KeptFiles(string dataDir)
    {
        string store = Path.Combine(dataDir, Storage.KeyValueStore.FileName);
        yield return (store, "the saved progress");
        foreach (var suffix in Storage.KeyValueStore.JournalSuffixes) yield return (store + suffix, "the saved progress's journal");
        string log = Path.Combine(dataDir, LogFile.FileName);
        yield return (log, "the game's log");
        yield return (log + LogFile.OlderSuffix, "the game's log");
    }

    /// <summary>Throws <see cref="HostUsageException"/> when <paramref name="output"/> is one of the kept files.</summary>
    /// <param name="option">How the message names the output ("--trace", "input.txt:3: shot").</param>
    /// <param name="giveTo">What the message asks to give another path ("--trace", "the shot").</param>
    public static void Check(string dataDir, string output, string option, string? giveTo = null)
    {
        string real = Resolve(output);
        foreach (var (kept, what) in KeptFiles(dataDir))
            if (string.Equals(Resolve(kept), real, StringComparison.Ordinal))
                throw new HostUsageException($"{option} {Core.MessageText.Clean(output, 160)} is {what} and would be overwritten; give {giveTo ?? option} another path");
    }

    /// <summary>
    /// The absolute path with every symbolic link along it followed, as far as the path exists (a file that is
    /// still to be written resolves through its folder).
    /// </summary>
    public static string Resolve(string path) => Resolve(Path.GetFullPath(path), 0);

    static string Resolve(string full, int depth)
    {
        if (depth > 40) return full; // a loop of links: the write would fail anyway
        string root = Path.GetPathRoot(full) ?? "/";
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        string current = root;
        for (int i = 0; i < parts.Length; i++)
        {
            string next = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                // A relative target is relative to the folder holding the link.
                string targetFull = Path.GetFullPath(target, current);
                next = Resolve(targetFull, depth + 1);
            }
            current = next;
        }
        return current;
    }
}
