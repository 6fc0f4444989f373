/*
 * Builds small scenes of solid boxes and checks, by mesh name, which of them a draw list keeps
 * once the occluders have been drawn. Town and Solid make the scene, and Look runs the culling for
 * one eye and direction and returns the names with the list's counts. Look starts each time with a
 * new buffer and a new list, so two looks at one engine share only its scene. The scene has to be
 * loaded before Look, and the occluders drawn into the buffer before the list collects against it.
 */
using System.Numerics;
using Freewheel.Desktop.Window;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;
using Freewheel.Tests;

namespace Freewheel.Playtests.Window;

/// <summary>
/// What solid boxes hide is left out of the drawing, and nothing that shows a pixel is: a wall 20 m wide, 10 m high
/// and 2 m thick stands 20 m ahead of an eye at 2 m, and boxes stand behind it, beside it, above it and before it.
/// </summary>
public class OcclusionTests
{
    const float Near = 0.1f;

    /// <summary>
    /// Keeps the wall beside the engine for a test that changes it between looks. Disposing it
    /// disposes the engine, so the other tests take the Engine out and dispose that directly.
    /// </summary>
    sealed class Place : IDisposable
    {
        public required Engine Engine;
        public required GameObject Wall;
        public void Dispose() => Engine.Dispose();
    }

    static Place Town(params (string Name, Vector3 Centre, Vector3 Size)[] boxes)
    {
        GameObject? wall = null;
        var reg = new SceneRegistry();
        reg.Add(0, "S", _ =>
        {
            // The wall spans x -10 to 10, y 0 to 10 and z 20 to 22. It is the only occluder here,
            // so a box missing from the drawing can only be hidden by it or out of view.
            wall = Solid("wall", new Vector3(0f, 5f, 21f), new Vector3(20f, 10f, 2f));
            foreach (var (name, centre, size) in boxes)
                Solid(name, centre, size, occluder: false);
        });
        var e = TestEngine.New(reg);
        e.LoadSceneNow("S");
        // The builder above runs during LoadSceneNow, so the wall is set only from here on.
        return new Place { Engine = e, Wall = wall! };
    }

