using System.Numerics;
using Freewheel.Game.Levels;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;

namespace Freewheel.Content.Levels;

/// <summary>What the city track pieces are wired to: the fall count of the controller and the other riders' look.</summary>
public sealed record CityWiring(Action CountFall, Func<Color, GameObject> RiderModel);

/// <summary>The objects of one built city level: its root, the markers group, the spawn and the other riders.</summary>
public sealed record BuiltCityLevel(GameObject Root, GameObject Markers, Transform Spawn);

/// <summary>
/// Builds one city level under a level root: the ground, streets and pavements, ramps and street furniture as one
/// mesh, each building as its own mesh with its solid box as an occluder, the crossings and skyline in blocks, their
/// colliders, and a markers group with the checkpoints ("Checkpoint"), fail zones ("gameover") and the finish ("FinishPoint").
/// </summary>
public static class CityTrackBuilder
{
    /// <summary>A fail zone is met first by its rim, this much wider than the zone, and then by the zone itself.</summary>
    public const float FailRim = 1.2f;

    public const string CheckpointTag = "Checkpoint", FailTag = "gameover", FinishTag = "FinishPoint";

    /// <summary>The whole level at once, switched off (a level looked at outside its mode's scene).</summary>
    public static BuiltCityLevel Build(OffroadLevelLayout l, Vector3 origin, CityWiring wiring, bool markersActive)
    {
        var outline = Outline(l, origin, markersActive);
        BuildContent(l, outline, wiring);
        return outline;
    }

    /// <summary>The level's outline now and the rest when it is first played.</summary>
    public static BuiltCityLevel BuildOnDemand(OffroadLevelLayout l, Vector3 origin, CityWiring wiring, bool markersActive)
    {
        var outline = Outline(l, origin, markersActive);
        LevelContent.Defer(outline.Root, () => BuildContent(l, outline, wiring));
        return outline;
    }

    /// <summary>The level root at <paramref name="origin"/>, switched off, with its (empty) markers group, spawn and route.</summary>
    public static BuiltCityLevel Outline(OffroadLevelLayout l, Vector3 origin, bool markersActive)
    {
        if (l.City == null) throw new ArgumentException("not a city level", nameof(l));
        var outline = OffroadTrackBuilder.Outline(l, origin, "CityLevel" + l.Level);
        var markers = new GameObject("Markers" + l.Level, outline.Root.Transform);
        markers.SetActive(markersActive);
        return new BuiltCityLevel(outline.Root, markers, outline.Spawn);
    }

    /// <summary>The town, its ramps and street furniture, the markers and the other riders, under the outline's root.</summary>
    public static void BuildContent(OffroadLevelLayout l, BuiltCityLevel outline, CityWiring wiring)
    {
        var city = l.City ?? throw new ArgumentException("not a city level", nameof(l));
        var pal = CityPalette.For(l.Palette);
        var root = outline.Root;
        var markers = outline.Markers;
        var origin = root.Transform.Position;

        // The ground and streets are one mesh; the crossings go into blocks of the town and the skyline into short
        // rows, each its own mesh, so those behind the camera are left out of the drawing.
        var b = new FlatMeshBuilder();
        var blocks = new TownBlocks(120f);
        var skyline = new TownBlocks(64f);
        Ground(l, root.Transform, b, skyline, pal);
        foreach (var s in city.Streets) Street(s, b, pal);
        Crossings(city, blocks, pal);
        var look = new Material("Town", Color.White);
        // Each building is its own mesh: one hidden behind the buildings nearer the camera is left out of the drawing.
        for (int i = 0; i < city.Buildings.Count; i++)
        {
            var house = new FlatMeshBuilder();
            Building(city.Buildings[i], i, root.Transform, house, pal);
            OffroadTrackBuilder.Visual(root.Transform, "TownBuilding" + (i + 1), house.Build("CityLevel" + l.Level + "Building" + (i + 1)), look);
        }
        foreach (var r in l.Ramps) OffroadTrackBuilder.BuildRamp(r, root.Transform, b, OffroadPalette.For("meadow"));
        var cones = new Lazy<(Mesh, Material)>(() => ConeLook(pal));
        for (int i = 0; i < l.Obstacles.Count; i++)
        {
            if (l.Obstacles[i].Kind == "cone") Cone(l.Obstacles[i], i, root.Transform, cones.Value);
            else Obstacle(l.Obstacles[i], i, root.Transform, b, pal);
        }

        for (int i = 0; i < l.Checkpoints.Count; i++) Checkpoint(l.Checkpoints[i], i, markers.Transform, b);
        for (int i = 0; i < l.FailZones.Count; i++) FailZone(l.FailZones[i], i, markers.Transform, b, pal, wiring);
        Finish(l, markers.Transform, b);
        OffroadTrackBuilder.Visual(root.Transform, "Town", b.Build("CityLevel" + l.Level + "Town"), look);
        foreach (var (key, block) in blocks.All)
            OffroadTrackBuilder.Visual(root.Transform, "TownBlock" + key, block.Build("CityLevel" + l.Level + "Block" + key), look);
        foreach (var (key, row) in skyline.All)
            OffroadTrackBuilder.Visual(root.Transform, "Skyline" + key, row.Build("CityLevel" + l.Level + "Skyline" + key), look);

        for (int i = 0; i < l.Rivals.Count; i++) Rider(l.Rivals[i], i, root.Transform, origin, wiring);
    }

