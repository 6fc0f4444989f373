using System.Numerics;
using Freewheel.Platform.Rendering;

namespace Freewheel.Desktop.Window;

/// <summary>
/// A small depth picture of the solid boxes nearest the camera (the world's <see cref="Occluder"/>s), drawn on the
/// processor each frame, against which the boxes of what is to be drawn are tested: a box that lies behind occluders
/// at every cell of the screen it covers cannot show a pixel and is left out.
/// Everything errs on the side of drawing: an occluder marks only the cells it covers whole, with the farthest depth
/// it has in them, and a box is hidden only when it is farther than that at every cell it touches.
/// </summary>
internal sealed class OcclusionBuffer
{
    /// <summary>At most this many occluders are drawn a frame, the nearest first: far ones hide little.</summary>
    public const int MaxOccluders = 96;

    /// <summary>Occluders are cut at a hair beyond the near plane (the picture clips what is nearer).</summary>
    const float NearMargin = 1.01f;
    /// <summary>Depths are kept as 1/depth; an occluder's is made this little bit farther for rounding.</summary>
    const float DepthMargin = 0.999f;
    /// <summary>An edge must clear a cell by this much (in cells) for the cell to count as covered.</summary>
    const double EdgeMargin = 1e-3;

    readonly int _width, _height;
    /// <summary>For each cell, 1/depth of the farthest point of the nearest occluder that covers it whole; 0 when none does.</summary>
    readonly float[] _nearness;
    Matrix4x4 _viewProjection;
    float _near;
    bool _any;

    // Occluders in view this frame, sorted near to far (kept arrays: nothing is allocated per frame).
    float[] _keys = new float[64];
    int[] _order = new int[64];
    readonly Vector4[] _corners = new Vector4[8];
    readonly Vector3[] _world = new Vector3[8];
    readonly Vector4[] _polygon = new Vector4[3];
    readonly Vector4[] _clipped = new Vector4[4];
    readonly double[] _sx = new double[8], _sy = new double[8];
    readonly int[] _byX = new int[8], _hull = new int[17];
    readonly double[] _edgeA = new double[8], _edgeB = new double[8], _edgeC = new double[8];
    // The planes of the faces of the box being drawn that are turned towards the eye, as 1/depth over the cells.
    readonly int[] _planeFaces = new int[6];
    readonly double[] _planeX = new double[6], _planeY = new double[6], _planeC = new double[6];
    int _planeCount;
    Vector3 _eye, _forward, _right, _up;
    float _tanX, _tanY;

    public OcclusionBuffer(int width = 256, int height = 144)
    {
        _width = width;
        _height = height;
        _nearness = new float[width * height];
    }

    public int Width => _width;
    public int Height => _height;

    /// <summary>Occluders drawn into the picture this frame.</summary>
    public int OccludersDrawn { get; private set; }

    /// <summary>Whether any cell is covered (if none is, nothing can be hidden).</summary>
    public bool Any => _any;

    /// <summary>For each cell, rows from the bottom of the screen, 1/depth of the farthest point of the nearest occluder covering it whole; 0 when none does.</summary>
    public ReadOnlySpan<float> Nearness => _nearness;

    /// <summary>
    /// Draws the occluders the view sees, nearest first: the view of an eye looking along <paramref name="forward"/>
    /// (world space, left-handed), as <see cref="Frustum.ViewProjection"/> makes it.
    /// </summary>
    public void Draw(IReadOnlyList<Occluder> occluders, Vector3 eye, Vector3 forward, Vector3 up, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        Array.Clear(_nearness);
        _viewProjection = Frustum.ViewProjection(eye, forward, up, fieldOfViewDegrees, aspect, near, far);
        var frustum = Frustum.From(_viewProjection);
        _near = near;
        _any = false;
        OccludersDrawn = 0;
        // The view's axes, as the look-at matrix makes them, and the slope of its edges.
        _eye = eye;
        _forward = Vector3.Normalize(forward);
        _right = Vector3.Normalize(Vector3.Cross(up, _forward));
        _up = Vector3.Cross(_forward, _right);
        _tanY = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        int n = 0;
        for (int i = 0; i < occluders.Count; i++)
        {
            var o = occluders[i];
            var wb = o.Box.Transformed(o.Transform.LocalToWorld);
            if (!frustum.SeesBox(wb.Center, wb.Extents)) continue;
            if (n == _keys.Length)
            {
                Array.Resize(ref _keys, n * 2);
                Array.Resize(ref _order, n * 2);
            }
            _keys[n] = Vector3.DistanceSquared(Vector3.Clamp(eye, wb.Min, wb.Max), eye);
            _order[n] = i;
            n++;
        }
        Array.Sort(_keys, _order, 0, n);
        for (int k = 0; k < n && OccludersDrawn < MaxOccluders; k++)
        {
            var o = occluders[_order[k]];
            var toWorld = o.Transform.LocalToWorld;
            // Nearest first: one already hidden behind those drawn adds nothing.
            if (Hides(o.Box.Transformed(toWorld))) continue;
            DrawBox(o.Box, toWorld);
            OccludersDrawn++;
        }
    }

