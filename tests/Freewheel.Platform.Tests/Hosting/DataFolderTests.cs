/*
 * Checks where the data folder is placed and how the log file opens, rolls over and closes. Each
 * test instance has its own temporary folder, removed in Dispose. LogFile listens to the static
 * Log from its construction until it is disposed, so the tests write through Log and read the file
 * afterwards.
 */
using Freewheel.Platform.Core;
using Freewheel.Platform.Hosting;

namespace Freewheel.Platform.Tests.Hosting;

public sealed class DataFolderTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("fw-data-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Only an absolute path is taken; null, empty and relative values fall back to the folder
    /// under home.
    /// </summary>
    [Theory]
    [InlineData("/srv/xdg", "/srv/xdg/freewheel")]
    [InlineData(null, "~/.local/share/freewheel")]
    [InlineData("", "~/.local/share/freewheel")]
    [InlineData("relative/dir", "~/.local/share/freewheel")]
    public void The_data_folder_follows_XDG_data_home(string? xdg, string expected)
    {
        Assert.Equal(expected.Replace("~", "/home/rider"), DataFolders.DefaultDataDir(xdg, "/home/rider"));
    }

    [Fact]
    public void A_large_log_is_rolled_over_and_one_older_generation_kept()
    {
        var path = Path.Combine(_dir, LogFile.FileName);
        File.WriteAllText(path, new string('x', 1_200_000));
        using (var log = new LogFile(_dir)) Log.Info("after the roll");
        // The old file is moved whole, so the roll happens on opening and before the new line is
        // written.
        Assert.Equal(1_200_000, new FileInfo(path + ".1").Length);
        var text = File.ReadAllText(path);
        Assert.Contains("info after the roll", text);
        Assert.True(text.Length < 1000);
    }

    [Fact]
    public void A_closed_log_file_hears_nothing_more()
    {
        var log = new LogFile(_dir);
        Log.Info("one");
        log.Dispose();
        Log.Info("two");
        var text = File.ReadAllText(log.Path);
        Assert.Contains("one", text);
        Assert.DoesNotContain("two", text);
    }
}
