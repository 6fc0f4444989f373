using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Scenery;

/// <summary>Turns its object about its own y axis at 90 degrees per second.</summary>
public sealed class ObjectRotaion : Behaviour
{
    protected override void Update() => Transform.Rotate(new Vector3(0f, 90f * Time.DeltaTime, 0f));
}

/// <summary>Turns its object about its own x axis at 90 degrees per second (<see cref="rotation"/> is not used).</summary>
public sealed class PropsRotate : Behaviour
{
    public Vector3 rotation;

    protected override void Update() => Transform.Rotate(new Vector3(90f * Time.DeltaTime, 0f, 0f));
}

/// <summary>Turns its object about its own y axis at <see cref="speed"/> degrees per second.</summary>
public sealed class CameraRotater : Behaviour
{
    public float speed;

    protected override void Update() => Transform.Rotate(new Vector3(0f, speed * Time.DeltaTime, 0f));
}
