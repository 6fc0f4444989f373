using System.Globalization;
using System.Text;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;

namespace Freewheel.Game.Promotion;

/// <summary>What a cache index says about an animation.</summary>
public sealed record GifIndex(string Name, int Id, int LoopCount, int Width, int Height, float[] Delays);

/// <summary>
/// The animation cache: one PNG per frame ("name_gif_0.png", …) and a text index ("name_gif_.txt") in a folder
/// of its own. Everything read back is outside input: names are restricted to store-identifier characters and
/// every path is checked to stay inside the folder; sizes, counts and numbers are bounded; anything damaged
/// is refused with a log line. The folder is kept under a size cap by removing the oldest animations.
/// Numbers are written and read in the invariant format, so a cache written under one language reads under any.
/// </summary>
public sealed class GifCache
{
    public const int MaxSide = GifDecoder.MaxSide;
    public const int MaxFrames = GifDecoder.MaxFrames;
    public const int MaxNameLength = 100;
    public const long MaxIndexBytes = 32 * 1024;
    public const long MaxFrameFileBytes = 16L << 20;
    public const float MaxDelay = 60f;
    public const long DefaultCapBytes = 48L << 20;

    readonly string _folder;

    public GifCache(string folder, long capBytes = DefaultCapBytes)
    {
        _folder = Path.GetFullPath(folder);
        CapBytes = capBytes;
    }

    /// <summary>The cache of the running game, in the persistent data folder.</summary>
    public static GifCache ForApp() => new(Path.Combine(Platform.Services.App.PersistentDataPath, "gifcache"));

    public string Folder => _folder;
    public long CapBytes { get; }

