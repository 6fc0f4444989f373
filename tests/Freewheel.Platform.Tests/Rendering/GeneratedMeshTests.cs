/*
 * Checks that FlatMeshBuilder hands back an earlier mesh when name, faces and colour match, and
 * builds a new one otherwise. Built meshes outlive their builder and are released by
 * GeneratedMeshes.LoadFinished, so the tests share that store and use different mesh names to keep
 * out of each other's way. Ramp makes a fresh builder per call, which shows that reuse does not
 * depend on keeping the builder.
 */
using System.Numerics;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;

namespace Freewheel.Platform.Tests.Rendering;

public class GeneratedMeshTests
{
    /// <summary>
    /// The quad adds 4 vertices and 6 indices and the triangle 3 of each, which gives the 7
    /// vertices and 9 indices expected below. Changing height alters the faces but not the counts.
    /// </summary>
    static Mesh Ramp(string name, float height, bool reuse = true, Color? colour = null)
    {
        var b = new FlatMeshBuilder { ReuseBuilt = reuse, Color = colour ?? Color.White };
        b.Quad(new Vector3(0, 0, 0), new Vector3(0, height, 2), new Vector3(1, height, 2), new Vector3(1, 0, 0));
        b.Triangle(new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(0, height, 2));
        return b.Build(name);
    }

    [Fact]
    public void A_mesh_built_again_with_the_same_faces_is_the_one_built_before()
    {
        var first = Ramp("RampA", 1f);
        Assert.Same(first, Ramp("RampA", 1f));
        Assert.Equal(7, first.VertexCount);
        Assert.Equal(9, first.TriangleSpan(0).Length);

        // Other faces, another colour, another name or a caller that wants its own: a new mesh.
        Assert.NotSame(first, Ramp("RampA", 2f));
        Assert.NotSame(Ramp("RampB", 1f), Ramp("RampB", 1f, colour: Color.Red));
        Assert.NotSame(Ramp("RampC", 1f), Ramp("RampD", 1f));
        Assert.NotSame(Ramp("RampE", 1f, reuse: false), Ramp("RampE", 1f, reuse: false));
    }

    [Fact]
    public void A_mesh_changed_after_it_was_built_is_not_handed_out_again()
    {
        var built = Ramp("RampChanged", 1f);
        // The mesh is altered in place, so handing it out again would give the next caller blue
        // vertices where white ones were asked for.
        built.SetColors(Enumerable.Repeat(Color.Blue, built.VertexCount).ToArray());
        var again = Ramp("RampChanged", 1f);
        Assert.NotSame(built, again);
        Assert.Equal(Color.White, again.ColorSpan[0]);
    }

    [Fact]
    public void A_builder_starts_empty_after_each_build_and_its_meshes_keep_their_faces()
    {
        var b = new FlatMeshBuilder { ReuseBuilt = false };
        b.Quad(Vector3.Zero, Vector3.UnitZ, new Vector3(1, 0, 1), Vector3.UnitX);
        var one = b.Build("One");
        Assert.Equal(0, b.VertexCount);
        b.Triangle(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX);
        var two = b.Build("Two");
        // The storage the faces were collected in moves on to the next builder; the meshes own copies.
        var other = new FlatMeshBuilder { ReuseBuilt = false };
        // These faces lie at Y = 5 and are numerous enough to overwrite reused storage. If the
        // first mesh still pointed into it, its Y = 0 check below would fail.
        for (int i = 0; i < 200; i++) other.Quad(new Vector3(i, 5, 0), new Vector3(i, 5, 1), new Vector3(i + 1, 5, 1), new Vector3(i + 1, 5, 0));
        other.Build("Other");
        Assert.Equal(4, one.VertexCount);
        Assert.Equal(3, two.VertexCount);
        Assert.All(one.VertexSpan.ToArray(), v => Assert.Equal(0f, v.Y));
        Assert.Equal(Vector3.UnitY, one.NormalSpan[0]);
    }

    [Fact]
    public void Meshes_no_load_asked_for_are_let_go_after_the_next_load()
    {
        var kept = Ramp("RampKept", 1f);
        var dropped = Ramp("RampDropped", 1f);
        GeneratedMeshes.LoadFinished();             // the load that built both
        Assert.Same(kept, Ramp("RampKept", 1f));    // asked for again by the next scene
        // RampKept was asked for since the previous call and RampDropped was not, so this call
        // lets go of the latter. Asking for RampDropped any earlier would have kept it alive and
        // spoiled the last check.
        GeneratedMeshes.LoadFinished();
        Assert.Same(kept, Ramp("RampKept", 1f));
        Assert.NotSame(dropped, Ramp("RampDropped", 1f));
    }
}
