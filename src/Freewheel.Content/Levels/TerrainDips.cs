using Freewheel.Platform.Maths;

namespace Freewheel.Content.Levels;

/// <summary>
/// Pits and ponds cut into the ground. Each water or pit fail zone is a dip whose banks fall from the zone's edge
/// to its floor, so a rider sees it from afar and drops in rather than rolling over paint; a pond holds water
/// below the ground. Outside the zones the ground is as it was.
/// </summary>
public static class TerrainDips
{
    /// <summary>Floor depths under the ground, the pond's water surface, and the widest bank.</summary>
    public const float PitDepth = 1.6f, PondDepth = 1.2f, WaterSurface = -0.45f, MaxBank = 2.2f;

    public readonly record struct Dip(GroundBox Zone, float Depth, bool Water)
    {
        /// <summary>Width of the banks: at most <see cref="MaxBank"/>, and never more than a third of the narrow side.</summary>
        public float Bank => MathF.Min(MaxBank, MathF.Min(Zone.Width, Zone.Length) / 3f);
    }

    public static bool IsDip(string kind) => kind is "water" or "pit";

    public static Dip[] Of(OffroadLevelLayout l)
    {
        var dips = new List<Dip>();
        foreach (var z in l.FailZones)
            if (IsDip(z.Kind)) dips.Add(new Dip(z, z.Kind == "pit" ? PitDepth : PondDepth, z.Kind == "water"));
        return dips.ToArray();
    }

    /// <summary>
    /// The ground at (x, z) given its height without dips, <paramref name="ground"/>: from a dip's rim its banks fall
    /// to a level floor, so a pond cut into a hillside still holds its water level; outside every dip, the ground.
    /// </summary>
    public static float Lower(Dip[] dips, float x, float z, float ground)
    {
        float h = ground;
        foreach (var dip in dips)
        {
            float inside = Inside(dip.Zone, x, z);
            if (inside <= 0f) continue;
            float k = Mathx.SmoothStep(0f, 1f, inside / dip.Bank);
            h = MathF.Min(h, ground + (-dip.Depth - ground) * k);
        }
        return h;
    }

    /// <summary>The dip that (x, z) lies in, or -1.</summary>
    public static int Containing(Dip[] dips, float x, float z)
    {
        for (int i = 0; i < dips.Length; i++)
            if (Inside(dips[i].Zone, x, z) > 0f) return i;
        return -1;
    }

    // How far (x, z) lies inside the zone's footprint, measured to its nearest edge; 0 or less outside.
    static float Inside(GroundBox zone, float x, float z)
    {
        float a = zone.Yaw * Rotation.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        float dx = x - zone.X, dz = z - zone.Z;
        // The inverse of the track's yaw turn (+Z towards +X).
        float across = dx * c - dz * s, along = dx * s + dz * c;
        return MathF.Min(zone.Width / 2f - MathF.Abs(across), zone.Length / 2f - MathF.Abs(along));
    }

    /// <summary>The footprint's extent in level space: (min x, min z, max x, max z).</summary>
    public static (float MinX, float MinZ, float MaxX, float MaxZ) Bounds(GroundBox zone)
    {
        float a = zone.Yaw * Rotation.Deg2Rad, c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        float hx = zone.Width / 2f * c + zone.Length / 2f * s, hz = zone.Width / 2f * s + zone.Length / 2f * c;
        return (zone.X - hx, zone.Z - hz, zone.X + hx, zone.Z + hz);
    }

    /// <summary>
    /// The grid cells (row-major, (rows − 1) × (cols − 1)) that some dip touches: there the ground is rebuilt finer
    /// and the flat riding slab is left open.
    /// </summary>
    public static bool[] CutCells(TerrainLayout t, Dip[] dips, int cols, int rows)
    {
        var cut = new bool[(rows - 1) * (cols - 1)];
        foreach (var dip in dips)
        {
            var (x0, z0, x1, z1) = Bounds(dip.Zone);
            int c0 = Math.Max(0, (int)MathF.Floor((x0 - t.OriginX) / t.Cell)), c1 = Math.Min(cols - 2, (int)MathF.Floor((x1 - t.OriginX) / t.Cell));
            int r0 = Math.Max(0, (int)MathF.Floor((z0 - t.OriginZ) / t.Cell)), r1 = Math.Min(rows - 2, (int)MathF.Floor((z1 - t.OriginZ) / t.Cell));
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                    cut[r * (cols - 1) + c] = true;
        }
        return cut;
    }

    /// <summary>
    /// The uncut cells as few rectangles as rows allow: (first column, first row, columns, rows). One rectangle covers
    /// a level without dips, so its riding slab stays one box.
    /// </summary>
    public static List<(int C, int R, int W, int H)> OpenRectangles(bool[] cut, int cellCols, int cellRows)
    {
        var done = new List<(int C, int R, int W, int H)>();
        var open = new List<(int C, int R, int W, int H)>();
        for (int r = 0; r < cellRows; r++)
        {
            var runs = new List<(int C, int W)>();
            for (int c = 0; c < cellCols;)
            {
                if (cut[r * cellCols + c]) { c++; continue; }
                int start = c;
                while (c < cellCols && !cut[r * cellCols + c]) c++;
                runs.Add((start, c - start));
            }
            var next = new List<(int C, int R, int W, int H)>();
            foreach (var o in open)
            {
                int k = runs.FindIndex(x => x.C == o.C && x.W == o.W);
                if (k >= 0) { next.Add(o with { H = o.H + 1 }); runs.RemoveAt(k); }
                else done.Add(o);
            }
            foreach (var x in runs) next.Add((x.C, r, x.W, 1));
            open = next;
        }
        done.AddRange(open);
        return done;
    }
}
