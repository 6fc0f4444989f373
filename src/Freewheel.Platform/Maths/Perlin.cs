/*
 * Computes repeatable noise by hashing the four corners of the cell around a point through a
 * shuffled table, taking a gradient value from each corner and blending them. The table is built
 * once, before Noise reads it, and the pattern repeats every 256 units on each axis.
 */
namespace Freewheel.Platform.Maths;

/// <summary>Two-dimensional gradient noise with values in [0, 1].</summary>
public static class Perlin
{
    /// <summary>
    /// Holds the 256 values twice, so P[xi] + yi + 1, at most 511, needs no wrapping.
    /// </summary>
    static readonly int[] P = BuildPermutation();

    static int[] BuildPermutation()
    {
        // A fixed shuffle so the noise is the same on every run.
        var p = new int[512];
        var perm = new int[256];
        for (int i = 0; i < 256; i++) perm[i] = i;
        uint seed = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            // Relies on uint overflow wrapping; changing either constant changes the noise
            // everywhere.
            seed = seed * 1664525u + 1013904223u;
            int j = (int)(seed % (uint)(i + 1));
            (perm[i], perm[j]) = (perm[j], perm[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = perm[i & 255];
        return p;
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    /// <summary>Noise at (x, y), in [0, 1], smooth, 0.5 on integer lattice points.</summary>
    public static float Noise(float x, float y)
    {
        // The mask also wraps negative cells: −1 becomes 255.
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = P[P[xi] + yi], ab = P[P[xi] + yi + 1], ba = P[P[xi + 1] + yi], bb = P[P[xi + 1] + yi + 1];
        float x1 = Mathx.LerpUnclamped(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Mathx.LerpUnclamped(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        float n = Mathx.LerpUnclamped(x1, x2, v); // roughly in [-1, 1]
        return Mathx.Clamp01(n * 0.5f + 0.5f);
    }
}
