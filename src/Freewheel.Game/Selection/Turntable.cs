using Freewheel.Platform.Core;

namespace Freewheel.Game.Selection;

/// <summary>Turns the store's display stand slowly about the vertical, in real time so a paused game still shows it.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 20f;

    protected override void Update() =>
        Transform.Rotate(Freewheel.Platform.Maths.Rotation.Up, degreesPerSecond * Time.UnscaledDeltaTime, worldSpace: true);
}
