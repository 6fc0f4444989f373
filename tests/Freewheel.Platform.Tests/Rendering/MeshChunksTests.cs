/*
 * Checks MeshChunks, which cuts a large mesh into pieces with bounds of their own, or returns null
 * when the mesh is to be drawn whole. Strip supplies a long mesh that is worth cutting. The tests
 * compare the triangles of the pieces with those of the source, per sub-mesh as well, and follow
 * the result as the mesh's version changes. TrianglesOf turns index lists into triples so that
 * they can be sorted and compared.
 */
using System.Numerics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;

namespace Freewheel.Platform.Tests.Rendering;

public class MeshChunksTests
{
    /// <summary>A flat strip 40 m wide and 1 km long along Z, in 32,000 vertices.</summary>
    static Mesh Strip() => MeshFactory.Plane(40f, 1000f, 20, 400, "Strip");

    /// <summary>
    /// Keeps the index order inside each triple, so a triangle with reversed winding counts as a
    /// different one.
    /// </summary>
    static List<(int, int, int)> TrianglesOf(ReadOnlySpan<int> indices)
    {
        var list = new List<(int, int, int)>();
        for (int i = 0; i + 2 < indices.Length; i += 3) list.Add((indices[i], indices[i + 1], indices[i + 2]));
        return list;
    }

    [Fact]
    public void A_large_mesh_is_cut_into_pieces_that_hold_every_triangle_once_in_its_winding_within_their_bounds()
    {
        var mesh = Strip();
        var chunks = MeshChunks.Of(mesh);
        Assert.NotNull(chunks);
        Assert.True(chunks.Count > 1, $"{chunks.Count} pieces");

        var all = new List<(int, int, int)>();
        var v = mesh.VertexSpan;
        foreach (var c in chunks.Chunks)
        {
            Assert.Equal(0, c.SubMesh);
            var tris = chunks.TrianglesOf(c);
            // A piece may exceed the triangle limit if it is already about as short as the
            // smallest chunk size. The 5 m allows for triangles that reach past the cut.
            Assert.True(tris.Length / 3 <= MeshChunks.TrianglesPerChunk || c.Bounds.Size.Z <= MeshChunks.MinChunkSize + 5f,
                $"a piece of {tris.Length / 3} triangles, {c.Bounds.Size} m");
            var used = new HashSet<int>();
            foreach (var i in tris)
            {
                used.Add(i);
                // Clamping leaves a point inside the bounds where it is, so the distance measures
                // how far a vertex sticks out. The small tolerance absorbs rounding.
                Assert.True(Vector3.Distance(Vector3.Clamp(v[i], c.Bounds.Min, c.Bounds.Max), v[i]) < 1e-3f, $"vertex {v[i]} outside {c.Bounds}");
            }
            Assert.Equal(used.Count, c.VertexCount);
            all.AddRange(TrianglesOf(tris));
        }
        var original = TrianglesOf(mesh.TriangleSpan(0));
        // Equal counts and equal sorted lists together show that no triangle was lost, doubled or
        // turned over, whatever order the pieces come in.
        Assert.Equal(original.Count, all.Count);
        Assert.Equal(original.OrderBy(t => t).ToArray(), all.OrderBy(t => t).ToArray());

        // Pieces lie along the strip, not across it: each is much shorter than the whole.
        Assert.All(chunks.Chunks.ToArray(), c => Assert.True(c.Bounds.Size.Z < 300f, $"piece {c.Bounds.Size}"));
    }

    [Fact]
    public void Sub_meshes_are_cut_apart_and_each_piece_keeps_its_sub_mesh()
    {
        var source = Strip();
        var tris = source.TriangleSpan(0);
        // Dividing by 6 before multiplying by 3 keeps the split on a triangle boundary: 15 indices
        // would split at 6, not at 7.
        int half = tris.Length / 6 * 3;
        var mesh = new Mesh("two");
        mesh.SetVertices(source.VertexSpan);
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(tris[..half], 0);
        mesh.SetTriangles(tris[half..], 1);
        var chunks = MeshChunks.Of(mesh)!;
        for (int s = 0; s < 2; s++)
        {
            var expected = TrianglesOf(mesh.TriangleSpan(s)).OrderBy(t => t).ToArray();
            var got = new List<(int, int, int)>();
            foreach (var c in chunks.Chunks) if (c.SubMesh == s) got.AddRange(TrianglesOf(chunks.TrianglesOf(c)));
            Assert.Equal(expected, got.OrderBy(t => t).ToArray());
        }
    }

    [Fact]
    public void Small_changing_and_compact_meshes_are_drawn_whole()
    {
        Assert.Null(MeshChunks.Of(MeshFactory.Plane(1000f, 1000f, 10, 10)));          // few vertices
        var dynamic = Strip();
        dynamic.MarkDynamic();
        Assert.Null(MeshChunks.Of(dynamic));
        // At four vertices a cell this is 60 x 60 x 4 = 14,400 vertices, so it is the small extent
        // that keeps it whole.
        Assert.Null(MeshChunks.Of(MeshFactory.Plane(10f, 10f, 60, 60)));              // many vertices, but in 10 m
    }

    [Fact]
    public void Pieces_are_cut_once_per_version_follow_a_rebuilt_mesh_and_stop_when_it_keeps_changing()
    {
        var mesh = Strip();
        var first = MeshChunks.Of(mesh)!;
        Assert.Same(first, MeshChunks.Of(mesh));

        // Moved 5 km along X: the new pieces lie where the vertices are now.
        var moved = mesh.VertexSpan.ToArray().Select(p => p + new Vector3(5000f, 0f, 0f)).ToArray();
        // Setting vertices raises the mesh's version, which makes the pieces cut earlier out of
        // date. The strip is 40 m wide, so it now spans about X = 4980 to 5020, inside the range
        // checked below.
        mesh.SetVertices(moved);
        var second = MeshChunks.Of(mesh)!;
        Assert.NotSame(first, second);
        Assert.All(second.Chunks.ToArray(), c => Assert.InRange(c.Bounds.Center.X, 4900f, 5100f));

        // A mesh changed again and again is drawn whole rather than cut every time.
        for (int i = 0; i < 4; i++) { mesh.SetVertices(moved); _ = MeshChunks.Of(mesh); }
        // The loop sets the same positions four more times, so it is the repeated change of
        // version, not movement, that ends the cutting.
        Assert.Null(MeshChunks.Of(mesh));
    }
}
