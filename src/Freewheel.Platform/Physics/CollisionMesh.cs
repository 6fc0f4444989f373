using System.Numerics;
using Freewheel.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Freewheel.Platform.Physics;

/// <summary>
/// Triangles for a <see cref="MeshCollider"/>: vertices in the object's local space and three indices per
/// triangle. A triangle is solid from its front side, the side from which its corners run clockwise
/// (the same rule as the drawn faces). Shared, never copied, by the colliders that use it.
/// </summary>
[SharedAsset]
public sealed class CollisionMesh
{
    public Vector3[] Vertices { get; }
    public int[] Triangles { get; }
    public int TriangleCount => Triangles.Length / 3;

    [NonSerialized] readonly Dictionary<(Vector3 scale, bool twoSided), TriangleMesh> _cache = new();

    public CollisionMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException($"a collision mesh needs three indices per triangle, got {triangles.Length}");
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"triangle index {i} is outside the {vertices.Length} vertices");
        Vertices = vertices;
        Triangles = triangles;
    }

    /// <summary>True once the library's triangle mesh for this scale was built.</summary>
    internal bool HasTriangleMesh(Vector3 scale, bool twoSided)
    {
        lock (_cache) return _cache.ContainsKey((scale, twoSided));
    }

    /// <summary>The library's triangle mesh for this scale, built once per scale (and found again for the same triangles).</summary>
    internal TriangleMesh GetTriangleMesh(Vector3 scale, bool twoSided)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue((scale, twoSided), out var m)) return m;
            m = TriangleMeshCache.GetOrBuild(this, scale, twoSided, () => Build(scale, twoSided));
            _cache[(scale, twoSided)] = m;
            return m;
        }
    }

    TriangleMesh Build(Vector3 scale, bool twoSided)
    {
        var v = new JVector[Vertices.Length];
        for (int i = 0; i < v.Length; i++) v[i] = Vertices[i] * scale;
        int n = Triangles.Length;
        var idx = new int[twoSided ? 2 * n : n];
        // Front faces run clockwise seen from the front; the library wants the opposite order.
        bool flip = scale.X * scale.Y * scale.Z < 0f;
        for (int t = 0; t < n; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            if (flip) (b, c) = (c, b);
            idx[t] = a; idx[t + 1] = b; idx[t + 2] = c;
            if (twoSided) { idx[n + t] = a; idx[n + t + 1] = c; idx[n + t + 2] = b; }
        }
        return new TriangleMesh(v, idx, ignoreDegenerated: true);
    }
}
