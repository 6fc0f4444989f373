using System.Numerics;
using System.Runtime.CompilerServices;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.UI;
using Raylib_cs;
using PCamera = Freewheel.Platform.Rendering.Camera;
using PMesh = Freewheel.Platform.Rendering.Mesh;

namespace Freewheel.Desktop.Window;

/// <summary>
/// Keeps the last finished frame (3D view and interface) in the window's back buffer and works out what the next frame
/// must paint again: nothing when nothing changed, the box around the old and new screen places of the renderers and
/// interface items that changed, or everything when the view itself changed (camera, light, sky, fog, screen size,
/// particles, renderers come or gone). A showroom where only the bike turns then paints the bike's box, not the screen;
/// a menu that covers the screen paints only where its items changed.
/// Only where the back buffer is found to survive a swap untouched; painting the box exactly as a full frame would
/// (same draws in the same order, scissored) keeps the picture the same.
/// </summary>
internal sealed class KeptFrame
{
    public enum Work { All, Box, Nothing }

    /// <summary>A box over more of the screen than this is painted as a whole frame.</summary>
    const float MaxBoxShare = 0.7f;
    /// <summary>Pixels added round a renderer's projected bounds (rasterisation reaches pixels the box edge cuts).</summary>
    const float Margin = 2f;

    struct Seen
    {
        public Renderer Renderer;
        public Matrix4x4 World;
        public int Look;
        public UiRect Box;   // empty when not on screen
    }

    readonly UiChanges _ui = new();
    readonly List<PCamera> _cameras = new();
    Matrix4x4[] _views = new Matrix4x4[4];
    Seen[] _seen = new Seen[64];
    int _seenCount;
    int _viewKey;
    bool _kept;

    enum Trust { Probing, Kept, Lost }
    Trust _trust;
    int _probeRound;
    Raylib_cs.Color _mark;
    bool _marked;

    /// <summary>Paints to the back buffer that the last swap showed: only where that buffer keeps its pixels over a swap.</summary>
    public bool Usable => _trust == Trust.Kept;

    /// <summary>Whether the back buffer is still being tried (frames are painted whole meanwhile).</summary>
    public bool Probing => _trust == Trust.Probing;

    /// <param name="usable">Whether the back buffer is known to keep its pixels over a swap.</param>
    public KeptFrame(bool usable) => _trust = usable ? Trust.Kept : Trust.Lost;

    KeptFrame() => _trust = Trust.Probing;

    /// <summary>One that first finds out, over its first frames, whether the window's back buffer survives a swap.</summary>
    public static KeptFrame ProbingBackBuffer() => new();

    /// <summary>How the last frame was painted (for the log).</summary>
    public Work LastWork
    {
        get => _last;
        private set
        {
            _last = value;
            _recent[_recentCount++ % _recent.Length] = value;
        }
    }
    Work _last = Work.All;
    readonly Work[] _recent = new Work[FrameStats.Window];
    long _recentCount;

    /// <summary>Frames counted in <see cref="Painted"/>: the last ones, as many as the frame statistics keep.</summary>
    public int Counted => (int)Math.Min(_recentCount, _recent.Length);

    /// <summary>How many of the last frames were painted so.</summary>
    public int Painted(Work work)
    {
        int n = 0;
        for (int i = 0; i < Counted; i++) if (_recent[i] == work) n++;
        return n;
    }

    /// <summary>The back buffer no longer holds the picture the remembered state describes (another painter drew, a fault, a new scene).</summary>
    public void Forget()
    {
        _kept = false;
        _ui.Forget();
        LetGoOfRenderers();
    }

