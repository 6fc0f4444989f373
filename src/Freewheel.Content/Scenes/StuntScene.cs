using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Content.Prefabs;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Content.Shell;
using Freewheel.Content.Sounds;
using Freewheel.Game;
using Freewheel.Game.Levels;
using Freewheel.Game.Shell;
using Freewheel.Game.Track;
using Freewheel.Platform.Ads;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Services;
using Freewheel.Platform.UI;
using static Freewheel.Content.Scenes.Kit.MenuKit;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The stunt scene. Loaded with the level-list flag set (from a level's "missions" button) it is the stunt menu:
/// the mission list and the bike panel. Otherwise it plays the mission of the current stunt index: the ten mission
/// tracks stand side by side and the controller switches on the one it plays, which is built then.
/// </summary>
public static class StuntScene
{
    public const int BuildIndex = 2;
    public const string Name = "StuntScene";

    /// <summary>Missions stand this far apart along x, so no two ever touch.</summary>
    public const float MissionSpacing = 800f;

    public static Vector3 MissionOrigin(int index) => new(index * MissionSpacing, 0f, 0f);

    public static void Build(Scene scene)
    {
        AdLayer.Current?.UseCreatives(HouseAdverts.All);
        if (GameManager.lvlOpen) BuildMenu();
        else BuildMission();
    }

    /// <summary>The stunt menu: opens on the mission list; a pick goes through the bike panel to the mission.</summary>
    static void BuildMenu()
    {
        SoundManagerPrefab.Create();
        var music = SoundManagerPrefab.HubSounds();
        var hub = new GameObject("MainScene").AddComponent<MainScene>();
        hub.mainSound = music.GameObject;
        hub.storeLink = ModeHub.StoreListing;
        // Its start clears the level-list flag, so the mission this menu leads to plays.
        new GameObject("GameManager").AddComponent<GameManager>();

        var root = Canvas("StuntCanvas").Transform;
        var menu = Group(root, "MainMenuPanel");
        hub.MainMenuPanel = menu;
        hub.MainMneu = menu;
        Backdrop(menu.Transform);
        var m = menu.Transform;
        Text(m, "Title", "STUNT PARK", 96f, Color.White, Top, new Vector2(0f, -150f), new Vector2(1000f, 120f), bold: true);
        hub.mainBiker = Boot.BikeArt(m, Center, new Vector2(0f, -20f), Red);
        Button(m, "OnOkay", "Bikes & missions", Center, new Vector2(0f, -170f), new Vector2(420f, 96f), Red, hub.OnOkay, 36f).Then(hub.playButtonSound);
        Button(m, "OnTapMain", "Home", BottomLeft, new Vector2(130f, 70f), new Vector2(200f, 70f), Card, () => Freewheel.Platform.Core.Scenes.Load(1), 30f, Ink)
            .Then(hub.playButtonSound);
        StuntMenu.Build(hub, root);
        hub.Score = CoinPill(root, "CoinBalance", TopRight, new Vector2(-150f, -56f));

        var overlays = Canvas("StuntDialogs", 10).Transform;
        hub.loading = LoadingScreen(overlays, "loading", "Loading…", "Warming up the ramps", seconds: 1f);
        var card = Dialog(overlays, "ExitPanel", "Leaving so soon?", "Do you want to quit Freewheel?", new Vector2(620f, 330f), out var exit);
        Button(card.Transform, "OnClickYes", "Quit", Bottom, new Vector2(-130f, 70f), new Vector2(220f, 76f), Red, hub.OnClickYes);
        Button(card.Transform, "OnClickNo", "Keep riding", Bottom, new Vector2(130f, 70f), new Vector2(240f, 76f), Green, hub.OnClickNo, 28f).Backs(exit);
        hub.ExitPanel = exit;
    }

    /// <summary>The mission: tracks, bikes, controller, manager, dialogs and the mission's own panels.</summary>
    static void BuildMission()
    {
        var engine = Engine.RequireCurrent();
        // Checked before anything is built: a bad file is logged and left out, so the others still play.
        var layouts = StuntLevelFiles.Set.LoadPlayable("mission");
        PhysicsWorld.Install(engine);
        StuntBikes.SetUpLayers();
        SoundManagerPrefab.Create();

        // The hub component restores the current stunt index from the store and pays the level reward.
        var hub = new GameObject("MainScene").AddComponent<MainScene>();
        hub.storeLink = ModeHub.StoreListing;

        var ui = LevelDialogsUi.Build(null);
        var missionObject = new GameObject("MissionController");
        var mission = missionObject.AddComponent<MissionController>();
        missionObject.AddComponent<Freewheel.Game.Ghosts.GhostRun>();   // the best run rides along
        mission.RunTimer.ResultLabel = ui.Dialogs.successPanel?.Transform.FindDeep("RunTime")?.GameObject.GetComponent<Freewheel.Platform.UI.Label>();
        var panels = StuntMissionUi.Build(mission, ui, layouts.Select(l => l?.Mission?.TimeLimit ?? 180f).ToList());

        // The mission tracks, one per index; each is its mission's object group and start pose.
        var groups = new GameObject[layouts.Length];
        var starts = new Transform[layouts.Length];
        var routes = new LevelRoute?[layouts.Length];
        var wiring = new TrackWiring(null, null, ui.Controls, null, _ => new GameObject("NoRival"))
        {
            FailZone = zone => zone.Tag = "gameover",
            Checkpoint = gate => gate.Tag = "Checkpoint",
        };
        for (int i = 0; i < layouts.Length; i++)
        {
            if (layouts[i] is not { } layout)
            {
                // A mission left out: an empty group on its start, so the index still has a place to stand.
                groups[i] = new GameObject("Level" + (i + 1) + "Missing");
                groups[i].SetActive(false);
                starts[i] = new GameObject("PlayerSpawnMissing" + (i + 1)).Transform;
                starts[i].Position = MissionOrigin(i) + new Vector3(0f, 0.5f, 0f);
                continue;
            }
            int index = i;
            var built = OffroadTrackBuilder.Outline(layout, MissionOrigin(i));
            var look = built.Root.AddComponent<LevelAtmosphere>();
            var pal = OffroadPalette.For(layout.Palette);
            look.skyTop = pal.SkyTop;
            look.skyHorizon = pal.SkyHorizon;
            look.skyGround = pal.Hill;
            look.fog = pal.Fog;
            // The track and the mission's pieces are built when the mission is played.
            LevelContent.Defer(built.Root, () =>
            {
                OffroadTrackBuilder.BuildContent(layout, built.Root, wiring);
                var b = StuntMissionBuilder.Build(layout, layout.Mission!, built.Root.Transform, mission);
                if (index == MissionController.FireMission && b != null) FireWatch(mission, b, MissionOrigin(index));
            });
            groups[i] = built.Root;
            starts[i] = built.Spawn;
            routes[i] = built.Root.GetComponent<LevelRoute>()!;
        }
        mission.Enemyplayer = groups;
        mission.playerpos = starts;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

        // The four bikes of the showroom, in its order; the controller switches on the chosen one.
        StuntBikes.Controls(ui);
        // The level's own screens (the start fade, the dialogs) cover the kit's sticks and keys.
        ui.Canvas.GetComponent<Canvas>()!.SortOrder = 6;
        var bikes = new GameObject[StuntBikes.Count];
        for (int k = 0; k < bikes.Length; k++)
        {
            var bike = StuntBikes.Build(k, mission, ui);
            bike.SetActive(false);
            bikes[k] = bike;
        }
        mission.player = bikes;
        var cam = StuntBikes.Camera(bikes);
        if (cam.GetComponent<AudioSource>() == null) cam.AddComponent<AudioSource>().PlayOnEnable = false;

        // The opening shot over the mission's track, then the level waits for the play button.
        IntroShot(layouts, routes);

        // The autopilot rides the chosen bike along the mission's route once the play button was pressed.
        var ride = missionObject.AddComponent<AutopilotRide>();
        ride.isStarted = () => !ui.Manager.PlayButton!.ActiveSelf && !mission.FadeScreen!.ActiveSelf && Time.TimeScale > 0f;
        ride.isFinished = () => mission.totalenemy > 0 && mission.enemycount >= mission.totalenemy;
        ride.isDown = () => mission.ChosenBike is { } b && StuntBikes.Down(b);
        ride.isAirborne = () => mission.ChosenBike is { } b && StuntBikes.Airborne(b);
        missionObject.AddComponent<StuntRideBinding>().ride = ride;
        if (App.Autopilot)
        {
            ui.Manager.PlayButton!.AddComponent<PressWhenShown>().button = ui.Manager.PlayButton.Transform.Find("StartGame")!.GetComponent<Button>();
            Autopilot.EnsureInstalled(engine);
        }
    }

    /// <summary>The fire mission's failure: the building burns while a camera watches it.</summary>
    static void FireWatch(MissionController mission, MissionBuilding building, Vector3 origin)
    {
        mission.building = building.Building;
        mission.fire = building.Fire;
        mission.mat = building.Burnt;
        mission.firesound = LevelSounds.Fire;
        var watch = new GameObject("smoothcamera");
        watch.Transform.Position = origin + building.Centre + new Vector3(-30f, 9f, -26f);
        watch.Transform.LookAt(origin + building.Centre + new Vector3(0f, 3f, 0f));
        var c = watch.AddComponent<Camera>();
        c.FieldOfView = 55f;
        c.Depth = 3f;
        watch.SetActive(false);
        mission.smoothcamera = watch;
    }

    static void IntroShot(OffroadLevelLayout?[] layouts, LevelRoute?[] routes)
    {
        // The hub component sets the current index from "CurrentMission" as the scene wakes; that key names the mission.
        int index = Math.Clamp(Freewheel.Platform.Storage.Prefs.GetInt("CurrentMission"), 0, layouts.Length - 1);
        var l = layouts[index];
        if (l == null || routes[index] is not { } route) return;
        var origin = MissionOrigin(index);
        var first = route.points[0];
        var end = new Vector3(l.Finish.X, 0f, l.Finish.Z) + origin;
        var introCam = new GameObject("IntroCamera");
        introCam.Transform.Position = new Vector3(first.X, 0f, first.Y) + new Vector3(-18f, 16f, -14f);
        introCam.Transform.LookAt(Vector3.Lerp(new Vector3(first.X, 0f, first.Y), end, 0.35f));
        var cam = introCam.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.Depth = 2f;
        var intro = new GameObject("LevelIntro").AddComponent<LevelIntro>();
        intro.Cam = introCam;
        intro.delay = 5.5f;
    }
}
