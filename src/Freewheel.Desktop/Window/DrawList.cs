using System.Numerics;
using System.Runtime.CompilerServices;
using Freewheel.Platform.Rendering;
using PCamera = Freewheel.Platform.Rendering.Camera;
using PMaterial = Freewheel.Platform.Rendering.Material;
using PMesh = Freewheel.Platform.Rendering.Mesh;

namespace Freewheel.Desktop.Window;

/// <summary>One thing to draw: a sub-mesh (or one piece of a split mesh) with its material at a place.</summary>
internal struct DrawItem
{
    public PMesh Mesh;
    public int SubMesh;
    /// <summary>The piece of a split mesh, or -1 for the whole sub-mesh.</summary>
    public int Chunk;
    public PMaterial Material;
    public Matrix4x4 WorldGl;
    public float Distance;
    /// <summary>Squared distance from the eye to the nearest point of the bounds (0 when inside).</summary>
    public float Near;
    public int MeshKey, MaterialKey;
    /// <summary>The material's render queue: opaque items are drawn by queue first (<see cref="PMaterial.RenderQueue"/>).</summary>
    public int Queue;
    /// <summary>Wholly past the end of the view's fog: every pixel of it is the fog's colour, drawn as such.</summary>
    public bool Fogged;
}

/// <summary>
/// What one camera draws this frame, found without the GPU: the renderers whose bounds are in view and, of meshes
/// split into pieces, only the pieces in view, each with its own distance so the pieces are drawn near to far; what
/// lies wholly behind the world's occluders is left out too.
/// Cameras hidden under a later camera that clears the whole view are not drawn at all.
/// </summary>
internal sealed class DrawList
{
    /// <summary>The world is left-handed and raylib's right-handed: everything passes through a mirror of the Z axis.</summary>
    internal static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    readonly PMaterial _fallback = new("default");
    DrawItem[] _opaque = new DrawItem[256];
    DrawItem[] _transparent = new DrawItem[64];

    public Span<DrawItem> Opaque => _opaque.AsSpan(0, OpaqueCount);
    public Span<DrawItem> Transparent => _transparent.AsSpan(0, TransparentCount);
    public int OpaqueCount { get; private set; }
    public int TransparentCount { get; private set; }

    /// <summary>Renderers with something in view in the last collected view.</summary>
    public int ObjectsDrawn { get; private set; }
    /// <summary>Vertices sent to the GPU for the last collected view (a piece counts its own vertices).</summary>
    public int VerticesDrawn { get; private set; }
    /// <summary>Pieces of split meshes in view, and those skipped because they were out of view.</summary>
    public int ChunksDrawn { get; private set; }
    public int ChunksSkipped { get; private set; }
    /// <summary>Objects, and pieces of split meshes, in view but wholly behind occluders.</summary>
    public int ObjectsHidden { get; private set; }
    public int ChunksHidden { get; private set; }
    /// <summary>Items drawn in the fog's colour alone, being wholly past the fog's end (see <see cref="FoggedFrom"/>).</summary>
    public int ItemsFogged { get; private set; }

