using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Content.Scenes;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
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
            .Where(r => r.SharedMaterial?.Name is "Town" or "TownFacades").ToList();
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

    /// <summary>
    /// The colour a wall shows at a height above its foot, floor by floor: a wall strip, then a ribbon of windows, with
    /// the strip that ends within a centimetre under the roof run up to it.
    /// </summary>
    static bool? WindowAt(double h, double height, double floor, double band)
    {
        // The strips' edges under the roof; the last one dropped when it lies within a centimetre of it.
        var edges = new List<(double At, bool Window)> { (0, false) };
        for (int k = 0; ; k++)
        {
            double windows = k * floor + floor - band, next = (k + 1) * floor;
            if (windows >= height) break;
            edges.Add((windows, true));
            if (next >= height) break;
            edges.Add((next, false));
        }
        // An edge a centimetre under the roof, to rounding: either look is right above it.
        if (Math.Abs(height - edges[^1].At - 0.01) < 1e-4 && h > edges[^1].At) return null;
        if (height - edges[^1].At <= 0.01) edges.RemoveAt(edges.Count - 1);
        return edges.Last(e => e.At <= h).Window;
    }

    [Theory]
    [InlineData(6.52f, 4f, 6.52f, false)]    // a shop whose second wall strip is cut by the roof: striped to the roof
    [InlineData(6.805f, 4f, 4f, false)]      // its wall strip ends half a centimetre under the roof: laid plain from its foot
    [InlineData(4.005f, 4f, 2.8f, true)]     // the windows end half a centimetre under it: laid plain from their foot
    [InlineData(4.05f, 4f, 4.05f, false)]    // five centimetres of wall over the windows stay striped
    [InlineData(9.6f, 3.2f, 8.4f, true)]     // three whole floors: the windows, added up floor by floor, end a hair under the roof
    [InlineData(1.5f, 3.2f, 1.5f, false)]    // lower than one wall strip
    public void A_strip_ending_within_a_centimetre_under_the_roof_runs_plain_up_to_it(float height, float floor, float striped, bool windowsLast)
    {
        Color wall = new(0.8f, 0.5f, 0.4f), window = new(0.45f, 0.66f, 0.86f);
        var (top, last) = CityTrackBuilder.StripedHeight(height, floor, 1.2f, wall, window);
        Assert.Equal(striped, top, 4);
        if (top < height) Assert.Equal(windowsLast ? window : wall, last);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]    // a tower whose last wall strip ends a hair under its roof
    [InlineData(15)]
    public void Each_wall_between_its_pillars_is_one_face_striped_with_the_windows_of_every_floor(int level)
    {
        var layout = CityLevelFiles.Load(level);
        var pal = CityPalette.For(layout.Palette);
        var wiring = new CityWiring(() => { }, _ => new GameObject("Rider"));
        var built = CityTrackBuilder.Build(layout, Vector3.Zero, wiring, markersActive: true);
        var buildings = layout.City!.Buildings;
        for (int i = 0; i < buildings.Count; i++)
        {
            var g = buildings[i];
            var house = built.Root.Transform.Find("TownBuilding" + (i + 1))!.GameObject;
            var look = house.GetComponent<MeshRenderer>()!.SharedMaterial!;
            float floor = g.Kind == "shop" ? 4f : 3.2f;
            Assert.Equal(new StripePattern(floor, floor - 1.2f, floor, pal.Window), look.Stripes);
            var mesh = house.GetComponent<MeshFilter>()!.SharedMesh!;
            var v = mesh.Vertices; var uv = mesh.Uv; var c = mesh.Colors; var t = mesh.Triangles;

            // The striped faces: two triangles a wall, their corners' stripe places their heights above the foot.
            var striped = Enumerable.Range(0, t.Length / 3).Where(k => uv[t[3 * k]].X < 0f).ToList();
            Assert.True(striped.Count == 8, $"level {level}, building {i + 1}: {striped.Count} striped triangles");
            foreach (int k in striped)
                for (int j = 0; j < 3; j++)
                {
                    int at = t[3 * k + j];
                    Assert.Equal(StripePattern.StripedU, uv[at].X);
                    Assert.Equal(v[at].Y - g.Y, uv[at].Y, 3);
                }

            // Up the middle of each wall, every centimetre: the striped face's pattern, or the plain face over it,
            // shows the wall or the windows as the floors do.
            float rad = g.Yaw * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            Vector2 Local(Vector3 p) { var d = p - new Vector3(g.X, g.Y, g.Z); return new(d.X * cos - d.Z * sin, d.X * sin + d.Z * cos); }
            var walls = new[] { new Vector2(0f, -g.Length / 2f), new Vector2(g.Width / 2f, 0f), new Vector2(0f, g.Length / 2f), new Vector2(-g.Width / 2f, 0f) };
            foreach (var mid in walls)
                for (double h = 0.005; h < g.Height; h += 0.01)
                {
                    Color? seen = null;
                    for (int k = 0; k < t.Length / 3 && seen == null; k++)
                    {
                        Vector3 a = v[t[3 * k]], b = v[t[3 * k + 1]], d = v[t[3 * k + 2]];
                        var (la, lb, ld) = (Local(a), Local(b), Local(d));
                        // A face of this wall (its plane through the middle point) spanning it at this height.
                        bool onWall = MathF.Abs(la.X - mid.X) + MathF.Abs(lb.X - mid.X) + MathF.Abs(ld.X - mid.X) < 0.003f && mid.X != 0f ||
                                      MathF.Abs(la.Y - mid.Y) + MathF.Abs(lb.Y - mid.Y) + MathF.Abs(ld.Y - mid.Y) < 0.003f && mid.Y != 0f;
                        if (!onWall) continue;
                        float y0 = MathF.Min(a.Y, MathF.Min(b.Y, d.Y)) - g.Y, y1 = MathF.Max(a.Y, MathF.Max(b.Y, d.Y)) - g.Y;
                        float across0 = mid.X != 0f ? MathF.Min(la.Y, MathF.Min(lb.Y, ld.Y)) : MathF.Min(la.X, MathF.Min(lb.X, ld.X));
                        float across1 = mid.X != 0f ? MathF.Max(la.Y, MathF.Max(lb.Y, ld.Y)) : MathF.Max(la.X, MathF.Max(lb.X, ld.X));
                        if (h < y0 || h > y1 || across0 > 0.01f || across1 < -0.01f) continue;
                        seen = uv[t[3 * k]].X < 0f && look.Stripes!.Value.InStripe((float)h) ? pal.Window : c[t[3 * k]];
                    }
                    Assert.True(seen != null, $"level {level}, building {i + 1}: nothing on a wall at {h:0.000} m");
                    // Heights a hair from a strip's edge are left to rounding.
                    bool nearEdge = Math.Abs(h % floor - (floor - 1.2)) < 0.002 || h % floor < 0.002 || floor - h % floor < 0.002;
                    if (nearEdge) continue;
                    if (WindowAt(h, g.Height, floor, 1.2) is not { } window) continue;
                    Assert.True((seen == pal.Window) == window,
                        $"level {level}, building {i + 1} ({g.Kind}, {g.Height} m high): at {h:0.000} m the wall shows {(seen == pal.Window ? "windows" : "wall")}");
                }
        }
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
