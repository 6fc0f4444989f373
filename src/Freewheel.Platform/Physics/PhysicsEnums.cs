namespace Freewheel.Platform.Physics;

/// <summary>How a force or torque given to a body is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons (or newton-metres), spread over the step: mass matters.</summary>
    Force,
    /// <summary>Newton-seconds, applied at once: mass matters.</summary>
    Impulse,
    /// <summary>Metres per second squared, spread over the step: mass is ignored.</summary>
    Acceleration,
    /// <summary>Metres per second, applied at once: mass is ignored.</summary>
    VelocityChange,
}

/// <summary>Axes of a body that the simulation keeps still (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether the drawn pose of a body is smoothed between physics steps.</summary>
public enum RigidbodyInterpolation { None, Interpolate }

/// <summary>Discrete tests can miss thin walls at high speed; continuous ones sweep the body.</summary>
public enum CollisionDetectionMode { Discrete, Continuous }

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    Default,
    Ignore,
    Collide,
}

/// <summary>How the friction or bounciness of two touching materials is combined.</summary>
public enum PhysicMaterialCombine { Average, Minimum, Multiply, Maximum }
