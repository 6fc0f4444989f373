namespace Freewheel.Content.Levels;

/// <summary>A loop standing over the track: a ring the bike rides through.</summary>
public readonly record struct LoopLayout(float X, float Z, float Yaw, float Radius);

/// <summary>
/// The stunt part of a level file: the mission's targets (each a box the bike must reach, of the mission's kind),
/// the zones that fail the mission, the loops over the track, the building beside it and the time allowed.
/// </summary>
public sealed record StuntMissionLayout(
    IReadOnlyList<GroundBox> Targets,
    IReadOnlyList<GroundBox> FailZones,
    IReadOnlyList<LoopLayout> Loops,
    GroundBox? Building,
    float TimeLimit);
