using System.Numerics;
using Freewheel.Desktop.Window;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;
using Freewheel.Tests;

namespace Freewheel.Playtests.Window;

/// <summary>What the window's renderer draws of a view, found without a GPU: large meshes in pieces, only those in view.</summary>
public class DrawListTests
{
    /// <summary>A flat strip 40 m wide and 1 km long along Z, centred on its object(s), 32,000 vertices.</summary>
    readonly Mesh Strip = MeshFactory.Plane(40f, 1000f, 20, 400, "Strip");

    Engine World(out List<GameObject> strips, int count = 1)
    {
        var made = new List<GameObject>();
        var reg = new SceneRegistry();
        reg.Add(0, "S", _ =>
        {
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject($"strip {i}");
                go.AddComponent<MeshFilter>().SharedMesh = Strip;
                go.AddComponent<MeshRenderer>().SharedMaterial = new Material("ground");
                made.Add(go);
            }
        });
        var e = TestEngine.New(reg);
        e.LoadSceneNow("S");
        strips = made;
        return e;
    }

    static DrawList Look(Engine e, Vector3 eye, Vector3 forward, float far = 1000f)
    {
        var list = new DrawList();
        list.ResetCounts();
        list.Collect(RenderWorld.For(e), Frustum.Of(eye, forward, Vector3.UnitY, 60f, 16f / 9f, 0.1f, far), eye);
        return list;
    }

    /// <summary>The world boxes of the pieces a view draws.</summary>
    Bounds[] Drawn(DrawList list, Renderer of)
    {
        var pieces = MeshChunks.Of(Strip)!.Chunks.ToArray();
        return list.Opaque.ToArray().Where(i => i.Chunk >= 0 && Matrix4x4.Multiply(i.WorldGl, DrawList.MirrorZ) == of.Transform.LocalToWorld)
            .Select(i => pieces[i.Chunk].Bounds.Transformed(of.Transform.LocalToWorld)).ToArray();
    }

    [Fact]
    public void Of_a_split_mesh_only_the_pieces_the_camera_faces_are_drawn_and_the_two_ways_together_draw_it_all()
    {
        using var e = World(out var strips);
        var renderer = strips[0].GetComponent<MeshRenderer>()!;
        var eye = new Vector3(0f, 2f, 0f);
        var ahead = Look(e, eye, Vector3.UnitZ);
        var behind = Look(e, eye, -Vector3.UnitZ);
        int pieces = MeshChunks.Of(Strip)!.Count;

        foreach (var (list, sign) in new[] { (ahead, 1f), (behind, -1f) })
        {
            Assert.Equal(1, list.ObjectsDrawn);
            Assert.True(list.ChunksDrawn > 0 && list.ChunksSkipped > 0, $"{list.ChunksDrawn} drawn, {list.ChunksSkipped} skipped");
            Assert.Equal(pieces, list.ChunksDrawn + list.ChunksSkipped);
            Assert.True(list.VerticesDrawn < Strip.VertexCount * 0.75f, $"{list.VerticesDrawn} of {Strip.VertexCount} vertices");
            var boxes = Drawn(list, renderer);
            Assert.Equal(list.ChunksDrawn, boxes.Length);
            // Every piece drawn reaches in front of the eye, and the ground just ahead (under the view) is among them.
            Assert.All(boxes, b => Assert.True((sign > 0 ? b.Max.Z : -b.Min.Z) > -0.5f, $"a piece behind the eye: {b}"));
            Assert.Contains(boxes, b => b.Contains(new Vector3(0f, 0f, 30f * sign)));
        }
        Assert.True(ahead.ChunksDrawn + behind.ChunksDrawn >= pieces, "some piece is drawn neither way");
    }

    [Fact]
    public void A_split_mesh_under_a_moved_and_turned_object_is_drawn_where_the_object_is_now()
    {
        using var e = World(out var strips);
        var go = strips[0];
        var renderer = go.GetComponent<MeshRenderer>()!;
        go.Transform.Position = new Vector3(3000f, 0f, 200f);
        go.Transform.EulerAngles = new Vector3(0f, 90f, 0f);            // the strip now runs along X

        var oldPlace = Look(e, new Vector3(0f, 2f, 0f), Vector3.UnitZ);
        Assert.Equal(0, oldPlace.ObjectsDrawn);
        Assert.Equal(0, oldPlace.OpaqueCount);

        var eye = new Vector3(3000f, 2f, 200f);
        var along = Look(e, eye, Vector3.UnitX);
        Assert.Equal(1, along.ObjectsDrawn);
        Assert.True(along.ChunksSkipped > 0);
        var boxes = Drawn(along, renderer);
        Assert.NotEmpty(boxes);
        Assert.All(boxes, b => Assert.True(b.Max.X > 2999.5f && b.Min.Z <= 220.1f && b.Max.Z >= 179.9f, $"piece at {b}"));
        Assert.Contains(boxes, b => b.Contains(new Vector3(3030f, 0f, 200f)));

        // Across the strip it is seen nearly edge-on: only the pieces near the eye are in view.
        var across = Look(e, eye, Vector3.UnitZ);
        Assert.True(across.ChunksDrawn < along.ChunksDrawn + along.ChunksSkipped);
    }

    [Fact]
    public void Renderers_sharing_a_split_mesh_each_draw_their_own_pieces_in_view()
    {
        using var e = World(out var strips, count: 2);
        strips[1].Transform.Position = new Vector3(3000f, 0f, 0f);
        var eye = new Vector3(3000f, 2f, -600f);
        var list = Look(e, eye, Vector3.UnitZ);
        Assert.Equal(1, list.ObjectsDrawn);
        Assert.Empty(Drawn(list, strips[0].GetComponent<MeshRenderer>()!));
        Assert.Equal(list.ChunksDrawn, Drawn(list, strips[1].GetComponent<MeshRenderer>()!).Length);

        // Half way between them and far back, looking along both: the pieces of both.
        var both = Look(e, new Vector3(1500f, 50f, -1500f), Vector3.UnitZ, far: 5000f);
        Assert.Equal(2, both.ObjectsDrawn);
    }

    [Fact]
    public void A_camera_that_clears_the_view_hides_the_cameras_drawn_before_it()
    {
        var reg = new SceneRegistry();
        reg.Add(0, "S", _ => { });
        using var e = TestEngine.New(reg);
        e.LoadSceneNow("S");
        Camera Make(string name, float depth, CameraClearFlags clear)
        {
            var c = new GameObject(name).AddComponent<Camera>();
            c.Depth = depth; c.ClearFlags = clear;
            return c;
        }
        var main = Make("main", 0f, CameraClearFlags.Skybox);
        var overlay = Make("overlay", 3f, CameraClearFlags.Depth);
        var drawn = new List<Camera>();
        DrawList.DrawnCameras(RenderWorld.For(e).Cameras, drawn);
        Assert.Equal([main, overlay], drawn);

        var intro = Make("intro", 2f, CameraClearFlags.Skybox);
        DrawList.DrawnCameras(RenderWorld.For(e).Cameras, drawn);
        Assert.Equal([intro, overlay], drawn);

        intro.Enabled = false;
        var fade = Make("fade", 1f, CameraClearFlags.SolidColor);
        DrawList.DrawnCameras(RenderWorld.For(e).Cameras, drawn);
        Assert.Equal([fade, overlay], drawn);
    }

    [Fact]
    public void Only_untextured_opaque_pieces_wholly_past_the_fog_end_are_drawn_in_the_fog_colour()
    {
        using var e = World(out var strips);
        var renderer = strips[0].GetComponent<MeshRenderer>()!;
        var eye = new Vector3(0f, 2f, -500f);   // at the strip's near end, looking along it
        var pieces = MeshChunks.Of(Strip)!.Chunks.ToArray();

        DrawList Fogged(float from)
        {
            var list = new DrawList { FoggedFrom = from };
            list.ResetCounts();
            list.Collect(RenderWorld.For(e), Frustum.Of(eye, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 1000f), eye);
            return list;
        }
        float NearestOf(in DrawItem item) =>
            Vector3.Distance(Vector3.Clamp(eye, pieces[item.Chunk].Bounds.Min, pieces[item.Chunk].Bounds.Max), eye);

        var noFog = Fogged(float.PositiveInfinity);
        Assert.Equal(0, noFog.ItemsFogged);
        Assert.DoesNotContain(noFog.Opaque.ToArray(), i => i.Fogged);

        var list = Fogged(300f);
        var items = list.Opaque.ToArray();
        Assert.Contains(items, i => i.Fogged);
        Assert.Contains(items, i => !i.Fogged);
        Assert.Equal(items.Count(i => i.Fogged), list.ItemsFogged);
        // A piece is fogged when its nearest point is past the fog's end, and only then (a piece reaching inside it is not).
        foreach (var item in items)
            Assert.True(item.Fogged == NearestOf(item) >= 300f, $"piece {item.Chunk} at {NearestOf(item):0.0} m fogged: {item.Fogged}");
        // Drawn all the same: fogging changes the shader, not what is in view.
        Assert.Equal(noFog.OpaqueCount, list.OpaqueCount);

        // A texture may hold see-through texels, and a see-through surface shows what lies behind it: both keep their shader.
        renderer.SharedMaterial = new Material("ground") { MainTexture = new Freewheel.Platform.Rendering.Texture2D(2, 2) };
        Assert.Equal(0, Fogged(300f).ItemsFogged);
        renderer.SharedMaterial = new Material("glass", Freewheel.Platform.Maths.Color.White, BlendMode.Transparent);
        var glass = Fogged(300f);
        Assert.Equal(0, glass.ItemsFogged);
        Assert.True(glass.TransparentCount > 0);
    }

    [Fact]
    public void Opaque_things_are_drawn_by_render_queue_then_near_to_far_and_shared_meshes_stay_one_instanced_call()
    {
        var box = MeshFactory.Box(1f);
        var ground = new Material("ground") { RenderQueue = Material.GeometryQueue + 200 };
        var paint = new Material("paint") { RenderQueue = Material.GeometryQueue + 100 };
        var stone = new Material("stone");
        var glass = new Material("glass", Freewheel.Platform.Maths.Color.White, BlendMode.Transparent) { RenderQueue = Material.GeometryQueue - 500 };
        var reg = new SceneRegistry();
        reg.Add(0, "S", _ =>
        {
            void Put(string name, Mesh mesh, Material m, Vector3 at)
            {
                var go = new GameObject(name);
                go.Transform.Position = at;
                go.AddComponent<MeshFilter>().SharedMesh = mesh;
                go.AddComponent<MeshRenderer>().SharedMaterial = m;
            }
            // The ground is nearest (the eye stands over it) yet comes last; the paint on it comes before it.
            Put("ground", MeshFactory.Plane(40f, 40f, name: "Ground"), ground, new Vector3(0f, 0f, 10f));
            Put("paint", MeshFactory.Plane(1f, 1f, name: "Paint"), paint, new Vector3(0f, 0.01f, 30f));
            Put("far wall", MeshFactory.Box(new Vector3(4f, 4f, 1f), "Wall"), stone, new Vector3(0f, 2f, 60f));
            Put("near post", MeshFactory.Box(new Vector3(0.3f, 2f, 0.3f), "Post"), stone, new Vector3(1f, 1f, 5f));
            for (int k = 0; k < 5; k++) Put("crate " + k, box, stone, new Vector3(-2f, 0.5f, 20f + 3f * k));
            Put("window", MeshFactory.Plane(2f, 2f, name: "Window"), glass, new Vector3(0f, 1f, 8f));
        });
        using var e = TestEngine.New(reg);
        e.LoadSceneNow("S");
        var eye = new Vector3(0f, 1.7f, 0f);
        var list = Look(e, eye, Vector3.UnitZ, far: 200f);
        Assert.Equal(1, list.TransparentCount);   // see-through things keep their own pass, whatever their queue

        Assert.Equal(["Post", "Box x5", "Wall", "Paint", "Ground"], DrawingOrder(list));

        // Without queues of their own everything is near to far: the ground the eye stands over first.
        ground.RenderQueue = paint.RenderQueue = Material.GeometryQueue;
        Assert.Equal(["Ground", "Post", "Box x5", "Paint", "Wall"], DrawingOrder(Look(e, eye, Vector3.UnitZ, far: 200f)));
    }

    /// <summary>The meshes of the opaque groups in the order they are drawn ("name xN" for an instanced group).</summary>
    static List<string> DrawingOrder(DrawList list)
    {
        var groups = new OpaqueGroups();
        groups.Build(list.Opaque);
        var opaque = list.Opaque;
        var order = new List<string>();
        foreach (var g in groups.Groups)
        {
            for (int k = g.From; k < g.To; k++) Assert.Same(opaque[g.From].Material, opaque[k].Material);
            order.Add(g.To - g.From > 1 ? $"{opaque[g.From].Mesh.Name} x{g.To - g.From}" : opaque[g.From].Mesh.Name);
        }
        return order;
    }
}
