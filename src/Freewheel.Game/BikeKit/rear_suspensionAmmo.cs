using Freewheel.Platform.Core;

namespace Freewheel.Game.BikeKit;

/// <summary>The rear shock: it points at its mount on the swing arm and its spring stretches as the arm swings.</summary>
public sealed class rear_suspensionAmmo : Behaviour
{
    public Transform? target;
    public Transform? ammoSpring;
    public Transform? pendulumAngle;

    protected override void Update()
    {
        if (target == null || ammoSpring == null || pendulumAngle == null) return;
        Transform.LookAt(target.Position, Transform.Parent?.Up ?? System.Numerics.Vector3.UnitY);
        ammoSpring.LocalScale = new System.Numerics.Vector3(1f, 0.5f - 5f * pendulumAngle.LocalRotation.X, 1f);
    }
}
