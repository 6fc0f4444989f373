/*
 * Checks the ghost track and its file: writing and loading, blending between samples, the limits
 * of a recording and the handling of unreadable files. Each test works in its own temporary
 * folder, deleted by Dispose, with a clock that stands at a fixed time so that the name of a
 * set-aside file is known. Line builds a track with predictable samples, Bytes turns a track into
 * file content, and Patched damages one number in it.
 */
using System.Numerics;
using Freewheel.Game.Ghosts;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Tests.Ghosts;

public sealed class GhostFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's files.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("fw-ghost-").FullName;
    readonly ManualWallClock _clock = new(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Samples are 0.05 s apart, each moving 0.5 along x and −2 along z with a little more yaw, so
    /// expected poses can be worked out by hand. Every sample must be accepted.
    /// </summary>
    static GhostTrack Line(int samples)
    {
        var t = new GhostTrack();
        for (int i = 0; i < samples; i++)
            Assert.True(t.Add(i * 0.05f, new Vector3(0.5f * i, 1f, -2f * i), Quaternion.CreateFromYawPitchRoll(0.01f * i, 0f, 0f)));
        return t;
    }

    [Fact]
    public void A_kept_run_reads_back_sample_for_sample()
    {
        var path = GhostFile.PathFor(_dir, "Offroad", 3);
        Assert.EndsWith(Path.Combine("ghosts", "Offroad3.ghost"), path, StringComparison.Ordinal);
        var kept = Line(200);
        GhostFile.Write(path, kept);
        var read = GhostFile.Load(path, _clock)!;
        Assert.Equal(200, read.Count);
        // Spot checks from sample 0 to 185. The values are compared exactly, so the file must keep
        // each float without rounding.
        for (int i = 0; i < 200; i += 37)
        {
            Assert.Equal(kept.TimeAt(i), read.TimeAt(i));
            Assert.Equal(kept.PositionAt(i), read.PositionAt(i));
            Assert.Equal(kept.RotationAt(i), read.RotationAt(i));
        }
        // The ghost must be the only file in the folder, so writing may leave no temporary file
        // behind.
        Assert.Equal(new[] { "Offroad3.ghost" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void The_pose_between_samples_is_blended_and_holds_at_either_end()
    {
        var t = Line(5);
        // The same cursor goes through all three calls, forward and then back, so a lookup may not
        // assume that time only grows.
        int cursor = 0;
        // Samples 1 and 2 are at 0.05 s and 0.10 s with x 0.5 and 1 and z −2 and −4, so the middle
        // is (0.75, 1, −3).
        t.PoseAt(0.075f, ref cursor, out var p, out _);     // half way from sample 1 to 2
        Assert.Equal(new Vector3(0.75f, 1f, -3f), p);
        t.PoseAt(10f, ref cursor, out p, out _);
        Assert.Equal(t.PositionAt(4), p);
        t.PoseAt(-1f, ref cursor, out p, out var q);        // looking back finds the start again
        Assert.Equal((t.PositionAt(0), t.RotationAt(0)), (p, q));
    }

    static byte[] Bytes(GhostTrack t)
    {
        var f = Path.GetTempFileName();
        try { GhostFile.Write(f, t); return File.ReadAllBytes(f); }
        finally { File.Delete(f); }
    }

    /// <summary>
    /// A sample takes 32 bytes after the 12-byte header, so offset 12 + 32 is the time of sample 1,
    /// 12 + 64 the time of sample 2 and 12 + 4 the x of sample 0. A time of 0.01 in sample 2 goes
    /// back because sample 1 is at 0.05.
    /// </summary>
    static byte[] Patched(int offset, float value)
    {
        var b = Bytes(Line(4));
        BitConverter.TryWriteBytes(b.AsSpan(offset, 4), value);
        return b;
    }

    // header: magic 4, version 4, count 4; each sample: time, x, y, z, qx, qy, qz, qw
    public static TheoryData<string, Func<byte[]>, string> Broken => new()
    {
        { "text", () => "not a ghost at all"u8.ToArray(), "not a ghost file" },
        { "empty", () => [], "not a ghost file" },
        { "newer", () => { var b = Bytes(Line(4)); b[4] = 2; return b; }, "format version 2 is not 1" },
        { "no samples", () => { var b = Bytes(Line(4)); BitConverter.TryWriteBytes(b.AsSpan(8, 4), 0); return b; }, "claims 0 samples" },
        { "too many", () => { var b = Bytes(Line(4)); BitConverter.TryWriteBytes(b.AsSpan(8, 4), int.MaxValue); return b; }, "claims 2147483647 samples" },
        { "cut short", () => Bytes(Line(4))[..^5], "length does not match" },
        { "no time", () => Patched(12 + 32, float.NaN), "sample 1 has the time NaN" },
        { "back in time", () => Patched(12 + 64, 0.01f), "sample 2 goes back in time" },
        { "far away", () => Patched(12 + 4, 1e9f), "sample 0 lies out of reach" },
        { "no rotation", () => { var b = Bytes(Line(4)); for (int k = 0; k < 4; k++) BitConverter.TryWriteBytes(b.AsSpan(12 + 16 + 4 * k, 4), 0f); return b; }, "sample 0 has no rotation" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_ghost_that_cannot_be_read_is_set_aside_with_a_log_line(string name, Func<byte[]> bytes, string why)
    {
        // The length of the case name only serves as a level number: "text" gives level 4.
        var path = GhostFile.PathFor(_dir, "Dirt", name.Length);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes());
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, m) => { lines.Add(m); };
        Log.AddSink(sink);
        try { Assert.Null(GhostFile.Load(path, _clock)); }
        finally { Log.RemoveSink(sink); }
        // The file is moved, not deleted: its old name is free and its content stays under a name
        // stamped with the clock's time.
        Assert.False(File.Exists(path));
        string aside = Path.GetFileName(path) + ".broken-20260304T050607Z";
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(path)!, aside)), name);
        Assert.Contains(lines, m => m.Contains(Path.GetFileName(path) + " cannot be read (", StringComparison.Ordinal)
            && m.Contains(why, StringComparison.Ordinal) && m.Contains(aside, StringComparison.Ordinal));
    }

    [Fact]
    public void No_kept_run_is_no_ghost_and_nothing_is_moved()
    {
        Assert.Null(GhostFile.Load(GhostFile.PathFor(_dir, "Offroad", 1), _clock));
        // Looking for a ghost must not create the folder either.
        Assert.False(Directory.Exists(GhostFile.FolderIn(_dir)));
    }

    [Fact]
    public void A_full_recording_keeps_its_first_part_and_refuses_going_back()
    {
        var t = new GhostTrack(3);
        Assert.True(t.Add(0f, Vector3.Zero, Quaternion.Identity));
        // A refused sample takes no space, so the track with room for three still accepts the next
        // two.
        Assert.False(t.Add(-1f, Vector3.Zero, Quaternion.Identity));
        Assert.True(t.Add(1f, Vector3.One, Quaternion.Identity));
        Assert.True(t.Add(2f, Vector3.One, Quaternion.Identity));
        // The track is full, so the newest sample is refused rather than the oldest dropped, and
        // the duration stays at 2.
        Assert.False(t.Add(3f, Vector3.One, Quaternion.Identity));
        Assert.Equal((3, 2f), (t.Count, t.Duration));
    }
}
