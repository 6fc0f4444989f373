using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;

namespace Freewheel.Game.Track;

/// <summary>
/// Keeps a weather effect (rain, snow) over the viewer: it stands above and a little ahead of the main camera,
/// level whatever the camera's pitch, so the drops fall straight down around the rider wherever they ride.
/// </summary>
public sealed class WeatherFollow : Behaviour
{
    public float height = 9f;
    public float ahead = 6f;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var t = cam.Transform;
        var f = t.Forward;
        var flat = new Vector2(f.X, f.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.UnitY;
        Transform.Position = t.Position + new Vector3(flat.X * ahead, height, flat.Y * ahead);
    }
}
