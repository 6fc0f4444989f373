using System.Numerics;
using Freewheel.Game.Track;
using Freewheel.Platform.Maths;

namespace Freewheel.Content.Levels;

/// <summary>
/// The ground of a level as a height grid: flat along the ridden corridor, rising into hills beyond it, with a
/// raised rim at the edge so a rider who strays stays in the level. The grid's flat part lies a little below
/// y = 0: the corridor is ridden on one flat slab at y = 0, which has no triangle edges to catch a wheel.
/// </summary>
public static class OffroadTerrain
{
    /// <summary>Half width of the flat corridor beyond the path edge, and the blend into the hills.</summary>
    public const float FlatBeyondPath = 6f, Blend = 14f;
    /// <summary>How far the flat part of the grid lies under the riding slab.</summary>
    public const float UnderSlab = 0.05f;
    /// <summary>The rim: how far in from the edge the ground starts to climb, and how high it gets.</summary>
    public const float RimWidth = 12f, RimHeight = 6f;

    public static float Height(OffroadLevelLayout l, float x, float z)
    {
        var t = l.Terrain;
        float d = RouteGeometry.Project(l.Route, new Vector2(x, z)).Distance;
        float flat = l.PathWidth * 0.5f + FlatBeyondPath;
        float w = Mathx.SmoothStep(0f, 1f, (d - flat) / Blend);
        // Rim: the last 12 m of the grid climb so the edge is a wall of hills, never a drop, across the
        // ridden corridor too (a path that runs on past the finish ends against the rim).
        float edge = MathF.Min(MathF.Min(x - t.OriginX, t.OriginX + t.Width - x), MathF.Min(z - t.OriginZ, t.OriginZ + t.Length - z));
        float rim = Mathx.SmoothStep(0f, 1f, 1f - edge / RimWidth) * RimHeight;
        if (w <= 0f) return rim - UnderSlab;
        float n = Perlin.Noise(x * 0.035f + t.Seed * 17.3f, z * 0.035f + t.Seed * 5.1f);
        float n2 = Perlin.Noise(x * 0.11f + t.Seed * 3.7f, z * 0.11f - t.Seed * 9.2f);
        float h = t.Hills * (0.25f + 0.75f * n) + 0.8f * n2;
        return w * h + rim - UnderSlab;
    }

    /// <summary>The grid's vertices (level space) and triangles, wound so their normals face up.</summary>
    public static (Vector3[] Vertices, int[] Triangles, int Columns, int Rows) Grid(OffroadLevelLayout l)
    {
        var t = l.Terrain;
        int cols = (int)MathF.Round(t.Width / t.Cell) + 1, rows = (int)MathF.Round(t.Length / t.Cell) + 1;
        var v = new Vector3[cols * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                float x = t.OriginX + c * t.Cell, z = t.OriginZ + r * t.Cell;
                v[r * cols + c] = new Vector3(x, Height(l, x, z), z);
            }
        var tri = new int[(cols - 1) * (rows - 1) * 6];
        int k = 0;
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < cols; c++)
            {
                int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                // (a, d, b): (d − a) × (b − a) points up (+Y).
                tri[k++] = a; tri[k++] = d; tri[k++] = b;
                tri[k++] = b; tri[k++] = d; tri[k++] = e;
            }
        return (v, tri, cols, rows);
    }
}
