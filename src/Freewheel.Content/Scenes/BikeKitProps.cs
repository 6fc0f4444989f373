/*
 * Places props at fixed offsets from one origin and wires up their behaviour. The drawbridge,
 * barrier, gate and brazier share a pattern: the moving or sounding part is built idle, and a
 * separate invisible trigger box on the road before it holds a reference to it. The spinners and
 * the water have no trigger, the horn is its own trigger, and the container pairs a solid collider
 * with an animator. CrowdFigure builds the onlookers, and a student component on each figure is
 * given the animation to play. BikeKitTrack.Build calls Build with a zero origin.
 */
using System.Numerics;
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Content.Prefabs.Rider;
using Freewheel.Content.Sounds;
using Freewheel.Game.Scenery;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;
using static Freewheel.Content.Prefabs.Rider.RiderSkeleton;
using static Freewheel.Content.Scenery.SceneryBuilder;

namespace Freewheel.Content.Scenes;

/// <summary>
/// The scenery props along the kit track's straight, each at a marked spot: spinners, drifting water across the
/// road, a ramp that lowers, a barrier that swings up and a gate that slides when the rider comes near, a
/// brazier that starts crackling, a horn trigger, a container that turns when bumped and a small crowd.
/// </summary>
public static class BikeKitProps
{
    /// <summary>
    /// Distances along Z from the origin given to Build. Trigger boxes are placed relative to
    /// these, so moving a prop moves its trigger too: the drawbridge at 55 is triggered at 47, the
    /// barrier at 72 at 63, the gate at 84 at 75 and the brazier at 94 at 91.
    /// </summary>
    public const float TurnstileZ = 12f, WheelZ = 18f, BillboardZ = 36f, HornZ = 30f, CrowdZ = 32f, DrawbridgeZ = 55f,
        BarrierZ = 72f, GateZ = 84f, BrazierZ = 94f, WaterZ = 104f, ContainerZ = 96f;

    /// <summary>The crowd's middle figure, the point of interest riders look at.</summary>
    public const string CrowdName = "Spectator";

