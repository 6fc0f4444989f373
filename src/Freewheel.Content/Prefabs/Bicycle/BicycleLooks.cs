/*
 * Builds the visible parts of one bicycle and its rider out of simple primitives, hung as child
 * objects under holders that the caller has already placed. The constructor turns a variant's
 * colours into a set of materials, and the part methods then share them between meshes.
 * Coordinates are local to the holder passed in, so moving or turning a holder carries its meshes
 * along. Each part goes through Shape, directly or by way of Box, Tube or Limb, and gets a mesh
 * and a renderer but no collider or body.
 */
using System.Numerics;
using Freewheel.Content.Prefabs.Rider;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;
using static Freewheel.Content.Prefabs.Rider.RiderSkeleton;

namespace Freewheel.Content.Prefabs.Bicycle;

/// <summary>The low-poly meshes of one bicycle and its rider, in the variant's colours.</summary>
public sealed class BicycleLooks
{
    /// <summary>
    /// Each material is shared by the parts drawn with it, so changing one recolours them all:
    /// _shorts also covers the saddle and gloves, _tyre the grips and pedals.
    /// </summary>
    readonly Material _frame, _accent, _tyre, _metal, _skin, _jersey, _shorts, _helmet, _shoe;

    public BicycleLooks(BicycleVariant v)
    {
        _frame = new Material(v.Name + "Frame", v.FrameColour);
        _accent = new Material(v.Name + "Accent", v.AccentColour);
        _tyre = new Material("Tyre", v.TyreColour);
        _metal = new Material("Metal", new Color(0.72f, 0.74f, 0.78f));
        _skin = new Material("Skin", new Color(0.93f, 0.74f, 0.60f));
        // The jersey is the frame colour moved 35% towards the accent, so a channel of 1.0 on the
        // frame and 0.0 on the accent gives 0.65. A white accent is not mixed in, which would only
        // pale the jersey; the plain frame colour is used.
        _jersey = new Material(v.Name + "Jersey", v.AccentColour == Color.White ? v.FrameColour : Color.Lerp(v.FrameColour, v.AccentColour, 0.35f));
        _shorts = new Material("Shorts", new Color(0.16f, 0.17f, 0.22f));
        _helmet = new Material(v.Name + "Helmet", v.FrameColour);
        _shoe = new Material("Shoe", new Color(0.95f, 0.95f, 0.95f));
    }

    // ---- the bicycle ----

    public void Frame(GameObject holder)
    {
        // These points are in the bicycle root's space, so the holder has to sit at the root's
        // origin without rotation for the tubes to meet the other parts.
        var bb = BicyclePrefab.BottomBracket;
        var seat = BicyclePrefab.SeatTop;
        var head = BicyclePrefab.HeadTop;
        var headLow = head + new Vector3(0f, -0.16f, 0.01f);
        var rear = BicyclePrefab.RearAxle;
        Tube(holder, "SeatTube", bb, seat, 0.022f, _frame);
        Tube(holder, "TopTube", seat + new Vector3(0f, -0.04f, 0f), head, 0.02f, _frame);
        Tube(holder, "DownTube", bb, headLow, 0.026f, _frame);
        Tube(holder, "HeadTube", headLow, head, 0.026f, _accent);
        foreach (float side in new[] { -0.06f, 0.06f })
        {
            var axle = rear + new Vector3(side, 0f, 0f);
            // The stays start closer together than they end, leaving room for the wheel: here 0.03
            // either side of the centre at the bracket and 0.06 at the axle.
            Tube(holder, "ChainStay", bb + new Vector3(side * 0.5f, 0f, 0f), axle, 0.014f, _frame);
            Tube(holder, "SeatStay", seat + new Vector3(side * 0.4f, -0.06f, 0f), axle, 0.012f, _frame);
        }
        Tube(holder, "Chain", bb + new Vector3(0.07f, 0.06f, 0f), rear + new Vector3(0.07f, 0.04f, 0f), 0.006f, _metal);
        Tube(holder, "SeatPost", seat, seat + new Vector3(0f, 0.05f, -0.01f), 0.014f, _metal);
        Box(holder, "Saddle", seat + new Vector3(0f, 0.06f, 0f), new Vector3(0.13f, 0.04f, 0.26f), _shorts);
    }

