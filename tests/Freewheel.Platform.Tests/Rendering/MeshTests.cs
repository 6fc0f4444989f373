/*
 * Checks the Mesh class and the shapes MeshFactory makes. The Mesh tests cover version numbers,
 * copied arrays, index checks, sub-meshes, bounds and rebuilding without allocation. The shape
 * tests measure size and centre, then use cross products to prove that faces point outwards; the
 * torus and terrain have tests of their own because the convex-shape check does not suit them.
 * Vertices are set before triangles throughout, since indices are checked against the vertices
 * present.
 */
using System.Numerics;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;

namespace Freewheel.Platform.Tests.Rendering;

public class MeshTests
{
    static Mesh Quad()
    {
        var m = new Mesh("quad");
        // Listed clockwise as seen from above, so both triangles face +Y, which the recalculated
        // normals rely on.
        m.Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)];
        m.Triangles = [0, 1, 2, 0, 2, 3];
        return m;
    }

    [Fact]
    public void Every_change_raises_the_version_the_renderer_watches()
    {
        var m = Quad();
        int v = m.Version;
        m.SetColors([Color.Red, Color.Red, Color.Red, Color.Red]);
        Assert.True(m.Version > v);
        v = m.Version;
        // Clear has to raise the version too, or a renderer that watches it would go on drawing
        // the old contents.
        m.Clear();
        Assert.True(m.Version > v);
        Assert.Equal(0, m.VertexCount);
        Assert.Empty(m.Triangles);
    }

    [Fact]
    public void Array_properties_hand_out_copies()
    {
        var m = Quad();
        var verts = m.Vertices;
        // Writes into the returned array; the mesh must still report its first vertex at the
        // origin.
        verts[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, m.Vertices[0]);
    }

    [Fact]
    public void Triangles_must_refer_to_existing_vertices()
    {
        var m = Quad();
        // Four vertices allow indices 0 to 3, so 4 is the first one out of range. The second case
        // fails because two indices do not make a whole triangle.
        var e = Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1, 4]);
        Assert.Contains("outside", e.Message);
        Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1]);
    }

    [Fact]
    public void Attributes_that_do_not_match_the_vertex_count_are_not_drawn()
    {
        var m = Quad();
        // Two normals for four vertices are accepted without an exception, but the span stays
        // empty until the counts agree.
        m.SetNormals([Vector3.UnitY, Vector3.UnitY]);
        Assert.True(m.NormalSpan.IsEmpty);
        m.RecalculateNormals();
        Assert.Equal(4, m.NormalSpan.Length);
        foreach (var n in m.NormalSpan) Assert.Equal(1f, n.Y, 5);
    }

    [Fact]
    public void Sub_meshes_keep_their_own_triangles()
    {
        var m = Quad();
        m.SubMeshCount = 2;
        m.SetTriangles([0, 1, 2], 0);
        m.SetTriangles([0, 2, 3], 1);
        Assert.Equal(new[] { 0, 1, 2 }, m.GetTriangles(0));
        Assert.Equal(new[] { 0, 2, 3 }, m.GetTriangles(1));
        // Triangles joins the sub-meshes in order. With two of them the valid indices are 0 and 1,
        // so writing to 2 must throw.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, m.Triangles);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTriangles([0, 1, 2], 2));
    }

    [Fact]
    public void Rebuilding_a_dynamic_mesh_every_frame_does_not_allocate()
    {
        var m = new Mesh("ribbon");
        m.MarkDynamic();
        var verts = new List<Vector3>(); var cols = new List<Color>(); var tris = new List<int>();
        void Build(int quads)
        {
            verts.Clear(); cols.Clear(); tris.Clear();
            for (int k = 0; k < quads; k++)
            {
                int b = verts.Count;
                verts.Add(new(0, 0, k)); verts.Add(new(1, 0, k)); verts.Add(new(0, 0, k + 1)); verts.Add(new(1, 0, k + 1));
                for (int i = 0; i < 4; i++) cols.Add(new Color(0, 0, 0, 0.5f));
                // Both triangles run clockwise seen from above and share the edge from b + 1 to b
                // + 2. Offsetting by b gives each quad its own four vertices.
                tris.Add(b); tris.Add(b + 2); tris.Add(b + 1); tris.Add(b + 2); tris.Add(b + 3); tris.Add(b + 1);
            }
            // Triangles go last because their indices are checked against the vertices just set.
            m.Clear(); m.SetVertices(verts); m.SetColors(cols); m.SetTriangles(tris);
        }
        // The largest build runs first so that the lists and the mesh grow to full size before
        // measuring. The loop builds 1 to 100 quads, which fits in that storage, and ends with 4 x
        // 100 = 400 vertices.
        Build(256);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 100; f++) Build(1 + f % 256);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4 * (1 + 99 % 256), m.VertexCount);
    }

    [Fact]
    public void Bounds_follow_the_vertices()
    {
        var m = Quad();
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), m.Bounds.Center);
        Assert.Equal(new Vector3(1f, 0f, 1f), m.Bounds.Size);
    }

    /// <summary>
    /// Pairs each shape with its full extent. Round shapes take a radius, so 0.5 gives a width of
    /// 1, and the capsule's 2 is its whole height with the caps included.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Shapes() => new()
    {
        { "box", MeshFactory.Box(new Vector3(2, 1, 3)), new(2, 1, 3) },
        { "wedge", MeshFactory.Wedge(new Vector3(2, 1, 4)), new(2, 1, 4) },
        { "cylinder", MeshFactory.Cylinder(0.5f, 2f, 12), new(1, 2, 1) },
        { "cone", MeshFactory.Cone(0.5f, 1f, 10), new(1, 1, 1) },
        { "sphere", MeshFactory.Sphere(1f, 1), new(2, 2, 2) },
        { "capsule", MeshFactory.Capsule(0.5f, 2f, 10, 3), new(1, 2, 1) },
        { "plane", MeshFactory.Plane(4f, 6f, 2, 3), new(4, 0, 6) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_centred_and_of_the_asked_size(string what, Mesh mesh, Vector3 size)
    {
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.Center) < 1e-4f, what);
        // Faceted round shapes stay inside the asked size and come close to it on every axis.
        var s = mesh.Bounds.Size;
        Assert.True(s.X <= size.X + 1e-4f && s.Y <= size.Y + 1e-4f && s.Z <= size.Z + 1e-4f, $"{what}: {s}");
        // The lower bound catches a shape built from half the asked size. The plane's zero height
        // passes both checks, as 0 is within the tolerance above and not below 0.
        Assert.True(s.X >= size.X * 0.8f && s.Y >= size.Y * 0.8f && s.Z >= size.Z * 0.8f, $"{what}: {s}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_is_flat_and_faces_outwards(string what, Mesh mesh, Vector3 _)
    {
        var v = mesh.VertexSpan; var n = mesh.NormalSpan; var t = mesh.TriangleSpan(0);
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.UvSpan.Length);
        Assert.True(t.Length > 0 && t.Length % 3 == 0);
        bool flatShape = what == "plane";
        var inside = Vector3.Zero;                       // the shapes are convex: the mean vertex is inside
        foreach (var p in v) inside += p;
        inside /= v.Length;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));   // clockwise from the front
            // A vertex shared by faces at an angle could not match both normals, so this also
            // requires separate vertices per face. A triangle without area gives a NaN normal and
            // fails as well.
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Dot(face, n[t[i + k]]) > 0.999f, $"{what}: vertex normal is not the face normal");
            var centroid = (a + b + c) / 3f;
            // In a plane the centroid and the mean vertex lie in the same surface, so their
            // difference is at right angles to the normal and the dot product would be 0. Up is
            // used instead.
            var outward = flatShape ? Vector3.UnitY : centroid - inside;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{what}: face {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Torus_faces_point_away_from_its_tube()
    {
        var m = MeshFactory.Torus(1f, 0.25f, 16, 8);
        var v = m.VertexSpan; var t = m.TriangleSpan(0);
        // The outer width is 2 x (1 + 0.25) = 2.5.
        Assert.Equal(new Vector3(2.5f, 0.5f, 2.5f).X, m.Bounds.Size.X, 2);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var centroid = (a + b + c) / 3f;
            // The nearest point on the circle through the middle of the tube. Normalizing is
            // enough because that circle has radius 1; another radius would need scaling. A torus
            // is not convex, so outwards is judged from here and not from the centre of the mesh.
            var ring = Vector3.Normalize(new Vector3(centroid.X, 0, centroid.Z));
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centroid - ring) > 0f);
        }
    }

    [Fact]
    public void Terrain_follows_its_height_grid_and_faces_up()
    {
        var h = new float[3, 4];
        // The first index runs along Z and the second along X, so with 2 m cells this peak stands
        // at X = 4, Z = 2. The slopes around it are steep enough to be grey, while the cells from
        // X = 0 to 2 stay flat and green.
        h[1, 2] = 2f;
        var green = new Color(0.3f, 0.7f, 0.3f); var grey = new Color(0.5f, 0.5f, 0.5f);
        var m = MeshFactory.Terrain(h, 2f, (_, n) => n.Y > 0.9f ? green : grey);
        Assert.Equal(3 * 2 * 2 * 3, m.VertexCount);             // 3x2 cells, two flat triangles each
        Assert.Equal(new Vector3(0, 0, 0), m.Bounds.Min);
        Assert.Equal(new Vector3(6, 2, 4), m.Bounds.Max);
        foreach (var n in m.NormalSpan) Assert.True(n.Y > 0f);
        Assert.Contains(green, m.ColorSpan.ToArray());
        Assert.Contains(grey, m.ColorSpan.ToArray());
        // One row of heights has no second row to form cells with, so it is refused.
        Assert.Throws<ArgumentException>(() => MeshFactory.Terrain(new float[1, 5]));
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 80)]
    [InlineData(2, 320)]
    public void Sphere_detail_grows_by_four_per_subdivision(int subdivisions, int faces) =>
        Assert.Equal(faces * 3, MeshFactory.Sphere(1f, subdivisions).TriangleSpan(0).Length);
}
