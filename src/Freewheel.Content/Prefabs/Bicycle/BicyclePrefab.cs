using System.Numerics;
using Freewheel.Content.Prefabs.Rider;
using Freewheel.Game.Riding;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;

namespace Freewheel.Content.Prefabs.Bicycle;

/// <summary>
/// The rider-and-bicycle object: the frame body with its box collider and controller, two physics wheels
/// on configurable joints, the visible parts the controller poses, and the rider.
/// </summary>
public static class BicyclePrefab
{
    public const float WheelRadius = 0.34f;
    public static readonly Vector3 RearAxle = new(0f, WheelRadius, -0.52f);
    public static readonly Vector3 FrontAxle = new(0f, WheelRadius, 0.52f);
    public static readonly Vector3 BottomBracket = new(0f, 0.31f, 0.02f);
    public static readonly Vector3 SeatTop = new(0f, 0.93f, -0.24f);
    public static readonly Vector3 HeadTop = new(0f, 0.95f, 0.48f);
    public static readonly Vector3 HandlebarPivot = new(0f, 1.02f, 0.46f);
    public const float CrankRadius = 0.17f;
    public const float PedalSpread = 0.13f;

    public static readonly Vector3 FrameBoxCentre = new(0f, 0.85f, 0f);
    public static readonly Vector3 FrameBoxSize = new(0.32f, 0.6f, 1.8f);

    public const string RootName = "Bicycle";

    /// <summary>The frame's angular drag on the ground, in the air and for a moment after touching down.</summary>
    public const float GroundAngularDrag = 2f, AirAngularDrag = 6f, LandingAngularDrag = 10f, LandingSettleSeconds = 0.6f;

    /// <summary>Names the layers the bicycle and the ragdoll live on and keeps them apart.</summary>
    public static void SetUpLayers()
    {
        Layers.SetName(BicycleController.BicycleLayer, "Bicycle");
        Layers.SetName(RiderPrefab.RagdollLayer, "Ragdoll");
        PhysicsQuery.IgnoreLayerCollision(BicycleController.BicycleLayer, RiderPrefab.RagdollLayer);
    }

    /// <summary>Builds a bicycle with its rider at <paramref name="position"/>, heading <paramref name="yaw"/> degrees.</summary>
    public static GameObject Build(BicycleVariant v, Vector3 position, float yaw, bool riderOnBike = true, string name = RootName)
    {
        var root = new GameObject(name) { Layer = BicycleController.BicycleLayer, Tag = "Player" };
        root.Transform.Position = position;
        root.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);

        var body = root.AddComponent<Rigidbody>();
        body.Mass = v.FrameMass;
        body.Drag = 0.02f;
        body.AngularDrag = GroundAngularDrag;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        var box = root.AddComponent<BoxCollider>();
        box.Center = FrameBoxCentre;
        box.Size = FrameBoxSize;
        // A crash into something hard knocks the frame back rather than stopping it dead.
        box.Material = new PhysicMaterial(0.5f, 0.4f, 0.5f) { Name = "Frame", BounceCombine = PhysicMaterialCombine.Maximum };

        var fMat = new PhysicMaterial(v.FrontFriction.X, v.FrontFriction.Y) { Name = "FrontTyre" };
        var rMat = new PhysicMaterial(v.RearFriction.X, v.RearFriction.Y) { Name = "RearTyre" };
        // A sprung fork is built extended by the sag the frame's weight gives it, so at rest the hub sits at its axle.
        var frontRest = FrontAxle - new Vector3(0f, v.FrontSpring > 0f ? v.FrontSag : 0f, 0f);
        var frontWheel = PhysicsWheel(root, "FrontPhysicsWheel", frontRest, fMat, v.WheelMass, steered: true);
        var rearWheel = PhysicsWheel(root, "RearPhysicsWheel", RearAxle, rMat, v.WheelMass, steered: false);

        var looks = new BicycleLooks(v);
        var geometry = Visuals(root, looks, rearWheel);

        var inactive = Part(root, "InactiveColliders", Vector3.Zero);
        foreach (var axle in new[] { FrontAxle, RearAxle })
        {
            var c = Part(inactive, "CrashedWheel", axle);
            var cb = c.AddComponent<BoxCollider>();
            cb.Size = new Vector3(0.08f, 2f * WheelRadius, 2f * WheelRadius);
            cb.Material = new PhysicMaterial(0.9f, 0.8f) { Name = "CrashedTyre" };
        }
        inactive.SetActive(false);

