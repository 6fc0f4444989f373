using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Rendering;

/// <summary>
/// A ribbon left behind a moving object: the object's positions of the last <see cref="Lifetime"/> seconds,
/// joined into a strip that narrows from <see cref="StartWidth"/> to <see cref="EndWidth"/> and fades from
/// <see cref="StartColor"/> to <see cref="EndColor"/>. The strip lies flat, across the object's right axis.
/// Its mesh is rebuilt after the frame updates, in world space, into storage kept from frame to frame.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public float Lifetime = 1f;
    public float StartWidth = 0.5f;
    public float EndWidth;
    public Color StartColor = Color.White;
    public Color EndColor = new(1f, 1f, 1f, 0f);
    /// <summary>A new point is added once the object moved this far.</summary>
    public float MinVertexDistance = 0.1f;
    public bool Emitting = true;

    int _maxPoints = 256;
    [NonSerialized] Vector3[] _points = [];
    [NonSerialized] Vector3[] _across = [];
    [NonSerialized] double[] _born = [];
    [NonSerialized] int _first, _count;
    [NonSerialized] Mesh? _mesh;
    [NonSerialized] Vector3[] _v = [];
    [NonSerialized] Vector3[] _n = [];
    [NonSerialized] Color[] _c = [];
    [NonSerialized] Vector2[] _uv = [];
    [NonSerialized] int[] _tri = [];

    /// <summary>Most points kept; older ones drop off.</summary>
    public int MaxPoints { get => _maxPoints; set => _maxPoints = Math.Max(2, value); }

    public int PointCount => _count;

    public override Mesh? DrawnMesh => _mesh;
    public override bool GeometryInWorldSpace => true;

    /// <summary>Removes every point.</summary>
    public void Clear() { _first = 0; _count = 0; }

    protected internal override void LateUpdate()
    {
        Ensure();
        double now = Time.NowAsDouble;
        while (_count > 0 && now - _born[_first] > Lifetime) { _first = (_first + 1) % _points.Length; _count--; }
        if (Emitting)
        {
            var p = Transform.Position;
            int last = (_first + _count - 1 + _points.Length) % _points.Length;
            if (_count == 0 || Vector3.DistanceSquared(_points[last], p) >= MinVertexDistance * MinVertexDistance)
            {
                if (_count == _points.Length) { _first = (_first + 1) % _points.Length; _count--; }
                int at = (_first + _count) % _points.Length;
                _points[at] = p; _across[at] = Transform.Right; _born[at] = now;
                _count++;
            }
        }
        Rebuild(now);
    }

    void Ensure()
    {
        if (_points == null || _points.Length != _maxPoints)
        {
            _points = new Vector3[_maxPoints]; _across = new Vector3[_maxPoints]; _born = new double[_maxPoints];
            _v = new Vector3[_maxPoints * 2 + 2]; _n = new Vector3[_maxPoints * 2 + 2]; _c = new Color[_maxPoints * 2 + 2]; _uv = new Vector2[_maxPoints * 2 + 2];
            _tri = new int[_maxPoints * 6];
            _first = _count = 0;
        }
        if (_mesh == null) { _mesh = new Mesh("trail"); _mesh.MarkDynamic(); }
    }

    void Rebuild(double now)
    {
        var mesh = _mesh!;
        mesh.Clear();
        // The kept points, then the object itself while it emits, so the ribbon reaches it between points.
        int last = (_first + _count - 1 + _points.Length) % _points.Length;
        bool head = Emitting && _count > 0 && Vector3.DistanceSquared(_points[last], Transform.Position) > 1e-8f;
        int n = _count + (head ? 1 : 0);
        if (n < 2) return;
        for (int k = 0; k < n; k++)
        {
            Vector3 point, side; double born;
            if (k < _count) { int i = (_first + k) % _points.Length; point = _points[i]; side = _across[i]; born = _born[i]; }
            else { point = Transform.Position; side = Transform.Right; born = now; }
            float age = Lifetime > 0f ? Mathx.Clamp01((float)((now - born) / Lifetime)) : 1f;
            float w = Mathx.LerpUnclamped(StartWidth, EndWidth, age) * 0.5f;
            var across = side * w;
            var col = Color.Lerp(StartColor, EndColor, age);
            _v[2 * k] = point - across; _v[2 * k + 1] = point + across;
            _n[2 * k] = _n[2 * k + 1] = Vector3.UnitY;
            _c[2 * k] = _c[2 * k + 1] = col;
            float u = (float)k / (n - 1);
            _uv[2 * k] = new Vector2(0f, u); _uv[2 * k + 1] = new Vector2(1f, u);
        }
        int t = 0;
        for (int k = 0; k + 1 < n; k++)
        {
            int a = 2 * k;
            _tri[t++] = a; _tri[t++] = a + 2; _tri[t++] = a + 1;
            _tri[t++] = a + 2; _tri[t++] = a + 3; _tri[t++] = a + 1;
        }
        int vc = n * 2;
        mesh.SetVertices(_v.AsSpan(0, vc));
        mesh.SetNormals(_n.AsSpan(0, vc));
        mesh.SetColors(_c.AsSpan(0, vc));
        mesh.SetUvs(_uv.AsSpan(0, vc));
        mesh.SetTriangles(_tri.AsSpan(0, t));
    }
}
