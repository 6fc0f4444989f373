using System.Numerics;
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Content.Prefabs.Kit;
using Freewheel.Game;
using Freewheel.Game.BikeKit;
using Freewheel.Game.BikeKit.Cameras;
using Freewheel.Game.BikeKit.Trails;
using Freewheel.Game.Scenery;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;
using Freewheel.Platform.Services;
using static Freewheel.Content.Scenery.SceneryBuilder;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The bike kit's proving ground: a long flat straight, a kicker with a landing for flips, a slalom, a wall to
/// crash into and a water strip, with the scenery props beside the straight. The kit bike waits at the start
/// of the straight, watched by the Stunt mode's follow camera.
/// </summary>
public static class BikeKitTrack
{
    public const int BuildIndex = 40;
    public const string Name = "BikeKitTrack";

    public static readonly Vector3 Start = new(0f, 0f, -11f);
    public static readonly Vector3 KickerLane = new(-24f, 0f, 0f);
    public static readonly Vector3 SlalomLane = new(24f, 0f, 0f);
    public static readonly Vector3 WallLane = new(48f, 0f, 0f);
    /// <summary>The kicker lane: a deck <see cref="DeckHeight"/> high whose kicker ends at <see cref="KickerZ"/>.</summary>
    public const float KickerZ = 20f, KickerLength = 2f, KickerDegrees = 36f, DeckHeight = 4f, LandingDegrees = 30f;
    public const float WallFaceZ = 30f;
    /// <summary>The end of the autopilot's route along the straight.</summary>
    public const float RouteEndZ = 160f;

    /// <summary>The same track with the bike waiting at another lane's start.</summary>
    public static readonly (string Name, int BuildIndex, Vector3 Lane)[] LaneStarts =
    {
        (Name + "Kicker", BuildIndex + 1, KickerLane + new Vector3(0f, DeckHeight, -11f)),
        (Name + "Slalom", BuildIndex + 2, SlalomLane + new Vector3(0f, 0f, -11f)),
        (Name + "Wall", BuildIndex + 3, WallLane + new Vector3(0f, 0f, -11f)),
    };

    /// <summary>The track seen through the free-flying camera (mouse looks, the move axes fly).</summary>
    public const string FlyThroughName = Name + "FlyThrough";

    public static void Register(SceneRegistry registry)
    {
        registry.Add(BuildIndex, Name, s => Build(s, KitBikes.Scout, Start));
        registry.Add(BuildIndex + 4, FlyThroughName, s => Build(s, KitBikes.Scout, Start, flyThrough: true));
        foreach (var (name, index, lane) in LaneStarts) registry.Add(index, name, s => Build(s, KitBikes.Scout, lane));
    }