    public void Handlebar(GameObject handles)
    {
        // With the pivot at height 1.02 the stem's foot comes to 0.94, just inside the head tube
        // that ends at 0.95. Moving HandlebarPivot or HeadTop alone opens a gap.
        Tube(handles, "Stem", new Vector3(0f, -0.08f, 0.02f), new Vector3(0f, 0.0f, 0f), 0.018f, _metal);
        Tube(handles, "Bar", new Vector3(-0.3f, 0.02f, -0.03f), new Vector3(0.3f, 0.02f, -0.03f), 0.013f, _metal);
        Tube(handles, "LeftGripMesh", new Vector3(-0.31f, 0.02f, -0.03f), new Vector3(-0.22f, 0.02f, -0.03f), 0.02f, _tyre);
        Tube(handles, "RightGripMesh", new Vector3(0.22f, 0.02f, -0.03f), new Vector3(0.31f, 0.02f, -0.03f), 0.02f, _tyre);
    }

    /// <summary>Fork legs down to the axle <paramref name="drop"/> below the pivot (negative: downwards); the first child.</summary>
    public void Fork(GameObject lowerFork, float drop)
    {
        // Both legs hang under one object because BicyclePrefab.Build hands the fork's child 0 to
        // the suspension as its mesh. Anything added to the fork before it would be taken instead.
        var legs = new GameObject("ForkLegs", lowerFork.Transform) { Layer = lowerFork.Layer };
        foreach (float side in new[] { -0.055f, 0.055f })
            Tube(legs, "ForkLeg", new Vector3(side * 0.6f, 0.02f, 0f), new Vector3(side, drop, 0f), 0.016f, _accent);
    }

    public void Wheel(GameObject wheel)
    {
        float r = BicyclePrefab.WheelRadius;
        // Ring radius 0.315 plus tube radius 0.025 reaches 0.34, the radius of the physics wheel's
        // sphere, so the tyre meets the ground where the collider does.
        var tyre = Shape(wheel, "Tyre", MeshFactory.Torus(r - 0.025f, 0.025f, 24, 6), _tyre);
        // A quarter turn about z lays the ring's axis along x, the axle the wheel spins on; the
        // rim and hub need the same turn.
        tyre.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        var rim = Shape(wheel, "Rim", MeshFactory.Torus(r - 0.055f, 0.01f, 24, 4), _metal);
        rim.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        for (int i = 0; i < 6; i++)
        {
            // Each bar spans the whole wheel through the hub, so six bars at 30 degree steps (0 to
            // 150) look like twelve spokes.
            var spoke = Shape(wheel, "Spoke", MeshFactory.Box(new Vector3(0.006f, 2f * (r - 0.06f), 0.006f)), _metal);
            spoke.Transform.LocalRotation = Rotation.Euler(i * 30f, 0f, 0f);
        }
        var hub = Shape(wheel, "Hub", MeshFactory.Cylinder(0.025f, 0.1f, 8), _accent);
        hub.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
    }

    public void Crank(GameObject crank)
    {
        float r = BicyclePrefab.CrankRadius;
        float s = BicyclePrefab.PedalSpread - 0.03f;
        // The right arm points up and the left one down, each running from the axle to
        // CrankRadius, which matches where Visuals first places the pedals.
        Box(crank, "RightArm", new Vector3(s, r * 0.5f, 0f), new Vector3(0.02f, r, 0.03f), _metal);
        Box(crank, "LeftArm", new Vector3(-s, -r * 0.5f, 0f), new Vector3(0.02f, r, 0.03f), _metal);
        Tube(crank, "Axle", new Vector3(-s, 0f, 0f), new Vector3(s, 0f, 0f), 0.015f, _metal);
    }

    public void Pedal(GameObject pedal) => Box(pedal, "PedalMesh", Vector3.Zero, new Vector3(0.09f, 0.02f, 0.07f), _tyre);

    public void Sprocket(GameObject gear, float radius)
    {
        var disc = Shape(gear, "Teeth", MeshFactory.Cylinder(radius, 0.008f, 14), _metal);
        disc.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        // The mark sits off centre, from 0.35 to 0.85 of the radius, and is thicker than the disc
        // (0.012 against 0.008), so it shows on both faces and makes the turning visible.
        Box(gear, "Mark", new Vector3(0f, radius * 0.6f, 0f), new Vector3(0.012f, radius * 0.5f, 0.012f), _accent);
    }

    // ---- the rider ----

