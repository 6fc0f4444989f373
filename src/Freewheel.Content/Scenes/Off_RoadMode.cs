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
/// The off-road levels, all ten in one scene: the controller and its panels, the four rider-and-bicycle
/// objects of the store's bikes, the chase and finish cameras, and one level object per level file (its content built
/// when it is played).
/// </summary>
public static class Off_RoadMode
{
    public const int BuildIndex = 5;
    public const string Name = "Off_RoadMode";

    /// <summary>Levels stand this far apart along x, so no two ever touch.</summary>
    public const float LevelSpacing = 800f;

    public static Vector3 LevelOrigin(int level) => new((level - 1) * LevelSpacing, 0f, 0f);

    public static void Build(Scene scene)
    {
        var engine = Engine.RequireCurrent();
        // Checked before anything is built: a bad file is logged and left out, so the others still play.
        var layouts = OffroadLevelFiles.Set.LoadPlayable();

        PhysicsWorld.Install(engine);
        BicyclePrefab.SetUpLayers();

        var controllerObject = new GameObject("GameController");
        var gui = controllerObject.AddComponent<game_gui>();
        controllerObject.AddComponent<Freewheel.Game.Ghosts.GhostRun>();   // the best run rides along
        var respawn = controllerObject.AddComponent<TrackRespawn>();
        var panels = OffroadLevelUi.Build(gui, respawn);
        respawn.hud = panels.Hud;
        respawn.Controls = panels.Controls;

        var env = new GameObject("Env");
        env.SetActive(false);
        var sun = new GameObject("Sun", env.Transform);
        sun.Transform.Rotation = Rotation.Euler(52f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;
        gui.Env = env;

        // Finish camera: drawn over the chase camera once the finish switches it on.
        var finishCam = new GameObject("FinishCamera");
        var fc = finishCam.AddComponent<Camera>();
        fc.FieldOfView = 50f;
        fc.Depth = 1f;
        finishCam.AddComponent<FinishCamera>();
        finishCam.SetActive(false);

        // The riders, in the store's order: only the one chosen in the store is built (the controller switches it on).
        gui.Player = new GameObject?[4];
        int chosen = Platform.Storage.Prefs.GetInt(game_gui.SelectedRiderKey);
        for (int k = 0; k < 4; k++)
        {
            if (k != chosen) continue;
            var rider = BicyclePrefab.Build(BicycleVariants.All[k % BicycleVariants.All.Count], Vector3.Zero, 0f, riderOnBike: false, name: "Rider" + k);
            rider.Tag = "Red"; // the track's triggers know the rider by this tag
            var p = rider.AddComponent<Player>();
            p.GameWin = panels.Win;
            p.Cam = finishCam;
            p.Controls = panels.Controls;
            rider.SetActive(false);
            gui.Player[k] = rider;

            var anim = rider.GetComponentInChildren<CyclistAnimController>(true);
            var enter = gui.EnterExitButton[k];
            var dup = gui.EnterExitButtonDuplicate[k].GetComponent<Platform.UI.Button>()!;
            if (anim != null)
            {
                enter.OnClick.Add(anim.EnterExit);
                dup.OnClick.Add(anim.EnterExit);
            }
            enter.OnClick.Add(() => panels.Hud.SetActive(true));
        }

        // The camera follows the chosen rider, and turns to the thrown rider after a crash.
        ChaseCameraPrefab.Build(new Vector3(0f, 2.2f, -5f), distance: 4.6f, height: 1.9f).AddComponent<TPSCamSwitch>().followActiveRider = true;

        var wiring = new TrackWiring(gui, respawn, panels.Controls, panels.GameFail,
            colour => DisplayBikeModel.Create("RivalBike", colour, colour));
        var levels = new GameObject?[layouts.Length];
        var spawns = new Transform?[layouts.Length];
        for (int i = 0; i < layouts.Length; i++)
        {
            if (layouts[i] is not { } layout) continue;
            // The rivals come with the level's content, when the level is first played.
            var built = OffroadTrackBuilder.BuildOnDemand(layout, LevelOrigin(i + 1), wiring, rivals => gui.AIBicycles = [.. gui.AIBicycles, .. rivals]);
            var look = built.Root.AddComponent<LevelAtmosphere>();
            var pal = OffroadPalette.For(layout.Palette);
            look.skyTop = pal.SkyTop;
            look.skyHorizon = pal.SkyHorizon;
            look.skyGround = pal.Hill;
            look.fog = pal.Fog;
            levels[i] = built.Root;
            spawns[i] = built.Spawn;
        }
        gui.GameLevels = levels!;
        gui.PlayerSpawn = spawns!;

        if (App.Autopilot) Autopilot.EnsureInstalled(engine);
    }
}
