using System.Numerics;

namespace Freewheel.Game.Riding;

/// <summary>Input recorder and playback of a bicycle: five parallel lists, one entry per sample.</summary>
public sealed record WayPointSystem
{
    public RecordingState recordingState;
    /// <summary>One sample every this many frames (at least 1).</summary>
    public int frameIncrement = 1;
    public List<Vector3> bicyclePositionTransform = new();
    public List<Quaternion> bicycleRotationTransform = new();
    /// <summary>x = steer, y = throttle, each truncated to an integer.</summary>
    public List<Vector2Int> movementInstructionSet = new();
    public List<bool> sprintInstructionSet = new();
    public List<int> bHopInstructionSet = new();

    public void Clear()
    {
        bicyclePositionTransform.Clear();
        bicycleRotationTransform.Clear();
        movementInstructionSet.Clear();
        sprintInstructionSet.Clear();
        bHopInstructionSet.Clear();
    }
}

/// <summary>A pair of integers.</summary>
public readonly record struct Vector2Int(int x, int y);
