using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Game;
using Freewheel.Game.BikeKit;
using Freewheel.Game.Levels;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Services;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The dirt levels, all thirty in one scene: the controller and its panels, the store's bikes each with its
/// checkpoint respawner, the cameras, rain and snow, the coin burst, and one level object per level file (its content
/// built when it is played).
/// </summary>
public static class Dirt_RoadMode
{
    public const int BuildIndex = 9;
    public const string Name = "Dirt_RoadMode";

    /// <summary>Levels stand on a grid this far apart, six to a row, so no two touch and none is far from the origin.</summary>
    public const float LevelSpacing = 800f;
    public const int LevelsPerRow = 6;

    public static Vector3 LevelOrigin(int level) =>
        new(((level - 1) % LevelsPerRow) * LevelSpacing, 0f, ((level - 1) / LevelsPerRow) * LevelSpacing);

    public static void Build(Scene scene)
    {
        var engine = Engine.RequireCurrent();
        // Checked before anything is built: a bad file is logged and left out, so the others still play.
        var layouts = DirtLevelFiles.Set.LoadPlayable();

        PhysicsWorld.Install(engine);
        var hub = DirtRiders.SetUp();

        var controllerObject = new GameObject("GameController");
        controllerObject.SetActive(false); // woken once wired
        var gui = controllerObject.AddComponent<Dirtgame_gui>();
        controllerObject.AddComponent<Freewheel.Game.Ghosts.GhostRun>();   // the best run rides along
        var falls = controllerObject.AddComponent<DirtFalls>();
        var panels = DirtLevelUi.Build(gui, DirtRiders.Count, DirtRiders.HintText, DirtRiders.RidingControls);
        gui.outsideControls = hub;
        DirtRiders.AutopilotRide(controllerObject, gui);

        var env = new GameObject("Env");
        env.SetActive(false);
        var sun = new GameObject("Sun", env.Transform);
        sun.Transform.Rotation = Rotation.Euler(52f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;
        gui.Env = env;

        // Finish camera: drawn over the follow camera once the finish switches it on.
        var finishCam = new GameObject("FinishCamera");
        var fc = finishCam.AddComponent<Camera>();
        fc.FieldOfView = 50f;
        fc.Depth = 1f;
        finishCam.AddComponent<FinishCamera>();
        finishCam.SetActive(false);

        // The riders, in the store's order: only the one chosen in the store is built (the controller switches it on).
        gui.Player = new GameObject?[DirtRiders.Count];
        var kits = new bicycle_code?[DirtRiders.Count];
        int chosen = Platform.Storage.Prefs.GetInt(Dirtgame_gui.SelectedRiderKey);
        for (int k = 0; k < DirtRiders.Count; k++)
        {
            if (k != chosen) continue;
            var rider = DirtRiders.Build(k);
            var p = rider.AddComponent<DirtPlayer>();
            p.GameWin = panels.Win;
            p.Cam = finishCam;
            p.Controls = panels.Controls;
            p.Player = rider;
            var respawn = rider.AddComponent<RespawnPlayer>();
            respawn.onReward.Add(gui.CoinParticlesActivate);
            respawn.onRespawn.Add(gui.Delay);
            gui.Player[k] = rider;
            // A crash on the track is not a fall off it: R (or the paid restart) stands the bike up where it lies.
            kits[k] = rider.GetComponent<bicycle_code>()!;
            DirtRiders.WireEnter(rider, gui.EnterExitButton[k], gui.EnterExitButtonDuplicate[k]);
            gui.EnterExitButton[k].OnClick.Add(() => panels.Hud.SetActive(true));
        }
        DirtRiders.Camera(gui.Player, kits);

        gui.Rain = Weather("Rain", RainDrops);
        gui.SnowParticle = Weather("SnowParticle", Snowflakes);
        gui.CoinParticles = CoinBurst();

        // Fail zones report a fall; a checkpoint gate needs nothing more than its tag, which the bike's respawner watches.
        var wiring = new TrackWiring(null, null, panels.Controls, null, _ => new GameObject("NoRival"))
        {
            FailZone = zone =>
            {
                // The controls stay: a first fall puts the bike straight back, a later one's offer covers them.
                zone.AddComponent<FailedTrigger>().onEnter.Add(falls.ReportFall);
            },
            Checkpoint = _ => { },
        };
        var levels = new GameObject?[layouts.Length];
        var spawns = new Transform?[layouts.Length];
        var finishes = new List<GameObject>();
        for (int i = 0; i < layouts.Length; i++)
        {
            if (layouts[i] is not { } l) continue;
            var built = OffroadTrackBuilder.BuildOnDemand(l, LevelOrigin(i + 1), wiring);
            Atmosphere(built.Root.AddComponent<LevelAtmosphere>(), l);
            levels[i] = built.Root;
            spawns[i] = built.Spawn;
            var finish = new GameObject("FinishPoint", built.Root.Transform);
            finish.Transform.LocalPosition = new Vector3(l.Finish.X, 0f, l.Finish.Z);
            finishes.Add(finish);
        }
        gui.GameLevels = levels!;
        gui.PlayerSpawn = spawns!;
        gui.FinishPoint = finishes.ToArray();

        controllerObject.SetActive(true);
        if (App.Autopilot) Autopilot.EnsureInstalled(engine);
    }

    /// <summary>The sky of a level: its palette's, greyed and closed in by rain, whitened by snow.</summary>
    static void Atmosphere(LevelAtmosphere look, OffroadLevelLayout l)
    {
        var pal = OffroadPalette.For(l.Palette);
        look.skyTop = pal.SkyTop;
        look.skyHorizon = pal.SkyHorizon;
        look.skyGround = pal.Hill;
        look.fog = pal.Fog;
        if (l.Weather == "rain")
        {
            look.skyTop = new Color(0.36f, 0.40f, 0.47f);
            look.skyHorizon = new Color(0.62f, 0.65f, 0.70f);
            look.fog = new Color(0.58f, 0.61f, 0.66f);
            look.fogStart = 25f;
            look.fogEnd = 220f;
        }
        else if (l.Weather == "snow")
        {
            // A heavy grey-blue sky: the white flakes read against it.
            look.skyTop = new Color(0.42f, 0.50f, 0.62f);
            look.skyHorizon = new Color(0.70f, 0.75f, 0.82f);
            look.fog = new Color(0.74f, 0.78f, 0.85f);
            look.fogStart = 30f;
            look.fogEnd = 240f;
        }
    }

    /// <summary>A weather effect over the viewer: drops or flakes from a wide box above, falling straight down.</summary>
    static GameObject Weather(string name, Action<ParticleSystem> style)
    {
        var go = new GameObject(name);
        go.AddComponent<EffectFollow>().height = 7f;
        var emitter = new GameObject(name + "Emitter", go.Transform);
        emitter.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f); // local +Z points down
        var ps = emitter.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(34f, 30f, 2f);
        ps.SimulationSpace = ParticleSpace.World;
        style(ps);
        go.SetActive(false);
        return go;
    }

