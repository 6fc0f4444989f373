namespace Freewheel.Desktop.Window;

/// <summary>A box of whole pixels on the screen, x right and y up from the bottom left, as the scissor takes it.</summary>
internal readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>What two boxes share (empty when nothing).</summary>
    public PixelBox Intersect(PixelBox o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(X + Width, o.X + o.Width), y1 = Math.Min(Y + Height, o.Y + o.Height);
        return x1 > x0 && y1 > y0 ? new PixelBox(x0, y0, x1 - x0, y1 - y0) : default;
    }
}

/// <summary>
/// Where the sky can still show once the opaque geometry is drawn: every cell of the occlusion grid that no occluder
/// covers whole, nearer than the far plane, may keep pixels nothing was drawn over; a covered cell cannot (an
/// occluder lies inside what its object draws). The sky is drawn scissored to the box of those cells, in pixels,
/// rounded outwards, and not at all when every cell is covered.
/// </summary>
internal static class SkyRegion
{
    /// <summary>A cell counts as covered only when its occluder lies within this share of the far plane (depth rounding).</summary>
    const float FarShare = 0.99f;

    /// <summary>The box of the screen (<paramref name="width"/> by <paramref name="height"/> pixels) the sky may fill.</summary>
    public static PixelBox Of(OcclusionBuffer grid, float far, int width, int height) =>
        grid.Any ? Of(grid.Nearness, grid.Width, grid.Height, 1f / (far * FarShare), width, height) : new PixelBox(0, 0, width, height);

    /// <summary>
    /// The box of the pixels of the cells of a grid (rows from the bottom, <paramref name="nearness"/> as 1/depth of
    /// what covers each cell, 0 for nothing) not covered nearer than 1/<paramref name="coveredFrom"/>, the grid stretched
    /// over the screen.
    /// </summary>
    public static PixelBox Of(ReadOnlySpan<float> nearness, int gridWidth, int gridHeight, float coveredFrom, int width, int height)
    {
        int x0 = int.MaxValue, x1 = -1, y0 = -1, y1 = -1;
        for (int y = 0; y < gridHeight; y++)
        {
            var row = nearness.Slice(y * gridWidth, gridWidth);
            int first = 0;
            while (first < gridWidth && row[first] > coveredFrom) first++;
            if (first == gridWidth) continue;   // the whole row is covered
            int last = gridWidth - 1;
            while (row[last] > coveredFrom) last--;
            if (y0 < 0) y0 = y;
            y1 = y;
            x0 = Math.Min(x0, first);
            x1 = Math.Max(x1, last);
        }
        if (y0 < 0) return default;
        // Cell c spans the pixels from c * width / gridWidth to (c + 1) * width / gridWidth: widened to whole pixels.
        int px0 = (int)((long)x0 * width / gridWidth), px1 = (int)(((long)(x1 + 1) * width + gridWidth - 1) / gridWidth);
        int py0 = (int)((long)y0 * height / gridHeight), py1 = (int)(((long)(y1 + 1) * height + gridHeight - 1) / gridHeight);
        return new PixelBox(px0, py0, Math.Min(width, px1) - px0, Math.Min(height, py1) - py0);
    }
}
