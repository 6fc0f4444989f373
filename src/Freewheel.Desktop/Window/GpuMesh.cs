using System.Numerics;
using Freewheel.Platform.Rendering;
using Raylib_cs;
using PMesh = Freewheel.Platform.Rendering.Mesh;

namespace Freewheel.Desktop.Window;

/// <summary>
/// The GPU copy of one engine mesh: per sub-mesh one or more native meshes (16-bit indices, so big meshes are
/// split into parts of at most 65,535 vertices), or, for a large mesh cut into <see cref="MeshChunks"/>, per piece.
/// Re-uploaded when the mesh's version changes; a dynamic mesh that fits its buffers is updated in place.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    const int MaxPartVertices = 65535;

    readonly WeakReference<PMesh> _source;
    readonly List<Raylib_cs.Mesh>[] _parts;
    readonly List<List<Raylib_cs.Mesh>> _chunkParts = new();
    static readonly List<Raylib_cs.Mesh> NoParts = new(0);
    int _version = int.MinValue;
    int _vertexCapacity, _indexCapacity;
    bool _inPlace, _warned;

    public GpuMesh(PMesh source)
    {
        _source = new WeakReference<PMesh>(source);
        _parts = new List<Raylib_cs.Mesh>[8];
    }

    public bool IsAlive => _source.TryGetTarget(out _);

    /// <summary>The engine mesh, while it lives.</summary>
    public PMesh? Source => _source.TryGetTarget(out var m) ? m : null;

    /// <summary>The native parts of a sub-mesh (empty when it has no triangles).</summary>
    List<Raylib_cs.Mesh> Parts(int subMesh) => _parts[subMesh] ??= new List<Raylib_cs.Mesh>(1);

    /// <summary>
    /// The native parts of one piece of a split mesh (<paramref name="chunk"/> ≥ 0) or of a whole sub-mesh (-1); empty
    /// when there is nothing to draw, or the piece is not of the copy uploaded.
    /// </summary>
    public List<Raylib_cs.Mesh> Parts(int subMesh, int chunk)
    {
        if (chunk >= 0) return chunk < _chunkParts.Count ? _chunkParts[chunk] : NoParts;
        return (uint)subMesh < (uint)SubMeshCount ? Parts(subMesh) : NoParts;
    }

    public int SubMeshCount { get; private set; }

    /// <summary>
    /// Whether every face of the uploaded copy has one normal and one colour at all three corners (the flat-shaded look of
    /// built scenery), so its light is one value per face. Meshes that change every frame are not looked at.
    /// </summary>
    public bool FlatFaces { get; private set; }

    /// <summary>Whether the GPU copy is at the mesh's version.</summary>
    public bool IsCurrent(PMesh m) => m.Version == _version;

    /// <summary>Brings the GPU copy up to the mesh's version.</summary>
    public void Sync(PMesh m)
    {
        if (m.Version == _version) return;
        _version = m.Version;
        if (_inPlace && m.SubMeshCount == 1 && m.VertexCount <= _vertexCapacity && m.TriangleSpan(0).Length <= _indexCapacity && IndicesInRange(m))
        {
            UpdateInPlace(m);
            return;
        }
        Release();
        FlatFaces = false;
        if (!IndicesInRange(m))
        {
            // Drawing indices past the vertex buffer could read outside it: such a mesh is not drawn.
            if (!_warned) { _warned = true; Freewheel.Platform.Core.Log.Warning($"window: mesh \"{m.Name}\" has triangles past its {m.VertexCount} vertices; it is not drawn"); }
            return;
        }
        _inPlace = false;
        FlatFaces = !m.IsDynamic && HasFlatFaces(m);
        if (MeshChunks.Of(m) is { } chunks)
        {
            // Each piece gets its own buffers with only the vertices it uses (shared edges are copied exactly, so no seams).
            var pieceMap = new int[m.VertexCount];
            Array.Fill(pieceMap, -1);
            foreach (var chunk in chunks.Chunks)
            {
                var list = new List<Raylib_cs.Mesh>(1);
                UploadSplit(m, chunks.TrianglesOf(chunk), list, pieceMap);
                _chunkParts.Add(list);
            }
            return;
        }
        SubMeshCount = Math.Min(m.SubMeshCount, _parts.Length);
        bool direct = m.SubMeshCount == 1 && m.VertexCount <= MaxPartVertices;
        if (direct)
        {
            int vc = m.VertexCount, ic = m.TriangleSpan(0).Length;
            if (vc == 0 || ic == 0) return;
            if (m.IsDynamic)
            {
                _vertexCapacity = Math.Min(MaxPartVertices, RoundUp(vc));
                _indexCapacity = RoundUp(ic);
                _inPlace = true;
            }
            else { _vertexCapacity = vc; _indexCapacity = ic; _inPlace = false; }
            var part = Allocate(_vertexCapacity, _indexCapacity);
            Fill(ref part, m, m.TriangleSpan(0), null);
            Raylib.UploadMesh(ref part, m.IsDynamic);
            part.VertexCount = vc;
            part.TriangleCount = ic / 3;
            Parts(0).Add(part);
            return;
        }
        var map = new int[m.VertexCount];
        Array.Fill(map, -1);
        for (int s = 0; s < SubMeshCount; s++) UploadSplit(m, m.TriangleSpan(s), Parts(s), map);
    }

    static bool IndicesInRange(PMesh m)
    {
        uint n = (uint)m.VertexCount;
        for (int s = 0; s < m.SubMeshCount; s++)
            foreach (var i in m.TriangleSpan(s)) if ((uint)i >= n) return false;
        return true;
    }

    internal static bool HasFlatFaces(PMesh m)
    {
        var n = m.NormalSpan; var c = m.ColorSpan;
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var t = m.TriangleSpan(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                int a = t[i], b = t[i + 1], d = t[i + 2];
                if (!n.IsEmpty && (n[a] != n[b] || n[a] != n[d])) return false;
                if (!c.IsEmpty && (c[a] != c[b] || c[a] != c[d])) return false;
            }
        }
        return true;
    }

    static int RoundUp(int n) { int c = 64; while (c < n) c *= 2; return c; }

    void UpdateInPlace(PMesh m)
    {
        var part = _parts[0][0];
        // The spans of the native arrays follow the counts: open them to the full buffers while filling.
        part.VertexCount = _vertexCapacity;
        part.TriangleCount = _indexCapacity / 3;
        Fill(ref part, m, m.TriangleSpan(0), null);
        int vc = m.VertexCount, ic = m.TriangleSpan(0).Length;
        part.VertexCount = vc;
        part.TriangleCount = ic / 3;
        if (vc > 0)
        {
            Raylib.UpdateMeshBuffer(part, 0, part.Vertices, vc * 12, 0);
            Raylib.UpdateMeshBuffer(part, 1, part.TexCoords, vc * 8, 0);
            Raylib.UpdateMeshBuffer(part, 2, part.Normals, vc * 12, 0);
            Raylib.UpdateMeshBuffer(part, 3, part.Colors, vc * 4, 0);
        }
        if (ic > 0) Rlgl.UpdateVertexBufferElements(part.VboId[6], part.Indices, ic * 2, 0);
        _parts[0][0] = part;
    }

    /// <summary>Uploads triangles as parts within the 16-bit vertex limit; <paramref name="map"/> is all -1 before and after.</summary>
    static void UploadSplit(PMesh m, ReadOnlySpan<int> tris, List<Raylib_cs.Mesh> into, int[] map)
    {
        int start = 0;
        while (start < tris.Length)
        {
            // Gather triangles until the part would pass the 16-bit vertex limit.
            int used = 0, end = start;
            while (end < tris.Length)
            {
                int extra = 0;
                for (int k = 0; k < 3; k++) if (map[tris[end + k]] < 0) extra++;
                if (used + extra > MaxPartVertices) break;
                for (int k = 0; k < 3; k++) if (map[tris[end + k]] < 0) map[tris[end + k]] = used++;
                end += 3;
            }
            var slice = tris.Slice(start, end - start);
            var part = Allocate(used, slice.Length);
            Fill(ref part, m, slice, map);
            Raylib.UploadMesh(ref part, false);
            into.Add(part);
            foreach (var i in slice) map[i] = -1;
            start = end;
        }
    }

    static Raylib_cs.Mesh Allocate(int vertices, int indices)
    {
        var part = new Raylib_cs.Mesh { VertexCount = vertices, TriangleCount = indices / 3 };
        part.AllocVertices(); part.AllocNormals(); part.AllocTexCoords(); part.AllocColors(); part.AllocIndices();   // no tangents: the lit shader has no normal maps
        return part;
    }

    /// <summary>Writes vertices (all of them, or those the map picks) and the triangles into a native mesh.</summary>
    static void Fill(ref Raylib_cs.Mesh part, PMesh m, ReadOnlySpan<int> tris, int[]? map)
    {
        var v = m.VertexSpan; var n = m.NormalSpan; var c = m.ColorSpan; var uv = m.UvSpan;
        var pv = part.VerticesAs<Vector3>(); var pn = part.NormalsAs<Vector3>(); var pc = part.ColorsAs<Raylib_cs.Color>();
        var puv = part.TexCoordsAs<Vector2>(); var pi = part.IndicesAs<ushort>();
        // Without a map every vertex; with one only those the part's triangles use (a shared one is written again, the same).
        int count = map == null ? v.Length : tris.Length;
        for (int k = 0; k < count; k++)
        {
            int i = map == null ? k : tris[k];
            int at = map == null ? k : map[i];
            pv[at] = v[i];
            pn[at] = n.IsEmpty ? Vector3.UnitY : n[i];
            pc[at] = c.IsEmpty ? new Raylib_cs.Color(255, 255, 255, 255) : RlColor.From(c[i]);
            puv[at] = uv.IsEmpty ? Vector2.Zero : uv[i];
        }
        // The Z mirror keeps the picture the same way round, so a triangle clockwise on screen stays clockwise:
        // raylib keeps counter-clockwise ones, so every triangle is written the other way round.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            pi[i] = Index(tris[i], map); pi[i + 1] = Index(tris[i + 2], map); pi[i + 2] = Index(tris[i + 1], map);
        }
    }

    static ushort Index(int i, int[]? map) => (ushort)(map == null ? i : map[i]);

    void Release()
    {
        for (int s = 0; s < _parts.Length; s++)
        {
            var list = _parts[s];
            if (list == null) continue;
            foreach (var p in list) Raylib.UnloadMesh(p);
            list.Clear();
        }
        SubMeshCount = 0;
        foreach (var list in _chunkParts)
            foreach (var p in list) Raylib.UnloadMesh(p);
        _chunkParts.Clear();
    }

    public void Dispose() => Release();
}

