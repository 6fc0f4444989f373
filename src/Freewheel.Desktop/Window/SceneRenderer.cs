using System.Numerics;
using Freewheel.Platform.Rendering;
using Raylib_cs;
using PBlend = Freewheel.Platform.Rendering.BlendMode;
using PCamera = Freewheel.Platform.Rendering.Camera;
using PMaterial = Freewheel.Platform.Rendering.Material;
using PMesh = Freewheel.Platform.Rendering.Mesh;

namespace Freewheel.Desktop.Window;

/// <summary>
/// Draws the rendering model of the engine: every enabled camera in depth order, each clearing to its sky or
/// colour, then opaque meshes (instanced where many share a mesh and material), transparent ones far to near,
/// and particles; what each camera sees is found by the <see cref="DrawList"/>. The world is left-handed and raylib's
/// is right-handed: everything passes through a mirror of the Z axis (the picture stays the same way round; the mesh
/// upload turns the triangles round for raylib).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Kept as a delegate made once: sorting with an IComparer would wrap it in a new delegate every call.
    static readonly Comparison<DrawItem> FarToNear = static (a, b) => b.Distance.CompareTo(a.Distance);

    readonly LitShader _shader = new();
    readonly GpuMeshCache _meshes = new();
    readonly GpuTextureCache _textures = new();
    readonly SkyDome _sky = new();
    readonly ParticlePainter _particles = new();
    readonly DrawList _list = new();
    readonly OcclusionBuffer _occlusion = new();
    readonly Raylib_cs.Texture2D _white;
    readonly List<PCamera> _cameras = new();
    readonly OpaqueGroups _groups = new();
    Matrix4x4[] _instances = new Matrix4x4[256];

    /// <summary>The GPU textures, shared with the interface.</summary>
    public GpuTextureCache Textures => _textures;

    /// <summary>Draw calls and instanced groups of the last frame (for the frame overlay).</summary>
    public int DrawCalls { get; private set; }
    public int ObjectsDrawn => _list.ObjectsDrawn;
    /// <summary>Vertices sent to the GPU in the last frame, and pieces of split meshes drawn and skipped as out of view.</summary>
    public int VerticesDrawn => _list.VerticesDrawn;
    public int ChunksDrawn => _list.ChunksDrawn;
    public int ChunksSkipped => _list.ChunksSkipped;
    /// <summary>Objects and pieces in view but left out as hidden behind occluders in the last frame.</summary>
    public int ObjectsHidden => _list.ObjectsHidden;
    public int ChunksHidden => _list.ChunksHidden;

    /// <summary>Leaves out what the world's occluders hide (off to draw everything in view, for comparing pictures).</summary>
    public bool Occlusion { get; set; } = true;
    /// <summary>Items of the last frame drawn in the fog's colour alone, wholly past the fog's end.</summary>
    public int ItemsFogged => _list.ItemsFogged;

    /// <summary>Moves every camera along its right and up axes this frame, in metres (the screen shake).</summary>
    public Vector2 ViewOffset { get; set; }

    public SceneRenderer()
    {
        _white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Draws the world; when <paramref name="hidden"/> (the interface covers the whole screen) only keeps its books.
    /// <paramref name="clip"/> is the scissor box the caller has set, if any.
    /// </summary>
    public void Draw(RenderWorld world, bool hidden = false, PixelBox? clip = null)
    {
        DrawCalls = 0;
        SkyShare = 0f;
        _list.ResetCounts();
        world.ViewWidth = Math.Max(1, Raylib.GetScreenWidth());
        world.ViewHeight = Math.Max(1, Raylib.GetScreenHeight());
        Warm(world);
        if (hidden)
        {
            _meshes.Sweep();
            _textures.Sweep();
            return;
        }

        DrawList.DrawnCameras(world.Cameras, _cameras);
        if (_cameras.Count == 0) Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 36, 255));
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(world, _cameras[i], clip);
        _meshes.Sweep();
        _textures.Sweep();
    }

    void DrawCamera(RenderWorld world, PCamera cam, PixelBox? clip)
    {
        _cameraStamp++;
        var settings = world.Settings;
        var view = new CameraView(world, cam, ViewOffset);
        var (pos, fwd, up, near, far) = (view.Eye, view.Forward, view.Up, view.Near, view.Far);

        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor: Raylib.ClearBackground(RlColor.From(cam.BackgroundColor)); break;
            case CameraClearFlags.Skybox: Raylib.ClearBackground(RlColor.From(settings.SkyHorizon)); break;
            default: Rlgl.DrawRenderBatchActive(); Gl.ClearDepth(); break;
        }

        var camGl = new Camera3D(Mirror(pos), Mirror(pos + fwd), Mirror(up), cam.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camGl);
        var lighting = Lighting(world, camGl.Position, out var fog);
        _shader.SetScene(lighting, fog);

        var frustum = Frustum.Of(pos, fwd, up, cam.FieldOfView, world.Aspect, near, far);
        _list.FoggedFrom = FoggedFrom(settings, fog);
        OcclusionBuffer? occlusion = null;
        if (Occlusion && world.Occluders.Count > 0)
        {
            _occlusion.Draw(world.Occluders, pos, fwd, up, cam.FieldOfView, world.Aspect, near, far);
            occlusion = _occlusion;
        }
        _list.Collect(world, frustum, pos, occlusion);

        DrawOpaque();
        if (cam.ClearFlags == CameraClearFlags.Skybox) DrawSky(settings, camGl.Position, far, occlusion, clip);
        if (_list.TransparentCount > 0)
        {
            var transparent = _list.Transparent;
            transparent.Sort(FarToNear);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Length; i++)
            {
                ref var it = ref transparent[i];
                Raylib.BeginBlendMode(it.Material.Blend == PBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                DrawSingle(ref it);
                Raylib.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
        }
        _particles.Draw(world.ParticleSystems, camGl, _textures, world.Quality.ParticleStride);
        Raylib.EndMode3D();
        _list.Clear();
    }

    /// <summary>The share of the screen the last frame's sky was drawn over (0 when every pixel had something in front).</summary>
    public float SkyShare { get; private set; }

    /// <summary>
    /// After the opaque geometry, at the far end of the depth range: the sky fills only what is left, so it is drawn
    /// only over the cells of the screen the occluders in view do not cover (inside the caller's scissor).
    /// </summary>
    void DrawSky(RenderSettings settings, Vector3 eyeGl, float far, OcclusionBuffer? occlusion, PixelBox? clip)
    {
        int width = Math.Max(1, Raylib.GetScreenWidth()), height = Math.Max(1, Raylib.GetScreenHeight());
        var screen = new PixelBox(0, 0, width, height);
        var outer = clip is { } c ? c.Intersect(screen) : screen;
        var box = occlusion != null ? SkyRegion.Of(occlusion, far, width, height).Intersect(outer) : outer;
        SkyShare = (float)((double)box.Width * box.Height / ((double)width * height));
        if (box.IsEmpty) return;   // every pixel has something in front of the sky
        bool narrowed = box != outer;
        if (narrowed)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(box.X, box.Y, box.Width, box.Height);
        }
        _sky.Draw(settings, eyeGl, MathF.Min(far * 0.9f, 800f));
        if (narrowed)
        {
            Rlgl.DrawRenderBatchActive();
            if (clip is { } was) Rlgl.Scissor(was.X, was.Y, was.Width, was.Height);
            else Rlgl.DisableScissorTest();
        }
    }

    /// <summary>Static meshes uploaded to the GPU so far.</summary>
    public long MeshUploads => _meshes.StaticUploads;

    /// <summary>Vertices uploaded ahead of need in one frame at most, so that warming never makes a frame long.</summary>
    const int WarmVerticesPerFrame = 40_000;

    /// <summary>
    /// Uploads, a little each frame, what the world's renderers will draw, seen or not: behind a loading screen, or out
    /// of view, a level's meshes and textures reach the GPU before the frame that first shows them.
    /// </summary>
    void Warm(RenderWorld world)
    {
        int budget = WarmVerticesPerFrame;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count && budget > 0; i++)
            if (renderers[i].Visible) budget -= Upload(renderers[i]);
    }

    /// <summary>
    /// Uploads at once everything the scene's renderers will draw, those of objects still switched off too (a level is
    /// often switched on by its first frame): the end of a scene load, in the frame that built it, behind the loading
    /// screen, so the scene's first frames do not upload what they show.
    /// </summary>
    public void WarmAll(Freewheel.Platform.Core.Scene scene)
    {
        for (int i = 0; i < scene.RootObjects.Count; i++)
            foreach (var r in scene.RootObjects[i].GetComponentsInChildren<Renderer>(includeInactive: true))
                if (r.Enabled) Upload(r);
    }

    /// <summary>
    /// Draws every kind of surface the scene holds once, shrunk to a point behind the eye so that no pixel changes: the
    /// software rasteriser turns each new combination of shader, texture format, vertex layout and blending into machine
    /// code on its first draw (milliseconds each), which a level's first frame would otherwise pay. For the end of a
    /// scene load, behind the loading screen, after <see cref="WarmAll"/>.
    /// </summary>
    public void WarmDrawStates(Freewheel.Platform.Core.Scene scene, RenderWorld world)
    {
        _warmed.Clear();
        var lighting = Lighting(world, Vector3.Zero, out var fog);
        var unseen = Matrix4x4.Transpose(Matrix4x4.CreateScale(0f) * Matrix4x4.CreateTranslation(0f, 0f, 1e6f));
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // The scene's own fog, and the levels' linear fog, which their atmosphere may switch on in the first frame.
        WarmDrawStates(scene, lighting, fog, unseen);
        if (fog != LitShader.Fog.Linear) WarmDrawStates(scene, lighting, LitShader.Fog.Linear, unseen);
        Raylib.EndMode3D();
        _warmed.Clear();
    }

    void WarmDrawStates(Freewheel.Platform.Core.Scene scene, in SceneLighting lighting, LitShader.Fog fog, Matrix4x4 unseen)
    {
        _shader.SetScene(lighting, fog);
        for (int i = 0; i < scene.RootObjects.Count; i++)
            foreach (var r in scene.RootObjects[i].GetComponentsInChildren<Renderer>(includeInactive: true))
                if (r.Enabled) WarmDraw(r, fog, unseen);
    }

    readonly HashSet<(LitShader.Fog, bool, int, int, int)> _warmed = new();
    // Stands for the textures a scene puts on its surfaces only once it runs (a rider's chosen skin), with the
    // settings every texture has unless it asks otherwise.
    readonly Freewheel.Platform.Rendering.Texture2D _warmTexture = new(8, 8) { Name = "WarmUpTexture" };

    void WarmDraw(Renderer r, LitShader.Fog fog, Matrix4x4 unseen)
    {
        var mesh = r.DrawnMesh;
        if (mesh == null || mesh.VertexCount == 0 || mesh.IsDynamic) return;
        var gpu = _meshes.Get(mesh);
        for (int sub = 0; sub < gpu.SubMeshCount; sub++)
        {
            var parts = gpu.Parts(sub, -1);
            if (parts.Count == 0) continue;
            var mat = r.MaterialAt(sub) ?? (r.MaterialCount > 0 ? r.MaterialAt(r.MaterialCount - 1) : null);
            if (mat == null) continue;
            var part = parts[0];
            int layout = (part.Colors != null ? 1 : 0) | (part.TexCoords != null ? 2 : 0) | (part.Normals != null ? 4 : 0) | (mat.DoubleSided ? 8 : 0) | (gpu.FlatFaces ? 16 : 0) |
                         (mat.Stripes != null && !WindowSession.DrawAll ? 32 : 0);
            int blend = mat.IsTransparent ? (mat.Blend == PBlend.Additive ? 2 : 1) : 0;
            // What lies under ordinary geometry is drawn with the strict depth test, another state to the rasteriser.
            bool under = blend == 0 && mat.RenderQueue > PMaterial.GeometryQueue;
            if (under) { layout |= 64; Gl.DepthTestStrict(true); }
            WarmDraw(part, mat, mat.MainTexture, fog, layout, blend, unseen);
            if (mat.MainTexture == null) WarmDraw(part, mat, _warmTexture, fog, layout, blend, unseen);
            if (under) Gl.DepthTestStrict(false);
        }
    }

    void WarmDraw(Raylib_cs.Mesh part, PMaterial mat, Freewheel.Platform.Rendering.Texture2D? texture, LitShader.Fog fog, int layout, int blend, Matrix4x4 unseen)
    {
        var gpuTexture = texture != null ? _textures.Get(texture) : _white;
        if (!_warmed.Add((fog, texture != null, (int)gpuTexture.Id, layout, blend))) return;
        if (blend != 0)
        {
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(blend == 2 ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        }
        // Plain solid surfaces far into a linear fog are drawn in the fog's colour by a shader of their own.
        bool mayFog = fog == LitShader.Fog.Linear && texture == null && blend == 0;
        foreach (bool fogged in (ReadOnlySpan<bool>)[false, true])
            foreach (bool instanced in (ReadOnlySpan<bool>)[false, true])
            {
                if ((instanced && blend != 0) || (fogged && !mayFog)) continue;   // see-through surfaces are drawn one by one
                var v = _shader.For(instanced, textured: texture != null, twoSided: mat.DoubleSided, fogged: fogged, flatFaces: (layout & 16) != 0, stripes: (layout & 32) != 0);
                Prepare(v, mat);
                v.Material.Maps[0].Texture = gpuTexture;
                if (!instanced) Raylib.DrawMesh(part, v.Material, unseen);
                else
                {
                    _instances[0] = unseen;
                    fixed (Matrix4x4* ptr = _instances) Raylib.DrawMeshInstanced(part, v.Material, ptr, 1);
                }
                if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
            }
        if (blend != 0)
        {
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>Uploads the renderer's mesh and textures when they are not on the GPU yet; returns the vertices uploaded.</summary>
    int Upload(Renderer r)
    {
        var mesh = r.DrawnMesh;
        if (mesh == null || mesh.VertexCount == 0 || mesh.IsDynamic || _meshes.IsCurrent(mesh)) return 0;   // changing meshes upload when drawn
        _meshes.Get(mesh);
        for (int m = 0; m < r.MaterialCount; m++)
            if (r.MaterialAt(m)?.MainTexture is { } tex) _textures.Get(tex);
        return mesh.VertexCount;
    }

    /// <summary>
    /// How far from the eye a linear fog leaves only its colour: the shader's fog factor is 1 from its end on (from
    /// just past its start when the end is not beyond it). A little margin keeps rounding in the shader on the safe side.
    /// </summary>
    internal static float FoggedFrom(RenderSettings s, LitShader.Fog fog)
    {
        if (WindowSession.DrawAll || fog != LitShader.Fog.Linear) return float.PositiveInfinity;
        return MathF.Max(s.FogEnd, s.FogStart + 0.001f) * 1.001f + 0.01f;
    }

    static SceneLighting Lighting(RenderWorld world, Vector3 viewGl, out LitShader.Fog fog)
    {
        var s = world.Settings;
        var sun = world.Sun;
        var l = new SceneLighting { ViewPos = viewGl };
        if (sun != null)
        {
            l.LightDir = Vector3.Normalize(Mirror(sun.Transform.Forward));
            l.LightColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        else l.LightDir = -Vector3.UnitY;
        var a = new Vector3(s.AmbientLight.R, s.AmbientLight.G, s.AmbientLight.B);
        l.AmbientSky = a * 1.1f;
        l.AmbientGround = a * 0.75f;
        l.FogColor = new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B);
        fog = !s.Fog ? LitShader.Fog.None : s.FogMode switch
        {
            FogMode.Linear => LitShader.Fog.Linear, FogMode.Exponential => LitShader.Fog.Exponential, _ => LitShader.Fog.ExponentialSquared,
        };
        l.FogParams = new Vector4(0f, s.FogDensity, s.FogStart, 1f / MathF.Max(s.FogEnd - s.FogStart, 0.001f));
        return l;
    }

    /// <summary>
    /// Opaque items by render queue and near to far within one (see <see cref="OpaqueGroups"/>; near to far alone when
    /// every shortcut is off). A queue after ordinary geometry holds what lies under it (the ground under walls): it
    /// passes the depth test only where strictly nearer, so where the two meet at equal depth (the foot of a wall) the
    /// pixel stays with what was drawn first, as it would if the lower surface had been drawn before it.
    /// </summary>
    void DrawOpaque()
    {
        var opaque = _list.Opaque;
        _groups.ByQueue = !WindowSession.DrawAll;
        _groups.Build(opaque);
        bool strict = false;
        foreach (var group in _groups.Groups)
        {
            bool under = group.Queue > PMaterial.GeometryQueue;
            if (under != strict) Gl.DepthTestStrict(strict = under);
            if (group.To - group.From > 1) DrawInstanced(opaque, group.From, group.To);
            else DrawSingle(ref opaque[group.From]);
        }
        if (strict) Gl.DepthTestStrict(false);
    }

    void Prepare(LitShader.Variant v, PMaterial mat)
    {
        v.Material.Maps[0].Color = RlColor.From(mat.Color);
        v.Material.Maps[0].Texture = mat.MainTexture is { } tex ? _textures.Get(tex) : _white;
        var scale = mat.MainTextureScale; var offset = mat.MainTextureOffset;
        v.SetSurface(new Vector4(scale.X, scale.Y, offset.X, offset.Y), mat.Unlit ? 1f : 0f);
        if (mat.Stripes is { } stripes && v.Stripes >= 0) v.SetStripes(stripes);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
    }

    void DrawSingle(ref DrawItem it)
    {
        var parts = PartsOf(it.Mesh, it.SubMesh, it.Chunk, it.Material, out var gpu, out bool stripes);
        if (parts.Count == 0) return;
        var v = _shader.For(instanced: false, textured: it.Material.MainTexture != null, twoSided: it.Material.DoubleSided, fogged: it.Fogged, flatFaces: gpu.FlatFaces, stripes: stripes);
        Prepare(v, it.Material);
        var m = Matrix4x4.Transpose(it.WorldGl);
        for (int p = 0; p < parts.Count; p++) { Raylib.DrawMesh(parts[p], v.Material, m); DrawCalls++; }
        if (it.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    void DrawInstanced(Span<DrawItem> opaque, int from, int to)
    {
        ref var first = ref opaque[from];
        var parts = PartsOf(first.Mesh, first.SubMesh, first.Chunk, first.Material, out var gpu, out bool stripes);
        if (parts.Count == 0) return;
        int n = to - from;
        if (_instances.Length < n) _instances = new Matrix4x4[Math.Max(n, _instances.Length * 2)];
        for (int k = 0; k < n; k++) _instances[k] = Matrix4x4.Transpose(opaque[from + k].WorldGl);
        var v = _shader.For(instanced: true, textured: first.Material.MainTexture != null, twoSided: first.Material.DoubleSided, fogged: first.Fogged, flatFaces: gpu.FlatFaces, stripes: stripes);
        Prepare(v, first.Material);
        fixed (Matrix4x4* ptr = _instances)
            for (int p = 0; p < parts.Count; p++) { Raylib.DrawMeshInstanced(parts[p], v.Material, ptr, n); DrawCalls++; }
        if (first.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The native parts an item is drawn with, and whether its material's stripes are left to the shader: with every
    /// drawing shortcut off, striped faces are drawn as the strips themselves, cut into plain faces (a split mesh whole,
    /// with the first of its pieces in view).
    /// </summary>
    List<Raylib_cs.Mesh> PartsOf(PMesh mesh, int subMesh, int chunk, PMaterial mat, out GpuMesh gpu, out bool stripes)
    {
        stripes = mat.Stripes != null && !WindowSession.DrawAll;
        if (mat.Stripes is not { } pattern || !WindowSession.DrawAll)
        {
            gpu = _meshes.Get(mesh);
            return gpu.Parts(subMesh, chunk);
        }
        var cut = _cutStripes.GetValue(mesh, static _ => new CutStripes());
        if (cut.Mesh == null || cut.Version != mesh.Version || cut.Pattern != pattern)
            (cut.Mesh, cut.Version, cut.Pattern) = (StripedFaces.Cut(mesh, pattern), mesh.Version, pattern);
        gpu = _meshes.Get(cut.Mesh);
        if (chunk >= 0)
        {
            if (cut.Drawn == _cameraStamp) return NoParts;
            cut.Drawn = _cameraStamp;
        }
        return gpu.Parts(subMesh, -1);
    }

    sealed class CutStripes
    {
        public PMesh? Mesh;
        public int Version, Drawn = -1;
        public StripePattern Pattern;
    }

    readonly System.Runtime.CompilerServices.ConditionalWeakTable<PMesh, CutStripes> _cutStripes = new();
    static readonly List<Raylib_cs.Mesh> NoParts = new(0);
    int _cameraStamp;

    static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Frees the GPU copies of meshes and textures; those still in use come back on their next draw.</summary>
    public void ReleaseGpuCopies()
    {
        _meshes.ReleaseAll();
        _textures.ReleaseAll();
    }

    public void Dispose()
    {
        _particles.Dispose();
        _sky.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _shader.Dispose();
    }
}