    // ---- town ----

    /// <summary>Mesh builders for squares of the town <paramref name="size"/> metres across, made as they are first asked for.</summary>
    sealed class TownBlocks(float size)
    {
        readonly float Size = size;
        readonly Dictionary<(int, int), FlatMeshBuilder> _blocks = new();

        public FlatMeshBuilder At(float x, float z)
        {
            var key = ((int)MathF.Floor(x / Size), (int)MathF.Floor(z / Size));
            if (!_blocks.TryGetValue(key, out var b)) _blocks[key] = b = new FlatMeshBuilder();
            return b;
        }

        public IEnumerable<(string Key, FlatMeshBuilder Builder)> All =>
            _blocks.OrderBy(kv => kv.Key).Select(kv => (string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{kv.Key.Item1}_{kv.Key.Item2}"), kv.Value));
    }

    static void Ground(OffroadLevelLayout l, Transform root, FlatMeshBuilder b, TownBlocks skyline, CityPalette pal)
    {
        var t = l.Terrain;
        var ground = new GameObject("Ground", root);
        ground.Transform.LocalPosition = new Vector3(t.OriginX + t.Width / 2f, -1f, t.OriginZ + t.Length / 2f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(t.Width, 2f, t.Length);
        // The pavement and streets (in the town's mesh) close the ground from edge to edge and everything stands on
        // them: a thin slab a hair under them and inside their edges hides what lies below them, and tells the sky
        // where it cannot show.
        const float under = 0.02f, inset = 0.02f, thick = 0.04f;
        ground.AddComponent<Occluder>().Box = Bounds.FromMinMax(new Vector3(-t.Width / 2f + inset, 1f - under - thick, -t.Length / 2f + inset),
            new Vector3(t.Width / 2f - inset, 1f - under, t.Length / 2f - inset));
        Pavements(l, b, pal);
        // Walls of the town's edge keep a wild ride inside it.
        float h = 4f;
        var c = new Vector3(t.OriginX + t.Width / 2f, 0f, t.OriginZ + t.Length / 2f);
        Skyline(l, skyline, pal);
        foreach (var (offset, size) in new[]
                 {
                     (new Vector3(0f, 0f, t.Length / 2f), new Vector3(t.Width, h, 1f)), (new Vector3(0f, 0f, -t.Length / 2f), new Vector3(t.Width, h, 1f)),
                     (new Vector3(t.Width / 2f, 0f, 0f), new Vector3(1f, h, t.Length)), (new Vector3(-t.Width / 2f, 0f, 0f), new Vector3(1f, h, t.Length)),
                 })
        {
            OffroadTrackBuilder.Solid(root, "TownEdge", c + offset, 0f, size);
            TrackMeshes.Box(b, c + offset, 0f, size, pal.Wall);
        }
    }

    /// <summary>
    /// The pavement between the streets, block by block, so no pixel of street is drawn twice: the ground is split
    /// at every street edge and only the pieces off the asphalt are laid.
    /// </summary>
    static void Pavements(OffroadLevelLayout l, FlatMeshBuilder b, CityPalette pal)
    {
        var t = l.Terrain;
        var streets = l.City!.Streets;
        var xs = new List<float> { t.OriginX, t.OriginX + t.Width };
        var zs = new List<float> { t.OriginZ, t.OriginZ + t.Length };
        foreach (var s in streets)
        {
            if (s.X1 == s.X2) { xs.Add(s.X1 - s.Width / 2f); xs.Add(s.X1 + s.Width / 2f); }
            if (s.Z1 == s.Z2) { zs.Add(s.Z1 - s.Width / 2f); zs.Add(s.Z1 + s.Width / 2f); }
        }
        xs.Sort();
        zs.Sort();
        bool OnStreet(float x, float z)
        {
            foreach (var s in streets)
            {
                float h = s.Width / 2f;
                if (s.X1 == s.X2 && MathF.Abs(x - s.X1) < h && z > MathF.Min(s.Z1, s.Z2) && z < MathF.Max(s.Z1, s.Z2)) return true;
                if (s.Z1 == s.Z2 && MathF.Abs(z - s.Z1) < h && x > MathF.Min(s.X1, s.X2) && x < MathF.Max(s.X1, s.X2)) return true;
                // A street at an angle: lay the pavement under it, as before.
            }
            return false;
        }
        for (int i = 0; i + 1 < xs.Count; i++)
            for (int j = 0; j + 1 < zs.Count; j++)
            {
                float w = xs[i + 1] - xs[i], len = zs[j + 1] - zs[j];
                if (w < 0.01f || len < 0.01f) continue;
                float cx = (xs[i] + xs[i + 1]) / 2f, cz = (zs[j] + zs[j + 1]) / 2f;
                if (OnStreet(cx, cz)) continue;
                TrackMeshes.Patch(b, new Vector3(cx, 0f, cz), 0f, w, len, pal.Pavement);
            }
    }

    // Towers beyond the town's edge, pale with distance, so no street ends against the sky. They stand in short rows,
    // each its own mesh: a row out of view or hidden behind the town is left out of the drawing, and one in view is
    // drawn after the nearer buildings that cover most of it.
    static void Skyline(OffroadLevelLayout l, TownBlocks rows, CityPalette pal)
    {
        var t = l.Terrain;
        var rng = new Random(l.Level * 104729);
        var haze = Color.Lerp(pal.Walls[0], pal.Fog, 0.55f);
        // Shades keep their alpha at one: a see-through tower would show whatever was drawn before it.
        float x0 = t.OriginX - 12f, x1 = t.OriginX + t.Width + 12f, z0 = t.OriginZ - 12f, z1 = t.OriginZ + t.Length + 12f;
        void Tower(float x, float z)
        {
            float w = 10f + (float)rng.NextDouble() * 8f, h = 18f + (float)rng.NextDouble() * 45f;
            TrackMeshes.Box(rows.At(x, z), new Vector3(x, 0f, z), 0f, new Vector3(w, h, w), (haze * (0.9f + (float)rng.NextDouble() * 0.15f)).WithAlpha(1f));
        }
        for (float x = x0; x <= x1; x += 16f) { Tower(x, z0); Tower(x, z1); }
        for (float z = z0 + 16f; z < z1; z += 16f) { Tower(x0, z); Tower(x1, z); }
    }

    static void Street(StreetLayout s, FlatMeshBuilder b, CityPalette pal)
    {
        var a = new Vector2(s.X1, s.Z1);
        var d = new Vector2(s.X2, s.Z2) - a;
        float len = d.Length(), yaw = RouteGeometry.Heading(d);
        var mid = a + d / 2f;
        TrackMeshes.Patch(b, new Vector3(mid.X, 0.02f, mid.Y), yaw, s.Width, len, pal.Asphalt);
        // The pavement stops at a straight street's edges: the street's sides close the step down to a hair below the
        // pavement, so the ground has no slit to see the sky through where they meet.
        if (s.X1 == s.X2 || s.Z1 == s.Z2) TrackMeshes.Sides(b, new Vector3(mid.X, 0.02f, mid.Y), yaw, s.Width, len, 0.03f, pal.Asphalt);
        // Dashed centre line.
        var dir = d / len;
        for (float u = 2f; u + 3f < len; u += 8f)
        {
            var p = a + dir * (u + 1.5f);
            TrackMeshes.Patch(b, new Vector3(p.X, 0.035f, p.Y), yaw, 0.18f, 3f, pal.Line);
        }
    }

    // Zebra crossings and a clean square at every crossing of two streets.
    static void Crossings(CityLayout city, TownBlocks blocks, CityPalette pal)
    {
        foreach (var s1 in city.Streets)
        {
            if (s1.X1 != s1.X2) continue;
            foreach (var s2 in city.Streets)
            {
                if (s2.Z1 != s2.Z2) continue;
                var p = new Vector3(s1.X1, 0.04f, s2.Z1);
                var b = blocks.At(p.X, p.Z);
                for (int side = -1; side <= 1; side += 2)
                    for (int k = -2; k <= 2; k++)
                    {
                        TrackMeshes.Patch(b, p + new Vector3(k * 2f, 0.005f, side * (s2.Width / 2f + 1.2f)), 0f, 1f, 2f, Zebra);
                        TrackMeshes.Patch(b, p + new Vector3(side * (s1.Width / 2f + 1.2f), 0.005f, k * 2f), 90f, 1f, 2f, Zebra);
                    }
            }
        }
    }

    static readonly Color Zebra = new(0.93f, 0.93f, 0.92f);

    static void Building(GroundBox g, int i, Transform root, FlatMeshBuilder b, CityPalette pal)
    {
        var basePos = new Vector3(g.X, g.Y, g.Z);
        var wall = pal.Walls[(i * 7 + g.Kind.Length) % pal.Walls.Length];
        Facades(b, g, basePos, wall, pal.Window);
        // Roof and its edge; shops get an awning over the pavement.
        TrackMeshes.Box(b, basePos + new Vector3(0f, g.Height, 0f), g.Yaw, new Vector3(g.Width + 0.3f, 0.4f, g.Length + 0.3f), (wall * 0.8f).WithAlpha(1f));
        if (g.Kind == "shop")
            TrackMeshes.Box(b, basePos + new Vector3(0f, 2.6f, 0f), g.Yaw, new Vector3(g.Width + 1.2f, 0.25f, g.Length + 1.2f), pal.Awning);
        var solid = OffroadTrackBuilder.Solid(root, "Building" + (i + 1), basePos, g.Yaw, new Vector3(g.Width, g.Height, g.Length));
        // The walls close the building from the ground to the roof: nothing behind it shows. A hair inside them.
        const float inset = 0.02f, below = 0.05f;
        solid.AddComponent<Occluder>().Box = Bounds.FromMinMax(new Vector3(-g.Width / 2f + inset, 0f, -g.Length / 2f + inset),
            new Vector3(g.Width / 2f - inset, g.Height - below, g.Length / 2f - inset));
    }

    /// <summary>
    /// The four walls of a building, floor by floor: a wall strip, then a ribbon of windows between corner
    /// pillars. Each face is drawn once (no window quads over a wall), which keeps the town cheap to fill; the
    /// pillars run the whole height in one face each, which halves the corners a wall needs.
    /// </summary>
    static void Facades(FlatMeshBuilder b, GroundBox g, Vector3 basePos, Color wall, Color window)
    {
        float floor = g.Kind == "shop" ? 4f : 3.2f, band = 1.2f;
        float hx = g.Width / 2f, hz = g.Length / 2f;
        // Corners in order round the building (outward faces wind the same way as the kit's boxes).
        var c = new[] { new Vector3(-hx, 0f, -hz), new Vector3(hx, 0f, -hz), new Vector3(hx, 0f, hz), new Vector3(-hx, 0f, hz) };
        Vector3 P(Vector3 local, float y) => basePos + OffroadTrackBuilder.TrackPoint(local + new Vector3(0f, y, 0f), g.Yaw);
        // The walls meet the roof: a band ending within a centimetre of it ends at it.
        float Top(float y) => y >= g.Height - 0.01f ? g.Height : y;
        for (int f = 0; f < 4; f++)
        {
            var a = c[f];
            var d = c[(f + 1) % 4];
            var pillar = (d - a) * 0.08f;
            // The pillars reach a hair over the strips beside them: a strip's corners lie on a pillar's long edge,
            // and without the overlap the screen could show a lone pixel of what is behind the wall there.
            var overlap = pillar * 1.01f;
            float y = 0f;
            while (y < g.Height)
            {
                float wallTop = Top(y + floor - band);
                b.Color = wall;
                Face(b, P(a + pillar, y), P(d - pillar, y), P(d - pillar, wallTop), P(a + pillar, wallTop));
                if (wallTop >= g.Height) break;
                float top = Top(wallTop + band);
                b.Color = window;
                Face(b, P(a + pillar, wallTop), P(d - pillar, wallTop), P(d - pillar, top), P(a + pillar, top));
                y = top;
            }
            b.Color = wall;
            Face(b, P(a, 0f), P(a + overlap, 0f), P(a + overlap, g.Height), P(a, g.Height));
            Face(b, P(d - overlap, 0f), P(d, 0f), P(d, g.Height), P(d - overlap, g.Height));
        }
    }

    // A wall quad from its bottom edge (left, right) to its top edge (right, left), facing out of the building.
    static void Face(FlatMeshBuilder b, Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl) => b.Quad(bl, tl, tr, br);

    // Cones stand loose: a rider who clips one knocks it over instead of stopping dead. They share one mesh.
    static (Mesh, Material) ConeLook(CityPalette pal)
    {
        var b = new FlatMeshBuilder();
        TrackMeshes.Box(b, Vector3.Zero, 0f, new Vector3(1f, 0.08f, 1f), (pal.Cone * 0.7f).WithAlpha(1f));
        TrackMeshes.Cone(b, Vector3.Zero, 0.42f, 1f, 8, pal.Cone);
        TrackMeshes.Prism(b, new Vector3(0f, 0.45f, 0f), 0.26f, 0.14f, 8, pal.Line);
        return (b.Build("TrafficCone"), OffroadTrackBuilder.Opaque("TrafficCone"));
    }

    static void Cone(GroundBox o, int i, Transform root, (Mesh Mesh, Material Material) look)
    {
        var go = new GameObject("Cone" + (i + 1), root);
        go.Transform.LocalPosition = new Vector3(o.X, o.Y, o.Z);
        go.Transform.LocalRotation = Rotation.Euler(0f, o.Yaw, 0f);
        var model = new GameObject("ConeModel", go.Transform);
        model.Transform.LocalScale = new Vector3(o.Width, o.Height, o.Length);
        model.AddComponent<MeshFilter>().SharedMesh = look.Mesh;
        model.AddComponent<MeshRenderer>().SharedMaterial = look.Material;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(o.Width, o.Height, o.Length);
        box.Center = new Vector3(0f, o.Height / 2f, 0f);
        go.AddComponent<Rigidbody>().Mass = 2f;
    }

    static void Obstacle(GroundBox o, int i, Transform root, FlatMeshBuilder b, CityPalette pal)
    {
        var basePos = new Vector3(o.X, o.Y, o.Z);
        var size = new Vector3(o.Width, o.Height, o.Length);
        switch (o.Kind)
        {
            case "cone":
                TrackMeshes.Box(b, basePos, o.Yaw, new Vector3(o.Width, 0.06f, o.Length), (pal.Cone * 0.7f).WithAlpha(1f));
                TrackMeshes.Cone(b, basePos, o.Width * 0.42f, o.Height, 8, pal.Cone);
                TrackMeshes.Prism(b, basePos + new Vector3(0f, o.Height * 0.45f, 0f), o.Width * 0.26f, o.Height * 0.14f, 8, pal.Line);
                break;
            case "car":
                var paint = pal.Cars[i % pal.Cars.Length];
                TrackMeshes.Box(b, basePos + new Vector3(0f, 0.3f, 0f), o.Yaw, new Vector3(o.Width, o.Height * 0.45f, o.Length), paint);
                TrackMeshes.Box(b, basePos + new Vector3(0f, 0.3f + o.Height * 0.45f, 0f) + OffroadTrackBuilder.TrackPoint(new Vector3(0f, 0f, -0.2f), o.Yaw), o.Yaw,
                    new Vector3(o.Width * 0.9f, o.Height * 0.4f, o.Length * 0.55f), pal.Window);
                foreach (float fx in new[] { -1f, 1f })
                    foreach (float fz in new[] { -1f, 1f })
                        TrackMeshes.Box(b, basePos + OffroadTrackBuilder.TrackPoint(new Vector3(fx * o.Width * 0.42f, 0f, fz * o.Length * 0.32f), o.Yaw), o.Yaw,
                            new Vector3(0.25f, 0.6f, 0.6f), pal.Tyre);
                break;
            case "barrier":
                for (int k = 0; k < 2; k++)
                    TrackMeshes.Box(b, basePos + new Vector3(0f, 0.35f + k * 0.4f, 0f), o.Yaw, new Vector3(o.Width, 0.22f, o.Length * 0.5f), (k & 1) == 0 ? pal.Cone : pal.Line);
                foreach (float fx in new[] { -0.45f, 0.45f })
                    TrackMeshes.Box(b, basePos + OffroadTrackBuilder.TrackPoint(new Vector3(fx * o.Width, 0f, 0f), o.Yaw), o.Yaw, new Vector3(0.12f, o.Height, o.Length), pal.Tyre);
                break;
            default:
                TrackMeshes.Box(b, basePos, o.Yaw, size, pal.Wall);
                break;
        }
        OffroadTrackBuilder.Solid(root, "Obstacle" + (i + 1), basePos, o.Yaw, size);
    }

    // ---- markers ----

    static void Checkpoint(GroundPose c, int i, Transform markers, FlatMeshBuilder b)
    {
        var basePos = new Vector3(c.X, 0f, c.Z);
        const float half = 6f;
        for (int side = -1; side <= 1; side += 2)
            TrackMeshes.Prism(b, basePos + OffroadTrackBuilder.TrackPoint(new Vector3(side * half, 0f, 0f), c.Yaw), 0.15f, 3.6f, 6, new Color(0.15f, 0.75f, 0.95f));
        TrackMeshes.Box(b, basePos + new Vector3(0f, 3.3f, 0f), c.Yaw, new Vector3(2f * half, 0.5f, 0.12f), new Color(0.15f, 0.75f, 0.95f));
        OffroadTrackBuilder.Solid(markers, "Checkpoint" + (i + 1), basePos, c.Yaw, new Vector3(2f * half, 3f, 2f), tag: CheckpointTag, trigger: true);
    }

    static void FailZone(GroundBox z, int i, Transform markers, FlatMeshBuilder b, CityPalette pal, CityWiring wiring)
    {
        var centre = new Vector3(z.X, 0.05f, z.Z);
        if (z.Kind == "water")
        {
            TrackMeshes.Patch(b, centre, z.Yaw, z.Width + 0.6f, z.Length + 0.6f, pal.Kerb);
            TrackMeshes.Patch(b, centre + new Vector3(0f, 0.01f, 0f), z.Yaw, z.Width, z.Length, pal.Water);
        }
        else
        {
            TrackMeshes.Patch(b, centre, z.Yaw, z.Width, z.Length, pal.Pit);
            // Striped posts round the hole.
            for (float u = -z.Length / 2f; u <= z.Length / 2f + 0.01f; u += 2f)
                for (int side = -1; side <= 1; side += 2)
                    TrackMeshes.Box(b, new Vector3(z.X, 0f, z.Z) + OffroadTrackBuilder.TrackPoint(new Vector3(side * (z.Width / 2f + 0.3f), 0f, u), z.Yaw), z.Yaw,
                        new Vector3(0.14f, 0.9f, 0.14f), ((int)MathF.Round(u / 2f) & 1) == 0 ? pal.Cone : pal.Line);
        }
        // The rim first, then the zone: the rider meets two "gameover" triggers on the way in, and each counts a fall
        // once the rider's own handler has judged the entry.
        for (int k = 0; k < 2; k++)
        {
            float grow = k == 0 ? FailRim : 0f;
            var zone = OffroadTrackBuilder.Solid(markers, k == 0 ? "FailRim" + (i + 1) : "FailZone" + (i + 1), new Vector3(z.X, -1f, z.Z), z.Yaw,
                new Vector3(z.Width + 2f * grow, z.Height + 1f, z.Length + 2f * grow), tag: FailTag, trigger: true);
            zone.AddComponent<trigger>().onEnter.Add(wiring.CountFall);
        }
    }

    static void Finish(OffroadLevelLayout l, Transform markers, FlatMeshBuilder b)
    {
        var f = l.Finish;
        var basePos = new Vector3(f.X, 0f, f.Z);
        float half = l.FinishWidth / 2f;
        for (int side = -1; side <= 1; side += 2)
            TrackMeshes.Box(b, basePos + OffroadTrackBuilder.TrackPoint(new Vector3(side * half, 0f, 0f), f.Yaw), f.Yaw, new Vector3(0.5f, 5f, 0.5f), new Color(0.2f, 0.2f, 0.22f));
        for (int k = 0; k < 12; k++)
            TrackMeshes.Box(b, basePos + OffroadTrackBuilder.TrackPoint(new Vector3(-half + (k + 0.5f) * (2f * half / 12f), 4.2f, 0f), f.Yaw), f.Yaw,
                new Vector3(2f * half / 12f, 0.8f, 0.15f), (k & 1) == 0 ? new Color(0.1f, 0.1f, 0.1f) : new Color(0.97f, 0.97f, 0.97f));
        for (int k = 0; k < 12; k++)
            for (int m = 0; m < 2; m++)
                TrackMeshes.Patch(b, basePos + new Vector3(0, 0.05f, 0) + OffroadTrackBuilder.TrackPoint(new Vector3(-half + (k + 0.5f) * (2f * half / 12f), 0, (m - 0.5f) * 1f), f.Yaw),
                    f.Yaw, 2f * half / 12f, 1f, ((k + m) & 1) == 0 ? new Color(0.1f, 0.1f, 0.1f) : new Color(0.97f, 0.97f, 0.97f));
        // Deep along the street: a rider braking after the line stays inside, so the line is crossed once.
        OffroadTrackBuilder.Solid(markers, "FinishPoint", basePos + OffroadTrackBuilder.TrackPoint(new Vector3(0f, 0f, 9f), f.Yaw), f.Yaw,
            new Vector3(2f * half, 4f, 20f), tag: FinishTag, trigger: true);
    }

    static void Rider(RecordedRide ride, int i, Transform root, Vector3 origin, CityWiring wiring)
    {
        var go = wiring.RiderModel(RiderColours[i % RiderColours.Length]);
        go.Name = "CityRider" + (i + 1);
        go.Transform.SetParent(root, false);
        var replay = go.AddComponent<RideReplay>();
        replay.delay = ride.Delay;
        replay.times = ride.Samples.Select(s => s.T).ToArray();
        replay.positions = ride.Samples.Select(s => s.Position + origin).ToArray();
        replay.yaws = ride.Samples.Select(s => s.Yaw).ToArray();
        go.Transform.Position = replay.positions[0];
        go.Transform.Rotation = Rotation.Euler(0f, replay.yaws[0], 0f);
    }

    static readonly Color[] RiderColours = { new(0.2f, 0.5f, 0.95f), new(0.95f, 0.75f, 0.15f), new(0.6f, 0.3f, 0.85f) };
}
