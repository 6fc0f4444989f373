using System.Numerics;
using Freewheel.Content.Prefabs.Bicycle;
using Freewheel.Content.Prefabs.Rider;
using Freewheel.Content.Sounds;
using Freewheel.Game.BikeKit;
using Freewheel.Platform.Animation;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;
using static Freewheel.Content.Prefabs.Rider.RiderSkeleton;

namespace Freewheel.Content.Prefabs.Kit;

/// <summary>
/// The bike kit: a rigid body on two wheel colliders with its visual wheels, fork, swing arm and shock, the
/// crank with the pedals, and the rider on a balance pivot. Positions are in the bicycle's space with the
/// ground at y = 0 when it stands at rest.
/// </summary>
public static class BikeKitPrefab
{
    public const string RootName = "rigid_bike";
    public const int BikeLayer = 8;
    public const float WheelRadius = BicyclePrefab.WheelRadius;
    public const float SuspensionDistance = 0.2f;
    public static readonly Vector3 FrontAxle = BicyclePrefab.FrontAxle, RearAxle = BicyclePrefab.RearAxle;
    /// <summary>Height of the wheel colliders: the axle at rest plus half the suspension travel.</summary>
    public static readonly float ColliderHeight = WheelRadius + SuspensionDistance * 0.5f;
    /// <summary>
    /// The centre of mass sits below the ground in riding, so the bike rights itself and leans into turns; a
    /// crash lifts it above the wheels so the bike falls over.
    /// </summary>
    public const float NormalCoM = -0.45f, CoMWhenCrashed = 0.6f;
    static readonly Vector3 SwingPivot = new(0f, 0.36f, -0.02f);
    const float SwingRestAngle = -18f;

    /// <summary>Names the bicycle and ragdoll layers and keeps them apart; once per scene.</summary>
    public static void SetUpLayers() => BicyclePrefab.SetUpLayers();

    /// <summary>
    /// "gameScenario" with the input hub and the keyboard controls; with <paramref name="mobileControls"/> also the
    /// on-screen controls and the reverse panel. Build it before the bikes.
    /// </summary>
    public static GameObject BuildScenario(bool mobileControls = true)
    {
        var scenario = new GameObject(controlHub.ScenarioName);
        scenario.AddComponent<controlHub>();
        scenario.AddComponent<keyboardControls>();
        if (mobileControls) KitControlsPrefab.Build(scenario);
        return scenario;
    }

    /// <summary>A kit bike with its rider at a pose, heading <paramref name="yawDegrees"/>.</summary>
    /// <summary>How a kit bike looks: the roadster's parts in the bike's own colours (a showroom shows it the same).</summary>
    public static BicycleVariant Looks(KitBike bike) =>
        BicycleVariants.Roadster with { Name = "Kit" + bike.Name, FrameColour = bike.FrameColor, AccentColour = bike.AccentColor };

    public static GameObject Build(KitBike bike, Vector3 position, float yawDegrees, string name = RootName)
    {
        var variant = Looks(bike);
        var looks = new BicycleLooks(variant);

        var root = new GameObject(name) { Layer = BikeLayer, Tag = "Player" };
        root.Transform.SetPositionAndRotation(position, Rotation.Euler(0f, yawDegrees, 0f));
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = bike.Mass;
        // Pitch, yaw and roll inertia of the bike with its rider (the tricks' torques are tuned to them).
        rb.InertiaTensor = new Vector3(60f, 25f, 45f);
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.85f, 0.05f);
        box.Size = new Vector3(0.35f, 0.7f, 1.55f);
        box.Material = new PhysicMaterial(0.5f, 0.2f) { Name = "KitFrame" };

        var com = Part(root, "CoM", new Vector3(0f, NormalCoM, 0f));

        // Wheels: colliders with their visual wheels as first children.
        var front = Wheel(root, "coll_front_wheel", FrontAxle, bike, out var frontVisual, looks);
        var rear = Wheel(root, "coll_rear_wheel", RearAxle, bike, out var rearVisual, looks);
        // Front wheel force point a little above the ground keeps the bike from pitching on bumps.
        front.ForceAppPointDistance = 0.15f;
        rear.ForceAppPointDistance = 0.05f;

        looks.Frame(Part(root, "FrameMesh", Vector3.Zero));
        var bar = Part(root, "steeringWheel", BicyclePrefab.HandlebarPivot);
        looks.Handlebar(bar);
        var leftGrip = Part(bar, "LeftGrip", new Vector3(-0.27f, 0.02f, -0.03f));
        var rightGrip = Part(bar, "RightGrip", new Vector3(0.27f, 0.02f, -0.03f));

