using System.Runtime.InteropServices;
using Freewheel.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Freewheel.Platform.Physics;

/// <summary>
/// The physics triangle meshes built for collision meshes, found again by their triangles: a level built again (a
/// restart, the next try) gets the one it had instead of working out every triangle's neighbours anew in its first
/// frame. What was not asked for since the load before is let go at the end of a scene load.
/// </summary>
[WorldState]
internal static class TriangleMeshCache
{
    sealed class Entry
    {
        public required Vector3Array Vertices;
        public required int[] Triangles;
        public required System.Numerics.Vector3 Scale;
        public required bool TwoSided;
        public required TriangleMesh Mesh;
        public bool Used;
    }

    // Held as the arrays of the collision mesh that was built first (they are never changed after).
    readonly record struct Vector3Array(System.Numerics.Vector3[] Items);

    static Dictionary<int, List<Entry>>? _byHash;
    static readonly object Gate = new();

    public static int Count { get { lock (Gate) return _byHash?.Values.Sum(l => l.Count) ?? 0; } }

    public static TriangleMesh GetOrBuild(CollisionMesh source, System.Numerics.Vector3 scale, bool twoSided, Func<TriangleMesh> build)
    {
        lock (Gate) return Find(source, scale, twoSided, build);
    }

    static TriangleMesh Find(CollisionMesh source, System.Numerics.Vector3 scale, bool twoSided, Func<TriangleMesh> build)
    {
        var byHash = _byHash ??= new Dictionary<int, List<Entry>>();
        int hash = Hash(source, scale, twoSided);
        if (byHash.TryGetValue(hash, out var list))
            foreach (var e in list)
                if (e.Scale == scale && e.TwoSided == twoSided && Same(e, source)) { e.Used = true; return e.Mesh; }
        var mesh = build();
        if (list == null) byHash[hash] = list = new List<Entry>(1);
        list.Add(new Entry { Vertices = new(source.Vertices), Triangles = source.Triangles, Scale = scale, TwoSided = twoSided, Mesh = mesh, Used = true });
        return mesh;
    }

    /// <summary>A scene finished loading: forgets the meshes not asked for since the load before.</summary>
    public static void LoadFinished()
    {
        lock (Gate) Sweep();
    }

    static void Sweep()
    {
        if (_byHash == null) return;
        List<int>? empty = null;
        foreach (var (hash, list) in _byHash)
        {
            list.RemoveAll(e => !e.Used);
            foreach (var e in list) e.Used = false;
            if (list.Count == 0) (empty ??= new List<int>()).Add(hash);
        }
        if (empty != null) foreach (var h in empty) _byHash.Remove(h);
    }

    static bool Same(Entry e, CollisionMesh m) =>
        MemoryMarshal.AsBytes(e.Vertices.Items.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(m.Vertices.AsSpan())) &&
        e.Triangles.AsSpan().SequenceEqual(m.Triangles);

    static int Hash(CollisionMesh m, System.Numerics.Vector3 scale, bool twoSided)
    {
        var h = new HashCode();
        h.AddBytes(MemoryMarshal.AsBytes(m.Vertices.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(m.Triangles.AsSpan()));
        h.Add(scale);
        h.Add(twoSided);
        return h.ToHashCode();
    }
}
