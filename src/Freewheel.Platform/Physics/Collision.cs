namespace Freewheel.Platform.Physics;

/// <summary>A contact between two colliders, as reported to both objects. (Filled in by the physics layer.)</summary>
public sealed class Collision
{
    public Collider Collider = null!;
}
