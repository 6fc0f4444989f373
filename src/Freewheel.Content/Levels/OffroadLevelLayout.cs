using System.Numerics;

namespace Freewheel.Content.Levels;

/// <summary>A flat pose on the ground: position and heading.</summary>
public readonly record struct GroundPose(float X, float Z, float Yaw)
{
    public Vector3 Position(float y = 0f) => new(X, y, Z);
}

/// <summary>A box standing on the ground, turned about the vertical.</summary>
public readonly record struct GroundBox(float X, float Z, float Y, float Yaw, float Width, float Height, float Length, string Kind)
{
    /// <summary>Centre of the box (it stands on its base at <see cref="Y"/>).</summary>
    public Vector3 Centre => new(X, Y + Height * 0.5f, Z);
}

/// <summary>A ramp on the route: a climb, an optional flat top, and a descent when it is a table.</summary>
public readonly record struct RampLayout(float X, float Z, float Yaw, float Width, float Length, float Height, float Top, bool Table);

/// <summary>One sample of a recorded ride: time from the start of the ride and the bike's pose.</summary>
public readonly record struct RideSample(float T, Vector3 Position, float Yaw);

/// <summary>A recorded ride that a rival or race opponent replays.</summary>
public sealed record RecordedRide(float Delay, IReadOnlyList<RideSample> Samples)
{
    public float Duration => Samples.Count == 0 ? 0f : Samples[^1].T;
}

/// <summary>A straight street from one point to another: asphalt of <see cref="Width"/> with a pavement each side.</summary>
public readonly record struct StreetLayout(float X1, float Z1, float X2, float Z2, float Width)
{
    public float Length => Vector2.Distance(new Vector2(X1, Z1), new Vector2(X2, Z2));
}

/// <summary>What a city level holds beyond the track: its time limit, its streets and the buildings of its blocks.</summary>
public sealed record CityLayout(float TimeLimit, IReadOnlyList<StreetLayout> Streets, IReadOnlyList<GroundBox> Buildings);

/// <summary>Terrain: a height grid around the route, flat along the ridden corridor, hilly beyond it.</summary>
public sealed record TerrainLayout(float Width, float Length, float OriginX, float OriginZ, float Cell, float Hills, int Seed);

/// <summary>
/// One level of any mode as read from its data file (the format began with the off-road levels): the ground, the track pieces, the markers, the spawn and the
/// route from the spawn through the checkpoints to the finish. Coordinates are metres, local to the level.
/// </summary>
public sealed record OffroadLevelLayout(
    int Level,
    string Name,
    string Palette,
    TerrainLayout Terrain,
    float PathWidth,
    GroundPose Spawn,
    IReadOnlyList<Vector2> Route,
    IReadOnlyList<float> RouteSpeeds,
    IReadOnlyList<GroundPose> Checkpoints,
    IReadOnlyList<RampLayout> Ramps,
    IReadOnlyList<GroundBox> Containers,
    IReadOnlyList<GroundBox> Obstacles,
    IReadOnlyList<GroundBox> CrashZones,
    IReadOnlyList<GroundBox> FailZones,
    GroundPose Finish,
    float FinishWidth,
    RecordedRide? Opponent,
    IReadOnlyList<RecordedRide> Rivals,
    CityLayout? City = null)
{
    public bool IsRace => Opponent != null;

    /// <summary>The level's weather: "none", "rain" or "snow".</summary>
    public string Weather { get; init; } = "none";

    /// <summary>The stunt mission of a stunt level file; null elsewhere.</summary>
    public StuntMissionLayout? Mission { get; init; }

    /// <summary>The side-view course of a motorcycle level file; null elsewhere.</summary>
    public SideCourseLayout? Course { get; init; }

    /// <summary>Length of the route in metres.</summary>
    public float RouteLength
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < Route.Count; i++) sum += Vector2.Distance(Route[i - 1], Route[i]);
            return sum;
        }
    }
}
