using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Game.Selection;

/// <summary>
/// Turns a bike on show slowly about the vertical, in real time so a paused game still shows it. Each time the
/// bike is shown again it starts from the same three-quarter view, so every bike first faces the player alike.
/// </summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 20f;
    /// <summary>The yaw (degrees, in the parent's space) the bike shows when it comes on stage.</summary>
    public float startYaw;

    protected override void OnEnable() => Transform.LocalRotation = Rotation.Euler(0f, startYaw, 0f);

    protected override void Update() =>
        Transform.Rotate(Rotation.Up, degreesPerSecond * Time.UnscaledDeltaTime, worldSpace: true);
}
