/*
 * Turns a few shape parameters into a new Mesh made of flat-shaded faces. Each shape computes its
 * corner positions, passes them to Face, Tri or Cap with a rough outward direction, and ends with
 * FlatMeshBuilder.Build. Those three helpers compare the winding of the corners with that
 * direction and reverse it where needed, so the shape code need not keep track of the corner
 * order. The builders run with ReuseBuilt off, so a caller may change the mesh it gets without
 * touching another caller's. No state outlives a call, except the builder's storage, which Build
 * hands back for the thread's next builder.
 */
using System.Numerics;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Rendering.Meshes;

/// <summary>
/// Flat-shaded low-poly meshes for the common shapes. All are centred on the origin with their axis along
/// +Y, except the terrain, which starts at the origin and spreads along +X and +Z.
/// </summary>
public static class MeshFactory
{
    /// <summary>A box of the given size.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new FlatMeshBuilder { ReuseBuilt = false };
        var h = size * 0.5f;
        // Maps a corner of the cube from -1 to 1 onto the box: with size (2, 4, 6), P(1, -1, 1) is
        // (1, -2, 3).
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        Face(b, P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ);
        Face(b, P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), Vector3.UnitZ);
        Face(b, P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -Vector3.UnitX);
        Face(b, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        Face(b, P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY);
        Face(b, P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -Vector3.UnitY);
        return b.Build(name);
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A ramp in the box of the given size: flat bottom, rising from the -Z edge to the top of the +Z side.</summary>
    public static Mesh Wedge(Vector3 size, string name = "Wedge")
    {
        var b = new FlatMeshBuilder { ReuseBuilt = false };
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        Face(b, P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -Vector3.UnitY);
        Face(b, P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), Vector3.UnitZ);
        // The hint is square to the slope, which rises by size.Y over size.Z: for size (2, 1, 4)
        // the slope runs along (0, 1, 4), the hint is (0, 4, -1), and their dot product is 0.
        Face(b, P(-1, -1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, -1), new Vector3(0f, size.Z, -size.Y));
        Tri(b, P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), -Vector3.UnitX);
        Tri(b, P(1, -1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        return b.Build(name);
    }

    /// <summary>A cylinder standing on its axis (Y), from -height/2 to +height/2, with flat sides.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 12, string name = "Cylinder") =>
        Frustum(radius, radius, height, segments, name);

    /// <summary>A cone on its base (Y up), from -height/2 to the tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 10, string name = "Cone") =>
        Frustum(radius, 0f, height, segments, name);

    /// <summary>
    /// Shared body of Cylinder (equal radii) and Cone (top radius 0).
    /// </summary>
    static Mesh Frustum(float bottom, float top, float height, int segments, string name)
    {
        // Three is the fewest sides that enclose a volume. The upper limit also bounds the stack
        // allocations below: 256 segments take 8 KB here, and Cap may take 5 KB more.
        segments = Math.Clamp(segments, 3, 256);
        var b = new FlatMeshBuilder { ReuseBuilt = false };
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        Span<Vector3> ring0 = stackalloc Vector3[segments];
        Span<Vector3> ring1 = stackalloc Vector3[segments];
        Span<Vector2> uv = stackalloc Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            // Both rings use the same angles, so ring0[i] and ring1[i] lie on one side edge and
            // each side face is planar. The cap coordinates fit the unit circle into the 0 to 1
            // square: angle 0 gives (1, 0.5).
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            ring0[i] = d * bottom + new Vector3(0, y0, 0);
            ring1[i] = d * top + new Vector3(0, y1, 0);
            uv[i] = new Vector2(0.5f + 0.5f * d.X, 0.5f + 0.5f * d.Z);
        }
        for (int i = 0; i < segments; i++)
        {
            // The corner index wraps but the texture coordinate does not: with 12 segments the
            // last side joins corner 11 to corner 0, while u runs from 11/12 to 1 rather than back
            // to 0.
            int j = (i + 1) % segments;
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            float mid = MathF.Tau * (i + 0.5f) / segments;
            // Points out through the middle of the side and tilts up by the taper: a cone of
            // radius 0.5 and height 1 gives Y = 0.5, a cylinder 0. The lower limit on the height
            // avoids dividing by zero.
            var outward = new Vector3(MathF.Cos(mid), (bottom - top) / MathF.Max(height, 1e-6f), MathF.Sin(mid));
            // With a top radius of 0 the whole upper ring is one point, so a side is a single
            // triangle, and the top cap below is left out because it would have no area.
            if (top <= 0f) Tri(b, ring0[i], ring1[i], ring0[j], outward, new(u0, 0), new(u0, 1), new(u1, 0));
            else Face(b, ring0[i], ring1[i], ring1[j], ring0[j], outward, new(u0, 0), new(u0, 1), new(u1, 1), new(u1, 0));
        }
        Cap(b, ring0, uv, -Vector3.UnitY);
        if (top > 0f) Cap(b, ring1, uv, Vector3.UnitY);
        return b.Build(name);
    }

    /// <summary>A faceted sphere from a subdivided icosahedron (0 → 20 faces, 1 → 80, 2 → 320, 3 → 1280).</summary>
    public static Mesh Sphere(float radius = 0.5f, int subdivisions = 1, string name = "Sphere")
    {
        // Each level multiplies the faces by four, so the limit of 4 means at most 5120 faces, or
        // 15360 vertices, since faces do not share them.
        subdivisions = Math.Clamp(subdivisions, 0, 4);
        // The golden ratio; with it the twelve points below are the corners of a regular
        // icosahedron, which are then moved onto the unit sphere.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var mids = new Dictionary<(int, int), int>();
            int Mid(int a, int c)
            {
                // Neighbouring faces walk their common edge in opposite directions, so the key is
                // ordered to make both find the same midpoint. The first level thus adds 30 points
                // to the 12, one per edge, not 60.
                var key = a < c ? (a, c) : (c, a);
                if (mids.TryGetValue(key, out int m)) return m;
                // Normalizing pushes the midpoint out from the flat edge onto the unit sphere;
                // without it the extra faces would still form the plain icosahedron.
                v.Add(Vector3.Normalize(v[a] + v[c]));
                return mids[key] = v.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, bb, c) in faces)
            {
                int ab = Mid(a, bb), bc = Mid(bb, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((bb, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var b = new FlatMeshBuilder { ReuseBuilt = false };
        foreach (var (a, bb, c) in faces)
        {
            Vector3 pa = v[a] * radius, pb = v[bb] * radius, pc = v[c] * radius;
            // The sphere is centred on the origin, so the sum of the corners points outward.
            // Texture coordinates come from the unit directions and do not depend on the radius.
            Tri(b, pa, pb, pc, pa + pb + pc, SphereUv(v[a]), SphereUv(v[bb]), SphereUv(v[c]));
        }
        return b.Build(name);
    }

    /// <summary>
    /// Longitude gives u and latitude gives v: +X maps to (0.5, 0.5) and the top pole to v = 1. The
    /// clamp is there because rounding can leave Y just above 1, where Asin returns NaN.
    /// </summary>
    static Vector2 SphereUv(Vector3 d) => new(0.5f + MathF.Atan2(d.Z, d.X) / MathF.Tau, 0.5f + MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI);

    /// <summary>A ring lying flat in the XZ plane around the Y axis.</summary>
    public static Mesh Torus(float majorRadius = 1f, float minorRadius = 0.25f, int majorSegments = 16, int minorSegments = 8, string name = "Torus")
    {
        majorSegments = Math.Clamp(majorSegments, 3, 256);
        minorSegments = Math.Clamp(minorSegments, 3, 64);
        var b = new FlatMeshBuilder { ReuseBuilt = false };
        Vector3 P(int i, int j)
        {
            float a = MathF.Tau * i / majorSegments, c = MathF.Tau * j / minorSegments;
            float r = majorRadius + minorRadius * MathF.Cos(c);
            return new Vector3(r * MathF.Cos(a), minorRadius * MathF.Sin(c), r * MathF.Sin(a));
        }
        for (int i = 0; i < majorSegments; i++)
            for (int j = 0; j < minorSegments; j++)
            {
                float am = MathF.Tau * (i + 0.5f) / majorSegments;
                // The centre of the tube beside this face. The hint is measured from here and not
                // from the origin, because faces on the inner side of the ring must look towards
                // the Y axis.
                var tube = new Vector3(majorRadius * MathF.Cos(am), 0f, majorRadius * MathF.Sin(am));
                Vector3 a = P(i, j), b1 = P(i, j + 1), c = P(i + 1, j + 1), d = P(i + 1, j);
                float u0 = (float)i / majorSegments, u1 = (float)(i + 1) / majorSegments;
                float v0 = (float)j / minorSegments, v1 = (float)(j + 1) / minorSegments;
                Face(b, a, b1, c, d, (a + b1 + c + d) * 0.25f - tube, new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0));
            }
        return b.Build(name);
    }

    /// <summary>A capsule along Y, <paramref name="height"/> from end to end (at least twice the radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 3, string name = "Capsule")
    {
        segments = Math.Clamp(segments, 3, 128);
        capRings = Math.Clamp(capRings, 1, 32);
        // Distance from the middle to the centre of each end cap: 0.5 by default. A height below
        // twice the radius gives 0, and the result is a sphere of the full radius, taller than
        // asked.
        float half = MathF.Max(0f, height * 0.5f - radius);
        // Rows of latitude from the bottom pole to the top pole; the middle band is the straight part.
        int rows = capRings * 2 + 1;
        var lat = new float[rows + 1];
        var yOff = new float[rows + 1];
        // Latitudes run from -90 to 0 degrees for the lower cap and 0 to 90 for the upper. The
        // equator is stored twice, at -half and +half, and the row between the two is the straight
        // part. With 3 cap rings that is row 3 of 0 to 6.
        for (int k = 0; k <= capRings; k++) { lat[k] = -MathF.PI / 2f + MathF.PI / 2f * k / capRings; yOff[k] = -half; }
        for (int k = 0; k <= capRings; k++) { lat[capRings + 1 + k] = MathF.PI / 2f * k / capRings; yOff[capRings + 1 + k] = half; }
        Vector3 P(int row, int i)
        {
            float a = MathF.Tau * i / segments, l = lat[row];
            return new Vector3(radius * MathF.Cos(l) * MathF.Cos(a), yOff[row] + radius * MathF.Sin(l), radius * MathF.Cos(l) * MathF.Sin(a));
        }
        var b = new FlatMeshBuilder { ReuseBuilt = false };
        for (int row = 0; row < rows; row++)
            for (int i = 0; i < segments; i++)
            {
                Vector3 a = P(row, i), bb = P(row + 1, i), c = P(row + 1, i + 1), d = P(row, i + 1);
                var centroid = (a + bb + c + d) * 0.25f;
                // The nearest point on the capsule's core line, so the hint is horizontal on the
                // straight part and radial on the caps. Math.Clamp throws if its limits are
                // reversed, so half must not be negative.
                var axis = new Vector3(0f, Math.Clamp(centroid.Y, -half, half), 0f);
                float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
                float v0 = (float)row / rows, v1 = (float)(row + 1) / rows;
                // In the first row a and d meet at the bottom pole, and in the last bb and c meet
                // at the top one, so only one triangle there has any area.
                if (row == 0) Tri(b, a, bb, c, centroid - axis, new(u0, v0), new(u0, v1), new(u1, v1));
                else if (row == rows - 1) Tri(b, a, bb, d, centroid - axis, new(u0, v0), new(u0, v1), new(u1, v0));
                else Face(b, a, bb, c, d, centroid - axis, new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0));
            }
        return b.Build(name);
    }

    /// <summary>A flat ground plane facing +Y, of the given size, split into cells.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cellsX = 1, int cellsZ = 1, string name = "Plane")
    {
        cellsX = Math.Clamp(cellsX, 1, 256);
        cellsZ = Math.Clamp(cellsZ, 1, 256);
        var b = new FlatMeshBuilder { ReuseBuilt = false };
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                // Edges are computed from the index, not added up, so a cell's x1 is exactly the
                // next cell's x0. With width 10 and 4 cells, cell 1 runs from -2.5 to 0.
                float x0 = -width / 2 + width * x / cellsX, x1 = -width / 2 + width * (x + 1) / cellsX;
                float z0 = -depth / 2 + depth * z / cellsZ, z1 = -depth / 2 + depth * (z + 1) / cellsZ;
                Face(b, new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0), Vector3.UnitY,
                    new((float)x / cellsX, (float)z / cellsZ), new((float)x / cellsX, (float)(z + 1) / cellsZ),
                    new((float)(x + 1) / cellsX, (float)(z + 1) / cellsZ), new((float)(x + 1) / cellsX, (float)z / cellsZ));
            }
        return b.Build(name);
    }

    /// <summary>
    /// Terrain from a grid of heights (<c>heights[z, x]</c>, in metres), <paramref name="cellSize"/> apart, from the
    /// origin along +X and +Z. Every triangle is flat; <paramref name="colorOf"/> can tint each one from its centre and
    /// normal (grass on the flats, rock on the slopes). Texture coordinates repeat every <paramref name="uvTile"/> metres.
    /// </summary>
    public static Mesh Terrain(float[,] heights, float cellSize = 1f, Func<Vector3, Vector3, Color>? colorOf = null, float uvTile = 4f, string name = "Terrain")
    {
        ArgumentNullException.ThrowIfNull(heights);
        int rows = heights.GetLength(0), cols = heights.GetLength(1);
        if (rows < 2 || cols < 2) throw new ArgumentException($"a terrain needs at least 2x2 heights, got {cols}x{rows}");
        // Written as a negation so that NaN is rejected too.
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "the cell size must be positive");
        var b = new FlatMeshBuilder { ReuseBuilt = false };
        // The first array index is the row along Z, the second the column along X.
        Vector3 P(int x, int z) => new(x * cellSize, heights[z, x], z * cellSize);
        Vector2 U(Vector3 p) => new(p.X / uvTile, p.Z / uvTile);
        void T(Vector3 p, Vector3 q, Vector3 r)
        {
            if (colorOf != null)
            {
                var n = Mathx.NormalizeSafe(Vector3.Cross(q - p, r - p));
                // Tri settles the winding only later, so the normal is turned upward here for
                // colorOf. The colour must be set before Tri, as the builder stamps its current
                // colour on vertices as they are added.
                if (n.Y < 0f) n = -n;
                b.Color = colorOf((p + q + r) / 3f, n);
            }
            Tri(b, p, q, r, Vector3.UnitY, U(p), U(q), U(r));
        }
        for (int z = 0; z + 1 < rows; z++)
            for (int x = 0; x + 1 < cols; x++)
            {
                Vector3 a = P(x, z), bb = P(x, z + 1), c = P(x + 1, z + 1), d = P(x + 1, z);
                // Four heights need not lie in one plane, so each cell is two separate triangles
                // with their own normals. The diagonal alternates like a chessboard: cell (0, 0)
                // is cut from a to c, cell (1, 0) from bb to d.
                if (((x + z) & 1) == 0) { T(a, bb, c); T(a, c, d); }
                else { T(a, bb, d); T(bb, c, d); }
            }
        return b.Build(name);
    }

    // ---- faces oriented by an outward hint, so every shape is clockwise from outside ----

    static void Face(FlatMeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Vector3 outward) =>
        Face(b, a, c1, c2, d, outward, new(0, 0), new(0, 1), new(1, 1), new(1, 0));

    /// <summary>
    /// The outward hint need not have unit length; only the sign of its dot product with the normal
    /// counts. Corners must be given in order around the quad.
    /// </summary>
    static void Face(FlatMeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Vector3 outward, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var n = Vector3.Cross(c1 - a, c2 - a);
        // If the first three corners span no area, the other half of the quad decides the side. If
        // that is empty too, the dot product is 0 and Quad drops the face.
        if (n.LengthSquared() < 1e-20f) n = Vector3.Cross(c2 - a, d - a);
        if (Vector3.Dot(n, outward) >= 0f) b.Quad(a, c1, c2, d, ua, ub, uc, ud);
        else b.Quad(a, d, c2, c1, ua, ud, uc, ub);
    }

    static void Tri(FlatMeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 outward) =>
        Tri(b, a, c1, c2, outward, new(0, 0), new(0, 1), new(1, 1));

    static void Tri(FlatMeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 outward, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        if (Vector3.Dot(Vector3.Cross(c1 - a, c2 - a), outward) >= 0f) b.Triangle(a, c1, c2, ua, ub, uc);
        else b.Triangle(a, c2, c1, ua, uc, ub);
    }

    /// <summary>
    /// Closes an end with one polygon. The ring must be convex with at least three points, since
    /// the first three decide which way it faces. Frustum's rings turn from +X to +Z, which faces
    /// -Y, so the bottom is used as it is and the top is reversed, texture coordinates included.
    /// </summary>
    static void Cap(FlatMeshBuilder b, ReadOnlySpan<Vector3> ring, ReadOnlySpan<Vector2> uv, Vector3 outward)
    {
        var n = Vector3.Cross(ring[1] - ring[0], ring[2] - ring[0]);
        if (Vector3.Dot(n, outward) >= 0f) { b.Polygon(ring, uv); return; }
        Span<Vector3> r = stackalloc Vector3[ring.Length];
        Span<Vector2> u = stackalloc Vector2[ring.Length];
        for (int i = 0; i < ring.Length; i++) { r[i] = ring[ring.Length - 1 - i]; u[i] = uv[ring.Length - 1 - i]; }
        b.Polygon(r, u);
    }
}
