/*
 * Turns a radius, a whole height and an axis into a physics library shape, which is a capsule or,
 * when no straight part is left, a sphere. Creating and updating both go through the same scaled
 * dimensions and the same length threshold, so they agree on which kind fits. The shape itself
 * lies along Y, and a separate rotation turns it to the chosen axis.
 */
using System.Globalization;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Freewheel.Platform.Physics;

/// <summary>The axis a capsule lies along, in the object's local space.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule: a cylinder with half-ball ends. <see cref="Height"/> is the whole length including both ends;
/// a height below twice the radius makes a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), string.Create(CultureInfo.InvariantCulture, $"capsule radius {value} must be positive"));
            _radius = value; ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            // Zero is allowed here, unlike for the radius, because a too short capsule becomes a
            // ball.
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), string.Create(CultureInfo.InvariantCulture, $"capsule height {value} must not be negative"));
            _height = value; ShapeChanged();
        }
    }

    public CapsuleDirection Direction { get => _direction; set { if (_direction == value) return; _direction = value; ShapeChanged(); } }

    /// <summary>
    /// Height follows the scale along the axis, the radius that of the two cross axes. Along Y with
    /// radius 0.5, height 2 and scale (2, 3, 2), the radius is 1 and the length 6 - 2 = 4.
    /// </summary>
    internal (float radius, float length) Dimensions(Vector3 scale)
    {
        float axisScale, r;
        switch (_direction)
        {
            case CapsuleDirection.X: axisScale = MathF.Abs(scale.X); r = _radius * MaxAbs(scale.Y, scale.Z); break;
            case CapsuleDirection.Z: axisScale = MathF.Abs(scale.Z); r = _radius * MaxAbs(scale.X, scale.Y); break;
            default: axisScale = MathF.Abs(scale.Y); r = _radius * MaxAbs(scale.X, scale.Z); break;
        }
        r = MathF.Max(1e-4f, r);
        // The length covers only the straight part between the ends, so both radii come off,
        // stopping at zero.
        float length = MathF.Max(0f, _height * axisScale - 2f * r);
        return (r, length);
    }

    /// <summary>Rotation from the shape's own axis (Y) to <see cref="Direction"/>.</summary>
    internal Quaternion AxisRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, len) = Dimensions(scale);
        return len < 1e-4f ? new SphereShape(r) : new CapsuleShape(r, len);
    }

    internal override bool UpdateShape(RigidBodyShape shape, Vector3 scale)
    {
        var (r, len) = Dimensions(scale);
        // An existing shape can be resized but not change kind. With radius 0.5 at unit scale,
        // cutting the height from 2 to 1 drops the length to 0, so a capsule is left untouched and
        // the result is false.
        if (shape is CapsuleShape c && len >= 1e-4f) { c.Radius = r; c.Length = len; return true; }
        if (shape is SphereShape s && len < 1e-4f) { s.Radius = r; return true; }
        return false;
    }
}
