using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Rendering;

/// <summary>
/// Geometry: vertices with optional normals, tangents, colours and texture coordinates, and triangle lists
/// (one per sub-mesh, drawn with the renderer's material of the same index). Front faces are clockwise
/// seen from the front. Every change raises <see cref="Version"/>, which tells the renderer to upload again.
/// The array properties copy, as callers expect; the Set methods and the spans do not, and keep their
/// storage, so a mesh rebuilt every frame does not allocate once it has grown to its size.
/// </summary>
[SharedAsset]
public sealed class Mesh
{
    Vector3[] _vertices = [];
    Vector3[] _normals = [];
    Vector4[] _tangents = [];
    Color[] _colors = [];
    Vector2[] _uv = [];
    int _vertexCount, _normalCount, _tangentCount, _colorCount, _uvCount;
    int[][] _triangles = [[]];
    int[] _triangleCounts = [0];
    int _subMeshCount = 1;

    public string Name { get; set; } = "";
    /// <summary>Raised by every change of the geometry.</summary>
    public int Version { get; private set; }
    /// <summary>Changed often; the renderer keeps its buffers for in-place updates.</summary>
    public bool IsDynamic { get; private set; }
    public Bounds Bounds { get; private set; }

    /// <summary>The drawing backend keeps its GPU copy here; not part of the mesh.</summary>
    public object? RendererData { get; set; }

    public Mesh() { }
    public Mesh(string name) { Name = name; }

    /// <summary>Marks the mesh as rebuilt often (skid marks, ribbons).</summary>
    public void MarkDynamic() => IsDynamic = true;

    public int VertexCount => _vertexCount;

    public ReadOnlySpan<Vector3> VertexSpan => _vertices.AsSpan(0, _vertexCount);
    /// <summary>Normals, or empty when they do not match the vertex count.</summary>
    public ReadOnlySpan<Vector3> NormalSpan => _normalCount == _vertexCount ? _normals.AsSpan(0, _normalCount) : default;
    public ReadOnlySpan<Vector4> TangentSpan => _tangentCount == _vertexCount ? _tangents.AsSpan(0, _tangentCount) : default;
    public ReadOnlySpan<Color> ColorSpan => _colorCount == _vertexCount ? _colors.AsSpan(0, _colorCount) : default;
    public ReadOnlySpan<Vector2> UvSpan => _uvCount == _vertexCount ? _uv.AsSpan(0, _uvCount) : default;

    public Vector3[] Vertices { get => VertexSpan.ToArray(); set => SetVertices(value); }
    public Vector3[] Normals { get => _normals.AsSpan(0, _normalCount).ToArray(); set => SetNormals(value); }
    public Vector4[] Tangents { get => _tangents.AsSpan(0, _tangentCount).ToArray(); set => SetTangents(value); }
    public Color[] Colors { get => _colors.AsSpan(0, _colorCount).ToArray(); set => SetColors(value); }
    public Vector2[] Uv { get => _uv.AsSpan(0, _uvCount).ToArray(); set => SetUvs(value); }

    /// <summary>All triangles of all sub-meshes; setting replaces the mesh's triangles with one list.</summary>
    public int[] Triangles
    {
        get
        {
            int n = 0;
            for (int s = 0; s < _subMeshCount; s++) n += _triangleCounts[s];
            var all = new int[n];
            int at = 0;
            for (int s = 0; s < _subMeshCount; s++) { _triangles[s].AsSpan(0, _triangleCounts[s]).CopyTo(all.AsSpan(at)); at += _triangleCounts[s]; }
            return all;
        }
        set { SubMeshCount = 1; SetTriangles(value, 0); }
    }

