/*
 * Checks how skid sections become a trail mesh, how a full ring drops old sections and when the
 * mesh is rebuilt. AddSkidMark returns the number of the new section, which the caller hands back
 * as the predecessor of the next one; −1 starts a new trail. The mesh follows during Engine.Frame,
 * so tests add sections, run a frame and only then read TrailMesh. World builds the scene with a
 * chosen ring size and position.
 */
using System.Numerics;
using Freewheel.Game.BikeKit.Trails;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.BikeKit;

public class SkidmarksTests
{
    const float Frame = 1f / 60f;

    static (Engine engine, Skidmarks marks) World(int maxMarks = 1024, Vector3? at = null)
    {
        Skidmarks? marks = null;
        var reg = new SceneRegistry();
        reg.Add(0, "Skids", _ =>
        {
            var go = new GameObject("Skidmarks");
            go.Transform.Position = at ?? Vector3.Zero;
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>();
            marks = go.AddComponent<Skidmarks>();
            // Set after AddComponent has returned, so the small-ring test relies on Skidmarks
            // reading the size later than that.
            marks.maxMarks = maxMarks;
        });
        var engine = TestEngine.New(reg);
        engine.LoadSceneNow("Skids");
        return (engine, marks!);
    }

    /// <summary>A straight trail of <paramref name="count"/> sections along +z, one per call; returns the last number.</summary>
    static int Trail(Skidmarks m, int count, float z0 = 0f, float intensity = 0.5f, int last = -1)
    {
        // Each returned number goes into the next call, which is what joins the sections, 0.2
        // units apart, into one trail.
        for (int i = 0; i < count; i++) last = m.AddSkidMark(new Vector3(0f, 0f, z0 + i * 0.2f), Vector3.UnitY, intensity, last);
        return last;
    }

    [Fact]
    public void A_one_step_slide_leaves_no_quad_and_a_trail_of_n_sections_leaves_n_minus_one()
    {
        var (engine, m) = World();
        using var _ = engine;
        engine.Frame(Frame);
        // The first section gets number 0, but with no predecessor there is nothing to span a quad
        // to.
        Assert.Equal(0, m.AddSkidMark(new Vector3(5f, 0f, 0f), Vector3.UnitY, 0.5f, -1));
        engine.Frame(Frame);
        Assert.Equal(0, m.TrailMesh!.VertexCount);
        // Starts from −1, so it is not joined to the lone section. Five sections make 4 quads,
        // with 4 vertices and 6 indices each: 16 and 24.
        Trail(m, 5, z0: 10f);
        engine.Frame(Frame);
        Assert.Equal(16, m.TrailMesh.VertexCount);
        Assert.Equal(24, m.TrailMesh.TriangleSpan(0).Length);
        // The quads lie across the trail, markWidth wide, lifted by the ground offset.
        var v = m.TrailMesh.VertexSpan;
        Assert.Equal(m.markWidth, Vector3.Distance(v[0], v[1]), 4);
        Assert.Equal(m.groundOffset, v[0].Y, 4);
        // The trail runs along z, so equal z values mean that this edge lies straight across it.
        Assert.Equal(0f, v[0].Z - v[1].Z, 4);
    }

    [Fact]
    public void Intensities_are_drawn_at_most_1_and_negative_ones_add_nothing()
    {
        var (engine, m) = World();
        using var _ = engine;
        int a = m.AddSkidMark(Vector3.Zero, Vector3.UnitY, 3f, -1);
        // Joined to the first section so that there is a quad whose colours can be checked.
        m.AddSkidMark(new Vector3(0f, 0f, 0.3f), Vector3.UnitY, 3f, a);
        // A refused section returns −1 and takes no number, so the count below stays at 2.
        Assert.Equal(-1, m.AddSkidMark(Vector3.One, Vector3.UnitY, -0.1f, -1));
        Assert.Equal(2, m.numMarks);
        engine.Frame(Frame);
        foreach (var c in m.TrailMesh!.ColorSpan) Assert.Equal(1f, c.A);
    }

    [Fact]
    public void Past_the_ring_size_sections_whose_predecessor_was_overwritten_drop_out()
    {
        var (engine, m) = World(maxMarks: 8);
        using var _ = engine;
        Trail(m, 12);
        engine.Frame(Frame);
        // 12 sections in 8 slots: sections 4..11 survive; a section draws only when its predecessor's number
        // is above 12 - 8 = 4, so sections 6..11 make quads.
        Assert.Equal(6 * 4, m.TrailMesh!.VertexCount);
    }

    [Fact]
    public void The_mesh_is_rebuilt_only_in_frames_with_new_sections_and_the_object_moves_to_the_origin()
    {
        var (engine, m) = World(at: new Vector3(3f, 1f, 2f));
        using var _ = engine;
        engine.Frame(Frame);
        // Sections are given in world coordinates, so an object left at (3, 1, 2) would draw the
        // trail shifted by that much.
        Assert.Equal(Vector3.Zero, m.Transform.Position);
        Trail(m, 3);
        engine.Frame(Frame);
        // Read after the frame that rebuilt the mesh; the next frame has no new sections and must
        // leave the version alone.
        int version = m.TrailMesh!.Version;
        engine.Frame(Frame);
        Assert.Equal(version, m.TrailMesh.Version);
        Assert.False(m.updated);
    }

    [Fact]
    public void Without_a_skidmarks_object_a_wheel_writes_the_diagnostic_and_draws_nothing()
    {
        var reg = new SceneRegistry();
        reg.Add(0, "NoSkids", _ =>
        {
            var go = new GameObject("Wheel");
            go.AddComponent<Freewheel.Platform.Physics.WheelCollider>();
            go.AddComponent<WheelSkidmarks>();
        });
        var lines = new List<string>();
        // The log is shared by the whole process and other threads may write to it, so the list is
        // locked, and the sink is removed even if the scene throws.
        void Sink(LogLevel l, string s) { lock (lines) lines.Add(s); }
        Log.AddSink(Sink);
        try
        {
            using var engine = TestEngine.New(reg);
            engine.LoadSceneNow("NoSkids");
            engine.Frame(Frame);
            engine.Frame(Frame);
        }
        finally { Log.RemoveSink(Sink); }
        lock (lines) Assert.Contains("No skidmarks object found. Skidmarks will not be drawn", lines);
    }
}