        // The lower fork rides on the front collider with the wheel; its legs reach from the axle up.
        var fork = Part(front.GameObject, "suspensionFront_down", new Vector3(0f, -SuspensionDistance * 0.5f - 0.15f, 0f));
        var legs = Part(fork, "ForkLegsHolder", new Vector3(0f, 0.15f, 0f));
        looks.Fork(legs, -0.001f);
        foreach (float side in new[] { -0.055f, 0.055f })
            BicycleLooks.Tube(legs, "ForkSlider", new Vector3(side, 0f, 0f), new Vector3(side, 0.38f, 0f), 0.02f, new Material("ForkSlider", variant.AccentColour));

        // Swing arm from the bottom bracket back to the rear axle, and the shock that follows it.
        var arm = Part(root, "rearPendulumn", SwingPivot);
        arm.Transform.LocalRotation = Rotation.Euler(SwingRestAngle, 0f, 0f);
        var armEnd = Vector3.Transform(RearAxle - SwingPivot, Quaternion.Inverse(arm.Transform.LocalRotation));
        var armMat = new Material("SwingArm", variant.FrameColour);
        foreach (float side in new[] { -0.06f, 0.06f })
            BicycleLooks.Tube(arm, "ArmTube", new Vector3(side, 0f, 0f), armEnd + new Vector3(side, 0f, 0f), 0.018f, armMat);
        var shockTarget = Part(arm, "ShockMount", armEnd * 0.45f + new Vector3(0f, 0.05f, 0f));
        var shock = Part(root, "RearShock", new Vector3(0f, 0.72f, -0.12f));
        var springHolder = Part(shock, "ammoSpring", Vector3.Zero);
        var springMesh = SceneryShape(springHolder, "SpringCoil", MeshFactory.Cylinder(0.035f, 0.28f, 8), new Material("Spring", new Color(0.95f, 0.80f, 0.10f)));
        springMesh.Transform.LocalPosition = new Vector3(0f, 0f, 0.14f);
        springMesh.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var ammo = shock.AddComponent<rear_suspensionAmmo>();
        ammo.target = shockTarget.Transform;
        ammo.ammoSpring = springHolder.Transform;
        ammo.pendulumAngle = arm.Transform;

        // Crank and pedals.
        var crank = Part(root, "bicycle_pedals", BicyclePrefab.BottomBracket);
        looks.Crank(crank);
        var pedalL = Part(crank, "pedalLeft", new Vector3(-BicyclePrefab.PedalSpread, -BicyclePrefab.CrankRadius, 0f));
        var pedalR = Part(crank, "pedalRight", new Vector3(BicyclePrefab.PedalSpread, BicyclePrefab.CrankRadius, 0f));
        looks.Pedal(pedalL);
        looks.Pedal(pedalR);

        // The rider sits on the balance pivot, which sways with the steering.
        var veloMan = Part(root, "veloMan", Vector3.Zero);
        var fakeJoint = Part(root, "fakeCharPhysJoint", Vector3.Zero);
        var rider = Part(veloMan, "char_anim", Vector3.Zero);
        var model = Part(rider, "root", Vector3.Zero);
        var bones = RiderSkeleton.Build(model.Transform, tagTracked: false);
        bones[Hips].LocalPosition = RiderPrefab.SeatedHips;
        RiderPrefab.ApplyPose(bones, RiderPoses.SeatedIdle());
        looks.Body(bones);
        var animator = rider.AddComponent<Animator>();
        animator.Graph = KitRiderAnimations.Graph();
        var footL = Part(pedalL, "LeftFootTarget", new Vector3(-0.02f, 0.07f, -0.05f));
        var footR = Part(pedalR, "RightFootTarget", new Vector3(0.02f, 0.07f, -0.05f));
        var camPoint = Part(root, "camPoint", new Vector3(0f, 1.2f, 8f));
        var ragdoll = RiderPrefab.Ragdoll(root, looks, "char_ragDoll", followAnimation: false);

        var logic = rider.AddComponent<biker_logic_mecanim>();
        logic.myAnimator = animator;
        logic.camPoint = camPoint.Transform;
        logic.lookPoint = camPoint.Transform;
        logic.distanceToPoi = 12f;
        logic.IK_rightHandTarget = rightGrip.Transform;
        logic.IK_leftHandTarget = leftGrip.Transform;
        logic.IK_rightLegTarget = footR.Transform;
        logic.IK_leftLegTarget = footL.Transform;
        logic.ragDoll = ragdoll;
        logic.fakeCharPhysJoint = fakeJoint.Transform;
        logic.bikeRideOn = root;
        logic.hips = bones[Hips].GameObject;

