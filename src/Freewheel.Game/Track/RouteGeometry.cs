using System.Numerics;

namespace Freewheel.Game.Track;

/// <summary>Where a point lies relative to a route polyline on the ground plane (x, z).</summary>
public readonly record struct RouteProjection(float Distance, float Along, int Segment, Vector2 Point);

/// <summary>Plane geometry of a route: a polyline of ground points (x, z).</summary>
public static class RouteGeometry
{
    /// <summary>The point of the route nearest to <paramref name="p"/>: how far it is, and how far along the route.</summary>
    public static RouteProjection Project(IReadOnlyList<Vector2> route, Vector2 p)
    {
        float best = float.MaxValue, bestAlong = 0f, along = 0f;
        int bestSeg = 0;
        Vector2 bestPoint = route.Count > 0 ? route[0] : p;
        for (int i = 1; i < route.Count; i++)
        {
            Vector2 a = route[i - 1], b = route[i], ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            var q = a + ab * t;
            float d = Vector2.Distance(p, q);
            float len = MathF.Sqrt(len2);
            if (d < best - 1e-4f)
            {
                best = d; bestAlong = along + len * t; bestSeg = i - 1; bestPoint = q;
            }
            along += len;
        }
        if (route.Count == 1) best = Vector2.Distance(p, route[0]);
        return new RouteProjection(best, bestAlong, bestSeg, bestPoint);
    }

    /// <summary>
    /// Like <see cref="Project"/>, but only over the part of the route from <paramref name="from"/> to
    /// <paramref name="to"/> metres, so a route that doubles back is followed in order.
    /// </summary>
    public static RouteProjection ProjectWithin(IReadOnlyList<Vector2> route, Vector2 p, float from, float to)
    {
        float best = float.MaxValue, bestAlong = from, along = 0f;
        int bestSeg = 0;
        Vector2 bestPoint = PointAt(route, from);
        for (int i = 1; i < route.Count; i++)
        {
            Vector2 a = route[i - 1], b = route[i], ab = b - a;
            float len = ab.Length();
            if (along + len >= from && along <= to && len > 1e-6f)
            {
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / (len * len), 0f, 1f);
                t = Math.Clamp(t, (from - along) / len, (to - along) / len);
                t = Math.Clamp(t, 0f, 1f);
                var q = a + ab * t;
                float d = Vector2.Distance(p, q);
                if (d < best) { best = d; bestAlong = along + len * t; bestSeg = i - 1; bestPoint = q; }
            }
            along += len;
        }
        return new RouteProjection(best, bestAlong, bestSeg, bestPoint);
    }

    /// <summary>The point <paramref name="along"/> metres from the start of the route (clamped to its ends).</summary>
    public static Vector2 PointAt(IReadOnlyList<Vector2> route, float along)
    {
        if (route.Count == 0) return Vector2.Zero;
        if (along <= 0f) return route[0];
        for (int i = 1; i < route.Count; i++)
        {
            float len = Vector2.Distance(route[i - 1], route[i]);
            if (along <= len) return len > 1e-6f ? Vector2.Lerp(route[i - 1], route[i], along / len) : route[i];
            along -= len;
        }
        return route[^1];
    }

    public static float Length(IReadOnlyList<Vector2> route)
    {
        float sum = 0f;
        for (int i = 1; i < route.Count; i++) sum += Vector2.Distance(route[i - 1], route[i]);
        return sum;
    }

    /// <summary>Heading in degrees (0 = +Z, 90 = +X) of the direction <paramref name="d"/>.</summary>
    public static float Heading(Vector2 d) => MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);

    /// <summary>Whether <paramref name="p"/> lies inside a rectangle centred at <paramref name="centre"/>, turned by yaw degrees.</summary>
    public static bool InsideRectangle(Vector2 p, Vector2 centre, float yawDegrees, float width, float length, float grow = 0f)
    {
        float yaw = yawDegrees * (MathF.PI / 180f);
        var d = p - centre;
        // Local axes: right = (cos, -sin), forward = (sin, cos) in (x, z).
        float right = d.X * MathF.Cos(yaw) - d.Y * MathF.Sin(yaw);
        float fwd = d.X * MathF.Sin(yaw) + d.Y * MathF.Cos(yaw);
        return MathF.Abs(right) <= width * 0.5f + grow && MathF.Abs(fwd) <= length * 0.5f + grow;
    }
}
