using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Content.Scenes;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Rendering;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Levels;

/// <summary>
/// The town's flat ground is drawn after everything that stands on it, and laid from its top layer down, so that a
/// pixel hidden under a wall, a dash or a patch fails the depth test instead of being shaded and painted over. The
/// picture must not change for it: the ground holds nothing upright, and where two of its pieces overlap the
/// upper one comes first.
/// </summary>
public sealed class CityGroundLayersTests : IDisposable
{
    readonly Engine _engine = TestEngine.New(GameScenes.CreateRegistry());

    public void Dispose() => _engine.Dispose();

    /// <summary>One quad of a ground mesh: its box on the ground, its height, colour and when it is drawn.</summary>
    readonly record struct Piece(Vector2 Min, Vector2 Max, float Y, Color Colour, int Queue, int Mesh, int Index, string Name);

    static List<MeshRenderer> Renderers(int level)
    {
        var layout = CityLevelFiles.Load(level);
        var wiring = new CityWiring(() => { }, _ => new GameObject("Rider"));
        var built = CityTrackBuilder.Build(layout, Vector3.Zero, wiring, markersActive: true);
        return built.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToList();
    }

    static Mesh MeshOf(MeshRenderer r) => r.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(15)]   // the largest town, with fail zones
    public void The_ground_is_drawn_after_what_stands_on_it_and_holds_only_flat_faces(int level)
    {
        var renderers = Renderers(level);
        var later = renderers.Where(r => r.SharedMaterial!.RenderQueue > Material.GeometryQueue).ToList();
        Assert.Contains(later, r => r.SharedMaterial!.RenderQueue == CityTrackBuilder.GroundQueue);
        Assert.Contains(later, r => r.SharedMaterial!.RenderQueue == CityTrackBuilder.MarkingsQueue);
        Assert.Contains(later, r => r.SharedMaterial!.RenderQueue == CityTrackBuilder.PatchQueue);
        foreach (var r in later)
        {
            var mesh = MeshOf(r);
            Assert.All(mesh.Vertices, v => Assert.True(v.Y >= -0.001f && v.Y < 0.1f, $"level {level}: {mesh.Name} reaches {v.Y} m off the ground"));
            Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.999f, $"level {level}: a face of {mesh.Name} does not face up ({n})"));
        }

        // What stands up (town edge, ramps, furniture, markers) stays one mesh of ordinary geometry.
        var town = renderers.Where(r => r.SharedMaterial!.Name == "Town" && MeshOf(r).Name.EndsWith("Town", StringComparison.Ordinal)).ToList();
        var upright = Assert.Single(town);
        Assert.Equal(Material.GeometryQueue, upright.SharedMaterial!.RenderQueue);
        Assert.Contains(MeshOf(upright).Normals.ToArray(), n => MathF.Abs(n.Y) < 0.01f);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(15)]
    public void Where_two_pieces_of_ground_overlap_the_upper_is_laid_first_and_pieces_at_one_height_agree_in_colour(int level)
    {
        var renderers = Renderers(level).Where(r => r.SharedMaterial!.RenderQueue > Material.GeometryQueue).ToList();
        var pieces = new List<Piece>();
        for (int m = 0; m < renderers.Count; m++)
        {
            var mesh = MeshOf(renderers[m]);
            var v = mesh.Vertices; var t = mesh.Triangles; var c = mesh.Colors;
            // The mesh builder lays a quad as two triangles on four corners of its own.
            for (int i = 0; i + 5 < t.Length; i += 6)
            {
                Vector2 min = new(float.MaxValue), max = new(float.MinValue);
                for (int k = 0; k < 6; k++) { var p = v[t[i + k]]; min = Vector2.Min(min, new(p.X, p.Z)); max = Vector2.Max(max, new(p.X, p.Z)); }
                pieces.Add(new Piece(min, max, v[t[i]].Y, c[t[i]], renderers[m].SharedMaterial!.RenderQueue, m, i / 6, mesh.Name));
            }
        }

        int overlaps = 0;
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var (a, b) = (pieces[i], pieces[j]);
                const float over = 0.001f;
                if (MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X) <= over ||
                    MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y) <= over) continue;
                overlaps++;
                if (MathF.Abs(a.Y - b.Y) < 0.001f)
                {
                    Assert.True(a.Colour.Equals(b.Colour), $"level {level}: pieces of {a.Colour} and {b.Colour} overlap at one height ({a.Y} m) near {a.Min}: which shows is a toss-up");
                    continue;
                }
                // Drawn in one order: by queue, then the mesh's own order (meshes of one queue are in no fixed order).
                if (a.Queue == b.Queue && a.Mesh != b.Mesh) continue;
                var (upper, lower) = a.Y > b.Y ? (a, b) : (b, a);
                bool upperFirst = upper.Queue != lower.Queue ? upper.Queue < lower.Queue : upper.Index < lower.Index;
                Assert.True(upperFirst, $"level {level}: the piece of {lower.Name} at {lower.Y} m near {lower.Min} is laid before the one over it at {upper.Y} m");
            }
        Assert.True(overlaps > 0, $"level {level}: no piece of ground lies on another: the case tests nothing");
    }
}
