/*
 * Drives KeptFrame.Plan frame by frame on a small two-box scene and checks its answer: Nothing,
 * Box with the area to repaint, or All. Plan compares the world with what earlier calls on the
 * same KeptFrame saw, so each call stands for one frame and the order of calls is part of each
 * test. Showroom builds the scene, Settle brings a new KeptFrame to the point where a still view
 * needs no painting, and OnScreen with Inside test the returned box against the projected centres
 * of the boxes.
 */
using System.Numerics;
using Freewheel.Desktop.Window;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;
using Freewheel.Platform.UI;
using Freewheel.Tests;

namespace Freewheel.Playtests.Window;

/// <summary>
/// What a kept frame paints again, worked out without a GPU: nothing when nothing changed, the old and new screen places
/// of a renderer that moved or changed its look, the whole frame when the view itself changed.
/// </summary>
public class KeptFrameTests
{
    const int W = 1280, H = 720;

    /// <summary>
    /// Owns the engine: disposing the stage disposes it, so each test holds its stage with using.
    /// </summary>
    sealed class Stage : IDisposable
    {
        public required Engine Engine;
        public required Camera Camera;
        public required MeshRenderer Left, Right;
        public RenderWorld World => RenderWorld.For(Engine);
        public void Dispose() => Engine.Dispose();
    }

