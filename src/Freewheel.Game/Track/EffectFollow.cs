using System.Numerics;
using Freewheel.Game.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;

namespace Freewheel.Game.Track;

/// <summary>
/// Keeps an effect with the player: weather (rain, snow) above and a little ahead of the main camera, level
/// whatever the camera's pitch so the drops fall straight down; a burst (coins) on the level's rider.
/// </summary>
public sealed class EffectFollow : Behaviour
{
    public bool followRider;
    public float height = 9f;
    public float ahead = 6f;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (followRider)
        {
            var rider = RiddenLevel.Current?.SelectedRider;
            if (rider != null) Transform.Position = rider.Transform.Position + new Vector3(0f, height, 0f);
            return;
        }
        var cam = Camera.Main;
        if (cam == null) return;
        var t = cam.Transform;
        var f = t.Forward;
        var flat = new Vector2(f.X, f.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.UnitY;
        Transform.Position = t.Position + new Vector3(flat.X * ahead, height, flat.Y * ahead);
    }
}
