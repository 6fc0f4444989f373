/*
 * Assembles the motorcycle and rider as fourteen separate rigid bodies, all direct children of one
 * root and held together by joints. Build goes from the inside out: body, forks and wheels, then
 * torso and limbs, since a joint needs its connected body to exist. Points are given in root
 * space, and the helpers turn them into each part's own space from its local pose, so a part must
 * be placed and turned before anything is attached. Part collects each body in a list, which at
 * the end locks them to the riding plane and goes to the Motorcycle_Controller with the joints it
 * works on.
 */
using System.Numerics;
using Freewheel.Game.Motorcycle;
using Freewheel.Game.Track;
using Freewheel.Platform.Audio;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;
using static Freewheel.Content.Scenery.SceneryBuilder;

namespace Freewheel.Content.Prefabs.Motorcycle;

/// <summary>
/// The side-view motorcycle: body, front and rear fork, two wheels, and a ragdoll rider whose hands and feet
/// are hinged to the machine and whose hips hang on a sliding joint. It faces +x; every body keeps to its plane.
/// </summary>
public static class MotorcyclePrefab
{
    public const int MotorcycleLayer = 12;
    public const int RagdollLayer = 9;
    /// <summary>Track switches only the machine sets off (the rider's body never counts them as a crash).</summary>
    public const int SwitchLayer = 13;
    public const string RootName = "Motorcycle";
    public const float WheelRadius = 0.36f;

    /// <summary>
    /// Root space has the ground at y = 0: an axle at the height of the wheel radius puts the
    /// tyre's lowest point exactly there. The wheelbase is 0.68 + 0.72 = 1.4.
    /// </summary>
    public static readonly Vector3 RearAxle = new(-0.68f, WheelRadius, 0f);
    public static readonly Vector3 FrontAxle = new(0.72f, WheelRadius, 0f);
    static readonly Vector3 BodyCentre = new(0f, 0.78f, 0f);
    static readonly Vector3 SwingPivot = new(-0.18f, 0.6f, 0f);
    static readonly Vector3 SteeringHead = new(0.5f, 1.05f, 0f);
    static readonly Vector3 Bars = new(0.42f, 1.22f, 0f);
    static readonly Vector3 Pegs = new(-0.12f, 0.48f, 0f);
    static readonly Vector3 Hip = new(-0.3f, 1.08f, 0f);
    static readonly Vector3 Shoulder = new(-0.05f, 1.62f, 0f);
    static readonly Vector3 Knee = new(0.12f, 0.95f, 0f);
    static readonly Vector3 Elbow = new(0.12f, 1.36f, 0f);
    const float SideOffset = 0.24f;

    /// <summary>Names the layers and sets their first collision rules (the machine and its rider apart).</summary>
    public static void SetUpLayers()
    {
        Layers.SetName(MotorcycleLayer, "Motorcycle");
        Layers.SetName(RagdollLayer, "Ragdoll");
        // Parts overlap at their joints, so without these three rules the contacts would fight the
        // hinges. The rules hold per layer, not per machine: two motorcycles pass through each
        // other as well.
        PhysicsQuery.IgnoreLayerCollision(MotorcycleLayer, MotorcycleLayer);
        PhysicsQuery.IgnoreLayerCollision(MotorcycleLayer, RagdollLayer);
        PhysicsQuery.IgnoreLayerCollision(RagdollLayer, RagdollLayer);
        Layers.SetName(SwitchLayer, "TrackSwitch");
        // Switches still meet the motorcycle layer, so the wheels and body set them off.
        PhysicsQuery.IgnoreLayerCollision(SwitchLayer, RagdollLayer);
    }

    public sealed record Colours(Color Frame, Color Accent, Color Suit, Color Helmet);

    public static readonly Colours Default = new(new Color(0.85f, 0.12f, 0.10f), new Color(0.15f, 0.15f, 0.17f),
        new Color(0.12f, 0.28f, 0.62f), new Color(0.98f, 0.82f, 0.10f));

