/*
 * Gives each engine texture one GPU copy, uploaded on first request and reused until the texture's
 * version changes. Get finds the copy through the texture's own RendererData, while a list of the
 * same entries lets Sweep, ReleaseAll and Dispose reach copies without the texture. Sweep counts
 * its calls, not time.
 */
using Freewheel.Platform.Rendering;
using Raylib_cs;
using PTexture = Freewheel.Platform.Rendering.Texture2D;

namespace Freewheel.Desktop.Window;

/// <summary>GPU copies of engine textures, uploaded again when a texture's version changes.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    sealed class Entry
    {
        /// <summary>
        /// Weak, so that the list does not keep a dropped texture alive and Sweep can notice it has
        /// gone.
        /// </summary>
        public required WeakReference<PTexture> Source;
        public Raylib_cs.Texture2D Gpu;
        public int Version = int.MinValue, Width, Height;
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap;
    }

    readonly List<Entry> _all = new();
    int _sweepCountdown = 600;

    public Raylib_cs.Texture2D Get(PTexture t)
    {
        if (t.RendererData is not Entry e)
        {
            e = new Entry { Source = new WeakReference<PTexture>(t) };
            t.RendererData = e;
            _all.Add(e);
        }
        if (e.Version != t.Version)
        {
            fixed (byte* p = t.Pixels)
            {
                // An unchanged size is overwritten in place, keeping the GPU id, filter and wrap.
                if (e.Gpu.Id != 0 && e.Width == t.Width && e.Height == t.Height) Raylib.UpdateTexture(e.Gpu, p);
                else
                {
                    if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
                    // The image only borrows the pinned pixels for the upload, so it must not be
                    // unloaded.
                    var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.Gpu = Raylib.LoadTextureFromImage(img);
                    e.Width = t.Width; e.Height = t.Height;
                    // A new GPU texture has no settings yet; this impossible filter forces the
                    // block below to set both.
                    e.Filter = (FilterMode)(-1);
                }
            }
            e.Version = t.Version;
        }
        if (e.Filter != t.Filter || e.Wrap != t.Wrap)
        {
            Raylib.SetTextureFilter(e.Gpu, t.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.Gpu, t.Wrap == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            e.Filter = t.Filter; e.Wrap = t.Wrap;
        }
        return e.Gpu;
    }

    /// <summary>Every few seconds: frees the GPU copies of textures the game no longer holds.</summary>
    public void Sweep()
    {
        // From 600, 599 calls return here and the 600th sweeps.
        if (--_sweepCountdown > 0) return;
        _sweepCountdown = 600;
        // Backwards, so RemoveAt shifts only entries already checked.
        for (int i = _all.Count - 1; i >= 0; i--)
            if (!_all[i].Source.TryGetTarget(out _))
            {
                if (_all[i].Gpu.Id != 0) Raylib.UnloadTexture(_all[i].Gpu);
                _all.RemoveAt(i);
            }
    }

    /// <summary>Frees every GPU copy now (a scene was unloaded); textures still drawn are uploaded again when next drawn.</summary>
    public void ReleaseAll()
    {
        foreach (var e in _all)
        {
            if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
            // Otherwise Get would find this entry with a matching version and return the unloaded
            // texture.
            if (e.Source.TryGetTarget(out var t) && ReferenceEquals(t.RendererData, e)) t.RendererData = null;
        }
        _all.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _all) if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        _all.Clear();
    }
}
