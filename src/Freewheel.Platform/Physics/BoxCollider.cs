/*
 * Turns edge lengths and the object's scale into a physics library box, either as a new shape or
 * by resizing an existing one; both paths share one scaling rule.
 */
using System.Globalization;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Freewheel.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths, local space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            // The negated test also rejects NaN, and the sum catches infinity.
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), string.Create(CultureInfo.InvariantCulture, $"box size {value} must be positive"));
            _size = value; ShapeChanged();
        }
    }

    /// <summary>
    /// Mirrored scales count as positive and flattened edges keep a minimum: size 2 at scale -3
    /// gives 6, at scale 0 gives 0.0001.
    /// </summary>
    static Vector3 Scaled(Vector3 size, Vector3 scale) =>
        Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-4f));

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(Scaled(_size, scale));

    internal override bool UpdateShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not BoxShape b) return false;
        b.Size = Scaled(_size, scale);
        return true;
    }
}
