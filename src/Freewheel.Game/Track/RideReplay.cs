using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;

namespace Freewheel.Game.Track;

/// <summary>
/// Replays a recorded ride on a rival or race opponent: poses sampled in time, from the moment the bike is
/// activated (after the start fade). A body on the bike follows the poses; a weightless dynamic one is
/// placed at each pose, which lets its trigger meet the track's (still) triggers.
/// </summary>
public sealed class RideReplay : Behaviour
{
    /// <summary>Seconds after activation before the ride starts.</summary>
    public float delay;
    public float[] times = Array.Empty<float>();
    public Vector3[] positions = Array.Empty<Vector3>();
    public float[] yaws = Array.Empty<float>();

    [NonSerialized] float _clock;
    [NonSerialized] Rigidbody? _body;

    public bool Finished => times.Length == 0 || _clock - delay >= times[^1];

    protected override void OnEnable()
    {
        _clock = 0f;
        _body = GetComponent<Rigidbody>();
        if (positions.Length > 0) Place(positions[0], yaws[0]);
    }

    protected override void FixedUpdate()
    {
        if (times.Length == 0) return;
        _clock += Time.DeltaTime;
        float t = _clock - delay;
        Sample(t, out var p, out float yaw);
        if (_body != null)
        {
            _body.MovePosition(p);
            _body.MoveRotation(Rotation.Euler(0f, yaw, 0f));
            if (!_body.IsKinematic) { _body.Velocity = default; _body.AngularVelocity = default; }
        }
        else Place(p, yaw);
    }

    void Place(Vector3 p, float yaw)
    {
        Transform.Position = p;
        Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
    }

    /// <summary>The pose at <paramref name="t"/> seconds into the ride, held at the ends.</summary>
    public void Sample(float t, out Vector3 position, out float yaw)
    {
        int n = times.Length;
        if (t <= times[0] || n == 1) { position = positions[0]; yaw = yaws[0]; return; }
        if (t >= times[n - 1]) { position = positions[n - 1]; yaw = yaws[n - 1]; return; }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        float u = (t - times[lo]) / (times[hi] - times[lo]);
        position = Vector3.Lerp(positions[lo], positions[hi], u);
        yaw = yaws[lo] + Mathx.DeltaAngle(yaws[lo], yaws[hi]) * u;
    }
}