    /// <summary>
    /// The mesh takes the object's name, because mesh names are what Look returns.
    /// </summary>
    static GameObject Solid(string name, Vector3 centre, Vector3 size, bool occluder = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        go.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Box(size, name);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name);
        // Bounds takes a centre and half sizes: the 20 x 10 x 2 wall gives (10, 5, 1) round the
        // object's own origin, so the box goes where the transform goes.
        if (occluder) go.AddComponent<Occluder>().Box = new Bounds(Vector3.Zero, size / 2f);
        return go;
    }

    /// <summary>The names of the meshes a view draws, with occlusion.</summary>
    static (HashSet<string> Drawn, DrawList List) Look(Engine e, Vector3 eye, Vector3 forward)
    {
        var world = RenderWorld.For(e);
        var frustum = Frustum.Of(eye, forward, Vector3.UnitY, 60f, 16f / 9f, Near, 1000f);
        var buffer = new OcclusionBuffer();
        // The eye, angles and planes must equal those of the frustum above, or boxes would be
        // tested against a picture taken from another view.
        buffer.Draw(world.Occluders, eye, forward, Vector3.UnitY, 60f, 16f / 9f, Near, 1000f);
        var list = new DrawList();
        list.ResetCounts();
        list.Collect(world, frustum, eye, buffer);
        return (list.Opaque.ToArray().Select(i => i.Mesh.Name).ToHashSet(), list);
    }

    static readonly Vector3 Eye = new(0f, 2f, 0f);

    [Fact]
    public void A_box_wholly_behind_the_wall_is_left_out_and_one_beside_above_or_before_it_is_drawn()
    {
        // Seen from the eye, the wall's near face at z = 20 reaches a slope of 10/20 = 0.5
        // sideways and (10 - 2)/20 = 0.4 upwards. The box "above" ends at 27 m and reaches (27 -
        // 2)/58 = 0.43, so it shows over the top; "behind" reaches only 2/38 = 0.05 either way.
        using var e = Town(
            ("behind", new Vector3(0f, 2f, 40f), new Vector3(4f, 4f, 4f)),
            ("far behind", new Vector3(3f, 1f, 200f), new Vector3(10f, 2f, 10f)),
            ("beside", new Vector3(24f, 2f, 40f), new Vector3(4f, 4f, 4f)),          // partly past the wall's end
            ("above", new Vector3(0f, 12f, 60f), new Vector3(4f, 30f, 4f)),          // taller than the wall from here
            ("before", new Vector3(0f, 1f, 10f), new Vector3(2f, 2f, 2f)),
            ("touching", new Vector3(0f, 2f, 23f), new Vector3(4f, 4f, 2f))).Engine;  // behind, but its box meets the wall
        var (drawn, list) = Look(e, Eye, Vector3.UnitZ);
        Assert.Contains("wall", drawn);
        Assert.DoesNotContain("behind", drawn);
        Assert.DoesNotContain("far behind", drawn);
        Assert.DoesNotContain("touching", drawn);
        Assert.Contains("beside", drawn);
        Assert.Contains("above", drawn);
        Assert.Contains("before", drawn);
        // The count ties the three missing boxes to occlusion, not to the edge of the view.
        Assert.Equal(3, list.ObjectsHidden);
    }

    /// <summary>
    /// The wall's faces are at z = 20 and 22. From 19.95 the near face is 0.05 m away, closer than
    /// the near plane at 0.1 m; from 30 the whole wall is behind the eye.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 21f, "inside the wall")]
    [InlineData(0f, 2f, 19.95f, "so near the wall that the picture cuts it away")]
    [InlineData(0f, 2f, 30f, "beyond the wall")]
    public void Nothing_is_hidden_by_a_wall_the_camera_is_in_or_too_near_to_see_or_past(float x, float y, float z, string where)
    {
        using var e = Town(("behind", new Vector3(0f, 2f, 40f), new Vector3(4f, 4f, 4f))).Engine;
        var (drawn, list) = Look(e, new Vector3(x, y, z), Vector3.UnitZ);
        Assert.True(drawn.Contains("behind"), $"the box behind the wall is left out with the camera {where}");
        Assert.Equal(0, list.ObjectsHidden);
    }

    [Fact]
    public void From_the_side_and_from_above_the_wall_hides_only_what_lies_behind_it_that_way()
    {
        using var e = Town(
            ("behind", new Vector3(0f, 2f, 40f), new Vector3(4f, 4f, 4f)),
            ("east", new Vector3(40f, 2f, 21f), new Vector3(4f, 4f, 4f)),
            ("under", new Vector3(0f, -1f, 21f), new Vector3(6f, 1f, 1f))).Engine;
        // From the west, low: the wall's end face hides what lies east of it, not what lies north of it.
        var west = new Vector3(-20f, 2f, 21f);
        var (drawn, _) = Look(e, west, Vector3.UnitX);
        Assert.DoesNotContain("east", drawn);
        Assert.Contains("wall", drawn);
        // This direction runs from the eye to the middle of "behind", (0, 2, 40) - (-20, 2, 21) =
        // (20, 0, 19), and passes north of the wall's end.
        var (ahead, _) = Look(e, west, Vector3.Normalize(new Vector3(20f, 0f, 19f)));
        Assert.Contains("behind", ahead);
        // From high above, looking down on it: its top hides what is under it, not what stands beside it.
        var (down, _) = Look(e, new Vector3(0f, 60f, 21f), Vector3.Normalize(new Vector3(0f, -1f, 0.3f)));
        // The look down leans a little north, because straight down would be parallel to the up
        // vector Look passes and leave the view no sideways axis.
        Assert.DoesNotContain("under", down);
        Assert.Contains("wall", down);
        Assert.Contains("behind", down);
    }

    [Fact]
    public void A_switched_off_occluder_hides_nothing_and_a_moved_one_hides_where_it_is_now()
    {
        using var place = Town(
            ("behind", new Vector3(0f, 2f, 40f), new Vector3(4f, 4f, 4f)),
            ("behind the moved wall", new Vector3(100f, 2f, 40f), new Vector3(4f, 4f, 4f)));
        var e = place.Engine;
        Assert.DoesNotContain("behind", Look(e, Eye, Vector3.UnitZ).Drawn);

        place.Wall.GetComponent<Occluder>()!.Enabled = false;
        Assert.Contains("behind", Look(e, Eye, Vector3.UnitZ).Drawn);
        // Switched on again before the move, so that the next look shows the effect of the move
        // alone.
        place.Wall.GetComponent<Occluder>()!.Enabled = true;

        // The wall now spans x 90 to 110, out of view from the first eye, so "behind" must show
        // although the wall once hid it.
        place.Wall.Transform.Position = new Vector3(100f, 5f, 21f);
        Assert.Contains("behind", Look(e, Eye, Vector3.UnitZ).Drawn);
        var there = Look(e, new Vector3(100f, 2f, 0f), Vector3.UnitZ).Drawn;
        Assert.DoesNotContain("behind the moved wall", there);
        Assert.Contains("wall", there);
    }

    [Fact]
    public void Of_a_split_ground_behind_the_wall_only_the_pieces_it_hides_are_left_out()
    {
        var reg = new SceneRegistry();
        reg.Add(0, "S", _ =>
        {
            // At 60 m wide the wall reaches a slope of 30/20 = 1.5, past the view's half width of
            // tan 30° * 16/9 = 1.03, so no ground shows round its ends.
            Solid("wall", new Vector3(0f, 5f, 21f), new Vector3(60f, 10f, 2f));
            var ground = new GameObject("ground");
            ground.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Plane(40f, 1000f, 20, 400, "Strip");
            ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("ground");
        });
        using var e = TestEngine.New(reg);
        e.LoadSceneNow("S");
        var (_, list) = Look(e, Eye, Vector3.UnitZ);
        Assert.True(list.ChunksHidden > 0, "no piece of the ground behind the wall was left out");
        Assert.True(list.ChunksDrawn > 0, "the ground before the wall was left out");
        // A drawn item's Chunk is an index into these pieces. Their bounds can be compared with
        // world z because the ground stays at the origin, unturned.
        var pieces = MeshChunks.Of(e.ActiveScene!.RootObjects.Single(g => g.Name == "ground").GetComponent<MeshFilter>()!.SharedMesh!)!.Chunks.ToArray();
        // Items with a negative Chunk are not pieces and are skipped. The wall's far face is at z
        // = 22, so a piece that starts nearer may still show in part.
        foreach (var item in list.Opaque.ToArray().Where(i => i.Chunk >= 0))
            Assert.True(pieces[item.Chunk].Bounds.Min.Z < 22f, $"a piece wholly behind the wall is drawn: {pieces[item.Chunk].Bounds}");
    }
}
