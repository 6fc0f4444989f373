/*
 * Checks how GifCache keeps animations on disk as one PNG per frame beside a text index, and when
 * it refuses to read them back. Most tests store a small animation by constructing a MyGifManager
 * on the cache, alter the files, then call Load and look at its result, its damaged flag and the
 * log. Each test works in its own temporary folder, with a log sink that the constructor adds and
 * Dispose removes. Frames is also used by the promotion tests for their house animations.
 */
using Freewheel.Game.Promotion;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Promotion;

public sealed class GifCacheTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("fw-gifcache-").FullName;
    readonly List<string> _log = new();
    /// <summary>
    /// Kept in a field so that Dispose hands RemoveSink the same delegate that was added.
    /// </summary>
    readonly Action<LogLevel, string> _sink;

    public GifCacheTests()
    {
        // The list is locked here and in Logged, because a line may be logged from another thread
        // while a test searches it.
        _sink = (_, m) => { lock (_log) _log.Add(m); };
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// A level below the temporary root, so that a name such as "../x" points at a place the test
    /// can inspect and clean up. The folder does not exist until something creates it.
    /// </summary>
    string Folder => Path.Combine(_root, "cache");
    GifCache Cache(long cap = GifCache.DefaultCapBytes) => new(Folder, cap);

    /// <summary>
    /// Frame i lasts delay + i × 0.125 s, so three frames get 0.25, 0.375 and 0.5. Binary floats
    /// hold these exactly, which lets the tests compare delays without a tolerance. The colour
    /// changes with i, so swapped frames would show up.
    /// </summary>
    internal static List<GifFrame> Frames(int count, int w = 6, int h = 4, float delay = 0.25f) =>
        Enumerable.Range(0, count).Select(i =>
        {
            var t = new Texture2D(w, h);
            t.Fill(new Color(i / (float)count, 0.5f, 1f - i / (float)count, 1f));
            return new GifFrame(t, delay + i * 0.125f);
        }).ToList();

    /// <summary>
    /// The constructor itself writes the animation to the cache. The ID 7 and loop count -1 given
    /// here are the ones the index tests expect to find.
    /// </summary>
    static MyGifManager Store(GifCache cache, string name, int frames = 3, int w = 6, int h = 4) =>
        new(cache, name, 7, Frames(frames, w, h), -1, w, h);

    bool Logged(string part) { lock (_log) return _log.Exists(l => l.Contains(part, StringComparison.Ordinal)); }

    [Fact]
    public void Storing_writes_one_png_per_frame_and_the_index_with_invariant_delays()
    {
        // German writes a decimal comma, so a delay formatted with the current culture would come
        // out as "0,25". The index holds name, ID, loop count, width and height, then one delay
        // per frame.
        using (new CultureScope("de-DE")) Store(Cache(), "game.freewheel.test");
        for (int i = 0; i < 3; i++) Assert.True(File.Exists(Path.Combine(Folder, $"game.freewheel.test_gif_{i}.png")));
        Assert.Equal("game.freewheel.test\n7\n-1\n6\n4\n0.25\n0.375\n0.5", File.ReadAllText(Path.Combine(Folder, "game.freewheel.test_gif_.txt")));
    }

    [Fact]
    public void A_cache_written_under_one_culture_reads_back_the_same_under_another()
    {
        var stored = Frames(3);
        using (new CultureScope("fr-FR")) _ = new MyGifManager(Cache(), "app.one", 3, stored, 2, 6, 4);
        MyGifManager? back;
        using (new CultureScope("en-US")) back = Cache().Load("app.one", out _);
        Assert.NotNull(back);
        Assert.Equal(("app.one", 3, 2, 6, 4), (back!.Name, back.ID, back.LoopCount, back.Width, back.Height));
        Assert.Equal(stored.Select(f => f.Delay), back.MyGif.Select(f => f.Delay));
        // PNG is lossless, so the pixels can be compared exactly.
        for (int i = 0; i < 3; i++) Assert.Equal(stored[i].Image.Pixels.ToArray(), back.MyGif[i].Image.Pixels.ToArray());
    }

    [Fact]
    public void Storing_again_overwrites_nothing()
    {
        var cache = Cache();
        Store(cache, "app.one");
        var index = Path.Combine(Folder, "app.one_gif_.txt");
        var frame0 = File.ReadAllBytes(Path.Combine(Folder, "app.one_gif_0.png"));
        // The second store differs in ID, frame count and delays. The old ID 7, the unchanged
        // frame 0 and the absence of a frame 3 together show that none of it reached the disk.
        _ = new MyGifManager(cache, "app.one", 99, Frames(5, 6, 4, 1f), 0, 6, 4);
        Assert.StartsWith("app.one\n7\n", File.ReadAllText(index), StringComparison.Ordinal);
        Assert.Equal(frame0, File.ReadAllBytes(Path.Combine(Folder, "app.one_gif_0.png")));
        Assert.False(File.Exists(Path.Combine(Folder, "app.one_gif_3.png")));
    }

    /// <summary>
    /// Each entry departs from the good index "app.one, 7, -1, 6, 4, 0.25, 0.375, 0.5" in one
    /// respect. The last is well formed but claims 8 by 4 pixels, which the stored 6 by 4 frames
    /// contradict.
    /// </summary>
    public static TheoryData<string, string> DamagedIndexes() => new()
    {
        { "not a number", "app.one\nseven\n-1\n6\n4\n0.25\n0.375\n0.5" },
        { "too short", "app.one\n7\n-1" },
        { "size too large", "app.one\n7\n-1\n60000\n60000\n0.25" },
        { "delay not a number", "app.one\n7\n-1\n6\n4\n0,25\n0.375\n0.5" },
        { "delay negative", "app.one\n7\n-1\n6\n4\n-1\n0.375\n0.5" },
        { "delay infinite", "app.one\n7\n-1\n6\n4\nInfinity\n0.375\n0.5" },
        { "another name", "app.two\n7\n-1\n6\n4\n0.25\n0.375\n0.5" },
        { "a name leading out", "../x\n7\n-1\n6\n4\n0.25\n0.375\n0.5" },
        { "an absolute path", "/etc/x\n7\n-1\n6\n4\n0.25\n0.375\n0.5" },
        { "size of the wrong frames", "app.one\n7\n-1\n8\n4\n0.25\n0.375\n0.5" },
    };

    [Theory]
    [MemberData(nameof(DamagedIndexes))]
    public void A_damaged_or_hostile_index_is_refused_with_a_log_line(string what, string index)
    {
        var cache = Cache();
        // A sound animation is stored first, so the frames are in place and the replaced index is
        // the only thing wrong.
        Store(cache, "app.one");
        File.WriteAllText(Path.Combine(Folder, "app.one_gif_.txt"), index);
        Assert.Null(cache.Load("app.one", out bool damaged));
        Assert.True(damaged, what);
        Assert.True(Logged("gif cache: refused \"app.one\""), what);
    }

    [Fact]
    public void An_oversized_index_file_is_refused_unread()
    {
        var cache = Cache();
        Store(cache, "app.one");
        // Every line is well formed, so the size alone is at fault: 20000 delays of four
        // characters, with their line breaks, come to about 100,000 characters.
        File.WriteAllText(Path.Combine(Folder, "app.one_gif_.txt"), "app.one\n7\n-1\n6\n4\n" + string.Join("\n", Enumerable.Repeat("0.25", 20000)));
        Assert.Null(cache.Load("app.one", out bool damaged));
        Assert.True(damaged);
        Assert.True(Logged("the index is too large"));
    }

    public static TheoryData<string, byte[]> DamagedFrames()
    {
        var png = new Texture2D(6, 4).EncodeToPng();
        return new()
        {
            { "empty", Array.Empty<byte>() },
            { "cut short", png[..(png.Length / 2)] },
            { "not a png", "GIF89a------"u8.ToArray() },
            { "another size", new Texture2D(7, 4).EncodeToPng() },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFrames))]
    public void A_damaged_frame_makes_the_animation_refused(string what, byte[] frame)
    {
        var cache = Cache();
        Store(cache, "app.one");
        File.WriteAllBytes(Path.Combine(Folder, "app.one_gif_1.png"), frame);
        Assert.Null(cache.Load("app.one", out bool damaged));
        Assert.True(damaged, what);
        Assert.True(Logged("gif cache: refused \"app.one\": frame 1"), what);
    }

    [Fact]
    public void A_missing_frame_is_left_out()
    {
        var cache = Cache();
        Store(cache, "app.one");
        // Unlike a damaged frame, a missing one does not condemn the animation. The delays stay
        // with their own frames: without frame 1 its 0.375 goes too, leaving 0.25 and 0.5.
        File.Delete(Path.Combine(Folder, "app.one_gif_1.png"));
        var back = cache.Load("app.one", out bool damaged);
        Assert.False(damaged);
        Assert.Equal(new[] { 0.25f, 0.5f }, back!.MyGif.Select(f => f.Delay));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("/etc/x")]
    [InlineData("..")]
    [InlineData(".hidden")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("a_gif_b")]
    [InlineData("")]
    public void A_name_that_could_lead_outside_the_folder_is_refused(string name)
    {
        // A complete animation right outside the cache folder, where "../x" would point.
        var outside = new GifCache(_root);
        Store(outside, "x");
        var cache = Cache();
        Assert.False(GifCache.IsSafeName(name));
        Assert.False(cache.Exists(name));
        Assert.Null(cache.ReadIndex(name));
        Assert.Null(cache.Load(name, out _));
        // Storing under a refused name must not throw either; it just leaves no files.
        Store(cache, name);
        // The folder may not have been created at all, and enumerating a missing folder throws, so
        // its existence is tested first.
        Assert.False(Directory.Exists(Folder) && Directory.EnumerateFileSystemEntries(Folder).Any(), "nothing was written");
        Assert.True(File.Exists(Path.Combine(_root, "x_gif_0.png")), "nothing outside was touched");
    }

    [Fact]
    public void Over_the_size_cap_the_oldest_animations_go()
    {
        // Measures what one animation takes on disk, in a separate folder so that it does not
        // count towards the cache under test.
        var probe = Path.Combine(_root, "probe");
        Store(new GifCache(probe), "size.probe", 3, 64, 64);
        long one = Directory.EnumerateFiles(probe).Sum(f => new FileInfo(f).Length);
        // Room for two and a half animations: two fit, a third goes over, and dropping one brings
        // the total back under the cap.
        var cache = Cache(cap: one * 2 + one / 2);
        var age = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        foreach (var (name, k) in new[] { ("app.a", 0), ("app.b", 1) })
        {
            Store(cache, name, 3, 64, 64);
            // Write times are set a day apart, so that which one is oldest does not hang on how
            // finely the file system keeps time.
            foreach (var f in Directory.EnumerateFiles(Folder, name + "_gif_*")) File.SetLastWriteTimeUtc(f, age.AddDays(k));
        }
        Store(cache, "app.c", 3, 64, 64);
        Assert.False(cache.Exists("app.a"));
        Assert.True(cache.Exists("app.b") && cache.Exists("app.c"));
        Assert.Empty(Directory.EnumerateFiles(Folder, "app.a_gif_*"));
        Assert.True(Directory.EnumerateFiles(Folder).Sum(f => new FileInfo(f).Length) <= cache.CapBytes);
    }
}
