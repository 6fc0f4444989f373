using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Content.Prefabs;
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Game;
using Freewheel.Game.Levels;
using Freewheel.Game.Riding;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Services;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The city levels, all fifteen in one scene (also reached as City_Scene by the level manager's next step): the
/// controller object "GamePlayController" with its dialogs and countdown, the four rider-and-bicycle objects of
/// the store's bikes, the cameras, the town's light and skyline, and one level object per level file (its town built
/// when it is played).
/// </summary>
public static class City_Mode
{
    public const int BuildIndex = 12;
    public const string Name = "City_Mode";

    /// <summary>Levels 1 to 10 stand this far apart along x, so no two ever touch.</summary>
    public const float LevelSpacing = 700f;

    /// <summary>
    /// Where the riders stand in the scene. Levels 11 to 15 start from this pose (their controller moves no rider),
    /// so their towns are all built around it; only one of them is ever switched on.
    /// </summary>
    public static readonly Vector3 RiderScenePose = new(-1400f, 0f, 0f);

    public static Vector3 LevelOrigin(int level) => level <= 10 ? new Vector3((level - 1) * LevelSpacing, 0f, 0f) : RiderScenePose;

    public static void Build(Scene scene)
    {
        var engine = Engine.RequireCurrent();
        // Checked before anything is built: a bad file is logged and left out, so the others still play.
        var layouts = CityLevelFiles.Set.LoadPlayable();

        PhysicsWorld.Install(engine);
        BicyclePrefab.SetUpLayers();

        var controllerObject = new GameObject("GamePlayController");
        var timer = controllerObject.AddComponent<TimeScript>();
        var gp = controllerObject.AddComponent<GamePlayControllerScript>();
        controllerObject.AddComponent<Freewheel.Game.Ghosts.GhostRun>();   // the best run rides along
        var ui = controllerObject.AddComponent<Game_Play_UI_Script>();
        controllerObject.AddComponent<CityAutopilotRide>();
        gp.time_script = timer;
        ui.money_to_add = 100;

        // The town's light, and the skyline all around it.
        var env1 = new GameObject("Env1");
        env1.SetActive(false);
        var sun = new GameObject("Sun", env1.Transform);
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;
        var env2 = new GameObject("Env2");
        env2.SetActive(false);
        gp.Env1 = env1;
        gp.Env2 = env2;

        // Cameras drawn over the chase camera: the start fade's and the pause's circle the rider, the finish
        // camera circles the rider at the line, the dialog camera stands in once the town is hidden.
        GameObject OrbitCamera(string name, float distance, float depth)
        {
            var go = new GameObject(name);
            var c = go.AddComponent<Camera>();
            c.FieldOfView = 50f;
            c.Depth = depth;
            var orbit = go.AddComponent<FinishCamera>();
            orbit.distance = distance;
            go.SetActive(false);
            return go;
        }
        gp.Camera = OrbitCamera("FadeCamera", 7f, 1f);
        ui.Cam = OrbitCamera("PauseCamera", 6f, 1f);
        var finishCam = OrbitCamera("camerarotater", 5.5f, 1f);
        var dialogCam = new GameObject("CAMERA");
        dialogCam.AddComponent<Camera>().Depth = 2f;
        dialogCam.Transform.Position = RiderScenePose + new Vector3(0f, 500f, 0f);
        dialogCam.SetActive(false);

        var panels = CityLevelUi.Build(gp, ui, timer, () => dialogCam);

        // The riders, in the store's order, standing on the scene pose: only the one chosen in the store is built
        // (the controller switches it on).
        gp.Player = new GameObject?[4];
        int chosen = Platform.Storage.Prefs.GetInt(GamePlayControllerScript.SelectedRiderKey);
        for (int k = 0; k < 4; k++)
        {
            if (k != chosen) continue;
            var rider = BicyclePrefab.Build(BicycleVariants.All[k % BicycleVariants.All.Count], RiderScenePose, 0f, riderOnBike: false, name: "Rider" + k);
            rider.Tag = "Red"; // the track's triggers know the rider by this tag
            rider.AddComponent<RespawnSystem>();
            var collide = rider.AddComponent<PlayerColliderScript>();
            collide.Controls = panels.Controls;
            collide.camerarotater = finishCam;
            collide.CAMERA = dialogCam;
            collide.Levelwin = panels.LevelWin;
            collide.LevelFail = panels.LevelFail;
            rider.SetActive(false);
            gp.Player[k] = rider;

            var anim = rider.GetComponentInChildren<CyclistAnimController>(true);
            var enter = gp.EnterExitButton[k];
            var dup = gp.EnterExitButtonDuplicate[k].GetComponent<Platform.UI.Button>()!;
            if (anim != null)
            {
                enter.OnClick.Add(anim.EnterExit);
                dup.OnClick.Add(anim.EnterExit);
            }
        }

        ChaseCameraPrefab.Build(RiderScenePose + new Vector3(0f, 2.2f, -5f), distance: 4.6f, height: 1.9f);

        // A fall is counted once the rider's own handler has judged the entry into the zone.
        var wiring = new CityWiring(() => gp.Invoke(gp.CounterIncrement, 0f), colour => DisplayBikeModel.Create("CityRider", colour, colour));
        var levels = new GameObject[layouts.Length];
        var markers = new GameObject[10];
        var spawns = new Transform[10];
        var names = new string[layouts.Length];
        for (int i = 0; i < layouts.Length; i++)
        {
            int level = i + 1;
            names[i] = "Level " + level;
            if (layouts[i] is not { } layout) continue;
            var built = CityTrackBuilder.BuildOnDemand(layout, LevelOrigin(level), wiring, markersActive: level > 10);
            var look = built.Root.AddComponent<LevelAtmosphere>();
            var pal = CityPalette.For(layout.Palette);
            look.skyTop = pal.SkyTop;
            look.skyHorizon = pal.SkyHorizon;
            look.skyGround = pal.Pavement;
            look.fog = pal.Fog;
            look.fogStart = 120f;
            look.fogEnd = 520f;
            levels[i] = built.Root;
            names[i] = "Level " + level + ": " + layout.Name;
            if (level <= 10)
            {
                markers[i] = built.Markers;
                spawns[i] = built.Spawn;
            }
        }
        // Far below the towns: the complete dialog hides the level, and the rider comes to rest here out of sight
        // instead of falling for ever.
        var floor = new GameObject("CatchFloor");
        floor.Transform.Position = new Vector3(2800f, -80f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(12000f, 2f, 4000f);

        gp.levels = levels;
        gp.GameLevels = markers;
        gp.PlayerSpawn = spawns;
        gp.levelname = names;

        if (App.Autopilot) Autopilot.EnsureInstalled(engine);
    }
}
