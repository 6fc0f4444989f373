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
using Freewheel.Content.Levels;
using static Freewheel.Content.Scenery.SceneryBuilder;

namespace Freewheel.Content.Scenes;

/// <summary>Builds the pieces of a side-view motorcycle course: ground slabs, loops, gates, its camera and interface.</summary>
public sealed class MotorcycleCourse
{
    public const float Depth = 5f;
    const float Thickness = 1f;

    readonly Material _ground, _grass;
    readonly Material _steel = new("MotoSteel", new Color(0.62f, 0.64f, 0.68f));
    readonly Material _post = new("GatePost", new Color(0.95f, 0.95f, 0.95f));

    public MotorcycleCourse() : this(new Color(0.55f, 0.40f, 0.26f), new Color(0.40f, 0.66f, 0.32f)) { }

    /// <summary>A course whose ground is <paramref name="ground"/> under a strip of <paramref name="top"/>.</summary>
    public MotorcycleCourse(Color ground, Color top)
    {
        _ground = new Material("MotoGround", ground);
        _grass = new Material("MotoGrass", top);
    }

    /// <summary>Where the pieces built next go (a level's root); null puts them at the scene's top.</summary>
    public Transform? Parent { get; set; }

    /// <summary>A solid piece of ground whose top runs from <paramref name="from"/> to <paramref name="to"/> (x, y).</summary>
    public GameObject Slab(string name, Vector2 from, Vector2 to, Material? material = null)
    {
        var go = SlabShape(name, from, to, material ?? _ground, Thickness);
        if (Parent != null) go.Transform.SetParent(Parent, true);
        return go;
    }

    /// <summary>
    /// The earth under the ground line, seen from the camera's side down to well below the lowest ground, so the
    /// course stands on the land instead of floating as a strip. Drawn only: the slabs carry the colliders.
    /// </summary>
    public GameObject Earth(string name, IReadOnlyList<SideCourseProfile.GroundLine> ground)
    {
        float lowest = float.MaxValue;
        foreach (var g in ground) lowest = MathF.Min(lowest, MathF.Min(g.From.Y, g.To.Y));
        float bottom = (lowest == float.MaxValue ? 0f : lowest) - EarthBelow;
        // Just behind the slabs' front faces, which hide its top edge; it shows only below them.
        float z = -Depth * 0.5f + 0.02f;
        var b = new FlatMeshBuilder { Color = Color.White };
        foreach (var g in ground)
        {
            var (l, r) = g.From.X <= g.To.X ? (g.From, g.To) : (g.To, g.From);
            b.Quad(new Vector3(l.X, bottom, z), new Vector3(l.X, l.Y - 0.5f, z), new Vector3(r.X, r.Y - 0.5f, z), new Vector3(r.X, bottom, z));
        }
        var go = Prop(name, b.Build(name), _ground, Vector3.Zero);
        if (Parent != null) go.Transform.SetParent(Parent, true);
        return go;
    }

    /// <summary>How far the earth reaches below the course's lowest ground: past the bottom of any view of it.</summary>
    const float EarthBelow = 150f;

    GameObject SlabShape(string name, Vector2 from, Vector2 to, Material material, float thickness)
    {
        var d = to - from;
        float len = d.Length();
        float angle = MathF.Atan2(d.Y, d.X) * Rotation.Rad2Deg;
        var rot = Rotation.Euler(0f, 0f, angle);
        var topMid = new Vector3((from + to) * 0.5f, 0f);
        var centre = topMid - Vector3.Transform(Vector3.UnitY, rot) * (thickness * 0.5f);
        var size = new Vector3(len, thickness, Depth);
        var go = Prop(name, MeshFactory.Box(size), material, centre);
        go.Transform.Rotation = rot;
        go.Tag = "Ground";
        go.AddComponent<BoxCollider>().Size = size;
        var lip = Prop(name + "Grass", MeshFactory.Box(new Vector3(len, 0.08f, Depth + 0.02f)), _grass, new Vector3(0f, thickness * 0.5f - 0.03f, 0f), parent: go.Transform);
        lip.Transform.LocalPosition = new Vector3(0f, thickness * 0.5f - 0.03f, 0f);
        return go;
    }

