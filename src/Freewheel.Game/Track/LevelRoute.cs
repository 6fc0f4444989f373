using System.Numerics;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Track;

/// <summary>
/// The ridden line of a level: ground points (world x, z) from the spawn through the checkpoints to the
/// finish, with an optional target speed per point (0 = ride freely). Scene data read by the autopilot.
/// </summary>
public sealed class LevelRoute : Behaviour
{
    public Vector2[] points = Array.Empty<Vector2>();
    public float[] speeds = Array.Empty<float>();

    public float Length => RouteGeometry.Length(points);

    /// <summary>The target speed at <paramref name="along"/> metres: the speed of the next point that names one, or 0.</summary>
    public float SpeedAt(float along)
    {
        float s = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            s += Vector2.Distance(points[i - 1], points[i]);
            if (s > along + 15f) break;
            if (s >= along && i < speeds.Length && speeds[i] > 0f) return speeds[i];
        }
        return 0f;
    }
}
