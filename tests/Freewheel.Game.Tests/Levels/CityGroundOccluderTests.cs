using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Content.Scenes;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Levels;

/// <summary>
/// The town's ground carries a solid slab for the renderer (what lies behind it is left out, the sky is not drawn over
/// it): the slab must lie under the drawn ground everywhere, or a street would lose what stands on it or show holes.
/// </summary>
public sealed class CityGroundOccluderTests : IDisposable
{
    readonly Engine _engine = TestEngine.New(GameScenes.CreateRegistry());

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(15)]
    public void The_ground_slab_lies_under_everything_the_town_draws_and_the_drawn_ground_covers_it(int level)
    {
        var layout = CityLevelFiles.Load(level);
        var wiring = new CityWiring(() => { }, _ => new GameObject("Rider"));
        var built = CityTrackBuilder.Build(layout, Vector3.Zero, wiring, markersActive: true);
        var slabs = built.Root.GetComponentsInChildren<Occluder>(includeInactive: true).Where(o => o.GameObject.Name == "Ground").ToList();
        var slab = Assert.Single(slabs).Box.Transformed(slabs[0].Transform.LocalToWorld);

        var t = layout.Terrain;
        Assert.True(slab.Min.X > t.OriginX && slab.Max.X < t.OriginX + t.Width && slab.Min.Z > t.OriginZ && slab.Max.Z < t.OriginZ + t.Length,
            $"level {level}: the slab {slab} reaches past the town's edges");

        // Every corner the town draws stands on or above the slab's top.
        var faces = new List<(Vector3 A, Vector3 B, Vector3 C)>();
        foreach (var r in built.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.SharedMaterial?.Name == "Town"))
        {
            var mesh = r.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
            var toWorld = r.Transform.LocalToWorld;
            var v = mesh.Vertices.Select(p => Vector3.Transform(p, toWorld)).ToArray();
            var lowest = v.MinBy(p => p.Y);
            Assert.True(lowest.Y >= slab.Max.Y, $"level {level}: {mesh.Name} draws a corner at {lowest}, under the slab's top at {slab.Max.Y}");
            var tri = mesh.Triangles;
            for (int i = 0; i < tri.Length; i += 3) faces.Add((v[tri[i]], v[tri[i + 1]], v[tri[i + 2]]));
        }

        // Seen from above, every point of the slab's top has a face of the drawn ground over it, turned up.
        var ground = faces.Where(f => MathF.Max(f.A.Y, MathF.Max(f.B.Y, f.C.Y)) < 0.1f && Vector3.Cross(f.B - f.A, f.C - f.A).Y > 0f).ToList();
        const float cell = 10f;
        var bins = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < ground.Count; i++)
        {
            var (a, b, c) = ground[i];
            for (int x = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)) / cell); x <= (int)MathF.Floor(MathF.Max(a.X, MathF.Max(b.X, c.X)) / cell); x++)
                for (int z = (int)MathF.Floor(MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) / cell); z <= (int)MathF.Floor(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) / cell); z++)
                {
                    if (!bins.TryGetValue((x, z), out var list)) bins[(x, z)] = list = new List<int>();
                    list.Add(i);
                }
        }
        int holes = 0;
        var first = Vector2.Zero;
        for (float x = slab.Min.X; x <= slab.Max.X; x += 1.37f)
            for (float z = slab.Min.Z; z <= slab.Max.Z; z += 1.37f)
            {
                var p = new Vector2(x, z);
                bool over = bins.TryGetValue(((int)MathF.Floor(x / cell), (int)MathF.Floor(z / cell)), out var near)
                            && near.Any(i => Inside(p, ground[i]));
                if (!over && holes++ == 0) first = p;
            }
        Assert.True(holes == 0, $"level {level}: {holes} points of the slab have no ground drawn over them, the first at {first}");
    }

    /// <summary>Whether a point lies inside a triangle seen from above (on its edges counts).</summary>
    static bool Inside(Vector2 p, (Vector3 A, Vector3 B, Vector3 C) f)
    {
        static float Side(Vector2 p, Vector3 a, Vector3 b) => (b.X - a.X) * (p.Y - a.Z) - (b.Z - a.Z) * (p.X - a.X);
        float s0 = Side(p, f.A, f.B), s1 = Side(p, f.B, f.C), s2 = Side(p, f.C, f.A);
        return (s0 >= 0f && s1 >= 0f && s2 >= 0f) || (s0 <= 0f && s1 <= 0f && s2 <= 0f);
    }
}
