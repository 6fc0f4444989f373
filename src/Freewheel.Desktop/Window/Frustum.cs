using System.Numerics;

namespace Freewheel.Desktop.Window;

/// <summary>The six planes of a camera's view, in world space; for skipping what the camera cannot see.</summary>
internal struct Frustum
{
    Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a row-vector view-projection matrix with depth 0..1 (System.Numerics' convention).</summary>
    public static Frustum From(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = N(c4 + c1), _right = N(c4 - c1), _bottom = N(c4 + c2), _top = N(c4 - c2), _near = N(c3), _far = N(c4 - c3),
        };
    }

    /// <summary>The view of an eye looking along <paramref name="forward"/> (world space, left-handed), as the renderer projects it.</summary>
    public static Frustum Of(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfViewDegrees, float aspect, float near, float far) =>
        From(ViewProjection(eye, forward, up, fieldOfViewDegrees, aspect, near, far));

    /// <summary>World (row vectors) to clip space of that view, with w the depth along it.</summary>
    public static Matrix4x4 ViewProjection(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, eye + forward, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfViewDegrees * MathF.PI / 180f, aspect, near, far);
        return view * proj;
    }

    static Vector4 N(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 0f ? p / l : p;
    }

    public readonly bool Sees(Vector3 centre, float radius) =>
        D(_left, centre) >= -radius && D(_right, centre) >= -radius && D(_bottom, centre) >= -radius &&
        D(_top, centre) >= -radius && D(_near, centre) >= -radius && D(_far, centre) >= -radius;

    /// <summary>Whether any of an axis-aligned box may be in view (false only when it lies wholly outside one plane).</summary>
    public readonly bool SeesBox(Vector3 centre, Vector3 extents) =>
        Reach(_left, centre, extents) >= 0f && Reach(_right, centre, extents) >= 0f && Reach(_bottom, centre, extents) >= 0f &&
        Reach(_top, centre, extents) >= 0f && Reach(_near, centre, extents) >= 0f && Reach(_far, centre, extents) >= 0f;

    // The signed distance of the box's corner farthest along the plane's normal.
    static float Reach(Vector4 p, Vector3 c, Vector3 e) => D(p, c) + MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;

    static float D(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