    public static void Build(Scene scene, KitBike bike, Vector3 start, bool flyThrough = false)
    {
        PhysicsWorld.Install(Engine.RequireCurrent());
        BikeKitPrefab.SetUpLayers();

        var grass = new Material("Grass", new Color(0.45f, 0.70f, 0.36f));
        var dirt = new Material("Dirt", new Color(0.62f, 0.46f, 0.30f));
        var wood = new Material("Ramp", new Color(0.82f, 0.60f, 0.34f));
        var concrete = new Material("Concrete", new Color(0.78f, 0.76f, 0.72f));
        var stripe = new Material("Stripe", new Color(0.97f, 0.97f, 0.93f));
        var cone = new Material("Cone", new Color(1f, 0.45f, 0.05f));

        Solid("Ground", new Vector3(0f, -0.5f, 200f), new Vector3(260f, 1f, 560f), Quaternion.Identity, grass);
        Visual("Straight", new Vector3(0f, 0.005f, 150f), new Vector3(7f, 0.01f, 340f), dirt);
        for (int i = 0; i < 34; i++) Visual("Marking", new Vector3(0f, 0.012f, i * 10f), new Vector3(0.15f, 0.01f, 3f), stripe);

        // The kicker sits at the end of a raised deck, so a flip has the air it needs, and the landing slopes away.
        Solid("FlipDeck", KickerLane + new Vector3(0f, DeckHeight * 0.5f, (KickerZ - 26f) * 0.5f), new Vector3(6f, DeckHeight, KickerZ + 26f), Quaternion.Identity, dirt);
        var deck = KickerLane + new Vector3(0f, DeckHeight, 0f);
        Ramp("Kicker", deck, KickerZ - KickerLength, KickerLength, KickerDegrees, wood);
        float top = KickerLength * MathF.Tan(KickerDegrees * Rotation.Deg2Rad);
        Solid("KickerBack", deck + new Vector3(0f, top * 0.5f, KickerZ + 0.25f), new Vector3(4f, top, 0.5f), Quaternion.Identity, wood);
        float landing = DeckHeight / MathF.Tan(LandingDegrees * Rotation.Deg2Rad);
        Ramp("Landing", KickerLane, KickerZ + 1f, landing, -LandingDegrees, wood, startHeight: DeckHeight, width: 6f);
        Visual("LandingRun", KickerLane + new Vector3(0f, 0.005f, KickerZ + 1f + landing + 40f), new Vector3(6f, 0.01f, 80f), dirt);

        // The slalom: cones left and right of the lane's centre line.
        Visual("SlalomRun", SlalomLane + new Vector3(0f, 0.005f, 60f), new Vector3(8f, 0.01f, 160f), dirt);
        for (int i = 0; i < 8; i++)
        {
            var at = SlalomLane + new Vector3(i % 2 == 0 ? -1.6f : 1.6f, 0.35f, 10f + i * 9f);
            Prop("SlalomCone", MeshFactory.Cone(0.25f, 0.7f, 10), cone, at);
        }

        // The wall.
        Visual("WallRun", WallLane + new Vector3(0f, 0.005f, 10f), new Vector3(6f, 0.01f, 45f), dirt);
        Solid("Wall", WallLane + new Vector3(0f, 1.5f, WallFaceZ + 0.5f), new Vector3(10f, 3f, 1f), Quaternion.Identity, concrete);

        BikeKitProps.Build(new Vector3(0f, 0f, 0f));

        // The scene-wide skid trails, one dynamic mesh in world space.
        var trails = new GameObject("Skidmarks");
        trails.AddComponent<MeshFilter>();
        trails.AddComponent<MeshRenderer>().SharedMaterial = new Material("SkidTrail", Color.White) { Blend = BlendMode.Transparent, Unlit = true, DoubleSided = true };
        trails.AddComponent<Skidmarks>();

        Sun(elevation: 52f, heading: -30f);

        var scenario = BikeKitPrefab.BuildScenario(mobileControls: true);
        var bikeObject = BikeKitPrefab.Build(bike, start, 0f);
        KitControlsPrefab.ListBikes(scenario, bikeObject.GetComponent<bicycle_code>()!);
        // Riding past the crowd, the rider looks at them.
        var rider = bikeObject.GetComponentInChildren<biker_logic_mecanim>(true)!;
        rider.poi01 = GameObject.FindIncludingInactive(BikeKitProps.CrowdName)?.Transform;
        var follow = ModeFollowCameraPrefab.Build<camSwitcherStunt>(ModeFollowCameraPrefab.TargetOf(bikeObject), ModeFollowCameraPrefab.TargetOf(bikeObject),
            ModeFollowCameraPrefab.TargetOf(bikeObject), ModeFollowCameraPrefab.TargetOf(bikeObject));

        // The free-flying camera, for looking round the track; it replaces the follow camera in its variant.
        var fly = MainCamera(new Vector3(-15f, 6f, -4f), new Vector3(0f, 0.5f, 30f), 60f).GameObject;
        fly.Name = "FlyThroughCamera";
        var flight = fly.AddComponent<FlyThrough>();
        flight.moveSpeed = 0.06f;
        flight.lookSpeed = 2f;
        var e = fly.Transform.EulerAngles;
        flight.rotationX = e.Y;
        flight.rotationY = -Rotation.Signed(e.X);
        if (flyThrough) follow.SetActive(false);
        else fly.SetActive(false);

        // The autopilot's ride: up the straight with a gentle weave.
        var routeHolder = new GameObject("KitRoute");
        var route = routeHolder.AddComponent<LevelRoute>();
        var x0 = start.X;
        route.points = new[]
        {
            new Vector2(x0, start.Z), new Vector2(x0, 20f), new Vector2(x0 + 2f, 50f), new Vector2(x0 - 2f, 90f),
            new Vector2(x0, 120f), new Vector2(x0, RouteEndZ),
        };
        route.speeds = new[] { 0f, 8f, 7f, 7f, 8f, 8f };
        var ride = routeHolder.AddComponent<AutopilotRide>();
        var code = bikeObject.GetComponent<bicycle_code>()!;
        ride.rider = bikeObject;
        ride.route = route;
        ride.isDown = () => code.crashed;
        ride.isAirborne = () => code.coll_frontWheel != null && code.coll_rearWheel != null && !code.coll_frontWheel.IsGrounded && !code.coll_rearWheel.IsGrounded;
        ride.isFinished = () => bikeObject.Transform.Position.Z >= RouteEndZ - 2f;
        if (App.Autopilot) Autopilot.EnsureInstalled(Engine.RequireCurrent());
    }

    static GameObject Solid(string name, Vector3 centre, Vector3 size, Quaternion rotation, Material m)
    {
        var go = Visual(name, centre, size, m);
        go.Transform.Rotation = rotation;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    static GameObject Visual(string name, Vector3 centre, Vector3 size, Material m) => Prop(name, MeshFactory.Box(size), m, centre);

    /// <summary>A ramp of horizontal <paramref name="length"/> from <paramref name="z"/>, rising at <paramref name="degrees"/>.</summary>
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
}