    /// <summary>A camera 10 m back looking along +Z at two boxes, one left and one right of the middle of the screen.</summary>
    static Stage Showroom()
    {
        Camera? cam = null; MeshRenderer? left = null, right = null;
        var reg = new SceneRegistry();
        reg.Add(0, "S", _ =>
        {
            // This callback runs inside LoadSceneNow and fills the captured variables, which is
            // why they can be taken as non-null when the Stage is made.
            cam = new GameObject("camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            left = Box("left", new Vector3(-3f, 0f, 0f));
            right = Box("right", new Vector3(3f, 0f, 0f));
        });
        var e = TestEngine.New(reg);
        e.LoadSceneNow("S");
        var w = RenderWorld.For(e);
        // The same size goes to Plan and scales OnScreen, so the returned box and the projected
        // points are in the same pixels.
        w.ViewWidth = W; w.ViewHeight = H;
        return new Stage { Engine = e, Camera = cam!, Left = left!, Right = right! };
    }

    static MeshRenderer Box(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Box(1f);
        var r = go.AddComponent<MeshRenderer>();
        // A material for each box, so recolouring one leaves the look of the other alone.
        r.SharedMaterial = new Material(name);
        return r;
    }

    /// <summary>
    /// An ordinary frame: no screen shake, and -1 for an interface that does not cover the 3D view.
    /// Each call also updates what the next one is compared with.
    /// </summary>
    static KeptFrame.Work Plan(KeptFrame kept, Stage s, out UiRect box) => kept.Plan(s.World, Vector2.Zero, null!, null, -1, W, H, out box);

    /// <summary>The first frames of a view: painted whole until the view has stood still for a frame.</summary>
    static void Settle(KeptFrame kept, Stage s)
    {
        Assert.Equal(KeptFrame.Work.All, Plan(kept, s, out _));
        Assert.Equal(KeptFrame.Work.All, Plan(kept, s, out _));
    }

    /// <summary>Where a world point lands on the screen, in pixels from the bottom-left.</summary>
    static Vector2 OnScreen(Stage s, Vector3 p)
    {
        // Viewport coordinates run from 0 to 1, so a point straight ahead of the camera, at (0.5,
        // 0.5), lands on pixel (640, 360).
        var v = s.Camera.WorldToViewportPoint(p);
        return new Vector2(v.X * W, v.Y * H);
    }

    /// <summary>
    /// Strict on all four sides: a point on the box's edge counts as outside.
    /// </summary>
    static bool Inside(UiRect box, Vector2 p) => p.X > box.X && p.X < box.XMax && p.Y > box.Y && p.Y < box.YMax;

    [Fact]
    public void A_frame_where_nothing_changed_paints_nothing_and_the_first_frames_paint_everything()
    {
        using var s = Showroom();
        var kept = new KeptFrame(usable: true);
        Settle(kept, s);
        Assert.Equal(KeptFrame.Work.Nothing, Plan(kept, s, out _));
        Assert.Equal(KeptFrame.Work.Nothing, Plan(kept, s, out _));
    }

    [Fact]
    public void A_moved_renderer_repaints_its_old_and_new_places_and_nothing_else()
    {
        using var s = Showroom();
        var kept = new KeptFrame(usable: true);
        Settle(kept, s);
        var from = s.Left.Transform.Position;
        // The box rises 2 m but stays at x = -3, so one rectangle can hold both places without
        // reaching the other box at x = 3.
        s.Left.Transform.Position = from + new Vector3(0f, 2f, 0f);
        Assert.Equal(KeptFrame.Work.Box, Plan(kept, s, out var box));
        Assert.True(Inside(box, OnScreen(s, from)), $"the old place is not repainted: {box}");
        Assert.True(Inside(box, OnScreen(s, s.Left.Transform.Position)), $"the new place is not repainted: {box}");
        Assert.False(Inside(box, OnScreen(s, s.Right.Transform.Position)), $"the box reaches the box that stood still: {box}");
        // The move was taken in by the call before, so a box that now stands still costs nothing.
        Assert.Equal(KeptFrame.Work.Nothing, Plan(kept, s, out _));
    }

    [Fact]
    public void A_recoloured_or_hidden_renderer_repaints_its_place()
    {
        using var s = Showroom();
        var kept = new KeptFrame(usable: true);
        Settle(kept, s);
        s.Right.SharedMaterial!.Color = new Color(1f, 0f, 0f);
        Assert.Equal(KeptFrame.Work.Box, Plan(kept, s, out var box));
        Assert.True(Inside(box, OnScreen(s, s.Right.Transform.Position)));
        Assert.False(Inside(box, OnScreen(s, s.Left.Transform.Position)));

        // Hiding through Visible repaints only the renderer's place, while switching Enabled off,
        // in the view test below, repaints the whole frame.
        s.Left.Visible = false;
        Assert.Equal(KeptFrame.Work.Box, Plan(kept, s, out box));
        Assert.True(Inside(box, OnScreen(s, s.Left.Transform.Position)), $"the hidden box's place is not repainted: {box}");

        // The vertices written back have the same values, so the repaint comes from the mesh
        // having been set again, not from a different shape.
        var mesh = s.Right.GetComponent<MeshFilter>()!.SharedMesh!;
        mesh.SetVertices(mesh.VertexSpan.ToArray());   // a new version of the same mesh
        Assert.Equal(KeptFrame.Work.Box, Plan(kept, s, out box));
        Assert.True(Inside(box, OnScreen(s, s.Right.Transform.Position)));
    }

    [Fact]
    public void A_change_of_the_view_paints_the_whole_frame()
    {
        using var s = Showroom();
        var kept = new KeptFrame(usable: true);
        // The changes pile up, none is undone: each is judged against the view the one before it
        // left.
        var changes = new (string What, Action Change)[]
        {
            ("the camera moved", () => s.Camera.Transform.Position += new Vector3(0.1f, 0f, 0f)),
            ("the field of view", () => s.Camera.FieldOfView += 5f),
            ("the fog", () => s.World.Settings.Fog = !s.World.Settings.Fog),
            ("the sky", () => s.World.Settings.SkyTop = new Color(0.1f, 0.2f, 0.3f)),
            ("the ambient light", () => s.World.Settings.AmbientLight = new Color(0.9f, 0.9f, 0.9f)),
            ("a renderer came", () => Box("third", new Vector3(0f, 3f, 0f))),
            ("a renderer went", () => s.Left.Enabled = false),
        };
        Settle(kept, s);
        foreach (var (what, change) in changes)
        {
            // Proves the view had settled again, so the All that follows comes from this change
            // and not from the last.
            Assert.Equal(KeptFrame.Work.Nothing, Plan(kept, s, out _));
            change();
            Assert.True(Plan(kept, s, out _) == KeptFrame.Work.All, $"{what}: not painted whole");
            Plan(kept, s, out _);   // the frame after: remembered again
        }
        Assert.Equal(KeptFrame.Work.Nothing, Plan(kept, s, out _));
        Assert.Equal(KeptFrame.Work.All, kept.Plan(s.World, Vector2.Zero, null!, null, -1, W - 10, H, out _));   // the screen's size
        Assert.Equal(KeptFrame.Work.All, kept.Plan(s.World, new Vector2(0.05f, 0f), null!, null, -1, W - 10, H, out _));   // the screen shakes
    }

    [Fact]
    public void A_forgotten_frame_or_a_back_buffer_that_does_not_survive_a_swap_is_painted_whole()
    {
        using var s = Showroom();
        var kept = new KeptFrame(usable: true);
        Settle(kept, s);
        // Forgetting costs one whole frame, not the two of Settle: the view itself has not
        // changed, and the next call already finds nothing to do.
        kept.Forget();
        Assert.Equal(KeptFrame.Work.All, Plan(kept, s, out _));
        Assert.Equal(KeptFrame.Work.Nothing, Plan(kept, s, out _));
        var never = new KeptFrame(usable: false);
        Assert.Equal(KeptFrame.Work.All, Plan(never, s, out _));
        Assert.Equal(KeptFrame.Work.All, Plan(never, s, out _));
    }

    [Fact]
    public void Under_an_interface_that_covers_the_screen_the_3D_view_is_not_watched_and_uncovering_it_paints_it_whole()
    {
        using var s = Showroom();
        var kept = new KeptFrame(usable: true);
        // Differs from the Plan helper only in passing 0 instead of -1, which marks the view as
        // covered by the interface.
        KeptFrame.Work Covered() => kept.Plan(s.World, Vector2.Zero, null!, null, 0, W, H, out _);
        Assert.Equal(KeptFrame.Work.All, Covered());
        Assert.Equal(KeptFrame.Work.All, Covered());
        s.Left.Transform.Position += new Vector3(0f, 1f, 0f);
        Assert.Equal(KeptFrame.Work.Nothing, Covered());
        // The box moved while covered and no frame showed it, so the first uncovered frame must be
        // painted whole rather than in a box.
        Assert.Equal(KeptFrame.Work.All, Plan(kept, s, out _));
    }
}