    /// <summary>
    /// What this frame must paint; with <see cref="Work.Box"/> the box (whole pixels, y up). <paramref name="firstShown"/>
    /// is the first interface item of a cover over the whole screen (the 3D view is not drawn then), or -1. Remembers the
    /// frame as painted: the caller paints what it is told.
    /// </summary>
    public Work Plan(RenderWorld world, Vector2 viewOffset, UiPainter painter, UiDrawList? list, int firstShown, int width, int height, out UiRect box)
    {
        box = default;
        if (!Usable) return LastWork = Work.All;
        bool covered = firstShown >= 0;
        int key = covered ? HashCode.Combine(width, height, firstShown, -1) : ViewKey(world, viewOffset, width, height);
        bool settled = key == _viewKey;
        bool same = _kept && settled && (covered || !AnyParticles(world));
        _viewKey = key;
        if (!settled)
        {
            // The view moves (a riding camera): nothing is remembered until it stands still for a frame.
            Forget();
            return LastWork = Work.All;
        }

        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        if (covered) LetGoOfRenderers();
        else same &= LookAtRenderers(world, width, height, same, ref x0, ref y0, ref x1, ref y1);

        int first = Math.Max(0, firstShown);
        var items = list != null ? list.Items : default;
        if (items.Length < first) first = items.Length;
        if (same && _ui.Comparable(items, first))
        {
            if (_ui.Changed(painter, items, first, width, height) is { } u)
            {
                x0 = MathF.Min(x0, u.X); y0 = MathF.Min(y0, u.Y);
                x1 = MathF.Max(x1, u.XMax); y1 = MathF.Max(y1, u.YMax);
            }
        }
        else same = false;
        _ui.Remember(items, first);
        _kept = true;

        if (!same) return LastWork = Work.All;
        x0 = MathF.Max(0f, MathF.Floor(x0)); y0 = MathF.Max(0f, MathF.Floor(y0));
        x1 = MathF.Min(width, MathF.Ceiling(x1)); y1 = MathF.Min(height, MathF.Ceiling(y1));
        if (x1 <= x0 || y1 <= y0) return LastWork = Work.Nothing;
        if ((x1 - x0) * (y1 - y0) > MaxBoxShare * width * height) return LastWork = Work.All;
        box = new UiRect(x0, y0, x1 - x0, y1 - y0);
        return LastWork = Work.Box;
    }

    void LetGoOfRenderers()
    {
        if (_seenCount > 0) Array.Clear(_seen, 0, _seenCount);
        _seenCount = 0;
    }

