using Freewheel.Content.Prefabs.Rider;
using Freewheel.Platform.Core;

namespace Freewheel.Content.Prefabs.Bicycle;

/// <summary>
/// A variant's bicycle as the level rides it, for a showroom: the same visible parts and colours, with no
/// bodies, colliders or controller, and optionally its rider standing beside it. Origin on the ground
/// between the wheels, facing +Z.
/// </summary>
public static class DisplayBicyclePrefab
{
    public const string RiderName = "StandingRider";

    public static GameObject Build(BicycleVariant v, string name, bool withRider = true)
    {
        var root = new GameObject(name);
        var looks = new BicycleLooks(v);
        var rearWheel = BicyclePrefab.Part(root, "RearWheelVisual", BicyclePrefab.RearAxle);
        BicyclePrefab.Visuals(root, looks, rearWheel);
        if (withRider) RiderPrefab.StandingFigure(root, looks, RiderName);
        return root;
    }
}
