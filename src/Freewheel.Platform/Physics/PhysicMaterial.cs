namespace Freewheel.Platform.Physics;

/// <summary>
/// Surface of a collider. The values are read every physics step, so they can be changed while two
/// bodies touch (a wheel's grip, for instance).
/// </summary>
public sealed class PhysicMaterial
{
    public string Name = "Material";
    /// <summary>Friction while the surfaces do not slide over each other.</summary>
    public float StaticFriction = 0.6f;
    /// <summary>Friction while they slide.</summary>
    public float DynamicFriction = 0.6f;
    /// <summary>0 = no rebound, 1 = full rebound.</summary>
    public float Bounciness;
    public PhysicMaterialCombine FrictionCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine BounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial() { }
    public PhysicMaterial(string name) => Name = name;
    public PhysicMaterial(float staticFriction, float dynamicFriction, float bounciness = 0f)
    {
        StaticFriction = staticFriction;
        DynamicFriction = dynamicFriction;
        Bounciness = bounciness;
    }

    /// <summary>The material of colliders that have none.</summary>
    internal static readonly PhysicMaterial Default = new("Default");

    internal static float Combine(float a, float b, PhysicMaterialCombine ma, PhysicMaterialCombine mb)
    {
        // The stronger rule wins: Maximum > Multiply > Minimum > Average.
        var mode = (PhysicMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => 0.5f * (a + b),
        };
    }

    public override string ToString() => Name;
}
