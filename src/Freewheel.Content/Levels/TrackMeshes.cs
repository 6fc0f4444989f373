using System.Numerics;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering.Meshes;

namespace Freewheel.Content.Levels;

/// <summary>
/// Low-poly shapes of the track, added to a <see cref="FlatMeshBuilder"/> in level space. Every face faces out of its
/// shape (flat pieces face up), so the track can be drawn one-sided.
/// </summary>
internal static class TrackMeshes
{
    static Vector3 Place(Vector3 local, Vector3 origin, float yawDegrees)
    {
        float r = yawDegrees * (MathF.PI / 180f), c = MathF.Cos(r), s = MathF.Sin(r);
        // Yaw turns +Z towards +X: right = (c, 0, -s), forward = (s, 0, c).
        return origin + new Vector3(local.X * c + local.Z * s, local.Y, -local.X * s + local.Z * c);
    }

    /// <summary>A box standing on <paramref name="baseCentre"/>, turned by yaw.</summary>
    public static void Box(FlatMeshBuilder b, Vector3 baseCentre, float yaw, Vector3 size, Color color, float pitch = 0f)
    {
        b.Color = color;
        float hx = size.X / 2, hz = size.Z / 2;
        var q = Rotation.Euler(pitch, 0f, 0f);
        Vector3 P(float x, float y, float z)
        {
            var local = Vector3.Transform(new Vector3(x, y - size.Y / 2, z), q) + new Vector3(0, size.Y / 2, 0);
            return Place(local, baseCentre, yaw);
        }
        Vector3 a = P(-hx, 0, -hz), bb = P(hx, 0, -hz), c = P(hx, 0, hz), d = P(-hx, 0, hz);
        Vector3 e = P(-hx, size.Y, -hz), f = P(hx, size.Y, -hz), g = P(hx, size.Y, hz), h = P(-hx, size.Y, hz);
        b.Quad(e, h, g, f); // top
        b.Quad(a, bb, c, d); // bottom
        SideQuads(b, a, bb, c, d, e, f, g, h);
    }

    /// <summary>The four upright faces of a box from its bottom corners (a, bb, c, d) and the top corners above them (e, f, g, h).</summary>
    static void SideQuads(FlatMeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Vector3 e, Vector3 f, Vector3 g, Vector3 h)
    {
        b.Quad(a, e, f, bb); // back (-z)
        b.Quad(c, g, h, d); // front (+z)
        b.Quad(d, h, e, a); // left (-x)
        b.Quad(bb, f, g, c); // right (+x)
    }

    /// <summary>
    /// The four sides of a flat piece (<see cref="Patch"/>) raised above the ground, from its edges down by
    /// <paramref name="depth"/>: where nothing lies under the piece, the step at its edges is closed.
    /// </summary>
    public static void Sides(FlatMeshBuilder b, Vector3 centre, float yaw, float width, float length, float depth, Color color)
    {
        b.Color = color;
        float hx = width / 2, hz = length / 2;
        Vector3 P(float x, float y, float z) => Place(new(x, y, z), centre, yaw);
        Vector3 a = P(-hx, -depth, -hz), bb = P(hx, -depth, -hz), c = P(hx, -depth, hz), d = P(-hx, -depth, hz);
        Vector3 e = P(-hx, 0, -hz), f = P(hx, 0, -hz), g = P(hx, 0, hz), h = P(-hx, 0, hz);
        SideQuads(b, a, bb, c, d, e, f, g, h);
    }

