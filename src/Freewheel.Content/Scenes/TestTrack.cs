using System.Numerics;
using Freewheel.Content.Prefabs;
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Game.Riding;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;
using static Freewheel.Content.Scenery.SceneryBuilder;

namespace Freewheel.Content.Scenes;

/// <summary>
/// A proving ground for the bicycle: a long flat straight, a kicker ramp with a table, a bump, a low log
/// to hop, a wall to crash into and a long slope, each in its own lane with a start marker.
/// </summary>
public static class TestTrack
{
    public const int BuildIndex = 30;
    public const string Name = "TestTrack";

    /// <summary>Start markers of the lanes (objects of these names mark where a run begins, heading +Z).</summary>
    public const string StraightStart = "StraightStart", RampStart = "RampStart", HopStart = "HopStart",
        WallStart = "WallStart", SlopeStart = "SlopeStart";

    public static readonly Vector3 StraightLane = new(0f, 0f, 0f);
    public static readonly Vector3 RampLane = new(-20f, 0f, 0f);
    public static readonly Vector3 HopLane = new(20f, 0f, 0f);
    public static readonly Vector3 WallLane = new(40f, 0f, 0f);
    public static readonly Vector3 SlopeLane = new(-45f, 0f, 0f);

    /// <summary>The wall's face toward the start (z) and the log's position, for checks.</summary>
    public const float WallFaceZ = 40f;
    public const float LogZ = 25f, LogHeight = 0.22f;

    /// <summary>The same track with the bicycle waiting at another lane's start: name, build index, lane.</summary>
    public static readonly (string Name, int BuildIndex, Vector3 Lane)[] LaneStarts =
    {
        (Name + "Ramp", BuildIndex + 1, RampLane),
        (Name + "Hop", BuildIndex + 2, HopLane),
        (Name + "Wall", BuildIndex + 3, WallLane),
        (Name + "Slope", BuildIndex + 4, SlopeLane),
    };

    public static void Build(Scene scene) => Build(scene, BicycleVariants.Roadster, StraightLane);

    public static void Register(SceneRegistry registry)
    {
        registry.Add(BuildIndex, Name, Build);
        foreach (var (name, index, lane) in LaneStarts) registry.Add(index, name, s => Build(s, BicycleVariants.Roadster, lane));
    }

    public static void Build(Scene scene, BicycleVariant variant, Vector3 start)
    {
        PhysicsWorld.Install(Engine.RequireCurrent());
        BicyclePrefab.SetUpLayers();

        var ground = new Material("Grass", new Color(0.42f, 0.68f, 0.34f));
        var asphalt = new Material("Asphalt", new Color(0.30f, 0.31f, 0.34f));
        var wood = new Material("Ramp", new Color(0.80f, 0.58f, 0.34f));
        var concrete = new Material("Concrete", new Color(0.78f, 0.76f, 0.72f));
        var stripe = new Material("Stripe", new Color(0.97f, 0.97f, 0.93f));

        Solid("Ground", new Vector3(0f, -0.5f, 280f), new Vector3(220f, 1f, 700f), Quaternion.Identity, ground);
        Visual("StraightRoad", StraightLane + new Vector3(0f, 0.005f, 280f), new Vector3(6f, 0.01f, 600f), asphalt);
        for (int i = 0; i < 60; i++)
            Visual("Marking", StraightLane + new Vector3(0f, 0.012f, 5f + i * 10f), new Vector3(0.15f, 0.01f, 3f), stripe);

        // A kicker, a gap to fly over and a landing.
        Ramp("Kicker", RampLane, 30f, 5f, 16f, wood);
        float top = 5f * MathF.Tan(16f * Rotation.Deg2Rad);
        Solid("KickerBack", RampLane + new Vector3(0f, top * 0.5f, 35.25f), new Vector3(4f, top, 0.5f), Quaternion.Identity, wood);
        Solid("LandingBack", RampLane + new Vector3(0f, top * 0.5f, 40.75f), new Vector3(4f, top, 0.5f), Quaternion.Identity, wood);
        Ramp("Landing", RampLane, 41f, 8f, -MathF.Atan(top / 8f) * Rotation.Rad2Deg, wood, startHeight: top);
        Bump("Bump", RampLane + new Vector3(0f, 0f, 80f), 0.3f, 3f, concrete);

        // A low log across the hop lane.
        Solid("Log", HopLane + new Vector3(0f, LogHeight * 0.5f, LogZ), new Vector3(3f, LogHeight, 0.25f), Quaternion.Identity, wood);

        // The wall.
        Solid("Wall", WallLane + new Vector3(0f, 1.5f, WallFaceZ + 0.5f), new Vector3(10f, 3f, 1f), Quaternion.Identity, concrete);

        // A long slope up to a plateau.
        float rise = 60f * MathF.Tan(8f * Rotation.Deg2Rad);
        Ramp("Slope", SlopeLane, 20f, 60f, 8f, concrete, width: 8f);
        Solid("Plateau", SlopeLane + new Vector3(0f, rise * 0.5f - 0.5f, 100f), new Vector3(8f, rise + 1f, 40f), Quaternion.Identity, concrete);

        foreach (var (name, at) in new[] { (StraightStart, StraightLane), (RampStart, RampLane), (HopStart, HopLane), (WallStart, WallLane), (SlopeStart, SlopeLane) })
            new GameObject(name).Transform.Position = at;

        Sun(elevation: 50f, heading: -30f);

        var bike = BicyclePrefab.Build(variant, start, 0f);

        var cam = ChaseCameraPrefab.Build(start + new Vector3(0f, 2.2f, -5f), distance: 4.2f, height: 1.7f);
        var camSwitch = cam.AddComponent<TPSCamSwitch>();
        camSwitch.cyclist = bike.Transform.Find("Rider/RiderModel")?.GameObject;
        camSwitch.externalCharacter = bike.Transform.Find("OnFootRider")?.GameObject;
    }

    static GameObject Solid(string name, Vector3 centre, Vector3 size, Quaternion rotation, Material m)
    {
        var go = Visual(name, centre, size, m);
        go.Transform.Rotation = rotation;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    static GameObject Visual(string name, Vector3 centre, Vector3 size, Material m) => Prop(name, MeshFactory.Box(size), m, centre);

    /// <summary>
    /// A ramp of horizontal <paramref name="length"/> starting at <paramref name="z"/>, rising at
    /// <paramref name="degrees"/> (negative falls), built from a tilted slab whose top is the riding surface.
    /// </summary>
    static void Ramp(string name, Vector3 lane, float z, float length, float degrees, Material m, float startHeight = 0f, float width = 4f)
    {
        const float thickness = 1f;
        float a = degrees * Rotation.Deg2Rad;
        float slab = length / MathF.Cos(a);
        var rot = Rotation.Euler(-degrees, 0f, 0f);
        var topCentre = lane + new Vector3(0f, startHeight + 0.5f * length * MathF.Tan(a), z + 0.5f * length);
        var centre = topCentre - Vector3.Transform(Vector3.UnitY, rot) * (thickness * 0.5f);
        Solid(name, centre, new Vector3(width, thickness, slab), rot, m);
    }

    /// <summary>A speed bump: a shallow rise and fall.</summary>
    static void Bump(string name, Vector3 at, float height, float length, Material m)
    {
        float half = length * 0.5f;
        float deg = MathF.Atan(height / half) * Rotation.Rad2Deg;
        Ramp(name + "Up", at with { Z = 0f }, at.Z - half, half, deg, m);
        Ramp(name + "Down", at with { Z = 0f }, at.Z, half, -deg, m, startHeight: height);
    }
}