    /// <summary>Builds the machine with its rider standing on the ground at <paramref name="position"/>.</summary>
    public static Motorcycle_Controller Build(Vector3 position, Colours? colours = null, string name = RootName)
    {
        var c = colours ?? Default;
        var frame = new Material("MotoFrame", c.Frame);
        var dark = new Material("MotoDark", c.Accent);
        var chrome = new Material("MotoChrome", new Color(0.78f, 0.78f, 0.80f));
        var tyre = new Material("MotoTyre", new Color(0.07f, 0.07f, 0.07f));
        var suit = new Material("RiderSuit", c.Suit);
        var helmet = new Material("RiderHelmet", c.Helmet);

        // The root has no Rigidbody; physics moves the parts beneath it, so take the machine's
        // whereabouts from its body.
        var root = new GameObject(name) { Layer = MotorcycleLayer };
        root.Transform.Position = position;
        var moto = root.AddComponent<Motorcycle_Controller>();
        // Masses add up to 26 for the machine and 24.4 for the rider, so moving the rider shifts
        // nearly half of the total weight.
        var bodies = new List<Rigidbody>();

        // The machine.
        var body = Part(root, "Body", BodyCentre, 14f, MotorcycleLayer, bodies);
        body.GameObject.Tag = "Player";
        body.GameObject.AddComponent<BoxCollider>().Size = new Vector3(1.05f, 0.32f, 0.3f);
        Prop("Tank", MeshFactory.Box(new Vector3(0.6f, 0.26f, 0.34f)), frame, new Vector3(0.15f, 0.12f, 0f), parent: body.Transform).Transform.LocalPosition = new Vector3(0.12f, 0.14f, 0f);
        Local(Prop("Seat", MeshFactory.Box(new Vector3(0.55f, 0.1f, 0.3f)), dark, Vector3.Zero, parent: body.Transform), new Vector3(-0.32f, 0.18f, 0f));
        Local(Prop("Engine", MeshFactory.Box(new Vector3(0.46f, 0.3f, 0.26f)), chrome, Vector3.Zero, parent: body.Transform), new Vector3(0f, -0.18f, 0f));
        Local(Prop("Tail", MeshFactory.Box(new Vector3(0.36f, 0.08f, 0.24f)), frame, Vector3.Zero, parent: body.Transform), new Vector3(-0.66f, 0.2f, 0f));
        var engine = body.GameObject.AddComponent<AudioSource>();
        // The engine sound loops, but stays silent until it is started.
        engine.Loop = true;
        engine.PlayOnEnable = false;

        var rearFork = Part(root, "RearFork", (RearAxle + SwingPivot) * 0.5f, 2f, MotorcycleLayer, bodies);
        Beam(rearFork, RearAxle, SwingPivot, 0.07f, chrome);
        var swing = rearFork.GameObject.AddComponent<HingeJoint>();
        swing.ConnectedBody = body;
        // The fork is not rotated, so subtracting its position is enough to get a local anchor:
        // (-0.18, 0.6) - (-0.43, 0.48) = (0.25, 0.12).
        swing.Anchor = SwingPivot - rearFork.Transform.LocalPosition;
        swing.Axis = Vector3.UnitZ;
        // The swing arm's spring is the rear suspension.
        swing.UseSpring = true;
        // Target angle 0 is the pose built here, so the spring pulls back to the rest stance. The
        // arm is about 0.55 long, so the 12 degree limits give the axle roughly 0.12 of travel
        // either way.
        swing.Spring = new JointSpring(900f, 60f, 0f);
        swing.UseLimits = true;
        swing.Limits = new JointLimits(-12f, 12f);

        var frontFork = Part(root, "FrontFork", (FrontAxle + SteeringHead) * 0.5f, 2f, MotorcycleLayer, bodies);
        Beam(frontFork, FrontAxle, SteeringHead, 0.06f, chrome);
        Local(Prop("Handlebar", MeshFactory.Box(new Vector3(0.06f, 0.06f, 0.6f)), dark, Vector3.Zero, parent: frontFork.Transform), Bars - frontFork.Transform.LocalPosition);
        // With all six motions locked the fork is fixed to the body as built, and the springing is
        // left to the rear. It stays a body of its own to carry the wheel's and hands' hinges.
        var head = frontFork.GameObject.AddComponent<ConfigurableJoint>();
        head.ConnectedBody = body;
        head.Anchor = SteeringHead - frontFork.Transform.LocalPosition;
        head.XMotion = head.YMotion = head.ZMotion = ConfigurableJointMotion.Locked;
        head.AngularXMotion = head.AngularYMotion = head.AngularZMotion = ConfigurableJointMotion.Locked;

        var rearWheel = Wheel(root, "RearWheel", RearAxle, rearFork, bodies, tyre, chrome);
        var frontWheel = Wheel(root, "FrontWheel", FrontAxle, frontFork, bodies, tyre, chrome);

        // The rider.
        var torso = Part(root, "Torso", (Hip + Shoulder) * 0.5f, 9f, RagdollLayer, bodies);
        // Turn the torso before attaching anything: Beam and ToLocal read this rotation. From hip
        // to shoulder is (0.25, 0.54), a forward lean of about 25 degrees.
        torso.Transform.LocalRotation = Along(Shoulder - Hip);
        Beam(torso, Hip, Shoulder, 0.2f, suit);
        var torsoCollider = torso.GameObject.AddComponent<CapsuleCollider>();
        torsoCollider.Radius = 0.12f;
        torsoCollider.Height = 0.5f;
        torsoCollider.Direction = CapsuleDirection.Y;
        var helmetAt = ToLocal(torso, Shoulder + new Vector3(0.06f, 0.2f, 0f));
        Local(Prop("Helmet", MeshFactory.Sphere(0.15f, 2), helmet, Vector3.Zero, parent: torso.Transform), helmetAt);
        // The body trigger: the rider's back and head; anything it touches but a gate is a crash.
        var sense = new GameObject("BodyTrigger", torso.Transform) { Layer = RagdollLayer };
        sense.Transform.LocalPosition = Vector3.Zero;
        var senseBox = sense.AddComponent<CapsuleCollider>();
        senseBox.IsTrigger = true;
        // Along the torso the capsule runs from 0.33 below its centre to 0.57 above, past the hip
        // and past the helmet's centre at about 0.50. On the ragdoll layer it ignores the rider's
        // own machine and the track switches.
        senseBox.Radius = 0.15f;
        senseBox.Height = 0.9f;
        senseBox.Center = new Vector3(0.03f, 0.12f, 0f);
        senseBox.Direction = CapsuleDirection.Y;
        sense.AddComponent<BodyTrigger>();

        // The rider's weight hangs here: the hip point may slide up to 0.18 from its place over
        // the seat, the drives pull it to their target, and the torso may rock 35 degrees either
        // way.
        var hips = torso.GameObject.AddComponent<ConfigurableJoint>();
        hips.ConnectedBody = body;
        hips.Anchor = ToLocal(torso, Hip);
        hips.XMotion = hips.YMotion = ConfigurableJointMotion.Limited;
        hips.ZMotion = ConfigurableJointMotion.Locked;
        hips.LinearLimit = new SoftJointLimit(0.18f);
        hips.XDrive = hips.YDrive = new JointDrive(2500f, 120f);
        hips.AngularXMotion = hips.AngularYMotion = ConfigurableJointMotion.Locked;
        hips.AngularZMotion = ConfigurableJointMotion.Limited;
        hips.AngularZLimit = new SoftJointLimit(35f);

        HingeJoint? leftHand = null;
        // Each side is a closed chain: torso, upper arm and forearm to the front fork, and torso,
        // thigh and shin to the body. As the hips slide, elbows and knees bend to follow while
        // hands and feet stay put.
        foreach (var side in new[] { 1f, -1f })
        {
            string s = side > 0f ? "Left" : "Right";
            var z = new Vector3(0f, 0f, side * SideOffset);
            var upperArm = Limb(root, s + "UpperArm", Shoulder + z, Elbow + z, 1.5f, torso, suit, bodies);
            var foreArm = Limb(root, s + "ForeArm", Elbow + z, Bars + z, 1.2f, upperArm, suit, bodies);
            var hand = Hinge(foreArm, frontFork, Bars + z);
            // The first pass, side = 1, always sets this, so it is not null after the loop.
            if (side > 0f) leftHand = hand;
            var thigh = Limb(root, s + "Thigh", Hip + z, Knee + z, 3f, torso, suit, bodies);
            var shin = Limb(root, s + "Shin", Knee + z, Pegs + z, 2f, thigh, dark, bodies);
            Hinge(shin, body, Pegs + z);
        }

        moto.body = body;
        moto.frontFork = frontFork;
        moto.rearFork = rearFork;
        moto.frontWheel = frontWheel;
        moto.rearWheel = rearWheel;
        moto.leftHand = leftHand;
        moto.hips = hips;
        // Both lean targets must stay inside the hips' 0.18 limit to be reachable; their lengths
        // are 0.14 and about 0.146.
        moto.leanBackwardTargetPosition = new Vector3(-0.14f, 0f, 0f);
        moto.leanForwardTargetPosition = new Vector3(0.14f, 0.04f, 0f);
        moto.is2D = true;
        // The array is a snapshot, and the constraints below go to the bodies listed by now. A
        // body created later would be free to leave the plane.
        moto.planeBodies = bodies.ToArray();
        foreach (var rb in bodies) rb.Constraints = Motorcycle_Controller.PlaneConstraints;

        var dirt = new GameObject("Dirt", root.Transform);
        dirt.Transform.LocalPosition = RearAxle;
        // Earth thrown back and up off the driven wheel, falling as it flies, on the camera's side of the wheel.
        dirt.Transform.LocalRotation = Rotation.Euler(-35f, -90f, 0f);
        var spray = dirt.AddComponent<ParticleSystem>();
        spray.PlayOnAwake = false;
        // In world space the thrown earth stays behind as the machine rides on.
        spray.SimulationSpace = ParticleSpace.World;
        spray.ShapeAngle = 20f;
        spray.ShapeRadius = 0.08f;
        spray.EmissionRate = 45f;
        // At 45 a second and at most 0.6 s of life, about 27 particles are alive at once, so the
        // cap leaves some room.
        spray.MaxParticles = 40;
        spray.StartLifetime = new ParticleRange(0.35f, 0.6f);
        spray.StartSpeed = new ParticleRange(2.5f, 4.5f);
        spray.StartSize = new ParticleRange(0.07f, 0.14f);
        spray.GravityModifier = 1f;
        spray.StartColor = new Color(0.45f, 0.32f, 0.2f, 1f);
        spray.EndColor = new Color(0.45f, 0.32f, 0.2f, 0f);
        spray.Material = new Material("MotoDirt", Color.White, BlendMode.Transparent) { Unlit = true };
        moto.dirt = spray;
        return moto;
    }