/// <summary>Finds the GPU copy of each engine mesh and frees the copies of meshes that are gone.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    readonly List<GpuMesh> _all = new();
    int _sweepCountdown = 600;

    /// <summary>Static meshes uploaded so far (changing ones update in place and are not counted).</summary>
    public long StaticUploads { get; private set; }

    public GpuMesh Get(PMesh m)
    {
        if (m.RendererData is not GpuMesh g)
        {
            g = new GpuMesh(m);
            m.RendererData = g;
            _all.Add(g);
        }
        if (!m.IsDynamic && !g.IsCurrent(m)) StaticUploads++;
        g.Sync(m);
        return g;
    }

    /// <summary>Whether the mesh's GPU copy exists and is up to date (nothing to upload).</summary>
    public bool IsCurrent(PMesh m) => m.RendererData is GpuMesh g && g.IsCurrent(m);

    /// <summary>Every few seconds: frees the buffers of meshes the game no longer holds.</summary>
    public void Sweep()
    {
        if (--_sweepCountdown > 0) return;
        _sweepCountdown = 600;
        for (int i = _all.Count - 1; i >= 0; i--)
            if (!_all[i].IsAlive) { _all[i].Dispose(); _all.RemoveAt(i); }
    }

    /// <summary>
    /// Frees every GPU copy now (a scene was unloaded): what the old scene held goes at once, without waiting for
    /// the collector; what is still drawn is uploaded again on its next draw.
    /// </summary>
    public void ReleaseAll()
    {
        foreach (var g in _all)
        {
            g.Dispose();
            if (g.Source is { } m && ReferenceEquals(m.RendererData, g)) m.RendererData = null;
        }
        _all.Clear();
    }

    public void Dispose()
    {
        foreach (var g in _all) g.Dispose();
        _all.Clear();
    }
}
