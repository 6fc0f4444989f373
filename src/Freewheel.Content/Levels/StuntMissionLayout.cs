namespace Freewheel.Content.Levels;

/// <summary>A loop standing over the track: a ring the bike rides through.</summary>
public readonly record struct LoopLayout(float X, float Z, float Yaw, float Radius);

/// <summary>
/// The stunt part of a level file: the mission's targets (each a box the bike must reach, of the mission's kind),
/// the zones that fail the mission, the loops over the track, the slow-motion flips over its jumps (kind "flip" about
/// the bike's cross axis, "roll" about its length), the building beside it and the time allowed.
/// </summary>
public sealed record StuntMissionLayout(
    IReadOnlyList<GroundBox> Targets,
    IReadOnlyList<GroundBox> FailZones,
    IReadOnlyList<LoopLayout> Loops,
    GroundBox? Building,
    float TimeLimit)
{
    /// <summary>The air over a jump in which the bike flips in slow motion; none on most tracks.</summary>
    public IReadOnlyList<GroundBox> Flips { get; init; } = Array.Empty<GroundBox>();
}