    /// <summary>
    /// A loop standing on the ground with its lowest point at <paramref name="centre"/> − radius. The way in (the
    /// left quarter below the middle) is open until the machine passes the top; then the way out opens instead.
    /// </summary>
    public void Loop(string name, Vector2 centre, float radius, int segments = 28)
    {
        var wayIn = new List<GameObject>();
        var wayOut = new List<GameObject>();
        float step = MathF.Tau / segments;
        for (int i = 0; i < segments; i++)
        {
            // Angles run anticlockwise from the bottom; the machine rides the inside.
            float a0 = -MathF.PI / 2f + i * step, a1 = a0 + step;
            var p0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            var p1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
            if (i == 0 || i == segments - 1) continue; // the bottom is the ground
            // Run anticlockwise, the slab's top faces the centre: the machine rides the inside.
            var seg = Slab(name + "Segment", p0, p1, _steel);
            float mid = (i + 0.5f) / segments;
            if (mid > 0.75f) { wayIn.Add(seg); seg.GetComponent<Collider>()!.Enabled = false; }
            else if (mid < 0.25f) wayOut.Add(seg);
        }
        var top = new GameObject(name + "Top", Parent) { Layer = MotorcyclePrefab.SwitchLayer };
        top.Transform.Position = new Vector3(centre.X - radius * 0.3f, centre.Y + radius * 0.7f, 0f);
        var box = top.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f, radius * 0.6f, Depth);
        var opener = top.AddComponent<LoopSwitch>();
        opener.enable = wayIn.ToArray();
        opener.disable = wayOut.ToArray();
        // Past the loop everything goes back for the next time round.
        var reset = new GameObject(name + "Reset", Parent) { Layer = MotorcyclePrefab.SwitchLayer };
        reset.Transform.Position = new Vector3(centre.X + radius + 3f, centre.Y - radius + 1.5f, 0f);
        var rbox = reset.AddComponent<BoxCollider>();
        rbox.IsTrigger = true;
        rbox.Size = new Vector3(0.6f, 3f, Depth);
        var closer = reset.AddComponent<LoopSwitch>();
        closer.enable = wayOut.ToArray();
        closer.disable = wayIn.ToArray();
    }

    /// <summary>A checkpoint gate over the ground at <paramref name="x"/>: its top bar lights up when passed.</summary>
    public Checkpoint CheckpointGate(string name, float x, GameObject template, float groundY = 0f)
    {
        var gate = GateFrame(name, x, groundY, "Checkpoint", new Color(0.9f, 0.15f, 0.1f), out var bar);
        var cp = gate.AddComponent<Checkpoint>();
        cp.motorcycleTemplate = template;
        cp.objectToChangeColor = bar;
        gate.AddComponent<Freewheel.Platform.Audio.AudioSource>().PlayOnEnable = false;
        return cp;
    }

    /// <summary>
    /// The finish gate: the rider's body wins there, and the machine passing it counts the objective (the scene
    /// holds one <see cref="ObjectiveHandler"/>, see <see cref="Objectives"/>).
    /// </summary>
    public CheckPoint FinishGate(string name, float x, float groundY = 0f)
    {
        var gate = GateFrame(name, x, groundY, "Finish", new Color(0.98f, 0.85f, 0.1f), out _);
        return gate.AddComponent<CheckPoint>();
    }

    /// <summary>The scene's objective tracker, which the finish gates report to.</summary>
    public static ObjectiveHandler Objectives() => new GameObject("ObjectiveHandler").AddComponent<ObjectiveHandler>();

    /// <summary>
    /// A pit between <paramref name="x0"/> and <paramref name="x1"/> under ground height <paramref name="groundY"/>:
    /// its walls, and a volume the rider's body touches (a crash) once the machine has dropped in.
    /// </summary>
    public void Pit(string name, float x0, float x1, float groundY, float depth)
    {
        Slab(name + "Back", new Vector2(x1, groundY - depth), new Vector2(x1, groundY - 0.4f));
        var zone = new GameObject(name + "Fall", Parent) { Tag = "Pit" };
        zone.Transform.Position = new Vector3((x0 + x1) * 0.5f, groundY - depth * 0.5f - 1.2f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(MathF.Max(0.5f, x1 - x0), MathF.Max(0.5f, depth - 2.4f), Depth);
    }

    /// <summary>A see-saw: a plank on a post at <paramref name="pivot"/>, tipped down towards the way in.</summary>
    public SeeSaw SeeSaw(string name, Vector2 pivot, float length, float tiltDegrees, float groundY)
    {
        const float plank = 0.35f;
        var go = new GameObject(name, Parent) { Tag = "Ground" };
        go.Transform.Position = new Vector3(pivot, 0f);
        go.Transform.Rotation = Rotation.Euler(0f, 0f, tiltDegrees);
        var size = new Vector3(length, plank, Depth);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, -plank * 0.5f, 0f);
        Prop(name + "Plank", MeshFactory.Box(size), _steel, new Vector3(0f, -plank * 0.5f, 0f), parent: go.Transform).Transform.LocalPosition = new Vector3(0f, -plank * 0.5f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        float postHeight = MathF.Max(0.2f, pivot.Y - plank - groundY);
        var post = Prop(name + "Post", MeshFactory.Box(new Vector3(0.5f, postHeight, 1.2f)), _post, Vector3.Zero, parent: Parent);
        post.Transform.Position = new Vector3(pivot.X, groundY + postHeight * 0.5f, 1.6f);   // behind the plank, seen from the camera
        var saw = go.AddComponent<SeeSaw>();
        saw.tilt = tiltDegrees;
        return saw;
    }

    GameObject GateFrame(string name, float x, float groundY, string tag, Color barColour, out Renderer bar)
    {
        const float height = 3.4f;
        var gate = new GameObject(name, Parent) { Tag = tag };
        gate.Transform.Position = new Vector3(x, groundY + height * 0.5f, 0f);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.5f, height, Depth);
        foreach (float z in new[] { -1.2f, 1.2f })
            Prop(name + "Post", MeshFactory.Box(new Vector3(0.16f, height, 0.16f)), _post, new Vector3(0f, 0f, z), parent: gate.Transform);
        var top = Prop(name + "Bar", MeshFactory.Box(new Vector3(0.3f, 0.3f, 2.6f)), new Material(name + "Light", barColour), new Vector3(0f, height * 0.5f, 0f), parent: gate.Transform);
        bar = top.GetComponent<MeshRenderer>()!;
        return gate;
    }

    /// <summary>The side camera off the machine's plane, following the machine.</summary>
    public Camera Camera(Vector3 start, float distance = 10f)
    {
        // From the −z side a camera's right is +x: the machine rides from left to right across the screen.
        var cam = MainCamera(start + new Vector3(2f, 1.5f, -distance), start + new Vector3(2f, 1.5f, 0f), 50f);
        var follow = cam.GameObject.AddComponent<CameraFollow2D>();
        return cam;
    }

    /// <summary>The level's interface: the dialogs, the trick score and the crash and win texts.</summary>
    public static Freewheel.Content.Scenes.LevelDialogsUi.Result Hud(Motorcycle_Controller moto, Freewheel.Platform.Audio.AudioSource? music)
    {
        var ui = LevelDialogsUi.Build(music, modeTitle: "MOTO");
        var score = UiFactory.Label("ScoreText", ui.Hud.Transform, new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(360f, 48f), "SCORE : 0",
            30f, TextAlignment.MiddleLeft, Color.White, bold: true);
        moto.scoreText = score;
        var win = UiFactory.Label("win text", ui.Overlay, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(900f, 200f), "", 34f, TextAlignment.MiddleCenter, Color.White, bold: true);
        var crash = UiFactory.Label("crash text", ui.Overlay, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(900f, 140f), "", 30f, TextAlignment.MiddleCenter, Color.White, bold: true);
        _ = win; _ = crash;
        return ui;
    }
}