    /// <summary>An upright prism of <paramref name="sides"/> faces (barrels, trunks, posts), closed on top.</summary>
    public static void Prism(FlatMeshBuilder b, Vector3 baseCentre, float radius, float height, int sides, Color color, float yaw = 0f)
    {
        b.Color = color;
        Span<Vector3> upper = stackalloc Vector3[sides];
        Span<Vector3> lower = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = yaw * MathF.PI / 180f + i * MathF.Tau / sides;
            var o = new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
            lower[i] = baseCentre + o;
            upper[i] = baseCentre + o + new Vector3(0, height, 0);
        }
        // The corners run clockwise seen from above; a prism hanging down (negative height) turns its faces round.
        bool up = height >= 0f;
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            if (up) b.Quad(lower[j], upper[j], upper[i], lower[i]);
            else b.Quad(lower[i], upper[i], upper[j], lower[j]);
        }
        if (!up) upper.Reverse();
        Cap(b, upper);
    }

    /// <summary>A cone (tree crowns, rocks when squat); its base faces away from the tip, whichever way it points.</summary>
    public static void Cone(FlatMeshBuilder b, Vector3 baseCentre, float radius, float height, int sides, Color color, float yaw = 0f)
    {
        b.Color = color;
        var tip = baseCentre + new Vector3(0, height, 0);
        Span<Vector3> rim = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = yaw * MathF.PI / 180f + i * MathF.Tau / sides;
            rim[i] = baseCentre + new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
        }
        for (int i = 0; i < sides; i++)
        {
            var p0 = rim[i];
            var p1 = rim[(i + 1) % sides];
            if (height >= 0f) b.Triangle(p1, tip, p0);
            else b.Triangle(p0, tip, p1);
        }
        if (height >= 0f) rim.Reverse();
        Cap(b, rim);
    }

    /// <summary>A lying cylinder along local x (logs), of <paramref name="sides"/> faces.</summary>
    public static void Log(FlatMeshBuilder b, Vector3 baseCentre, float yaw, float length, float radius, Color color)
    {
        b.Color = color;
        const int sides = 7;
        Span<Vector3> right = stackalloc Vector3[sides];
        Span<Vector3> left = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            right[i] = Place(new Vector3(length / 2, radius + MathF.Cos(a) * radius, MathF.Sin(a) * radius), baseCentre, yaw);
            left[i] = Place(new Vector3(-length / 2, radius + MathF.Cos(a) * radius, MathF.Sin(a) * radius), baseCentre, yaw);
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            b.Quad(left[j], right[j], right[i], left[i]);
        }
        Cap(b, right);
        left.Reverse();
        Cap(b, left);
    }

    // A flat end of a round shape: one polygon, clockwise from its front, sharing its corners.
    static void Cap(FlatMeshBuilder b, ReadOnlySpan<Vector3> corners)
    {
        Span<Vector2> uvs = stackalloc Vector2[corners.Length];
        b.Polygon(corners, uvs);
    }

    /// <summary>A flat quad lying on the ground at height y (patches, the finish strip).</summary>
    public static void Patch(FlatMeshBuilder b, Vector3 centre, float yaw, float width, float length, Color color)
    {
        b.Color = color;
        float hx = width / 2, hz = length / 2;
        b.Quad(Place(new(-hx, 0, -hz), centre, yaw), Place(new(-hx, 0, hz), centre, yaw), Place(new(hx, 0, hz), centre, yaw), Place(new(hx, 0, -hz), centre, yaw));
    }

    /// <summary>The solid of a ramp: climb, flat top and (for a table) the way down, on its centre line.</summary>
    public static void Ramp(FlatMeshBuilder b, RampLayout r, Color side, Color surface)
    {
        float total = RampFootprint(r), hw = r.Width / 2;
        var profile = new List<Vector2> { new(0, 0), new(r.Length, r.Height) };
        if (r.Top > 0) profile.Add(new(r.Length + r.Top, r.Height));
        if (r.Table) profile.Add(new(total, 0));
        else profile.Add(new(r.Length + r.Top, 0));
        var origin = new Vector3(r.X, 0, r.Z);
        Vector3 P(float x, Vector2 p) => Place(new Vector3(x, p.Y, p.X - total / 2), origin, r.Yaw);
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            // A kicker's profile ends in its upright back, which is a side, not a riding surface.
            b.Color = !r.Table && i + 2 == profile.Count ? side : surface;
            b.Quad(P(-hw, profile[i]), P(-hw, profile[i + 1]), P(hw, profile[i + 1]), P(hw, profile[i]));
            b.Color = side;
            b.Triangle(P(hw, profile[i]), P(hw, profile[i + 1]), P(hw, new Vector2(profile[i + 1].X, 0)));
            b.Triangle(P(hw, profile[i]), P(hw, new Vector2(profile[i + 1].X, 0)), P(hw, new Vector2(profile[i].X, 0)));
            b.Triangle(P(-hw, profile[i + 1]), P(-hw, profile[i]), P(-hw, new Vector2(profile[i + 1].X, 0)));
            b.Triangle(P(-hw, new Vector2(profile[i + 1].X, 0)), P(-hw, profile[i]), P(-hw, new Vector2(profile[i].X, 0)));
        }
    }

    public static float RampFootprint(RampLayout r) => r.Table ? 2 * r.Length + r.Top : r.Length + r.Top;
}
