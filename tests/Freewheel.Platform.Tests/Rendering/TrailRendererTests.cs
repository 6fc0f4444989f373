/*
 * Moves an object with a trail renderer through engine frames and inspects the mesh it draws.
 * Scene sets a lifetime of 1 s and a fade from white to clear, and the tests derive the ribbon's
 * length, colours and triangle count from those settings and the speed of travel. The object is
 * placed before each frame, so that frame sees the new position.
 */
using System.Numerics;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Tests;

namespace Freewheel.Platform.Tests.Rendering;

public class TrailRendererTests
{
    static (Engine, TrailRenderer) Scene()
    {
        var reg = new SceneRegistry();
        TrailRenderer trail = null!;
        reg.Add(0, "S", _ =>
        {
            trail = new GameObject("comet").AddComponent<TrailRenderer>();
            trail.Lifetime = 1f; trail.StartWidth = 1f; trail.EndWidth = 0f; trail.MinVertexDistance = 0.1f;
            trail.StartColor = Color.White; trail.EndColor = Color.Clear;
        });
        var e = TestEngine.New(reg);
        e.LoadSceneNow("S");
        return (e, trail);
    }

    [Fact]
    public void The_ribbon_covers_the_path_of_the_last_lifetime_and_fades_along_it()
    {
        var (e, trail) = Scene();
        using var _ = e;
        for (int f = 0; f < 120; f++)          // 2 s at 5 m/s along +Z
        {
            trail.Transform.Position = new Vector3(0, 0, f * 5f / 60f);
            e.Frame(1f / 60f);
        }
        var mesh = trail.DrawnMesh!;
        var v = mesh.VertexSpan;
        float minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in v) { minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z); }
        // 5 m/s for the 1 s lifetime is about 5 m, although the object has travelled nearly 10.
        Assert.InRange(maxZ - minZ, 4.5f, 5.2f);                  // one second of travel
        Assert.Equal(v.Length, mesh.ColorSpan.Length);
        Assert.True(mesh.ColorSpan[0].A < 0.2f);                  // the oldest end has faded
        Assert.True(mesh.ColorSpan[^1].A > 0.9f);                 // the newest end is solid
        // Vertices come in pairs across the ribbon, and neighbouring pairs are joined by two
        // triangles: 10 vertices make 5 pairs, 4 quads and 24 indices.
        Assert.Equal((v.Length / 2 - 1) * 6, mesh.TriangleSpan(0).Length);
    }

    [Fact]
    public void A_still_object_leaves_no_ribbon_and_rebuilding_does_not_allocate()
    {
        var (e, trail) = Scene();
        using var _ = e;
        for (int f = 0; f < 30; f++) e.Frame(1f / 60f);
        Assert.Equal(0, trail.DrawnMesh!.TriangleSpan(0).Length);
        // 200 frames are over three lifetimes, so old points already expire as new ones come
        // before measuring starts. The 0.2 step exceeds MinVertexDistance.
        for (int f = 0; f < 200; f++) { trail.Transform.Position = new Vector3(f * 0.2f, 0, 0); e.Frame(1f / 60f); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Carries on from frame 200 at the same speed; a jump back would change the ribbon's
        // length during the measurement.
        for (int f = 200; f < 260; f++) { trail.Transform.Position = new Vector3(f * 0.2f, 0, 0); e.Frame(1f / 60f); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
