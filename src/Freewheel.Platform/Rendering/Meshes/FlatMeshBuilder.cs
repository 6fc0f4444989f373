using System.Numerics;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Rendering.Meshes;

/// <summary>
/// Collects flat-shaded faces: every face gets its own vertices with the face's normal, which gives the faceted
/// low-poly look. Faces are given clockwise as seen from the front. The faces are collected in storage shared by
/// the builders of a thread, so building a level's meshes allocates only the meshes themselves; a mesh built again
/// with the same name and the same faces (a reloaded level) is the one built before, unless it was changed since.
/// </summary>
public sealed class FlatMeshBuilder
{
    Faces? _faces;

    /// <summary>
    /// Whether <see cref="Build"/> may hand out the mesh built before under the same name with the same faces (on by
    /// default, for scenery built again with its scene); off for meshes a caller may change, which must be its own.
    /// </summary>
    public bool ReuseBuilt { get; init; } = true;

    /// <summary>Colour given to the vertices of the next faces.</summary>
    public Color Color { get; set; } = Color.White;

    public int VertexCount => _faces?.VertexCount ?? 0;

    Faces F => _faces ??= Faces.Rent();

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-20f) return; // degenerate: nothing to see
        n = Vector3.Normalize(n);
        var f = F;
        int i = f.VertexCount;
        f.Add(a, n, ua, Color); f.Add(b, n, ub, Color); f.Add(c, n, uc, Color);
        f.Triangle(i, i + 1, i + 2);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c) => Triangle(a, b, c, new(0, 0), new(0, 1), new(1, 1));

    /// <summary>A planar quad a-b-c-d, clockwise from the front, sharing four vertices.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-20f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-20f) return;
        n = Vector3.Normalize(n);
        var f = F;
        int i = f.VertexCount;
        f.Add(a, n, ua, Color); f.Add(b, n, ub, Color); f.Add(c, n, uc, Color); f.Add(d, n, ud, Color);
        f.Triangle(i, i + 1, i + 2);
        f.Triangle(i, i + 2, i + 3);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        Quad(a, b, c, d, new(0, 0), new(0, 1), new(1, 1), new(1, 0));

    /// <summary>A convex polygon, clockwise from the front, as a fan with one normal.</summary>
    public void Polygon(ReadOnlySpan<Vector3> points, ReadOnlySpan<Vector2> uvs)
    {
        if (points.Length < 3) return;
        var n = Vector3.Zero;
        for (int k = 1; k + 1 < points.Length; k++) n += Vector3.Cross(points[k] - points[0], points[k + 1] - points[0]);
        if (n.LengthSquared() < 1e-20f) return;
        n = Vector3.Normalize(n);
        var f = F;
        int i = f.VertexCount;
        for (int k = 0; k < points.Length; k++) f.Add(points[k], n, uvs[k], Color);
        for (int k = 1; k + 1 < points.Length; k++) f.Triangle(i, i + k, i + k + 1);
    }

    /// <summary>
    /// Writes the collected faces into a mesh (replacing its geometry) and starts the builder empty again. Without
    /// <paramref name="into"/>, an unchanged mesh built before under the same name with the same faces may be returned
    /// (see <see cref="ReuseBuilt"/>).
    /// </summary>
    public Mesh Build(string name, Mesh? into = null)
    {
        var f = _faces ?? Faces.Empty;
        Mesh m;
        bool reuse = into == null && ReuseBuilt;
        if (reuse && GeneratedMeshes.Find(name, f) is { } built) m = built;
        else
        {
            m = into ?? new Mesh(name);
            m.Clear();
            m.Name = name;
            m.SetVertices(f.Vertices);
            m.SetNormals(f.Normals);
            m.SetUvs(f.Uvs);
            m.SetColors(f.Colors);
            m.SetTriangles(f.Indices);
            if (reuse) GeneratedMeshes.Keep(m);
        }
        if (_faces != null) { Faces.Return(_faces); _faces = null; }
        return m;
    }

    /// <summary>Faces being collected: growable arrays, handed from builder to builder on a thread.</summary>
    internal sealed class Faces
    {
        [ThreadStatic] static Stack<Faces>? _spare;
        [ThreadStatic] static int _spareVertices;
        /// <summary>Spare storage kept for the next builders, in vertices (about 12 MB with the triangles).</summary>
        const int KeptVertices = 1 << 18;

        public static readonly Faces Empty = new();

        Vector3[] _v = new Vector3[256], _n = new Vector3[256];
        Vector2[] _uv = new Vector2[256];
        Color[] _c = new Color[256];
        int[] _tri = new int[384];
        int _count, _triCount;

        public int VertexCount => _count;
        public ReadOnlySpan<Vector3> Vertices => _v.AsSpan(0, _count);
        public ReadOnlySpan<Vector3> Normals => _n.AsSpan(0, _count);
        public ReadOnlySpan<Vector2> Uvs => _uv.AsSpan(0, _count);
        public ReadOnlySpan<Color> Colors => _c.AsSpan(0, _count);
        public ReadOnlySpan<int> Indices => _tri.AsSpan(0, _triCount);

        public static Faces Rent()
        {
            if (_spare is not { Count: > 0 } s) return new Faces();
            var f = s.Pop();
            _spareVertices -= f._v.Length;
            return f;
        }

        public static void Return(Faces f)
        {
            f._count = f._triCount = 0;
            if (_spareVertices + f._v.Length > KeptVertices) return;
            (_spare ??= new Stack<Faces>()).Push(f);
            _spareVertices += f._v.Length;
        }

        public void Add(Vector3 p, Vector3 n, Vector2 uv, Color c)
        {
            if (_count == _v.Length)
            {
                int size = _count * 2;
                Array.Resize(ref _v, size); Array.Resize(ref _n, size); Array.Resize(ref _uv, size); Array.Resize(ref _c, size);
            }
            _v[_count] = p; _n[_count] = n; _uv[_count] = uv; _c[_count] = c;
            _count++;
        }

        public void Triangle(int a, int b, int c)
        {
            if (_triCount + 3 > _tri.Length) Array.Resize(ref _tri, _tri.Length * 2);
            _tri[_triCount++] = a; _tri[_triCount++] = b; _tri[_triCount++] = c;
        }
    }
}
