using System.Numerics;
using System.Runtime.CompilerServices;

namespace Freewheel.Platform.Rendering;

/// <summary>One piece of a split mesh: a run of <see cref="MeshChunks.Triangles"/> from one sub-mesh, lying close together.</summary>
/// <param name="SubMesh">The sub-mesh the triangles come from (drawn with its material).</param>
/// <param name="First">Where the piece's indices start in <see cref="MeshChunks.Triangles"/>.</param>
/// <param name="IndexCount">Number of indices (three per triangle).</param>
/// <param name="VertexCount">Number of distinct vertices the piece uses.</param>
/// <param name="Bounds">The box around the piece's vertices, in the mesh's own space.</param>
public readonly record struct MeshChunk(int SubMesh, int First, int IndexCount, int VertexCount, Bounds Bounds);

/// <summary>
/// A large mesh cut into pieces of nearby triangles, each with its own bounds, so that a renderer can skip the pieces
/// the camera cannot see and draw the rest near to far. The cut halves the triangles along the longest side of their
/// box until a piece holds few enough triangles or is small, so pieces are balanced and none is a sliver.
/// The mesh itself is not changed; the pieces refer to its vertices.
/// </summary>
public sealed class MeshChunks
{
    /// <summary>Meshes with fewer vertices are drawn whole: a piece's own draw call would cost more than it saves.</summary>
    public const int MinVertices = 8192;
    /// <summary>A piece holds at most about this many triangles...</summary>
    public const int TrianglesPerChunk = 2048;
    /// <summary>...unless its longest side is already shorter than this (metres in the mesh's space).</summary>
    public const float MinChunkSize = 24f;
    /// <summary>A mesh rebuilt more often than this is drawn whole from then on (splitting it again every time would cost more).</summary>
    const int MaxRebuilds = 2;

    sealed class Entry
    {
        public int Version;
        public int Splits;
        public MeshChunks? Chunks;
    }

    static readonly ConditionalWeakTable<Mesh, Entry> Cache = new();

    readonly MeshChunk[] _chunks;

    /// <summary>The indices of every piece, one after another (vertex indices of the source mesh, in its winding).</summary>
    public int[] Triangles { get; }

    /// <summary>The mesh version the pieces were cut from.</summary>
    public int Version { get; }

    public ReadOnlySpan<MeshChunk> Chunks => _chunks;
    public int Count => _chunks.Length;

    MeshChunks(MeshChunk[] chunks, int[] triangles, int version)
    {
        _chunks = chunks; Triangles = triangles; Version = version;
    }

    /// <summary>
    /// The pieces of a mesh worth splitting, cut once per version; null for a mesh drawn whole (small, changed every
    /// frame, rebuilt again and again, or in one piece anyway).
    /// </summary>
    public static MeshChunks? Of(Mesh mesh)
    {
        if (mesh.IsDynamic || mesh.VertexCount < MinVertices) return null;
        var e = Cache.GetOrCreateValue(mesh);
        if (e.Chunks != null && e.Version == mesh.Version) return e.Chunks;
        if (e.Splits > 0 && e.Version == mesh.Version) return null;   // looked at before: one piece
        if (e.Splits > MaxRebuilds) return null;
        e.Splits++;
        e.Version = mesh.Version;
        var chunks = Split(mesh, TrianglesPerChunk, MinChunkSize);
        e.Chunks = chunks.Count > 1 ? chunks : null;
        return e.Chunks;
    }

    /// <summary>Cuts every sub-mesh of a mesh into pieces of at most <paramref name="trianglesPerChunk"/> triangles or smaller than <paramref name="minSize"/>.</summary>
    public static MeshChunks Split(Mesh mesh, int trianglesPerChunk, float minSize)
    {
        var vertices = mesh.VertexSpan;
        int total = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++) total += mesh.TriangleSpan(s).Length;
        var output = new int[total];
        var chunks = new List<MeshChunk>();
        var seen = new int[vertices.Length];
        int stamp = 0, at = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.TriangleSpan(s);
            int n = tris.Length / 3;
            if (n == 0) continue;
            var order = new int[n];
            var centres = new Vector3[n];
            for (int t = 0; t < n; t++)
            {
                order[t] = t;
                centres[t] = (vertices[tris[3 * t]] + vertices[tris[3 * t + 1]] + vertices[tris[3 * t + 2]]) / 3f;
            }
            var keys = new float[n];
            var pending = new Stack<(int From, int To)>();
            pending.Push((0, n));
            while (pending.Count > 0)
            {
                var (from, to) = pending.Pop();
                Vector3 min = new(float.MaxValue), max = new(float.MinValue);
                for (int k = from; k < to; k++) { min = Vector3.Min(min, centres[order[k]]); max = Vector3.Max(max, centres[order[k]]); }
                var size = max - min;
                float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
                if (to - from > trianglesPerChunk && longest > minSize)
                {
                    // Halve at the median along the longest side; the far half is pushed first so pieces come out in order.
                    int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
                    for (int k = from; k < to; k++) keys[k] = centres[order[k]][axis];
                    Array.Sort(keys, order, from, to - from);
                    int mid = from + (to - from) / 2;
                    pending.Push((mid, to));
                    pending.Push((from, mid));
                    continue;
                }
                stamp++;
                int used = 0, first = at;
                Vector3 vmin = new(float.MaxValue), vmax = new(float.MinValue);
                // Kept in the mesh's own order within the piece.
                Array.Sort(order, from, to - from);
                for (int k = from; k < to; k++)
                {
                    int t = order[k];
                    for (int c = 0; c < 3; c++)
                    {
                        int v = tris[3 * t + c];
                        output[at++] = v;
                        if (seen[v] == stamp) continue;
                        seen[v] = stamp; used++;
                        vmin = Vector3.Min(vmin, vertices[v]); vmax = Vector3.Max(vmax, vertices[v]);
                    }
                }
                chunks.Add(new MeshChunk(s, first, at - first, used, Bounds.FromMinMax(vmin, vmax)));
            }
        }
        return new MeshChunks(chunks.ToArray(), output, mesh.Version);
    }

    /// <summary>The indices of one piece.</summary>
    public ReadOnlySpan<int> TrianglesOf(in MeshChunk chunk) => Triangles.AsSpan(chunk.First, chunk.IndexCount);
}
