/*
 * Checks that the launcher hands a web address to its program as a single argument, without a
 * shell reading it. A small script takes the place of xdg-open and records its arguments in a
 * temporary folder, which Dispose deletes.
 */
using System.Diagnostics;
using Freewheel.Platform.Services;

namespace Freewheel.Platform.Tests.Services;

public sealed class XdgLinkLauncherTests : IDisposable
{
    readonly string _bin = Directory.CreateTempSubdirectory("fw-xdg-").FullName;

    public void Dispose() => Directory.Delete(_bin, recursive: true);

    [Fact]
    public void The_address_reaches_xdg_open_as_one_argument_with_no_shell_between()
    {
        var record = Path.Combine(_bin, "args");
        var marker = Path.Combine(_bin, "ran");
        var fake = Path.Combine(_bin, "xdg-open");
        // The arguments land in a side file first and are then moved into place, so the record is whole once it exists.
        File.WriteAllText(fake, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > {record}.part && mv {record}.part {record}\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // A shell would run either touch command and create the marker, or split the line at the
        // semicolon or ampersand.
        var url = $"https://example.org/a?q=$(touch {marker});b`touch {marker}`&c=1";
        new XdgLinkLauncher(fake).Launch(new Uri(url));

        // The script runs as a separate process, so its record is polled for.
        var waited = Stopwatch.StartNew();
        while (!File.Exists(record) && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(10);
        var lines = File.ReadAllLines(record);
        // The first line is the script's argument count, the second the argument itself in escaped
        // form.
        Assert.Equal("1", lines[0]);
        Assert.Equal(new Uri(url).AbsoluteUri, lines[1]);
        Assert.False(File.Exists(marker));
    }
}
