using Freewheel.Platform.Core;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>
/// The restart request of a bike without a control hub of its own: when <see cref="restartBike"/> is set, the
/// next physics step stands the bike back on its wheels where it is and clears the request.
/// </summary>
public sealed class BikeRestartRequest : Behaviour
{
    public bool restartBike;
    public GameObject? bike;

    protected override void FixedUpdate()
    {
        if (!restartBike) return;
        restartBike = false;
        if (bike == null) return;
        var t = bike.Transform;
        RiderPlacement.PutDown(bike, t.Position + new System.Numerics.Vector3(0f, 0.3f, 0f), RiderPlacement.Upright(t.Rotation));
    }
}
