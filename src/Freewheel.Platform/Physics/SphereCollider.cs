/*
 * Turns one local radius and the object's scale into a physics sphere, either built new or resized
 * in place when the existing shape is already a sphere.
 */
using System.Globalization;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Freewheel.Platform.Physics;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            // Written as a negated test so that NaN, which fails every comparison, is rejected
            // too.
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), string.Create(CultureInfo.InvariantCulture, $"sphere radius {value} must be positive"));
            _radius = value; ShapeChanged();
        }
    }

    /// <summary>
    /// The floor keeps the radius positive at zero scale; 0.5 at scale (1, 2, 3) gives 1.5.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(MathF.Max(1e-4f, _radius * MaxAbs(scale)));

    internal override bool UpdateShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not SphereShape s) return false;
        s.Radius = MathF.Max(1e-4f, _radius * MaxAbs(scale));
        return true;
    }
}