    public int SubMeshCount
    {
        get => _subMeshCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "a mesh has at least one sub-mesh");
            if (value > _triangles.Length)
            {
                Array.Resize(ref _triangles, value);
                Array.Resize(ref _triangleCounts, value);
                for (int i = 0; i < value; i++) _triangles[i] ??= [];
            }
            for (int i = value; i < _subMeshCount; i++) _triangleCounts[i] = 0;
            _subMeshCount = value;
            Version++;
        }
    }

    [OverloadResolutionPriority(1)]
    public void SetVertices(ReadOnlySpan<Vector3> v)
    {
        Copy(v, ref _vertices, ref _vertexCount);
        Bounds = ComputeBounds(VertexSpan);
    }
    public void SetVertices(List<Vector3> v) => SetVertices(CollectionsMarshal.AsSpan(v));
    [OverloadResolutionPriority(1)]
    public void SetNormals(ReadOnlySpan<Vector3> v) => Copy(v, ref _normals, ref _normalCount);
    public void SetNormals(List<Vector3> v) => SetNormals(CollectionsMarshal.AsSpan(v));
    [OverloadResolutionPriority(1)]
    public void SetTangents(ReadOnlySpan<Vector4> v) => Copy(v, ref _tangents, ref _tangentCount);
    public void SetTangents(List<Vector4> v) => SetTangents(CollectionsMarshal.AsSpan(v));
    [OverloadResolutionPriority(1)]
    public void SetColors(ReadOnlySpan<Color> v) => Copy(v, ref _colors, ref _colorCount);
    public void SetColors(List<Color> v) => SetColors(CollectionsMarshal.AsSpan(v));
    [OverloadResolutionPriority(1)]
    public void SetUvs(ReadOnlySpan<Vector2> v) => Copy(v, ref _uv, ref _uvCount);
    public void SetUvs(List<Vector2> v) => SetUvs(CollectionsMarshal.AsSpan(v));

    /// <summary>Sets one sub-mesh's triangles (three vertex indices each, clockwise seen from the front).</summary>
    [OverloadResolutionPriority(1)]
    public void SetTriangles(ReadOnlySpan<int> indices, int subMesh = 0)
    {
        if ((uint)subMesh >= (uint)_subMeshCount)
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"sub-mesh {subMesh} does not exist (the mesh has {_subMeshCount})");
        if (indices.Length % 3 != 0) throw new ArgumentException($"a triangle list needs a multiple of 3 indices, got {indices.Length}");
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)_vertexCount)
                throw new ArgumentException($"triangle index {indices[i]} is outside the {_vertexCount} vertices");
        ref var store = ref _triangles[subMesh];
        if (store.Length < indices.Length) store = new int[Grow(store.Length, indices.Length)];
        indices.CopyTo(store);
        _triangleCounts[subMesh] = indices.Length;
        Version++;
    }
    public void SetTriangles(List<int> indices, int subMesh = 0) => SetTriangles(CollectionsMarshal.AsSpan(indices), subMesh);

    public int[] GetTriangles(int subMesh) => TriangleSpan(subMesh).ToArray();

    public ReadOnlySpan<int> TriangleSpan(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshCount) return default;
        return _triangles[subMesh].AsSpan(0, _triangleCounts[subMesh]);
    }

    /// <summary>Removes all geometry, keeping the storage for the next build.</summary>
    public void Clear()
    {
        _vertexCount = _normalCount = _tangentCount = _colorCount = _uvCount = 0;
        for (int i = 0; i < _triangleCounts.Length; i++) _triangleCounts[i] = 0;
        _subMeshCount = 1;
        Bounds = default;
        Version++;
    }

    /// <summary>Per-vertex normals from the triangles, weighted by area (shared vertices get smooth normals).</summary>
    public void RecalculateNormals()
    {
        if (_normals.Length < _vertexCount) _normals = new Vector3[Grow(_normals.Length, _vertexCount)];
        Array.Clear(_normals, 0, _vertexCount);
        for (int s = 0; s < _subMeshCount; s++)
        {
            var t = TriangleSpan(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = _vertices[t[i]]; var b = _vertices[t[i + 1]]; var c = _vertices[t[i + 2]];
                var n = Vector3.Cross(b - a, c - a);
                _normals[t[i]] += n; _normals[t[i + 1]] += n; _normals[t[i + 2]] += n;
            }
        }
        for (int i = 0; i < _vertexCount; i++) _normals[i] = Mathx.NormalizeSafe(_normals[i]);
        _normalCount = _vertexCount;
        Version++;
    }

    public void RecalculateBounds() => Bounds = ComputeBounds(VertexSpan);

    void Copy<T>(ReadOnlySpan<T> src, ref T[] store, ref int count)
    {
        if (store.Length < src.Length) store = new T[Grow(store.Length, src.Length)];
        src.CopyTo(store);
        count = src.Length;
        Version++;
    }

    static int Grow(int have, int need) => Math.Max(need, have * 2);

    static Bounds ComputeBounds(ReadOnlySpan<Vector3> v)
    {
        if (v.IsEmpty) return default;
        Vector3 min = v[0], max = v[0];
        for (int i = 1; i < v.Length; i++) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
        return Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"{Name} ({_vertexCount} vertices)";
}