    /// <summary>Whether a world box is wholly hidden behind what was drawn.</summary>
    public bool Hides(in Bounds box)
    {
        if (!_any) return false;
        var min = box.Min; var max = box.Max;
        float sx0 = float.MaxValue, sy0 = float.MaxValue, sx1 = float.MinValue, sy1 = float.MinValue, nearest = float.MaxValue;
        for (int c = 0; c < 8; c++)
        {
            var p = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(p, 1f), _viewProjection);
            if (clip.W < _near) return false;   // reaches the camera's plane: its picture has no bounds
            float sx = (clip.X / clip.W + 1f) * 0.5f * _width, sy = (clip.Y / clip.W + 1f) * 0.5f * _height;
            sx0 = MathF.Min(sx0, sx); sx1 = MathF.Max(sx1, sx);
            sy0 = MathF.Min(sy0, sy); sy1 = MathF.Max(sy1, sy);
            nearest = MathF.Min(nearest, clip.W);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(sx0)), x1 = Math.Min(_width - 1, (int)MathF.Floor(sx1));
        int y0 = Math.Max(0, (int)MathF.Floor(sy0)), y1 = Math.Min(_height - 1, (int)MathF.Floor(sy1));
        if (x0 > x1 || y0 > y1) return false;   // off the picture: the view's own culling decides
        float needed = 1f / nearest;
        for (int y = y0; y <= y1; y++)
        {
            var row = _nearness.AsSpan(y * _width + x0, x1 - x0 + 1);
            for (int x = 0; x < row.Length; x++)
                if (row[x] <= needed) return false;
        }
        return true;
    }

    /// <summary>
    /// A box's picture: where a ray from the eye meets it, the depth at which it enters is the farthest of the depths
    /// at which it crosses the planes of the faces turned towards the eye; so every covered cell gets the least of
    /// those planes' 1/depth over the cell. Wholly in front of the near plane, the box covers the hull of its corners;
    /// cut by it, each face turned towards the eye covers what is left of it (the cut-open inside shows through).
    /// </summary>
    void DrawBox(in Bounds local, in Matrix4x4 toWorld)
    {
        var min = local.Min; var max = local.Max;
        float cut = _near * NearMargin;
        bool whole = true;
        for (int c = 0; c < 8; c++)
        {
            var p = Vector3.Transform(new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z), toWorld);
            _world[c] = p;
            _corners[c] = Vector4.Transform(new Vector4(p, 1f), _viewProjection);
            if (_corners[c].W < cut) whole = false;
        }
        var centre = Vector3.Transform(local.Center, toWorld);
        _planeCount = 0;
        // Each face by its corners in order round it (bit 0: x, bit 1: y, bit 2: z).
        for (int f = 0; f < 6; f++) FrontPlane(f, centre);
        if (_planeCount == 0) return;   // the eye is inside
        if (whole)
        {
            FillHull();
            return;
        }
        for (int f = 0; f < _planeCount; f++)
        {
            int face = _planeFaces[f];
            int a = Faces[face * 4], b = Faces[face * 4 + 1], c = Faces[face * 4 + 2], d = Faces[face * 4 + 3];
            Triangle(_corners[a], _corners[b], _corners[c]);
            Triangle(_corners[a], _corners[c], _corners[d]);
        }
    }

    static readonly int[] Faces = [0, 2, 6, 4, 1, 3, 7, 5, 0, 1, 5, 4, 2, 3, 7, 6, 0, 1, 3, 2, 4, 5, 7, 6];

    /// <summary>Keeps the plane of a face turned towards the eye as 1/depth over the cells, lowered to its least over a cell.</summary>
    void FrontPlane(int face, Vector3 centre)
    {
        var p = _world[Faces[face * 4]];
        var normal = Vector3.Cross(_world[Faces[face * 4 + 1]] - p, _world[Faces[face * 4 + 3]] - p);
        if (Vector3.Dot(normal, centre - p) > 0f) normal = -normal;   // outwards
        double toEye = Vector3.Dot(normal, _eye - p);
        if (toEye <= 0) return;                                         // turned away, or seen edge on
        // A ray p = eye + w (forward + x tanX right + y tanY up), x and y from -1 to 1 across the view, meets the
        // plane where 1/w = -(n . ray) / (n . (eye - p)).
        double nf = Vector3.Dot(normal, _forward), nr = Vector3.Dot(normal, _right), nu = Vector3.Dot(normal, _up);
        double perX = -nr * _tanX * 2.0 / _width / toEye, perY = -nu * _tanY * 2.0 / _height / toEye;
        double at0 = -(nf - nr * _tanX - nu * _tanY) / toEye;
        int k = _planeCount++;
        _planeFaces[k] = face;
        _planeX[k] = perX;
        _planeY[k] = perY;
        _planeC[k] = at0 + 0.5 * (perX + perY) - 0.5 * (Math.Abs(perX) + Math.Abs(perY));   // at a cell's centre, lowered
    }

    /// <summary>Marks the cells <paramref name="x0"/>..<paramref name="x1"/> of row <paramref name="y"/> with the least 1/depth of the kept planes over each.</summary>
    void MarkRow(int y, int x0, int x1)
    {
        int row = y * _width;
        int n = _planeCount;
        double ax = _planeX[0], a0 = _planeY[0] * y + _planeC[0];
        double bx = n > 1 ? _planeX[1] : 0, b0 = n > 1 ? _planeY[1] * y + _planeC[1] : double.MaxValue;
        double cx = n > 2 ? _planeX[2] : 0, c0 = n > 2 ? _planeY[2] * y + _planeC[2] : double.MaxValue;
        for (int x = x0; x <= x1; x++)
        {
            double z = Math.Min(ax * x + a0, Math.Min(bx * x + b0, cx * x + c0));
            for (int k = 3; k < n; k++) z = Math.Min(z, _planeX[k] * x + _planeY[k] * y + _planeC[k]);
            if (z <= 0) continue;
            float near = (float)z * DepthMargin;
            ref float cell = ref _nearness[row + x];
            if (near > cell) { cell = near; _any = true; }
        }
    }

    /// <summary>Marks the cells inside the hull of the box's eight corners on the screen.</summary>
    void FillHull()
    {
        for (int c = 0; c < 8; c++)
        {
            var q = _corners[c];
            _sx[c] = (q.X / q.W + 1.0) * 0.5 * _width;
            _sy[c] = (q.Y / q.W + 1.0) * 0.5 * _height;
        }
        // Monotone chain: the corners by x, then the lower and upper chains, counter-clockwise.
        for (int i = 0; i < 8; i++) _byX[i] = i;
        for (int i = 1; i < 8; i++)
        {
            int v = _byX[i], j = i - 1;
            while (j >= 0 && (_sx[_byX[j]] > _sx[v] || (_sx[_byX[j]] == _sx[v] && _sy[_byX[j]] > _sy[v]))) { _byX[j + 1] = _byX[j]; j--; }
            _byX[j + 1] = v;
        }
        int h = 0;
        for (int i = 0; i < 8; i++)
        {
            while (h >= 2 && Turn(_hull[h - 2], _hull[h - 1], _byX[i]) <= 0) h--;
            _hull[h++] = _byX[i];
        }
        for (int i = 6, lower = h + 1; i >= 0; i--)
        {
            while (h >= lower && Turn(_hull[h - 2], _hull[h - 1], _byX[i]) <= 0) h--;
            _hull[h++] = _byX[i];
        }
        h--;   // the first corner closes the chain
        if (h < 3) return;
        double x0 = double.MaxValue, x1 = double.MinValue, y0 = double.MaxValue, y1 = double.MinValue;
        for (int i = 0; i < h; i++)
        {
            int p = _hull[i], q = _hull[(i + 1) % h];
            Edge(_sx[p], _sy[p], _sx[q], _sy[q], out _edgeA[i], out _edgeB[i], out _edgeC[i]);
            x0 = Math.Min(x0, _sx[p]); x1 = Math.Max(x1, _sx[p]);
            y0 = Math.Min(y0, _sy[p]); y1 = Math.Max(y1, _sy[p]);
        }
        FillConvex(h, x0, x1, y0, y1);
    }

    double Turn(int o, int a, int b) => (_sx[a] - _sx[o]) * (_sy[b] - _sy[o]) - (_sy[a] - _sy[o]) * (_sx[b] - _sx[o]);

    /// <summary>Marks the cells wholly inside the first <paramref name="edges"/> kept edges, within the given bounds.</summary>
    void FillConvex(int edges, double minX, double maxX, double minY, double maxY)
    {
        int x0 = Math.Max(0, (int)Math.Floor(minX)), x1 = Math.Min(_width - 1, (int)Math.Ceiling(maxX) - 1);
        int y0 = Math.Max(0, (int)Math.Floor(minY)), y1 = Math.Min(_height - 1, (int)Math.Ceiling(maxY) - 1);
        for (int y = y0; y <= y1; y++)
        {
            // Each edge bounds the row's run of cells from one side: a x + (b y + c) >= 0 at the cell's centre.
            double yc = y + 0.5, lo = x0, hi = x1;
            for (int e = 0; e < edges; e++)
            {
                double a = _edgeA[e], rest = _edgeB[e] * yc + _edgeC[e];
                if (a > 0) lo = Math.Max(lo, Math.Ceiling(-rest / a - 0.5));
                else if (a < 0) hi = Math.Min(hi, Math.Floor(-rest / a - 0.5));
                else if (rest < 0) { hi = -1; break; }
            }
            if (lo <= hi) MarkRow(y, (int)lo, (int)hi);
        }
    }

    /// <summary>Cuts a clip-space triangle at the near plane and marks what is left.</summary>
    void Triangle(Vector4 a, Vector4 b, Vector4 c)
    {
        float cut = _near * NearMargin;
        _polygon[0] = a; _polygon[1] = b; _polygon[2] = c;
        int n = 0;
        for (int i = 0; i < 3; i++)
        {
            var p = _polygon[i]; var q = _polygon[(i + 1) % 3];
            bool pIn = p.W >= cut, qIn = q.W >= cut;
            if (pIn) _clipped[n++] = p;
            if (pIn != qIn) _clipped[n++] = Vector4.Lerp(p, q, (cut - p.W) / (q.W - p.W));
        }
        if (n < 3) return;
        for (int i = 0; i < n; i++)
        {
            _sx[i] = (_clipped[i].X / _clipped[i].W + 1.0) * 0.5 * _width;
            _sy[i] = (_clipped[i].Y / _clipped[i].W + 1.0) * 0.5 * _height;
        }
        double area = 0;
        for (int i = 0; i < n; i++) area += _sx[i] * _sy[(i + 1) % n] - _sx[(i + 1) % n] * _sy[i];
        if (Math.Abs(area) < 1e-6) return;
        double x0 = double.MaxValue, x1 = double.MinValue, y0 = double.MaxValue, y1 = double.MinValue;
        for (int i = 0; i < n; i++)
        {
            // Counter-clockwise edges whichever way the polygon runs.
            int p = area > 0 ? i : (n - i) % n, q = area > 0 ? (i + 1) % n : (n - i - 1 + n) % n;
            Edge(_sx[p], _sy[p], _sx[q], _sy[q], out _edgeA[i], out _edgeB[i], out _edgeC[i]);
            x0 = Math.Min(x0, _sx[i]); x1 = Math.Max(x1, _sx[i]);
            y0 = Math.Min(y0, _sy[i]); y1 = Math.Max(y1, _sy[i]);
        }
        FillConvex(n, x0, x1, y0, y1);
    }

    /// <summary>The edge from p to q of a counter-clockwise shape, positive inside, with the margin a whole cell needs taken off.</summary>
    static void Edge(double px, double py, double qx, double qy, out double a, out double b, out double c)
    {
        a = -(qy - py);
        b = qx - px;
        c = -(a * px + b * py) - 0.5 * (Math.Abs(a) + Math.Abs(b)) - EdgeMargin * Math.Sqrt(a * a + b * b);
    }
}