    /// <summary>Limb and torso meshes on a rider skeleton.</summary>
    public void Body(Dictionary<string, Transform> bones)
    {
        // The bones must hold every name used in this method, since a missing key throws.
        Limb(bones, LeftUpLeg, LeftLeg, 0.075f, _shorts);
        Limb(bones, RightUpLeg, RightLeg, 0.075f, _shorts);
        Limb(bones, LeftLeg, LeftFoot, 0.055f, _skin);
        Limb(bones, RightLeg, RightFoot, 0.055f, _skin);
        Limb(bones, LeftArm, LeftForeArm, 0.048f, _jersey);
        Limb(bones, RightArm, RightForeArm, 0.048f, _jersey);
        Limb(bones, LeftForeArm, LeftHand, 0.04f, _skin);
        Limb(bones, RightForeArm, RightHand, 0.04f, _skin);
        foreach (var foot in new[] { LeftFoot, RightFoot })
            Box(bones[foot].GameObject, "Shoe", new Vector3(0f, -0.04f, 0.05f), new Vector3(0.09f, 0.07f, 0.2f), _shoe);
        foreach (var hand in new[] { LeftHand, RightHand })
            Shape(bones[hand].GameObject, "Glove", MeshFactory.Sphere(0.045f, 1), _shorts);
        Box(bones[Hips].GameObject, "Pelvis", new Vector3(0f, 0.0f, 0f), new Vector3(0.3f, 0.18f, 0.18f), _shorts);
        Box(bones[Spine].GameObject, "Belly", new Vector3(0f, 0.07f, 0f), new Vector3(0.3f, 0.16f, 0.17f), _jersey);
        Box(bones[Spine1].GameObject, "Ribs", new Vector3(0f, 0.07f, 0f), new Vector3(0.33f, 0.16f, 0.19f), _jersey);
        Box(bones[Spine2].GameObject, "Chest", new Vector3(0f, 0.08f, 0f), new Vector3(0.38f, 0.2f, 0.2f), _jersey);
        Limb(bones, Neck, Head, 0.045f, _skin);
        Shape(bones[Head].GameObject, "Face", MeshFactory.Sphere(0.1f, 1), _skin).Transform.LocalPosition = new Vector3(0f, 0.09f, 0.01f);
        var helmet = Shape(bones[Head].GameObject, "Helmet", MeshFactory.Sphere(0.118f, 1), _helmet);
        helmet.Transform.LocalPosition = new Vector3(0f, 0.13f, -0.01f);
        // Flattened to 0.75 the helmet still tops out at about 0.22, above the face's 0.19, while
        // the lower face stays uncovered.
        helmet.Transform.LocalScale = new Vector3(1f, 0.75f, 1.15f);
    }

    /// <summary>
    /// The bone named by to must be a direct child of from: its local position is read as an offset
    /// in the space of from, where the mesh is hung. The mesh then follows the parent bone's
    /// rotation, but its length is fixed at build time.
    /// </summary>
    void Limb(Dictionary<string, Transform> bones, string from, string to, float radius, Material m)
    {
        var a = bones[from];
        var b = bones[to];
        var local = b.LocalPosition; // the child bone's offset gives the limb's length and direction
        float len = local.Length();
        var go = Shape(a.GameObject, from + "Mesh", MeshFactory.Capsule(radius, len + radius, 8, 2), m);
        go.Transform.LocalPosition = local * 0.5f;
        // Capsules are built along y, so this swings that axis onto the bone's direction; a zero
        // offset would give it no direction to turn to.
        go.Transform.LocalRotation = Rotation.FromTo(Vector3.UnitY, local);
    }

    // ---- shapes ----

    static GameObject Shape(GameObject parent, string name, Mesh mesh, Material material)
    {
        // Taking the parent's layer keeps meshes on the layer of the object they belong to.
        var go = new GameObject(name, parent.Transform) { Layer = parent.Layer };
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    internal static void Box(GameObject parent, string name, Vector3 centre, Vector3 size, Material m) =>
        Shape(parent, name, MeshFactory.Box(size), m).Transform.LocalPosition = centre;

    /// <summary>
    /// Joins a and b with a cylinder built along y: its length is their distance, its centre their
    /// midpoint, and y is turned onto the line between them. For the crank axle, from x -0.1 to
    /// 0.1, that is length 0.2 at the origin, lying along x. The two points must differ.
    /// </summary>
    internal static void Tube(GameObject parent, string name, Vector3 a, Vector3 b, float radius, Material m)
    {
        var d = b - a;
        var go = Shape(parent, name, MeshFactory.Cylinder(radius, d.Length(), 8), m);
        go.Transform.LocalPosition = (a + b) * 0.5f;
        go.Transform.LocalRotation = Rotation.FromTo(Vector3.UnitY, d);
    }
}