    /// <summary>Letters, digits, dot, underscore and hyphen; no leading dot, no "..", not the file key.</summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || name[0] == '.' || name.Contains("..", StringComparison.Ordinal)
            || name.Contains(MyGifManager.Key, StringComparison.Ordinal))
            return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
        return true;
    }

    public static string FrameFileName(string name, int frame) =>
        name + MyGifManager.Key + frame.ToString(CultureInfo.InvariantCulture) + MyGifManager.TextureExtention;
    public static string IndexFileName(string name) => name + MyGifManager.Key + ".txt";

    /// <summary>The full path of a cache file, or null when it would not lie directly in the folder.</summary>
    string? PathOf(string fileName)
    {
        var full = Path.GetFullPath(Path.Combine(_folder, fileName));
        return string.Equals(Path.GetDirectoryName(full), _folder, StringComparison.Ordinal) ? full : null;
    }

    string? FramePath(string name, int frame) => IsSafeName(name) ? PathOf(FrameFileName(name, frame)) : null;
    string? IndexPath(string name) => IsSafeName(name) ? PathOf(IndexFileName(name)) : null;

    /// <summary>Counts as cached when its frame 0 file exists.</summary>
    public bool Exists(string name) => FramePath(name, 0) is { } p && File.Exists(p);
    public bool IndexExists(string name) => IndexPath(name) is { } p && File.Exists(p);
    public bool FrameExists(string name, int frame) => FramePath(name, frame) is { } p && File.Exists(p);

    /// <summary>Writes the frames not there yet and the index if missing; existing files stay as they are.</summary>
    public void Store(MyGifManager gif)
    {
        if (!IsSafeName(gif.Name)) { Log.Warning($"gif cache: not storing \"{gif.Name}\": not a safe name"); return; }
        try
        {
            Directory.CreateDirectory(_folder);
            var index = new StringBuilder();
            index.Append(gif.Name).Append('\n')
                .Append(gif.ID.ToString(CultureInfo.InvariantCulture)).Append('\n')
                .Append(gif.LoopCount.ToString(CultureInfo.InvariantCulture)).Append('\n')
                .Append(gif.Width.ToString(CultureInfo.InvariantCulture)).Append('\n')
                .Append(gif.Height.ToString(CultureInfo.InvariantCulture));
            int number = 0;
            foreach (var frame in gif.MyGif)
            {
                var path = FramePath(gif.Name, number)!;
                if (!File.Exists(path))
                {
                    WriteAtomically(path, frame.Image.EncodeToPng());
                    number++;
                }
                index.Append('\n').Append(frame.Delay.ToString("R", CultureInfo.InvariantCulture));
            }
            var indexPath = IndexPath(gif.Name)!;
            if (!File.Exists(indexPath)) WriteAtomically(indexPath, Encoding.UTF8.GetBytes(index.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"gif cache: could not store \"{gif.Name}\": {e.Message}");
            return;
        }
        KeepUnderCap(gif.Name);
    }

    // A frame half written when the game stops would otherwise count as cached.
    static void WriteAtomically(string path, byte[] bytes)
    {
        var tmp = path + ".part";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Reads and checks the index of <paramref name="name"/>; null (with a log line) when it is missing or damaged.</summary>
    public GifIndex? ReadIndex(string name)
    {
        if (!IsSafeName(name)) { Log.Warning($"gif cache: refused the name \"{name}\": not a safe name"); return null; }
        var path = IndexPath(name);
        if (path == null || !File.Exists(path)) return null;
        try
        {
            if (new FileInfo(path).Length > MaxIndexBytes) return Refuse(name, "the index is too large");
            var lines = File.ReadAllText(path, Encoding.UTF8).Split('\n');
            if (lines.Length < 6) return Refuse(name, "the index is too short");
            if (!IsSafeName(lines[0]) || !string.Equals(lines[0], name, StringComparison.Ordinal))
                return Refuse(name, $"the index names \"{lines[0]}\"");
            if (!Int(lines[1], int.MinValue, int.MaxValue, out int id)) return Refuse(name, "the identifier is not a number");
            if (!Int(lines[2], -1, 10_000, out int loop)) return Refuse(name, "the loop count is not a number in range");
            if (!Int(lines[3], 1, MaxSide, out int w) || !Int(lines[4], 1, MaxSide, out int h)) return Refuse(name, "the size is not in range");
            int frames = lines.Length - 5;
            if (frames > MaxFrames || (long)w * h * 4 * frames > GifDecoder.MaxTotalBytes) return Refuse(name, "too many frames");
            var delays = new float[frames];
            for (int i = 0; i < frames; i++)
            {
                if (!float.TryParse(lines[5 + i], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !float.IsFinite(d) || d < 0f || d > MaxDelay)
                    return Refuse(name, $"the delay of frame {i} is not a number in range");
                delays[i] = d;
            }
            return new GifIndex(name, id, loop, w, h, delays);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return Refuse(name, e.Message);
        }
    }

    static bool Int(string s, int min, int max, out int v) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;

    static GifIndex? Refuse(string name, string why)
    {
        Log.Warning($"gif cache: refused \"{name}\": {why}");
        return null;
    }

    public enum FrameRead { Loaded, Missing, Damaged }

    /// <summary>Reads frame <paramref name="frame"/>; it must be a PNG of exactly the index's size.</summary>
    public FrameRead ReadFrame(GifIndex index, int frame, out Texture2D? image)
    {
        image = null;
        var path = FramePath(index.Name, frame);
        if (path == null || !File.Exists(path)) return FrameRead.Missing;
        try
        {
            if (new FileInfo(path).Length > MaxFrameFileBytes) { Refuse(index.Name, $"frame {frame} is too large"); return FrameRead.Damaged; }
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < 8 || bytes[0] != 0x89 || bytes[1] != (byte)'P' || bytes[2] != (byte)'N' || bytes[3] != (byte)'G')
            { Refuse(index.Name, $"frame {frame} is not a PNG"); return FrameRead.Damaged; }
            var t = Texture2D.FromPng(bytes, index.Name + MyGifManager.Key + frame.ToString(CultureInfo.InvariantCulture));
            if (t.Width != index.Width || t.Height != index.Height)
            { Refuse(index.Name, $"frame {frame} is {t.Width}x{t.Height}, not {index.Width}x{index.Height}"); return FrameRead.Damaged; }
            image = t;
            return FrameRead.Loaded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Refuse(index.Name, $"frame {frame}: {e.Message}");
            return FrameRead.Damaged;
        }
    }

    /// <summary>Loads a whole cached animation at once (without storing it again); null when missing or damaged.</summary>
    public MyGifManager? Load(string name, out bool damaged)
    {
        damaged = false;
        if (!Exists(name) || !IndexExists(name)) return null;
        var index = ReadIndex(name);
        if (index == null) { damaged = true; return null; }
        var frames = new List<GifFrame>();
        for (int i = 0; i < index.Delays.Length; i++)
        {
            var r = ReadFrame(index, i, out var image);
            if (r == FrameRead.Damaged) { damaged = true; return null; }
            if (r == FrameRead.Loaded) frames.Add(new GifFrame(image!, index.Delays[i]));
        }
        return Loaded(index, frames);
    }

    /// <summary>A loaded entry from its index and frames; the files are already there, so nothing is written.</summary>
    public static MyGifManager Loaded(GifIndex index, List<GifFrame> frames) => new(index, frames);

    /// <summary>Removes every file of <paramref name="name"/> from the cache.</summary>
    public void Drop(string name)
    {
        if (!IsSafeName(name) || !Directory.Exists(_folder)) return;
        foreach (var f in FilesOf(name)) TryDelete(f);
        Log.Info($"gif cache: dropped \"{name}\"");
    }

    IEnumerable<string> FilesOf(string name)
    {
        var stem = name + MyGifManager.Key;
        foreach (var f in Directory.EnumerateFiles(_folder))
        {
            var file = Path.GetFileName(f);
            if (file.StartsWith(stem, StringComparison.Ordinal) && !file.AsSpan(stem.Length).Contains(MyGifManager.Key, StringComparison.Ordinal))
                yield return f;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"gif cache: could not delete {Path.GetFileName(path)}: {e.Message}"); }
    }

    /// <summary>Removes whole animations, oldest first, until the folder is under the cap; <paramref name="keep"/> stays.</summary>
    public void KeepUnderCap(string keep)
    {
        if (!Directory.Exists(_folder)) return;
        var groups = new Dictionary<string, (long Bytes, DateTime Newest)>(StringComparer.Ordinal);
        long total = 0;
        foreach (var f in Directory.EnumerateFiles(_folder))
        {
            var file = Path.GetFileName(f);
            int k = file.IndexOf(MyGifManager.Key, StringComparison.Ordinal);
            var fi = new FileInfo(f);
            total += fi.Length;
            if (k <= 0) continue;
            var stem = file[..k];
            groups.TryGetValue(stem, out var g);
            groups[stem] = (g.Bytes + fi.Length, fi.LastWriteTimeUtc > g.Newest ? fi.LastWriteTimeUtc : g.Newest);
        }
        foreach (var (stem, g) in groups.OrderBy(p => p.Value.Newest).ThenBy(p => p.Key, StringComparer.Ordinal))
        {
            if (total <= CapBytes) break;
            if (string.Equals(stem, keep, StringComparison.Ordinal)) continue;
            Log.Info($"gif cache: over {CapBytes} bytes, removing \"{stem}\"");
            foreach (var f in FilesOf(stem)) TryDelete(f);
            total -= g.Bytes;
        }
    }
}