    /// <summary>
    /// Creates a body directly under the root, unrotated, and adds it to the shared list. The
    /// helpers below rely on that parent: they read the local pose as a pose in root space.
    /// </summary>
    static Rigidbody Part(GameObject root, string name, Vector3 local, float mass, int layer, List<Rigidbody> bodies)
    {
        var go = new GameObject(name, root.Transform) { Layer = layer };
        go.Transform.LocalPosition = local;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.AngularDrag = 0.05f;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        bodies.Add(rb);
        return rb;
    }

    /// <summary>
    /// A ball that spins freely on its fork; the fork must exist already. The "Player" tag matches
    /// the one on the body.
    /// </summary>
    static Rigidbody Wheel(GameObject root, string name, Vector3 axle, Rigidbody fork, List<Rigidbody> bodies, Material tyre, Material hub)
    {
        var rb = Part(root, name, axle, 4f, MotorcycleLayer, bodies);
        rb.GameObject.Tag = "Player";
        var sphere = rb.GameObject.AddComponent<SphereCollider>();
        sphere.Radius = WheelRadius;
        sphere.Material = new PhysicMaterial(1.1f, 1.0f) { Name = "MotoTyre" };
        // Ring radius 0.30 plus tube 0.06 gives 0.36, so the drawn tyre ends where the collider
        // does. The 90 degree turn stands the ring up in the riding plane.
        Prop("Tyre", MeshFactory.Torus(WheelRadius - 0.06f, 0.06f, 20, 8), tyre, Vector3.Zero, new Vector3(90f, 0f, 0f), parent: rb.Transform).Transform.LocalPosition = Vector3.Zero;
        var spokes = Prop("Spokes", MeshFactory.Box(new Vector3(WheelRadius * 1.8f, 0.04f, 0.04f)), hub, Vector3.Zero, parent: rb.Transform);
        spokes.Transform.LocalPosition = Vector3.Zero;
        var spokes2 = Prop("Spokes", MeshFactory.Box(new Vector3(0.04f, WheelRadius * 1.8f, 0.04f)), hub, Vector3.Zero, parent: rb.Transform);
        spokes2.Transform.LocalPosition = Vector3.Zero;
        var axleJoint = rb.GameObject.AddComponent<HingeJoint>();
        axleJoint.ConnectedBody = fork;
        axleJoint.Anchor = Vector3.Zero;
        axleJoint.Axis = Vector3.UnitZ;
        return rb;
    }