    static void RainDrops(ParticleSystem ps)
    {
        // Fewer, longer drops: each is a quad the window draws on its own.
        ps.MaxParticles = 460;
        ps.EmissionRate = 410f;
        ps.StartLifetime = new ParticleRange(0.9f, 1.1f);
        ps.StartSpeed = new ParticleRange(13f, 16f);
        ps.StartSize = new ParticleRange(0.75f, 1.05f);
        ps.StartColor = new Color(0.85f, 0.9f, 1f, 0.9f);
        ps.EndColor = new Color(0.85f, 0.9f, 1f, 0.7f);
        ps.Material = new Material("RainDrop", Color.White, BlendMode.Transparent) { MainTexture = Streak(), Unlit = true };
    }

    static void Snowflakes(ParticleSystem ps)
    {
        ps.BoxSize = new Vector3(24f, 24f, 7f); // flakes start at every height, so the air is full at once
        ps.MaxParticles = 900;
        ps.EmissionRate = 190f;
        ps.StartLifetime = new ParticleRange(4f, 4.6f);
        ps.StartSpeed = new ParticleRange(1.8f, 2.6f);
        ps.StartSize = new ParticleRange(0.22f, 0.36f);
        ps.AngularSpeed = new ParticleRange(-60f, 60f);
        ps.StartColor = new Color(1f, 1f, 1f, 0.95f);
        ps.EndColor = new Color(1f, 1f, 1f, 0.7f);
        ps.Material = new Material("Snowflake", Color.White, BlendMode.Transparent) { Unlit = true };
    }

    /// <summary>A thin upright streak in a square, so a camera-facing particle reads as a falling drop.</summary>
    static Texture2D Streak()
    {
        var t = new Texture2D(32, 32) { Name = "RainStreak" };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float across = MathF.Max(0f, 1f - MathF.Abs(x - 15.5f) / 2.2f);
                float along = MathF.Sin(MathF.PI * (y + 0.5f) / 32f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, across * along));
            }
        t.Apply();
        return t;
    }

    /// <summary>Gold coins that spring up around the rider when a checkpoint pays.</summary>
    static GameObject CoinBurst()
    {
        var go = new GameObject("CoinParticles");
        var follow = go.AddComponent<EffectFollow>();
        follow.followRider = true;
        follow.height = 1.3f;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.4f;
        ps.Looping = false;
        ps.Duration = 0.25f;
        ps.EmissionRate = 240f;
        ps.MaxParticles = 80;
        ps.StartLifetime = new ParticleRange(0.5f, 0.6f);
        ps.StartSpeed = new ParticleRange(3f, 5f);
        ps.StartSize = new ParticleRange(0.18f, 0.28f);
        ps.GravityModifier = 0.8f;
        ps.StartColor = new Color(1f, 0.84f, 0.2f, 1f);
        ps.EndColor = new Color(1f, 0.65f, 0.1f, 0.4f);
        ps.SimulationSpace = ParticleSpace.World;
        ps.Material = new Material("Coin", Color.White, BlendMode.Additive) { Unlit = true };
        go.SetActive(false);
        return go;
    }
}
