using System.Diagnostics;
using System.Numerics;
using System.Text;
using Freewheel.Platform.Core;
using Freewheel.Platform.UI;
using Raylib_cs;

namespace Freewheel.Desktop.Window;

/// <summary>
/// The interface's fonts: a system TrueType font found through fontconfig (regular and bold), loaded at each
/// pixel size it is drawn at so text stays sharp; the built-in font when there is none. Also measures text for
/// the interface's layout.
/// </summary>
internal sealed unsafe class Fonts : ITextMeasurer, IDisposable
{
    /// <summary>
    /// Printable ASCII, Latin-1, and the punctuation and symbols the game's texts use (play marks, stars, close
    /// crosses, music notes). Only these glyphs are baked into a loaded font; anything else draws as '?'.
    /// The system's DejaVu Sans, regular and bold, has all of them.
    /// </summary>
    internal static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
        .Concat("–—‘’“”•·…←→↑↓✓✔✕✖×€№▶◀▷◁★☆♪♫♥●○■□▲▼".EnumerateRunes().Select(r => r.Value)).Distinct().ToArray();

    /// <summary>Whether every character of <paramref name="text"/> has a glyph in the loaded fonts.</summary>
    internal static bool Covers(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (r.Value != '\n' && Array.IndexOf(Codepoints, r.Value) < 0) return false;
        return true;
    }

    readonly string? _regularPath, _boldPath;
    readonly Lazy<byte[]?> _regularFile, _boldFile;
    readonly Dictionary<int, Font> _loaded = new();
    readonly Dictionary<int, PendingGlyphs> _baking = new();
    readonly byte[] _utf8 = new byte[4096];
    bool _defaultOnly;

    // The two lookups each start a process: begun early, on other threads, they are done by the time the window is.
    static Task<string?>? _regularLookup, _boldLookup;

    /// <summary>Starts looking up the system font files (the constructor waits for them, or looks them up itself).</summary>
    public static void StartLookup()
    {
        _regularLookup ??= Task.Run(() => Find("sans"));
        _boldLookup ??= Task.Run(() => Find("sans:bold"));
    }

    public Fonts()
    {
        StartLookup();
        _regularPath = _regularLookup!.GetAwaiter().GetResult();
        _boldPath = _boldLookup!.GetAwaiter().GetResult() ?? _regularPath;
        _regularFile = ReadLater(_regularPath);
        _boldFile = _boldPath == _regularPath ? _regularFile : ReadLater(_boldPath);
        if (_regularPath == null)
        {
            _defaultOnly = true;
            Log.Warning("window: no system font found through fontconfig; using the built-in font");
        }
        else Log.Info($"window: interface font {_regularPath}");
    }