    /// <summary>
    /// Makes a bone between two root space points and hinges its start to the parent; the caller
    /// attaches the far end. Shared end points keep the chain closed, as the elbow both ends the
    /// upper arm and starts the forearm.
    /// </summary>
    static Rigidbody Limb(GameObject root, string name, Vector3 from, Vector3 to, float mass, Rigidbody parent, Material m, List<Rigidbody> bodies)
    {
        var rb = Part(root, name, (from + to) * 0.5f, mass, RagdollLayer, bodies);
        var d = to - from;
        // This has to come before Beam and Hinge, which work out their local values from it.
        rb.Transform.LocalRotation = Along(d);
        Beam(rb, from, to, 0.11f, m);
        var capsule = rb.GameObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.055f;
        // A capsule's height includes its round ends, so the collider stops at the joints: the
        // upper arm's is about 0.31 long.
        capsule.Height = d.Length();
        capsule.Direction = CapsuleDirection.Y;
        Hinge(rb, parent, from);
        return rb;
    }

    /// <summary>A hinge about the view axis at <paramref name="at"/> (root space) joining <paramref name="rb"/> to <paramref name="other"/>.</summary>
    static HingeJoint Hinge(Rigidbody rb, Rigidbody other, Vector3 at)
    {
        var j = rb.GameObject.AddComponent<HingeJoint>();
        j.ConnectedBody = other;
        j.Anchor = ToLocal(rb, at);
        // The axis is given in the part's own space, so the part's turn is undone to keep the
        // hinge on the root's z axis.
        j.Axis = Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(rb.Transform.LocalRotation));
        return j;
    }

    /// <summary>A box drawn from <paramref name="from"/> to <paramref name="to"/> (root space) on the part.</summary>
    static void Beam(Rigidbody part, Vector3 from, Vector3 to, float thickness, Material m)
    {
        var d = to - from;
        var go = Prop(part.GameObject.Name + "Shape", MeshFactory.Box(new Vector3(thickness, d.Length(), thickness)), m, Vector3.Zero, parent: part.Transform);
        // Despite its name this is the inverse of the part's turn, taking root space directions
        // into the part's space.
        var world = Quaternion.Inverse(part.Transform.LocalRotation);
        go.Transform.LocalPosition = Vector3.Transform((from + to) * 0.5f - part.Transform.LocalPosition, world);
        // The part's own turn cancels out: a limb already lies along d, so its box gets no extra
        // turn, while the unturned front fork's box tilts by about 18 degrees.
        go.Transform.LocalRotation = world * Along(d);
    }

    /// <summary>The turn about the view axis that points local +y along <paramref name="d"/>.</summary>
    static Quaternion Along(Vector3 d) => Rotation.Euler(0f, 0f, MathF.Atan2(-d.X, d.Y) * Rotation.Rad2Deg);

    /// <summary>
    /// Undoes the part's position, then its rotation. It holds only for direct children of the root
    /// with unit scale.
    /// </summary>
    static Vector3 ToLocal(Rigidbody rb, Vector3 rootPoint) =>
        Vector3.Transform(rootPoint - rb.Transform.LocalPosition, Quaternion.Inverse(rb.Transform.LocalRotation));

    /// <summary>
    /// Sets the offset in the parent's space once the prop exists, replacing whatever position Prop
    /// gave it.
    /// </summary>
    static void Local(GameObject go, Vector3 local) => go.Transform.LocalPosition = local;
}
