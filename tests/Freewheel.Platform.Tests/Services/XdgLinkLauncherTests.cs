using Freewheel.Platform.Services;

namespace Freewheel.Platform.Tests.Services;

public sealed class XdgLinkLauncherTests : IDisposable
{
    readonly string _bin = Directory.CreateTempSubdirectory("fw-xdg-").FullName;
    readonly string? _path = Environment.GetEnvironmentVariable("PATH");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", _path);
        Directory.Delete(_bin, recursive: true);
    }

    [Fact]
    public void The_address_reaches_xdg_open_as_one_argument_with_no_shell_between()
    {
        var record = Path.Combine(_bin, "args");
        var marker = Path.Combine(_bin, "ran");
        var fake = Path.Combine(_bin, "xdg-open");
        File.WriteAllText(fake, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > {record}\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Environment.SetEnvironmentVariable("PATH", _bin + ":" + _path);

        var url = $"https://example.org/a?q=$(touch {marker});b`touch {marker}`&c=1";
        new XdgLinkLauncher().Launch(new Uri(url));

        var until = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(record) && DateTime.UtcNow < until) Thread.Sleep(10);
        Thread.Sleep(50);
        var lines = File.ReadAllLines(record);
        Assert.Equal("1", lines[0]);
        Assert.Equal(new Uri(url).AbsoluteUri, lines[1]);
        Assert.False(File.Exists(marker));
    }
}
