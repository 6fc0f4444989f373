using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Content.Prefabs.Motorcycle;
using Freewheel.Content.Scenes.Kit;
using Freewheel.Game;
using Freewheel.Game.Levels;
using Freewheel.Game.Motorcycle;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Services;
using Freewheel.Platform.UI;
using static Freewheel.Content.Scenery.SceneryBuilder;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The side-view motorcycle levels, all in one scene: one level object per level file (its course, gates,
/// finish, opening shot, machine and the machine's template for the gates, built when the level is played), the
/// level controller, the shared dialogs, the side camera and the riding interface. The controller wakes the stored
/// level.
/// </summary>
public static class Motorcycle_Mode
{
    public const int BuildIndex = 15;
    public const string Name = "Motorcycle_Mode";

    public static void Build(Scene scene)
    {
        var engine = Engine.RequireCurrent();
        // Checked before anything is built: a bad file is logged and left out, so the others still play.
        var layouts = MotorcycleLevelFiles.Set.LoadPlayable();

        PhysicsWorld.Install(engine);
        MotorcyclePrefab.SetUpLayers();

        var controllerObject = new GameObject("MotorcycleLevelController");
        controllerObject.SetActive(false); // woken once wired
        var controller = controllerObject.AddComponent<MotorcycleLevelController>();
        controllerObject.AddComponent<Freewheel.Game.Ghosts.GhostRun>();   // the best run rides along

        var ui = LevelDialogsUi.Build(null, "MOTORCYCLE", _ => new LevelDialogsUi.LevelFlow("Level complete!", "Crashed!",
            new LevelDialogsUi.FlowButton("NextLevel", "NEXT LEVEL", controller.NextLevel),
            new LevelDialogsUi.FlowButton("LevelMenu", "LEVELS", controller.LevelMenu),
            new LevelDialogsUi.FlowButton("LastGate", "LAST GATE", controller.LastGate)));
        ui.Dialogs.opensNextMission = false;
        controller.lastGateButton = FindIn(ui.Dialogs.failedPanel!, "LastGate");
        controller.RunTimer.ResultLabel = FindIn(ui.Dialogs.successPanel!, "RunTime")?.GetComponent<Label>();
        var hud = Hud(ui, controller);
        MotorcycleCourse.Objectives();

        var levels = new GameObject?[layouts.Length];
        var names = new string[layouts.Length];
        for (int i = 0; i < layouts.Length; i++)
        {
            if (layouts[i] is not { } l) continue;
            names[i] = l.Name;
            var pal = OffroadPalette.For(l.Palette);
            levels[i] = BuildLevel(new MotorcycleCourse(pal.Dirt, pal.Grass), l, ui, hud, controller);
            var look = levels[i]!.AddComponent<LevelAtmosphere>();
            look.skyTop = pal.SkyTop;
            look.skyHorizon = pal.SkyHorizon;
            look.skyGround = pal.Hill;
            look.fog = pal.Fog;
            // Seen from the side and, in the opening shot, from far off: the fog only softens the distance.
            look.fogStart = 250f;
            look.fogEnd = 1600f;
        }
        var course = new MotorcycleCourse();
        controller.GameLevels = levels;
        controller.LevelNames = names;

        // Further back than on the proving ground, so the next gap or loop is in view in time.
        var cam = course.Camera(new Vector3(2f, 0f, 0f), distance: 15f);
        if (cam.GetComponent<CameraFollow2D>() is { } follow) { follow.rise = 1.6f; follow.maxLead = 7f; }
        cam.BackgroundColor = new Color(0.55f, 0.75f, 0.95f);
        Sun(elevation: 55f, heading: -20f);

        var start = ui.Manager.PlayButton!.Transform.Find("StartGame")!.GetComponent<Button>()!;
        start.OnClick.Add(controller.BeginRide);
        controllerObject.SetActive(true);
        if (App.Autopilot)
        {
            ui.Manager.PlayButton.AddComponent<PressWhenShown>().button = start;
            MotorcycleAutopilot.EnsureInstalled(engine);
        }
    }

    static GameObject? FindIn(GameObject root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            if (t.GameObject.Name == name) return t.GameObject;
        return null;
    }

    /// <summary>The labels of the ride: the trick score, the level and its clock, and the win and crash texts.</summary>
    static Label Hud(LevelDialogsUi.Result ui, MotorcycleLevelController controller)
    {
        var h = ui.Hud.Transform;
        var score = UiFactory.Label("ScoreText", h, new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(360f, 48f), "SCORE : 0",
            30f, TextAlignment.MiddleLeft, Color.White, bold: true);
        var pill = MenuKit.Box(h, "ClockPill", MenuKit.Top, new Vector2(0f, -44f), new Vector2(220f, 60f), new Color(0f, 0f, 0f, 0.35f), 30f);
        controller.timeLabel = MenuKit.Text(pill.Transform, "RunClock", "0:00.0", 34f, Color.White, MenuKit.Center, Vector2.Zero, new Vector2(220f, 60f), bold: true);
        controller.levelLabel = MenuKit.Text(h, "LevelName", "", 24f, Color.White, MenuKit.Top, new Vector2(0f, -96f), new Vector2(700f, 34f), bold: true);
        UiFactory.Label("win text", ui.Overlay, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(900f, 200f), "", 34f, TextAlignment.MiddleCenter, Color.White, bold: true);
        UiFactory.Label("crash text", ui.Overlay, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(900f, 140f), "", 30f, TextAlignment.MiddleCenter, Color.White, bold: true);
        return score;
    }

    /// <summary>How far the land reaches past either end of a course.</summary>
    const float LandBeyond = 60f;

    /// <summary>
    /// One level: its root (switched off) with the route now; its ground from the course's profile, the gates and
    /// finish, the opening shot and the machine when the level is first played.
    /// </summary>
    static GameObject BuildLevel(MotorcycleCourse course, OffroadLevelLayout l, LevelDialogsUi.Result ui, Label score, MotorcycleLevelController controller)
    {
        string tag = "Level" + l.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var root = new GameObject(tag);
        root.SetActive(false);
        var route = root.AddComponent<LevelRoute>();
        route.points = l.Route.ToArray();
        route.speeds = l.RouteSpeeds.ToArray();
        LevelContent.Defer(root, () => BuildContent(course, l, root, tag, ui, score, controller));
        return root;
    }

    static void BuildContent(MotorcycleCourse course, OffroadLevelLayout l, GameObject root, string tag, LevelDialogsUi.Result ui, Label score, MotorcycleLevelController controller)
    {
        course.Parent = root.Transform;
        var profile = new SideCourseProfile(l.Course!);
        int k = 0;
        foreach (var g in profile.Ground) course.Slab(tag + "Ground" + k++, g.From, g.To);
        // Land runs on before the start and past the end wall, so no shot of the course shows its edge.
        var land = new List<SideCourseProfile.GroundLine>(profile.Ground);
        if (profile.Ground.Count > 0)
        {
            var first = profile.Ground[0].From;
            var last = profile.Ground[^1].To;
            var lead = new SideCourseProfile.GroundLine(first - new Vector2(LandBeyond, 0f), first, -1);
            var tail = new SideCourseProfile.GroundLine(last, last + new Vector2(LandBeyond, 0f), -1);
            course.Slab(tag + "LeadIn", lead.From, lead.To);
            course.Slab(tag + "RunOut", tail.From, tail.To);
            land.Insert(0, lead);
            land.Add(tail);
        }
        course.Earth(tag + "Earth", land);
        foreach (var p in profile.Pits) course.Pit(tag + "Pit" + p.Piece, p.X0, p.X1, p.GroundY, SideCourseProfile.PitDepth);
        foreach (var ring in profile.Loops) course.Loop(tag + "Loop" + ring.Piece, ring.Centre, ring.Radius);
        foreach (var s in profile.SeeSaws)
        {
            float groundY = profile.GroundAt(s.Pivot.X - s.Length * 0.5f - 0.5f) ?? 0f;
            course.SeeSaw(tag + "SeeSaw" + s.Piece, s.Pivot, s.Length, s.TiltDegrees, groundY);
        }
        // The end of the course: a wall the machine cannot ride off.
        float endY = profile.GroundAt(profile.Length) ?? 0f;
        course.Slab(tag + "EndWall", new Vector2(profile.Length, endY), new Vector2(profile.Length, endY + 6f));

        float spawnY = profile.GroundAt(l.Spawn.X) ?? 0f;
        // The win text offers the next level, or the first after the last one.
        string next = l.Level < MotorcycleLevelController.LevelCount ? Name : "";
        Machine(new Vector3(l.Spawn.X, spawnY + 0.02f, 0f), MotorcyclePrefab.RootName, root, score, controller, next);
        var template = Machine(new Vector3(l.Spawn.X, spawnY + 0.02f, 0f), MotorcyclePrefab.RootName + "Template", root, score, controller, next);
        template.GameObject.SetActive(false);

        for (int i = 0; i < l.Checkpoints.Count; i++)
        {
            float x = l.Checkpoints[i].X;
            course.CheckpointGate(tag + "Gate" + (i + 1), x, template.GameObject, profile.GroundAt(x) ?? 0f);
        }
        // The gate locks the wheel of whichever machine rides (a gate may have re-created it).
        course.FinishGate(tag + "Finish", l.Finish.X, profile.GroundAt(l.Finish.X) ?? 0f);

        Intro(root, tag, l, profile, ui);
        course.Parent = null;
    }

    static Motorcycle_Controller Machine(Vector3 at, string name, GameObject root, Label score, MotorcycleLevelController controller, string nextScene)
    {
        var moto = MotorcyclePrefab.Build(at, name: name);
        moto.groundedWeightFactor = 160f;
        moto.inAirRotationSpeed = 30f;
        moto.scoreText = score;
        moto.Transform.SetParent(root.Transform, true);
        var body = moto.GetComponentInChildren<BodyTrigger>(true)!;
        body.nextScene = nextScene;
        // Space after the win moves on as the next button does: the level number is stored first.
        body.onNext.Add(controller.NextLevel);
        return moto;
    }

    /// <summary>The opening shot: the whole course from afar with the level's name, then the play button.</summary>
    static void Intro(GameObject root, string tag, OffroadLevelLayout l, SideCourseProfile profile, LevelDialogsUi.Result ui)
    {
        var camObject = new GameObject(tag + "IntroCamera", root.Transform);
        float span = MathF.Max(60f, profile.Length + 20f);
        float mid = (profile.LowestY + profile.HighestY) * 0.5f;
        camObject.Transform.Position = new Vector3(profile.Length * 0.5f, mid + 8f, -span * 0.62f);
        camObject.Transform.LookAt(new Vector3(profile.Length * 0.5f, mid, 0f));
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Depth = 2f;
        cam.FarClipPlane = span * 2f + 100f;
        cam.BackgroundColor = new Color(0.55f, 0.75f, 0.95f);

        var banner = MenuKit.Group(ui.Overlay, tag + "IntroBanner", active: false);
        var b = banner.Transform;
        MenuKit.Box(b, "Strip", MenuKit.Center, new Vector2(0f, 120f), new Vector2(760f, 150f), new Color(0f, 0f, 0f, 0.45f), 24f);
        MenuKit.Text(b, "Number", "LEVEL " + l.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), 30f, MenuKit.Gold,
            MenuKit.Center, new Vector2(0f, 160f), new Vector2(700f, 44f), bold: true);
        MenuKit.Text(b, "Title", l.Name, 56f, Color.White, MenuKit.Center, new Vector2(0f, 105f), new Vector2(740f, 70f), bold: true);

        var introObject = new GameObject(tag + "LevelIntro", root.Transform);
        var intro = introObject.AddComponent<LevelIntro>();
        intro.Cam = camObject;
        intro.ToEnable.Add(banner);
        intro.delay = 2.5f;
    }
}