    /// <summary>
    /// Distance from the eye past which nothing of the view shows but the fog's colour (a linear fog's end); untextured
    /// opaque items wholly beyond it are marked <see cref="DrawItem.Fogged"/>. Infinite: no such fog.
    /// </summary>
    public float FoggedFrom { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Puts the world's enabled cameras into <paramref name="drawn"/> in drawing order (lowest depth first, equal
    /// depths in their order), leaving out those a later camera paints over entirely: every camera fills the whole
    /// view, so one that clears to the sky or a colour hides all drawn before it.
    /// </summary>
    public static void DrawnCameras(IReadOnlyList<PCamera> cameras, List<PCamera> drawn)
    {
        drawn.Clear();
        for (int i = 0; i < cameras.Count; i++) drawn.Add(cameras[i]);
        // Insertion sort keeps equal depths in their order and allocates nothing.
        for (int i = 1; i < drawn.Count; i++)
        {
            var c = drawn[i]; int j = i - 1;
            while (j >= 0 && drawn[j].Depth > c.Depth) { drawn[j + 1] = drawn[j]; j--; }
            drawn[j + 1] = c;
        }
        int last = -1;
        for (int i = drawn.Count - 1; i >= 0 && last < 0; i--)
            if (drawn[i].ClearFlags != CameraClearFlags.Depth) last = i;
        if (last > 0) drawn.RemoveRange(0, last);
    }

    /// <summary>Starts a new frame's counts.</summary>
    public void ResetCounts()
    {
        ObjectsDrawn = 0; VerticesDrawn = 0; ChunksDrawn = 0; ChunksSkipped = 0; ItemsFogged = 0; ObjectsHidden = 0; ChunksHidden = 0;
    }

    /// <summary>
    /// Collects what a camera at <paramref name="eye"/> sees of the world (counts add up over a frame's cameras),
    /// leaving out what <paramref name="occlusion"/> (drawn for this view) hides.
    /// </summary>
    public void Collect(RenderWorld world, in Frustum frustum, Vector3 eye, OcclusionBuffer? occlusion = null)
    {
        if (occlusion is { Any: false }) occlusion = null;
        Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible) continue;
            var mesh = r.DrawnMesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var world4 = r.GeometryInWorldSpace ? Matrix4x4.Identity : r.Transform.LocalToWorld;
            var b = mesh.Bounds.Transformed(world4);
            if (!frustum.SeesBox(b.Center, b.Extents)) continue;
            if (occlusion != null && occlusion.Hides(b)) { ObjectsHidden++; continue; }
            var worldGl = world4 * MirrorZ;
            var chunks = MeshChunks.Of(mesh);
            if (chunks == null)
            {
                for (int s = 0; s < mesh.SubMeshCount; s++) Add(r, mesh, s, -1, b, worldGl, eye);
                VerticesDrawn += mesh.VertexCount;
                ObjectsDrawn++;
                continue;
            }
            // A split mesh: each piece is culled and placed on its own, under the renderer's transform as it is now.
            bool any = false;
            var pieces = chunks.Chunks;
            for (int c = 0; c < pieces.Length; c++)
            {
                var cb = pieces[c].Bounds.Transformed(world4);
                if (!frustum.SeesBox(cb.Center, cb.Extents)) { ChunksSkipped++; continue; }
                if (occlusion != null && occlusion.Hides(cb)) { ChunksHidden++; continue; }
                Add(r, mesh, pieces[c].SubMesh, c, cb, worldGl, eye);
                VerticesDrawn += pieces[c].VertexCount;
                ChunksDrawn++;
                any = true;
            }
            if (any) ObjectsDrawn++;
        }
    }

    void Add(Renderer r, PMesh mesh, int subMesh, int chunk, in Bounds b, in Matrix4x4 worldGl, Vector3 eye)
    {
        var mat = r.MaterialAt(subMesh) ?? (r.MaterialCount > 0 ? r.MaterialAt(r.MaterialCount - 1) : null) ?? _fallback;
        float near = Vector3.DistanceSquared(Vector3.Clamp(eye, b.Center - b.Extents, b.Center + b.Extents), eye);
        var item = new DrawItem
        {
            Mesh = mesh, SubMesh = subMesh, Chunk = chunk, Material = mat, WorldGl = worldGl,
            Distance = Vector3.DistanceSquared(b.Center, eye),
            Near = near,
            Queue = mat.RenderQueue,
            MeshKey = RuntimeHelpers.GetHashCode(mesh), MaterialKey = RuntimeHelpers.GetHashCode(mat),
            // A texture could make pixels see-through; an untextured opaque surface past the fog's end is fog colour only.
            Fogged = near >= FoggedFrom * FoggedFrom && mat.MainTexture == null && !mat.IsTransparent,
        };
        if (item.Fogged) ItemsFogged++;
        if (mat.IsTransparent) { Push(ref _transparent, TransparentCount, item); TransparentCount++; }
        else { Push(ref _opaque, OpaqueCount, item); OpaqueCount++; }
    }

    static void Push(ref DrawItem[] list, int count, in DrawItem item)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count] = item;
    }

    /// <summary>Lets go of the last view's meshes and materials.</summary>
    public void Clear()
    {
        Array.Clear(_opaque, 0, OpaqueCount);
        Array.Clear(_transparent, 0, TransparentCount);
        OpaqueCount = TransparentCount = 0;
    }
}
