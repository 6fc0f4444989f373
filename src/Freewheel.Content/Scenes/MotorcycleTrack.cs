/*
 * Registers three scenes that share one course and differ only in where the machine starts and how
 * far it is rolled. Build lays the ground from left to right through a MotorcycleCourse, then adds
 * the machine, an inactive template for the checkpoint, the gates, the interface, the camera and
 * the sun. Positions come from the constants, so each slab has to begin where the last one ends,
 * except at the gap.
 */
using System.Numerics;
using Freewheel.Content.Prefabs.Motorcycle;
using Freewheel.Game.Motorcycle;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;
using Freewheel.Platform.UI;
using static Freewheel.Content.Scenery.SceneryBuilder;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The motorcycle's proving ground, seen from the side: a flat run, a hill, a checkpoint gate, a gap, a loop and
/// the finish gate. A second start drops the machine from high above the flat run, for turns in the air.
/// </summary>
public static class MotorcycleTrack
{
    public const int BuildIndex = 50;
    public const string Name = "MotorcycleTrack";
    public const string SkyName = Name + "Sky";
    /// <summary>The machine upside down just above the flat run: it lands on its rider.</summary>
    public const string UpsideDownName = Name + "UpsideDown";

    public static readonly Vector3 Start = new(0f, 0.02f, 0f);
    public static readonly Vector3 SkyStart = new(20f, 60f, 0f);
    /// <summary>
    /// The hill spans 32 units from HillFrom, here 70 to 102. The gate at 112 is placed at ground
    /// height 0, so HillFrom can't pass 80 without the slope reaching it.
    /// </summary>
    public const float HillFrom = 70f, HillTop = 3f;
    public const float GateX = 112f;
    public const float GapFrom = 128f, GapTo = 140f;
    public const float LoopX = 190f, LoopRadius = 4.5f;
    public const float FinishX = 230f;

    public static void Register(SceneRegistry registry)
    {
        // The scenes take build indices 50, 51 and 52, so all three must stay free of other
        // scenes.
        registry.Add(BuildIndex, Name, s => Build(s, Start));
        registry.Add(BuildIndex + 1, SkyName, s => Build(s, SkyStart));
        registry.Add(BuildIndex + 2, UpsideDownName, s => Build(s, new Vector3(10f, 2.4f, 0f), roll: 180f));
    }

    public static void Build(Scene scene, Vector3 start, float roll = 0f)
    {
        PhysicsWorld.Install(Engine.RequireCurrent());
        MotorcyclePrefab.SetUpLayers();
        var course = new MotorcycleCourse();

        course.Slab("Run", new Vector2(-30f, 0f), new Vector2(HillFrom, 0f));
        course.Slab("HillUp", new Vector2(HillFrom, 0f), new Vector2(HillFrom + 12f, HillTop));
        course.Slab("HillTop", new Vector2(HillFrom + 12f, HillTop), new Vector2(HillFrom + 18f, HillTop));
        course.Slab("HillDown", new Vector2(HillFrom + 18f, HillTop), new Vector2(HillFrom + 32f, 0f));
        course.Slab("ToGap", new Vector2(HillFrom + 32f, 0f), new Vector2(GapFrom - 8f, 0f));
        course.Slab("Kicker", new Vector2(GapFrom - 8f, 0f), new Vector2(GapFrom, 1.8f));
        course.Slab("Landing", new Vector2(GapTo, 1.2f), new Vector2(GapTo + 10f, 0f));
        course.Slab("GapFloor", new Vector2(GapFrom, -6f), new Vector2(GapTo, -6f));
        course.Slab("ToLoop", new Vector2(GapTo + 10f, 0f), new Vector2(LoopX + 30f, 0f));
        // Centre height equals the radius, which puts the loop's lowest point at 0. Loop leaves
        // out its bottom segments, so the ToLoop slab must run beneath it.
        course.Loop("Loop", new Vector2(LoopX, LoopRadius), LoopRadius);
        course.Slab("ToFinish", new Vector2(LoopX + 30f, 0f), new Vector2(FinishX + 120f, 0f));
        // Drawn upwards, the slab's top side turns to face -x, towards the oncoming machine.
        course.Slab("EndWall", new Vector2(FinishX + 120f, 0f), new Vector2(FinishX + 120f, 6f));

        var moto = MotorcyclePrefab.Build(start);
        moto.Transform.Rotation = Rotation.Euler(0f, 0f, roll);
        moto.groundedWeightFactor = 160f;
        moto.inAirRotationSpeed = 30f;
        // The tuning repeats the live machine's values and must change with them; roll is not
        // applied here.
        var template = MotorcyclePrefab.Build(start, name: MotorcyclePrefab.RootName + "Template");
        template.groundedWeightFactor = 160f;
        template.inAirRotationSpeed = 30f;
        template.GameObject.SetActive(false);

        course.CheckpointGate("Gate1", GateX, template.GameObject);
        course.FinishGate("Finish", FinishX);
        MotorcycleCourse.Objectives();
        MotorcycleCourse.Hud(moto, null);
        course.Camera(start);
        Sun(elevation: 55f, heading: -20f);
    }
}
