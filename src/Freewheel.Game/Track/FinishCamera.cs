using System.Numerics;
using Freewheel.Game.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;

namespace Freewheel.Game.Track;

/// <summary>
/// The finish camera: when it is switched on at the finish it stands ahead of the rider and off to one side,
/// looking back at them with the finish gate behind, and circles slowly until the win panel takes over.
/// </summary>
public sealed class FinishCamera : Behaviour
{
    public float distance = 5.5f, height = 2.2f, degreesPerSecond = 14f;

    [NonSerialized] float _angle;

    protected override void OnEnable()
    {
        var rider = Rider;
        if (rider == null) return;
        _angle = rider.Transform.EulerAngles.Y + 35f;
        Place(rider.Transform.Position);
    }

    protected override void LateUpdate()
    {
        var rider = Rider;
        if (rider == null) return;
        _angle += degreesPerSecond * Time.UnscaledDeltaTime;
        Place(rider.Transform.Position);
    }

    static GameObject? Rider => RiddenLevel.Current?.SelectedRider ?? GamePlayControllerScript.Instance?.SelectedRider;

    void Place(Vector3 target)
    {
        float a = _angle * Rotation.Deg2Rad;
        Transform.Position = target + new Vector3(MathF.Sin(a) * distance, height, MathF.Cos(a) * distance);
        Transform.LookAt(target + new Vector3(0f, 0.9f, 0f));
    }
}
