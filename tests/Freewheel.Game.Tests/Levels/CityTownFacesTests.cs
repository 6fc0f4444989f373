using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Content.Scenes;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Levels;

/// <summary>
/// The town is drawn one-sided (the back of a face is skipped): every face a rider can see must face outwards,
/// or a wall or roof would vanish from the street.
/// </summary>
public sealed class CityTownFacesTests : IDisposable
{
    readonly Engine _engine = TestEngine.New(GameScenes.CreateRegistry());

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(15)]
    public void Every_wall_faces_away_from_its_building_and_every_roof_faces_up(int level)
    {
        var layout = CityLevelFiles.Load(level);
        var wiring = new CityWiring(() => { }, _ => new GameObject("Rider"));
        var built = CityTrackBuilder.Build(layout, Vector3.Zero, wiring, markersActive: true);
        var town = built.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.SharedMaterial?.Name == "Town").ToList();
        Assert.NotEmpty(town);
        Assert.All(town, r => Assert.False(r.SharedMaterial!.DoubleSided));

        var faces = new List<(Vector3 Centre, Vector3 Normal)>();
        foreach (var r in town)
        {
            var mesh = r.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
                // The front is the side the corners run clockwise round, as the mesh builder lays them.
                var n = Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() > 1e-12f) faces.Add(((a + b + c) / 3f, Vector3.Normalize(n)));
            }
        }

        int walls = 0, roofs = 0;
        foreach (var g in layout.City!.Buildings)
        {
            float rad = g.Yaw * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            Vector3 Local(Vector3 d) => new(d.X * cos - d.Z * sin, d.Y, d.X * sin + d.Z * cos);
            float hx = g.Width / 2f, hz = g.Length / 2f;
            foreach (var (centre, normal) in faces)
            {
                var p = Local(centre - new Vector3(g.X, g.Y, g.Z));
                var n = Local(normal);
                bool onWall = p.Y > 0f && p.Y < g.Height &&
                              ((MathF.Abs(MathF.Abs(p.X) - hx) < 0.01f && MathF.Abs(p.Z) < hz) ||
                               (MathF.Abs(MathF.Abs(p.Z) - hz) < 0.01f && MathF.Abs(p.X) < hx));
                if (onWall && MathF.Abs(n.Y) < 0.1f)
                {
                    walls++;
                    Assert.True(n.X * p.X + n.Z * p.Z > 0f, $"level {level}: a wall of the building at ({g.X}, {g.Z}) faces into it");
                }
                bool onRoof = MathF.Abs(p.Y - (g.Height + 0.4f)) < 0.01f && MathF.Abs(p.X) < hx && MathF.Abs(p.Z) < hz;
                if (onRoof)
                {
                    roofs++;
                    Assert.True(n.Y > 0.99f, $"level {level}: the roof of the building at ({g.X}, {g.Z}) faces down");
                }
            }
        }
        Assert.True(walls >= 4 * layout.City.Buildings.Count, $"level {level}: {walls} wall faces found");
        Assert.True(roofs >= layout.City.Buildings.Count, $"level {level}: {roofs} roof faces found");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(15)]   // an evening town, its walls darkened
    public void Every_colour_of_the_town_is_opaque_so_nothing_shows_through_a_wall(int level)
    {
        // The town is drawn with blending on: a colour below full alpha would mix in whatever was drawn before it.
        var layout = CityLevelFiles.Load(level);
        var wiring = new CityWiring(() => { }, _ => new GameObject("Rider"));
        var built = CityTrackBuilder.Build(layout, Vector3.Zero, wiring, markersActive: true);
        var meshes = built.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.SharedMaterial is { IsTransparent: false })
            .Select(r => r.GameObject.GetComponent<MeshFilter>()!.SharedMesh!).ToList();
        Assert.Contains(meshes, m => m.Name.Contains("Building", StringComparison.Ordinal));
        foreach (var mesh in meshes)
        {
            var see = mesh.Colors.Where(c => c.A < 0.999f).ToList();
            Assert.True(see.Count == 0, $"level {level}: {see.Count} of the {mesh.VertexCount} corners of {mesh.Name} are see-through, e.g. alpha {see.FirstOrDefault().A}");
        }
    }
}