    static string? Find(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && path.Length > 0 && File.Exists(path) &&
                   (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>The font for a pixel size; sizes are loaded in steps of 2 px.</summary>
    public Font Get(float pixelSize, bool bold, out float drawSize)
    {
        int size = StepSize(pixelSize);
        drawSize = pixelSize;
        if (_defaultOnly) return Raylib.GetFontDefault();
        int key = size * 2 + (bold ? 1 : 0);
        if (_loaded.TryGetValue(key, out var f)) return f;
        var glyphs = _baking.Remove(key, out var pending) ? pending.Result() : Bake(FileOf(bold), size);
        if (glyphs == null)
        {
            Log.Warning($"window: the font {_regularPath} did not load; using the built-in font");
            _defaultOnly = true;
            return Raylib.GetFontDefault();
        }
        f = glyphs.Upload();
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _loaded[key] = f;
        return f;
    }

    /// <summary>
    /// Starts drawing the glyphs of these sizes, in this order, on one worker thread, so that the first
    /// <see cref="Get"/> of each only hands the finished picture to the graphics card (a title size takes tens of
    /// milliseconds to draw). A size asked for before the worker reaches it is drawn by the asking thread.
    /// </summary>
    public void Prepare(IEnumerable<(float PixelSize, bool Bold)> sizes)
    {
        if (_defaultOnly) return;
        List<PendingGlyphs>? jobs = null;
        foreach (var (pixelSize, bold) in sizes)
        {
            int size = StepSize(pixelSize);
            int key = size * 2 + (bold ? 1 : 0);
            if (_loaded.ContainsKey(key) || _baking.ContainsKey(key)) continue;
            var job = new PendingGlyphs(FileOf(bold), size);
            _baking[key] = job;
            (jobs ??= new()).Add(job);
        }
        if (jobs != null) Task.Run(() => { foreach (var job in jobs) job.TryRun(); });
    }

    /// <summary>Glyphs of one size to be drawn by whichever thread comes to them first.</summary>
    sealed class PendingGlyphs(Lazy<byte[]?> file, int size)
    {
        readonly TaskCompletionSource<BakedGlyphs?> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        int _claimed;

        public void TryRun()
        {
            if (Interlocked.Exchange(ref _claimed, 1) != 0) return;
            BakedGlyphs? baked = null;
            try { baked = Bake(file, size); }
            finally { _done.SetResult(baked); }
        }

        public BakedGlyphs? Result()
        {
            TryRun();
            return _done.Task.GetAwaiter().GetResult();
        }
    }

    static int StepSize(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize / 2f) * 2, 8, 160);

    Lazy<byte[]?> FileOf(bool bold) => bold ? _boldFile : _regularFile;

    static Lazy<byte[]?> ReadLater(string? path) => new(() =>
    {
        if (path == null) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The glyphs of one size drawn into one picture, in native memory, not yet on the graphics card.</summary>
    sealed class BakedGlyphs(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int size)
    {
        /// <summary>Sends the picture to the graphics card (the window's thread) and frees it.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = size, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(atlas), Recs = recs, Glyphs = glyphs,
            };
            Raylib.UnloadImage(atlas);
            return font;
        }

        public void Free()
        {
            Raylib.UnloadFontData(glyphs, Codepoints.Length);
            Raylib.MemFree(recs);
            Raylib.UnloadImage(atlas);
        }
    }

    // What the native library's own TrueType loading uses, so glyphs come out the same.
    const int GlyphPadding = 4;

    /// <summary>Draws every glyph of a size into one picture: touches no graphics state, so any thread may do it.</summary>
    static BakedGlyphs? Bake(Lazy<byte[]?> file, int size)
    {
        var data = file.Value;
        if (data == null) return null;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = Codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
        // Each glyph keeps its own part of the picture, as a font loaded in one call does.
        for (int i = 0; i < Codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new BakedGlyphs(glyphs, recs, atlas, size);
    }

    /// <summary>Spacing between glyphs for a size (the built-in font needs some, TrueType fonts none).</summary>
    public float Spacing(float size) => _defaultOnly ? size / 10f : 0f;

    /// <summary>Width of a piece of text drawn at a size.</summary>
    public float Width(Font font, ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return 0f;
        fixed (byte* p = _utf8)
        {
            int n = Encode(text);
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X;
        }
    }

    /// <summary>Draws one line of text at its top-left corner.</summary>
    public void Draw(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (text.IsEmpty) return;
        fixed (byte* p = _utf8)
        {
            Encode(text);
            Raylib.DrawTextEx(font, (sbyte*)p, topLeft, size, Spacing(size), color);
        }
    }

    int Encode(ReadOnlySpan<char> text)
    {
        int max = _utf8.Length - 1;
        if (Encoding.UTF8.GetMaxByteCount(text.Length) > max) text = text[..Math.Min(text.Length, max / 3)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return n;
    }

    public Vector2 Measure(string text, float fontSize, bool bold, float lineSpacing, float wrapWidth)
    {
        // Scroll views ask every frame: answer repeated questions from a small cache.
        for (int i = 0; i < _measured.Count; i++)
        {
            var m = _measured[i];
            if (ReferenceEquals(m.Text, text) && m.Size == fontSize && m.Bold == bold && m.Spacing == lineSpacing && m.Wrap == wrapWidth) return m.Result;
        }
        var font = Get(fontSize, bold, out var size);
        _widest = 0f;
        _lineCount = 0;
        TextLayout.ForEachLine(this, font, text, size, wrapWidth, _countLine);
        var result = new Vector2(_widest, MathF.Max(1, _lineCount) * fontSize * lineSpacing);
        if (_measured.Count == 32) _measured.RemoveAt(0);
        _measured.Add((text, fontSize, bold, lineSpacing, wrapWidth, result));
        return result;
    }

    readonly List<(string Text, float Size, bool Bold, float Spacing, float Wrap, Vector2 Result)> _measured = new();
    float _widest;
    int _lineCount;
    TextLayout.LineAction? _countLineAction;
    TextLayout.LineAction _countLine => _countLineAction ??= (_, _, width) => { _lineCount++; _widest = MathF.Max(_widest, width); };

    public void Dispose()
    {
        foreach (var pending in _baking.Values) pending.Result()?.Free();
        _baking.Clear();
        foreach (var f in _loaded.Values) Raylib.UnloadFont(f);
        _loaded.Clear();
    }
}

/// <summary>Breaks text into lines: at newlines, and between words where a width is given.</summary>
internal static class TextLayout
{
    public delegate void LineAction(int start, int length, float width);

    public static void ForEachLine(Fonts fonts, Font font, string text, float size, float wrapWidth, LineAction onLine)
    {
        int i = 0;
        while (i <= text.Length)
        {
            int nl = text.IndexOf('\n', i);
            int end = nl < 0 ? text.Length : nl;
            Wrap(fonts, font, text, i, end, size, wrapWidth, onLine);
            if (nl < 0) break;
            i = nl + 1;
        }
    }

    static void Wrap(Fonts fonts, Font font, string text, int start, int end, float size, float wrapWidth, LineAction onLine)
    {
        var all = text.AsSpan(start, end - start);
        float full = fonts.Width(font, all, size);
        if (wrapWidth <= 0f || full <= wrapWidth) { onLine(start, end - start, full); return; }
        int lineStart = start, lastBreak = -1;
        int k = start;
        while (k < end)
        {
            int next = text.IndexOf(' ', k, end - k);
            int wordEnd = next < 0 ? end : next;
            float w = fonts.Width(font, text.AsSpan(lineStart, wordEnd - lineStart), size);
            if (w > wrapWidth && lastBreak > lineStart)
            {
                onLine(lineStart, lastBreak - lineStart, fonts.Width(font, text.AsSpan(lineStart, lastBreak - lineStart), size));
                lineStart = lastBreak + 1;
                lastBreak = -1;
                continue;
            }
            lastBreak = wordEnd;
            k = wordEnd + 1;
        }
        if (lineStart < end) onLine(lineStart, end - lineStart, fonts.Width(font, text.AsSpan(lineStart, end - lineStart), size));
    }
}