        var bike = root.AddComponent<BicycleController>();
        bike.cycleGeometry = geometry;
        bike.fPhysicsWheel = frontWheel;
        bike.rPhysicsWheel = rearWheel;
        bike.wheelFrictionSettings = new WheelFrictionSettings
        {
            fPhysicMaterial = fMat, rPhysicMaterial = rMat, fFriction = v.FrontFriction, rFriction = v.RearFriction,
        };
        bike.accelerationCurve = v.AccelerationCurve();
        bike.steerAngle = v.SteerCurve();
        bike.axisAngle = v.AxisAngle;
        bike.leanCurve = v.LeanCurve();
        bike.torque = v.Torque;
        bike.topSpeed = v.TopSpeed;
        bike.relaxedSpeed = v.RelaxedSpeed;
        bike.reversingSpeed = v.ReversingSpeed;
        bike.centerOfMassOffset = v.CenterOfMass;
        bike.oscillationAmount = v.OscillationAmount;
        bike.oscillationAffectSteerRatio = v.OscillationSteerRatio;
        bike.pedalAdjustments = new PedalAdjustments
        {
            crankRadius = CrankRadius,
            lPedalOffset = BottomBracket + new Vector3(-PedalSpread, 0f, 0f),
            rPedalOffset = BottomBracket + new Vector3(PedalSpread, 0f, 0f),
            pedalingSpeed = v.PedalingSpeed,
        };
        bike.groundConformity = false;
        bike.inelasticCollision = true;
        bike.bunnyHopStrength = v.BunnyHopStrength;
        bike.wayPointSystem = new WayPointSystem { recordingState = RecordingState.DoNothing, frameIncrement = 1 };
        bike.airTimeSettings = new AirTimeSettings
        {
            freestyle = true,
            airTimeRotationSensitivity = v.AirRotationSensitivity,
            heightThreshold = v.HeightThreshold,
            groundSnapSensitivity = v.GroundSnapSensitivity,
        };

        var damping = root.AddComponent<FrameDamping>();
        damping.groundDrag = GroundAngularDrag;
        damping.airDrag = AirAngularDrag;
        damping.landingDrag = LandingAngularDrag;
        damping.landingSeconds = LandingSettleSeconds;

        if (v.FrontSpring > 0f)
        {
            var suspension = root.AddComponent<SuspensionManager>();
            suspension.enable = true;
            suspension.fSuspension = frontWheel;
            suspension.frontSpring = v.FrontSpring;
            suspension.frontDamper = v.FrontDamper;
            suspension.frontSuspensionMesh = geometry.lowerFork!.Transform.GetChild(0).GameObject;
        }

        var status = root.AddComponent<BicycleStatus>();
        status.onBike = riderOnBike;
        status.impactThreshold = v.ImpactThreshold;
        status.inactiveColliders = inactive;

        RiderPrefab.Build(root, geometry, status, looks);
        return root;
    }

    /// <summary>
    /// The visible bicycle on <paramref name="root"/>: frame, handlebar, fork, wheels, crank, pedals and sprockets,
    /// placed where the controller poses them. The rear wheel's mesh goes on <paramref name="rearWheel"/>, which
    /// sits on the rear axle (the physics wheel when riding).
    /// </summary>
    internal static CycleGeometry Visuals(GameObject root, BicycleLooks looks, GameObject rearWheel)
    {
        var geometry = new CycleGeometry();
        looks.Frame(Part(root, "FrameMesh", Vector3.Zero));
        geometry.handles = Part(root, "Handles", HandlebarPivot);
        looks.Handlebar(geometry.handles);
        geometry.lowerFork = Part(root, "LowerFork", new Vector3(0f, HeadTop.Y - 0.08f, FrontAxle.Z));
        looks.Fork(geometry.lowerFork, FrontAxle.Y - (HeadTop.Y - 0.08f));
        geometry.fWheelVisual = Part(root, "FrontWheelVisual", FrontAxle);
        looks.Wheel(Part(geometry.fWheelVisual, "FrontWheelMesh", Vector3.Zero));
        geometry.RWheel = Part(rearWheel, "RearWheelMesh", Vector3.Zero);
        looks.Wheel(geometry.RWheel);
        geometry.crank = Part(root, "Crank", BottomBracket);
        looks.Crank(geometry.crank);
        geometry.lPedal = Part(root, "LeftPedal", BottomBracket + new Vector3(-PedalSpread, -CrankRadius, 0f));
        geometry.rPedal = Part(root, "RightPedal", BottomBracket + new Vector3(PedalSpread, CrankRadius, 0f));
        looks.Pedal(geometry.lPedal);
        looks.Pedal(geometry.rPedal);
        geometry.fGear = Part(root, "FrontSprocket", BottomBracket + new Vector3(0.06f, 0f, 0f));
        looks.Sprocket(geometry.fGear, 0.1f);
        geometry.rGear = Part(root, "RearSprocket", RearAxle + new Vector3(0.06f, 0f, 0f));
        looks.Sprocket(geometry.rGear, 0.05f);
        return geometry;
    }

    static GameObject PhysicsWheel(GameObject root, string name, Vector3 axle, PhysicMaterial material, float mass, bool steered)
    {
        var wheel = new GameObject(name, root.Transform) { Layer = BicycleController.BicycleLayer };
        wheel.Transform.LocalPosition = axle;
        var rb = wheel.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.AngularDrag = 0.05f;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        var sphere = wheel.AddComponent<SphereCollider>();
        sphere.Radius = WheelRadius;
        sphere.Material = material;
        var joint = wheel.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = root.GetComponent<Rigidbody>();
        joint.Axis = Vector3.UnitX;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = ConfigurableJointMotion.Free;
        // The controller turns the front wheel about the vertical every step, so only its roll about the
        // forward axis is held (that keeps it from rolling sideways); the rear one only spins on its axle.
        joint.AngularYMotion = steered ? ConfigurableJointMotion.Free : ConfigurableJointMotion.Locked;
        joint.AngularZMotion = ConfigurableJointMotion.Locked;
        return wheel;
    }

    internal static GameObject Part(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name, parent.Transform) { Layer = parent.Layer };
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
