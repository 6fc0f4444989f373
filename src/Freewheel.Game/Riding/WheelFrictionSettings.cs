using System.Numerics;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Riding;

/// <summary>Wheel physics materials and the friction pairs written to them every step.</summary>
public sealed record WheelFrictionSettings
{
    public PhysicMaterial? fPhysicMaterial;
    public PhysicMaterial? rPhysicMaterial;
    /// <summary>x = static friction, y = dynamic friction.</summary>
    public Vector2 fFriction;
    public Vector2 rFriction;
}