        // The mode follow cameras follow this point (it starts inactive; the camera wakes the chosen one).
        var camTarget = Part(root, "CameraTarget", new Vector3(0f, 1.0f, 0f));
        camTarget.SetActive(false);

        var code = root.AddComponent<bicycle_code>();
        code.coll_frontWheel = front;
        code.coll_rearWheel = rear;
        code.meshFrontWheel = frontVisual;
        code.meshRearWheel = rearVisual;
        code.crashAngle01 = 60f; code.crashAngle02 = 300f;
        code.crashAngle03 = 75f; code.crashAngle04 = 285f;
        code.CoM = com.Transform;
        code.normalCoM = NormalCoM;
        code.CoMWhenCrahsed = CoMWhenCrashed;
        code.rearPendulumn = arm.Transform;
        code.steeringWheel = bar.Transform;
        code.suspensionFront_down = fork.Transform;
        code.frontBrakePower = bike.FrontBrakePower;
        code.LegsPower = bike.LegsPower;
        code.airRes = bike.AirRes;
        code.pedals = crank;
        code.fullRestartPosition = position;
        code.fullRestartRotation = root.Transform.Rotation;

        var pedals = crank.AddComponent<pedalControls>();
        pedals.linkToBike = code;
        pedals.linkToRider = logic;
        pedals.pedalLeft = pedalL;
        pedals.pedalRight = pedalR;
        pedals.CoM = com.Transform;
        pedals.veloMan = veloMan.Transform;
        pedals.stuntBike = root.Transform;
        pedals.hopStrength = bike.HopStrength;
        code.linkToStunt = pedals;

        var sound = root.AddComponent<bike_sound>();
        sound.linkToBike = code;
        sound.skid = KitSounds.Skid;
        var marks = root.AddComponent<skidMarks>();
        marks.linkToBike = code;
        marks.skidMarkDecal = SkidDecalTemplate(root);
        return root;
    }

    static WheelCollider Wheel(GameObject root, string name, Vector3 axle, KitBike bike, out GameObject visual, BicycleLooks looks)
    {
        var holder = Part(root, name, new Vector3(0f, ColliderHeight, axle.Z));
        var w = holder.AddComponent<WheelCollider>();
        w.Radius = WheelRadius;
        w.SuspensionDistance = SuspensionDistance;
        w.SuspensionSpring = new JointSpring(30000f, 3000f, 0.5f);
        w.Mass = 8f;
        var fwd = WheelFrictionCurve.DefaultForward; fwd.Stiffness = bike.Grip; fwd.ExtremumValue = 1.4f; fwd.AsymptoteValue = 0.9f;
        var side = WheelFrictionCurve.DefaultSideways; side.Stiffness = bike.Grip; side.ExtremumValue = 1.5f; side.AsymptoteValue = 0.9f;
        w.ForwardFriction = fwd;
        w.SidewaysFriction = side;
        visual = Part(holder, name == "coll_front_wheel" ? "meshFrontWheel" : "meshRearWheel", new Vector3(0f, -SuspensionDistance * 0.5f, 0f));
        looks.Wheel(visual);
        return w;
    }

    /// <summary>The skid decal copied along a sliding tyre's track (inactive template).</summary>
    static GameObject SkidDecalTemplate(GameObject root)
    {
        var mat = new Material("SkidDecal", new Color(0.08f, 0.08f, 0.08f, 0.85f)) { Blend = BlendMode.Transparent, Unlit = true, DoubleSided = true };
        var decal = SceneryShape(Part(root, "skidMarkDecal", Vector3.Zero), "DecalQuad", MeshFactory.Box(new Vector3(0.14f, 0.004f, 0.4f)), mat).Transform.Parent!.GameObject;
        var fade = decal.AddComponent<skidMarksDestroy>();
        fade.skidMat = mat;
        decal.SetActive(false);
        return decal;
    }

    static GameObject SceneryShape(GameObject parent, string name, Mesh mesh, Material m)
    {
        var go = new GameObject(name, parent.Transform) { Layer = parent.Layer };
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = m;
        return go;
    }

    static GameObject Part(GameObject parent, string name, Vector3 local) => BicyclePrefab.Part(parent, name, local);
}
