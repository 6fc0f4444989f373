using System.Globalization;
using System.Numerics;
using System.Text;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Ghosts;

/// <summary>
/// A best run's ghost on disk, one small binary file per mode and level ("ghosts/Offroad3.ghost" in the data
/// folder): the bytes "FWGH", a format version, the sample count, then per sample the time, the position and the
/// rotation as little-endian floats, the same on every machine. What is read back is checked throughout; a file
/// that cannot be read is moved aside ("….broken-TIME") with a log line and the level rides without a ghost.
/// </summary>
public static class GhostFile
{
    public const int Version = 1;
    const int SampleBytes = 4 * (1 + 3 + 4);
    const int HeaderBytes = 4 + 4 + 4;
    static readonly byte[] Magic = "FWGH"u8.ToArray();
    /// <summary>No ride lasts longer than this many seconds.</summary>
    const float MaxTime = 3600f;
    /// <summary>Positions are metres from the level's origin; anything further is not a ride.</summary>
    const float MaxDistance = 100_000f;

    public static string FolderIn(string dataDir) => Path.Combine(dataDir, "ghosts");

    public static string PathFor(string dataDir, string mode, int level) =>
        Path.Combine(FolderIn(dataDir), string.Create(CultureInfo.InvariantCulture, $"{mode}{level}.ghost"));

    /// <summary>Writes the track, through a temporary file so that a failed write leaves the old ghost whole.</summary>
    public static void Write(string path, GhostTrack track)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temporary = path + ".new";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        using (var w = new BinaryWriter(stream, Encoding.UTF8))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(track.Count);
            for (int i = 0; i < track.Count; i++)
            {
                var p = track.PositionAt(i);
                var q = track.RotationAt(i);
                w.Write(track.TimeAt(i));
                w.Write(p.X); w.Write(p.Y); w.Write(p.Z);
                w.Write(q.X); w.Write(q.Y); w.Write(q.Z); w.Write(q.W);
            }
        }
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Reads a ghost; null with the reason when the bytes are not one this game wrote.</summary>
    public static GhostTrack? Read(byte[] bytes, out string? why)
    {
        why = null;
        if (bytes.Length < HeaderBytes || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) { why = "it is not a ghost file"; return null; }
        using var r = new BinaryReader(new MemoryStream(bytes, writable: false));
        r.ReadBytes(4);
        int version = r.ReadInt32();
        if (version != Version) { why = string.Create(CultureInfo.InvariantCulture, $"its format version {version} is not {Version}"); return null; }
        int count = r.ReadInt32();
        if (count < 1 || count > GhostTrack.MaxSamples) { why = string.Create(CultureInfo.InvariantCulture, $"it claims {count} samples"); return null; }
        if (bytes.Length != HeaderBytes + (long)count * SampleBytes) { why = "its length does not match its samples"; return null; }
        var track = new GhostTrack(count);
        for (int i = 0; i < count; i++)
        {
            float t = r.ReadSingle();
            var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var q = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            if (!(t >= 0f && t <= MaxTime)) { why = string.Create(CultureInfo.InvariantCulture, $"sample {i} has the time {t}"); return null; }
            if (!(MathF.Abs(p.X) <= MaxDistance && MathF.Abs(p.Y) <= MaxDistance && MathF.Abs(p.Z) <= MaxDistance))
            { why = string.Create(CultureInfo.InvariantCulture, $"sample {i} lies out of reach"); return null; }
            float len = q.Length();
            if (!(len > 0.5f && len < 1.5f)) { why = string.Create(CultureInfo.InvariantCulture, $"sample {i} has no rotation"); return null; }
            if (!track.Add(t, p, q)) { why = string.Create(CultureInfo.InvariantCulture, $"sample {i} goes back in time"); return null; }
        }
        return track;
    }

    /// <summary>
    /// The ghost stored at <paramref name="path"/>, or null: none stored, or one that cannot be read, which is then
    /// moved aside with a log line so the next best run can take its place.
    /// </summary>
    public static GhostTrack? Load(string path, TimeProvider wallClock)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            var info = new FileInfo(path);
            if (info.Length > HeaderBytes + (long)GhostTrack.MaxSamples * SampleBytes)
            {
                SetAside(path, "it is too large to be a ghost", wallClock);
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ghost {Path.GetFileName(path)} cannot be read ({e.Message}); riding without it");
            return null;
        }
        var track = Read(bytes, out var why);
        if (track == null) SetAside(path, why!, wallClock);
        return track;
    }

    static void SetAside(string path, string why, TimeProvider wallClock)
    {
        string aside = path + ".broken-" + wallClock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning($"ghost {Path.GetFileName(path)} cannot be read ({why}); moved aside as {Path.GetFileName(aside)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ghost {Path.GetFileName(path)} cannot be read ({why}) nor moved aside ({e.Message}); riding without it");
        }
    }
}