    /// <summary>
    /// Compares every renderer with the last frame and remembers it; adds the old and new boxes of those that changed.
    /// False when the renderers are not the same ones in the same order (the frame is painted whole).
    /// </summary>
    bool LookAtRenderers(RenderWorld world, int width, int height, bool compare, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        var renderers = world.Renderers;
        bool same = compare && renderers.Count == _seenCount;
        if (_seen.Length < renderers.Count) Array.Resize(ref _seen, Math.Max(renderers.Count, _seen.Length * 2));
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            ref var seen = ref _seen[i];
            bool known = same && ReferenceEquals(seen.Renderer, r);
            same &= known;
            var mesh = r.DrawnMesh;
            var world4 = r.GeometryInWorldSpace ? Matrix4x4.Identity : r.Transform.LocalToWorld;
            int look = LookOf(r, mesh);
            if (known && look == seen.Look && world4 == seen.World) continue;
            var now = r.Visible && mesh != null && mesh.VertexCount > 0 ? ScreenBox(mesh.Bounds.Transformed(world4), width, height) : default;
            if (known)
            {
                Add(seen.Box, ref x0, ref y0, ref x1, ref y1);
                Add(now, ref x0, ref y0, ref x1, ref y1);
            }
            seen.Renderer = r; seen.World = world4; seen.Look = look; seen.Box = now;
        }
        for (int i = renderers.Count; i < _seenCount; i++) _seen[i] = default;   // let go of renderers that went
        _seenCount = renderers.Count;
        return same;
    }

    static void Add(UiRect r, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        x0 = MathF.Min(x0, r.X); y0 = MathF.Min(y0, r.Y);
        x1 = MathF.Max(x1, r.XMax); y1 = MathF.Max(y1, r.YMax);
    }

    /// <summary>Everything about a renderer's look but its place: visibility, mesh and its version, materials and their textures.</summary>
    static int LookOf(Renderer r, PMesh? mesh)
    {
        var h = new HashCode();
        h.Add(r.Visible);
        h.Add(r.GeometryInWorldSpace);
        if (mesh != null) { h.Add(RuntimeHelpers.GetHashCode(mesh)); h.Add(mesh.Version); h.Add(mesh.VertexCount); }
        for (int m = 0; m < r.MaterialCount; m++)
        {
            var mat = r.MaterialAt(m);
            if (mat == null) { h.Add(0); continue; }
            h.Add(RuntimeHelpers.GetHashCode(mat));
            h.Add(mat.Color); h.Add(mat.Blend); h.Add(mat.Unlit); h.Add(mat.DoubleSided); h.Add(mat.Stripes);
            h.Add(mat.MainTextureScale); h.Add(mat.MainTextureOffset);
            if (mat.MainTexture is { } t) { h.Add(RuntimeHelpers.GetHashCode(t)); h.Add(t.Version); }
        }
        return h.ToHashCode();
    }

    /// <summary>
    /// Everything that changes every pixel: the screen's size, the drawn cameras and how they look, the screen shake,
    /// the light, the sky and fog, and how much is drawn. Also works out each camera's projection for the boxes.
    /// </summary>
    int ViewKey(RenderWorld world, Vector2 viewOffset, int width, int height)
    {
        DrawList.DrawnCameras(world.Cameras, _cameras);
        var h = new HashCode();
        h.Add(width); h.Add(height); h.Add(viewOffset);
        if (_views.Length < _cameras.Count) _views = new Matrix4x4[Math.Max(_cameras.Count, _views.Length * 2)];
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            var t = cam.Transform;
            h.Add(RuntimeHelpers.GetHashCode(cam)); h.Add(t.LocalToWorld);
            h.Add(cam.FieldOfView); h.Add(cam.NearClipPlane); h.Add(cam.FarClipPlane); h.Add(cam.ClearFlags); h.Add(cam.BackgroundColor);
            _views[i] = new CameraView(world, cam, viewOffset).ViewProjection(cam.FieldOfView, world.Aspect);
        }
        h.Add(_cameras.Count);
        var s = world.Settings;
        h.Add(s.AmbientLight); h.Add(s.Fog); h.Add(s.FogMode); h.Add(s.FogColor); h.Add(s.FogDensity); h.Add(s.FogStart); h.Add(s.FogEnd);
        h.Add(s.SkyTop); h.Add(s.SkyHorizon); h.Add(s.SkyGround);
        if (world.Sun is { } sun) { h.Add(sun.Transform.Forward); h.Add(sun.Color); h.Add(sun.Intensity); }
        h.Add(world.Quality.DrawDistance); h.Add(world.Quality.ParticleStride);
        return h.ToHashCode();
    }

    static bool AnyParticles(RenderWorld world)
    {
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++) if (systems[i].ParticleCount > 0) return true;
        return false;
    }

    /// <summary>The screen box (y up) of world bounds seen by the drawn cameras; the whole screen when a corner lies behind an eye.</summary>
    UiRect ScreenBox(in Bounds b, int width, int height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var min = b.Min; var max = b.Max;
        for (int c = 0; c < _cameras.Count; c++)
        {
            ref readonly var m = ref _views[c];
            for (int k = 0; k < 8; k++)
            {
                var p = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
                var q = Vector4.Transform(new Vector4(p, 1f), m);
                if (q.W <= 1e-4f) return new UiRect(0, 0, width, height);
                float sx = (q.X / q.W * 0.5f + 0.5f) * width, sy = (q.Y / q.W * 0.5f + 0.5f) * height;
                x0 = MathF.Min(x0, sx); y0 = MathF.Min(y0, sy); x1 = MathF.Max(x1, sx); y1 = MathF.Max(y1, sy);
            }
        }
        if (x0 > x1) return default;
        x0 = MathF.Max(0f, x0 - Margin); y0 = MathF.Max(0f, y0 - Margin);
        x1 = MathF.Min(width, x1 + Margin); y1 = MathF.Min(height, y1 + Margin);
        return x1 > x0 && y1 > y0 ? new UiRect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>Rounds of marking and reading back before the back buffer is trusted.</summary>
    const int ProbeRounds = 2;

    /// <summary>
    /// Just before a swap while trying the back buffer: the bottom-left pixel of the finished frame is changed in the
    /// lowest bits of its blue, a mark no eye sees (taken after any screenshot). <see cref="AfterSwap"/> reads it back.
    /// </summary>
    public void BeforeSwap(int height)
    {
        if (_trust != Trust.Probing || height <= 0) return;
        if (Gl.ReadPixel(0, 0) is not { } c) { _trust = Trust.Lost; return; }
        _mark = new Raylib_cs.Color(c.R, c.G, (byte)(c.B ^ (1 + _probeRound)), c.A);
        Raylib.BeginScissorMode(0, height - 1, 1, 1);
        Raylib.ClearBackground(_mark);
        Raylib.EndScissorMode();
        _marked = true;
    }

    /// <summary>
    /// At the start of the frame after a mark, before anything is painted: the mark must still be there; else the swap
    /// exchanged the buffers or left them undefined and every frame is painted whole. The frame paints everything
    /// either way (nothing is remembered yet), so the mark is gone from the picture. True when this decided it.
    /// </summary>
    public bool AfterSwap()
    {
        if (_trust != Trust.Probing || !_marked) return false;
        _marked = false;
        var c = Gl.ReadPixel(0, 0);
        if (c is not { } got || got.R != _mark.R || got.G != _mark.G || got.B != _mark.B) { _trust = Trust.Lost; return true; }
        if (++_probeRound < ProbeRounds) return false;
        _trust = Trust.Kept;
        Forget();
        return true;
    }
}
