using System.Numerics;

namespace Freewheel.Game.Ghosts;

/// <summary>
/// A ride's path: the rider-and-bike's position and rotation at times (seconds of ride clock) that only go
/// forward. The arrays are made once at their full size, so recording during a ride allocates nothing.
/// </summary>
public sealed class GhostTrack
{
    /// <summary>Samples per second while recording.</summary>
    public const float SampleRate = 20f;
    /// <summary>Fifteen minutes of riding; a longer ride keeps its first fifteen minutes.</summary>
    public const int MaxSamples = 18000;

    readonly float[] _times;
    readonly Vector3[] _positions;
    readonly Quaternion[] _rotations;

    public GhostTrack(int capacity = MaxSamples)
    {
        if (capacity < 1 || capacity > MaxSamples) throw new ArgumentOutOfRangeException(nameof(capacity));
        _times = new float[capacity];
        _positions = new Vector3[capacity];
        _rotations = new Quaternion[capacity];
    }

    public int Count { get; private set; }
    public int Capacity => _times.Length;
    public bool IsFull => Count == _times.Length;
    /// <summary>The time of the last sample (0 when empty).</summary>
    public float Duration => Count == 0 ? 0f : _times[Count - 1];

    public float TimeAt(int i) => _times[i];
    public Vector3 PositionAt(int i) => _positions[i];
    public Quaternion RotationAt(int i) => _rotations[i];

    public void Clear() => Count = 0;

    /// <summary>Adds a sample; false when full or when the time goes back.</summary>
    public bool Add(float time, Vector3 position, Quaternion rotation)
    {
        if (IsFull || (Count > 0 && time < _times[Count - 1])) return false;
        _times[Count] = time;
        _positions[Count] = position;
        _rotations[Count] = Quaternion.Normalize(rotation);
        Count++;
        return true;
    }

    /// <summary>
    /// The pose at <paramref name="time"/>, between the two samples around it (before the first: the first; after the
    /// last: the last). <paramref name="cursor"/> remembers where the last look-up ended, so a replay moving forward
    /// finds its place in a step or two.
    /// </summary>
    public void PoseAt(float time, ref int cursor, out Vector3 position, out Quaternion rotation)
    {
        if (Count == 0) { position = Vector3.Zero; rotation = Quaternion.Identity; return; }
        if ((uint)cursor >= (uint)Count || _times[cursor] > time) cursor = 0;
        while (cursor + 1 < Count && _times[cursor + 1] <= time) cursor++;
        int i = cursor;
        if (i + 1 >= Count || time <= _times[i])
        {
            position = _positions[i];
            rotation = _rotations[i];
            return;
        }
        float span = _times[i + 1] - _times[i];
        float k = span > 1e-6f ? (time - _times[i]) / span : 1f;
        position = Vector3.Lerp(_positions[i], _positions[i + 1], k);
        rotation = Quaternion.Slerp(_rotations[i], _rotations[i + 1], k);
    }
}