    public static void Build(Vector3 origin)
    {
        var pole = new Material("PropPole", new Color(0.35f, 0.36f, 0.40f));
        var red = new Material("PropRed", new Color(0.90f, 0.20f, 0.18f));
        var yellow = new Material("PropYellow", new Color(0.98f, 0.80f, 0.15f));
        var blue = new Material("PropBlue", new Color(0.20f, 0.45f, 0.90f));
        var white = new Material("PropWhite", new Color(0.96f, 0.96f, 0.94f));

        // Spinners.
        var turnstile = Prop("Turnstile", MeshFactory.Cylinder(0.12f, 1.2f, 8), pole, origin + new Vector3(-5f, 0.6f, TurnstileZ));
        // The arms hang on a child of the post, and the rotating component goes on that child, so
        // the post itself is not turned.
        var cross = new GameObject("TurnstileArms", turnstile.Transform);
        cross.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        Prop("Arm", MeshFactory.Box(new Vector3(2.4f, 0.12f, 0.12f)), red, Vector3.Zero, parent: cross.Transform);
        Prop("Arm", MeshFactory.Box(new Vector3(0.12f, 0.12f, 2.4f)), yellow, Vector3.Zero, parent: cross.Transform);
        cross.AddComponent<ObjectRotaion>();

        Prop("WheelStand", MeshFactory.Box(new Vector3(0.3f, 3f, 0.3f)), pole, origin + new Vector3(6.5f, 1.5f, WheelZ));
        var wheel = new GameObject("SpinWheel");
        wheel.Transform.Position = origin + new Vector3(6.2f, 3f, WheelZ);
        // The spokes lie in the wheel's local XZ plane; this roll of 90 degrees about Z stands
        // that plane upright, with the axle along X.
        wheel.Transform.Rotation = Rotation.Euler(0f, 0f, 90f);
        var ring = Prop("Ring", MeshFactory.Torus(1.4f, 0.1f, 24, 6), blue, Vector3.Zero, parent: wheel.Transform);
        // A spoke is a full diameter long (2.8 = 2 x 1.4) and passes through the hub, so four of
        // them at 0, 45, 90 and 135 degrees look like eight.
        for (int i = 0; i < 4; i++) Prop("Spoke", MeshFactory.Box(new Vector3(0.08f, 0.08f, 2.8f)), white, Vector3.Zero, new Vector3(0f, i * 45f, 0f), parent: ring.Transform);
        wheel.AddComponent<PropsRotate>();

        Prop("BillboardPost", MeshFactory.Cylinder(0.1f, 2.4f, 8), pole, origin + new Vector3(-7f, 1.2f, BillboardZ));
        var board = new GameObject("Billboard");
        board.Transform.Position = origin + new Vector3(-7f, 2.9f, BillboardZ);
        Prop("Face", MeshFactory.Box(new Vector3(2.2f, 1.1f, 0.08f)), yellow, Vector3.Zero, parent: board.Transform);
        Prop("Stripe", MeshFactory.Box(new Vector3(2.0f, 0.25f, 0.1f)), red, Vector3.Zero, parent: board.Transform);
        board.AddComponent<CameraRotater>().speed = 45f;

        // Water across the road, its waves drifting.
        var water = Prop("Water", MeshFactory.Plane(7.5f, 6f, 6, 6), new Material("Water", new Color(0.55f, 0.80f, 1f, 0.8f)) { Blend = BlendMode.Transparent },
            origin + new Vector3(0f, 0.03f, WaterZ));
        var m = water.GetComponent<MeshRenderer>()!.Material;
        m.MainTexture = WaterTexture();
        m.MainTextureScale = new Vector2(3f, 3f);
        water.AddComponent<UVScroller_water>().scrollSpeed = 0.1f;

        // A drawbridge beside the road that lowers the first time the rider rides past.
        var bridge = new GameObject("Drawbridge");
        bridge.Transform.Position = origin + new Vector3(5f, 0f, DrawbridgeZ);
        var plank = Prop("Plank", MeshFactory.Box(new Vector3(2f, 0.15f, 4f)), new Material("Plank", new Color(0.70f, 0.50f, 0.30f)), Vector3.Zero, parent: bridge.Transform);
        // Matches the first key of the clip below, so the plank does not jump when the clip
        // starts. Change both together.
        plank.Transform.LocalRotation = Rotation.Euler(-70f, 0f, 0f);
        // The key track finds the plank by its child name "Plank". The plank falls 62 degrees in
        // 1.2 seconds, then settles the last 8 in 0.2 seconds.
        var lower = new AnimationClip("Lower").SetRotationKeys("Plank", (0f, new Vector3(-70f, 0f, 0f)), (1.2f, new Vector3(-8f, 0f, 0f)), (1.4f, new Vector3(0f, 0f, 0f)));
        bridge.AddComponent<ClipAnimation>().Clip = lower;
        // Keeps the bridge raised on load; the trigger object below is given the bridge to lower.
        bridge.GetComponent<ClipAnimation>()!.PlayAutomatically = false;
        var bridgeTrigger = Trigger("DrawbridgeTrigger", origin + new Vector3(0f, 1f, DrawbridgeZ - 8f), new Vector3(7f, 2f, 1f));
        bridgeTrigger.AddComponent<RampDownAnimatorControl>().rampDown = bridge;

        // A barrier arm that swings up when the rider comes near.
        Prop("BarrierPost", MeshFactory.Box(new Vector3(0.3f, 1.2f, 0.3f)), pole, origin + new Vector3(4.2f, 0.6f, BarrierZ));
        var arm = new GameObject("BarrierArm");
        arm.Transform.Position = origin + new Vector3(4.2f, 1.1f, BarrierZ);
        // Shifted by half its length (3.4 / 2 = 1.7), so the bar's end, not its middle, sits on
        // the pivot at the post. Turning the arm by -80 degrees about Z then lifts the far tip by
        // about 3.35.
        Prop("ArmBar", MeshFactory.Box(new Vector3(3.4f, 0.12f, 0.12f)), red, new Vector3(-1.7f, 0f, 0f), parent: arm.Transform);
        var swing = arm.AddComponent<RotationTween>();
        swing.From = Vector3.Zero; swing.To = new Vector3(0f, 0f, -80f); swing.Duration = 0.8f; swing.Ease = Ease.OutQuad;
        // Left disabled so that the arm does not swing on load; RotateProp on the trigger gets the
        // reference to this tween.
        swing.Enabled = false;
        Trigger("BarrierTrigger", origin + new Vector3(0f, 1f, BarrierZ - 9f), new Vector3(7f, 2f, 1f)).AddComponent<RotateProp>().obj = swing;

        // A gate panel that slides aside.
        var gate = Prop("GatePanel", MeshFactory.Box(new Vector3(3f, 1.6f, 0.15f)), blue, origin + new Vector3(-5.2f, 0.8f, GateZ));
        var slide = gate.AddComponent<PositionTween>();
        // Both ends are taken from where the gate was just placed, so they follow GateZ and the
        // origin. With a zero origin the panel slides from x -5.2 to -8.2, away from the road.
        slide.From = gate.Transform.LocalPosition; slide.To = gate.Transform.LocalPosition + new Vector3(-3f, 0f, 0f); slide.Duration = 1f;
        slide.Enabled = false;
        Trigger("GateTrigger", origin + new Vector3(0f, 1f, GateZ - 9f), new Vector3(7f, 2f, 1f)).AddComponent<ObjectTween>().obj = slide;

        // A brazier that starts crackling as the rider passes.
        var brazier = Prop("Brazier", MeshFactory.Cylinder(0.45f, 0.8f, 10), pole, origin + new Vector3(-4.5f, 0.4f, BrazierZ));
        Prop("Flame", MeshFactory.Cone(0.35f, 0.9f, 8), new Material("Flame", new Color(1f, 0.55f, 0.1f)) { Unlit = true }, new Vector3(0f, 0.85f, 0f), parent: brazier.Transform);
        var crackle = brazier.AddComponent<AudioSource>();
        crackle.Clip = KitSounds.Fire; crackle.PlayOnEnable = true; crackle.Loop = true; crackle.SpatialBlend = 1f;
        // With PlayOnEnable set, enabling the source is what starts the loop, so it has to stay
        // disabled until the rider arrives.
        crackle.Enabled = false;
        Trigger("BrazierTrigger", origin + new Vector3(0f, 1f, BrazierZ - 3f), new Vector3(7f, 2f, 1f)).AddComponent<Fire_Sound>().obj = crackle;

        // A horn that sounds once for a rider (tag "Player") crossing the line.
        var horn = Trigger("HornTrigger", origin + new Vector3(0f, 1f, HornZ), new Vector3(7f, 2f, 0.6f));
        // The parent's centre is 1 above the ground, so -0.985 puts this strip's centre at 0.015
        // and its underside at 0.01, level with the top of the track's dirt strip.
        Prop("HornLine", MeshFactory.Box(new Vector3(7f, 0.01f, 0.3f)), white, new Vector3(0f, -0.985f, 0f), parent: horn.Transform);
        var hornSound = horn.AddComponent<AudioSource>();
        hornSound.Clip = KitSounds.Horn; hornSound.PlayOnEnable = false;
        horn.AddComponent<SoundsEffect>().PlaySound = hornSound;

        // A container on the slalom lane's end that turns when bumped.
        var container = new GameObject("Container");
        container.Transform.Position = origin + new Vector3(24f, 0f, ContainerZ);
        var body = Prop("ContainerBox", MeshFactory.Box(new Vector3(2.4f, 2.4f, 5f)), new Material("ContainerRed", new Color(0.75f, 0.22f, 0.15f)), new Vector3(0f, 1.2f, 0f), parent: container.Transform);
        // The collider belongs to the holder, while the clips turn only the child "ContainerBox".
        // The visible box therefore rotates and the solid shape stays where it is, on the same
        // object as the control component. The centre set below repeats the child's 1.2 offset so
        // that the two line up at rest.
        container.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 2.4f, 5f);
        container.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 1.2f, 0f);
        var graph = new AnimatorGraph().AddBool("IsRotate");
        var layer = graph.AddLayer("Base");
        layer.DefaultState = "Still";
        layer.AddState("Still", new AnimationClip("Still", true).SetRotationKeys("ContainerBox", (0f, Vector3.Zero), (1f, Vector3.Zero)))
            .AddTransition("Rotate").When("IsRotate").Over(0.2f);
        // A full turn takes 4 seconds, 90 degrees a second, and 360 is the same orientation as 0,
        // so the loop has no visible seam. No transition leads out of this state, so the graph
        // does not return to "Still" by itself.
        layer.AddState("Rotate", new AnimationClip("Rotate", true).SetRotationKeys("ContainerBox", (0f, Vector3.Zero), (2f, new Vector3(0f, 180f, 0f)), (4f, new Vector3(0f, 360f, 0f))));
        container.AddComponent<Animator>().Graph = graph;
        container.AddComponent<ContainerRotateAnimationControl>();
        _ = body;

        // The crowd beside the horn line.
        var looks = new BicycleLooks(BicycleVariants.Trail);
        var choices = new[] { AnimationToPlay.clap, AnimationToPlay.victory, AnimationToPlay.talk, AnimationToPlay.idle };
        // Staggers the figures in two rows: x -4.5 for even and -5.4 for odd indexes, with z
        // growing by 1.1 from 32 to 35.3.
        for (int i = 0; i < choices.Length; i++) CrowdFigure(looks, origin + new Vector3(-4.5f - (i % 2) * 0.9f, 0f, CrowdZ + i * 1.1f), choices[i]);
    }

    /// <summary>
    /// Makes a box with a collider and no mesh, so it is invisible, and IsTrigger lets the rider
    /// pass through it. Callers use a height of 2 centred at y 1, which reaches from the ground to
    /// 2, and a width of 7, the width of the track's straight.
    /// </summary>
    static GameObject Trigger(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    static void CrowdFigure(BicycleLooks looks, Vector3 at, AnimationToPlay choice)
    {
        // The figures share this name, so a lookup by CrowdName, as BikeKitTrack does for the
        // rider's point of interest, returns one of them and cannot tell them apart.
        var figure = new GameObject(CrowdName);
        figure.Transform.Position = at;
        // The crowd stands on the negative X side of the road, so a yaw of 90 degrees turns the
        // figures towards it.
        figure.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        var bones = RiderSkeleton.Build(figure.Transform, tagTracked: false);
        RiderPrefab.ApplyPose(bones, RiderPoses.Standing());
        looks.Body(bones);
        var stand = RiderPoses.Standing();
        // The poses below start from the standing pose and set only the bones that differ; bones
        // not listed keep their standing angles.
        var talk = RiderPoses.With(RiderPoses.Standing(), p => { p[RightArm] = new(-40f, 0f, 30f); p[RightForeArm] = new(-60f, 0f, 0f); p[Head] = new(-4f, 15f, 0f); });
        var clapOpen = RiderPoses.With(RiderPoses.Standing(), p => { p[LeftArm] = new(-70f, -30f, -10f); p[RightArm] = new(-70f, 30f, 10f); p[LeftForeArm] = new(-50f, 0f, 0f); p[RightForeArm] = new(-50f, 0f, 0f); });
        var clapShut = RiderPoses.With(RiderPoses.Standing(), p => { p[LeftArm] = new(-75f, 10f, -10f); p[RightArm] = new(-75f, -10f, 10f); p[LeftForeArm] = new(-60f, 0f, 0f); p[RightForeArm] = new(-60f, 0f, 0f); });
        var armsUp = RiderPoses.With(RiderPoses.Standing(), p => { p[LeftArm] = new(0f, 0f, -160f); p[RightArm] = new(0f, 0f, 160f); });
        var graph = new AnimatorGraph();
        var layer = graph.AddLayer("Base");
        layer.DefaultState = "idle";
        // In these four looping clips the first and last keys use the same pose, so the repeat
        // does not jerk. The key times set the pace: a clap takes 0.36 seconds, an idle sway 3.
        layer.AddState("idle", RiderPoses.Clip("idle", true, (0f, stand), (1.5f, RiderPoses.With(RiderPoses.Standing(), p => p[Head] = new(-4f, 10f, 0f))), (3f, stand)));
        layer.AddState("talk", RiderPoses.Clip("talk", true, (0f, stand), (0.4f, talk), (0.9f, stand)));
        layer.AddState("clap", RiderPoses.Clip("clap", true, (0f, clapOpen), (0.18f, clapShut), (0.36f, clapOpen)));
        layer.AddState("victory", RiderPoses.Clip("victory", true, (0f, armsUp), (0.5f, RiderPoses.With(armsUp, p => p[Spine] = new(-8f, 0f, 0f))), (1f, armsUp)));
        figure.AddComponent<Animator>().Graph = graph;
        // The graph has no transitions, so a figure would stay in "idle" unless code picks another
        // state. The state names are spelt like the AnimationToPlay members used in Build; keep
        // them in step.
        figure.AddComponent<student>().SelectAnim = choice;
    }

    /// <summary>Soft blue bands with light crests, tiled over the water.</summary>
    static Texture2D WaterTexture()
    {
        const int size = 64;
        var tex = new Texture2D(size, size) { Name = "WaterWaves" };
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The inner sine bends the bands by up to 6 rows. The outer one repeats about
                // every 21 rows, giving roughly three bands in 64, and is scaled to run from 0 to
                // 1.
                float w = 0.5f + 0.5f * MathF.Sin((y + 6f * MathF.Sin(x * 0.2f)) * 0.3f);
                // Cubing keeps the crests narrow: a mid value of 0.5 becomes 0.125, still close to
                // the dark blue, and only values near 1 turn light.
                pixels[y * size + x] = Color.Lerp(new Color(0.15f, 0.45f, 0.85f), new Color(0.85f, 0.95f, 1f), w * w * w);
            }
        tex.SetPixels(pixels);
        tex.Apply();
        return tex;
    }
}
