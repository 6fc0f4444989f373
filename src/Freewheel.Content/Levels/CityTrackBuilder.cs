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
/// Builds one city level under a level root: the town's edge, ramps, street furniture and markers as one mesh, the
/// flat ground (pavements, streets and what is painted on them) as another drawn after everything standing on it,
/// each building as its own mesh with its solid box as an occluder, the crossings and skyline in blocks, their
/// colliders, and a markers group with the checkpoints ("Checkpoint"), fail zones ("gameover") and the finish ("FinishPoint").
/// </summary>
public static class CityTrackBuilder
{
    /// <summary>
    /// The flat ground is drawn after what stands on it (buildings, walls, riders cover much of it), so its hidden
    /// pixels fail the depth test instead of being shaded and painted over. For the same reason what lies on it comes
    /// before it, the uppermost first: the finish line and the fail zones' patches, then the zebra crossings (in
    /// blocks of the town), then the streets and pavements.
    /// </summary>
    public const int PatchQueue = Material.GeometryQueue + 100, MarkingsQueue = Material.GeometryQueue + 150, GroundQueue = OffroadTrackBuilder.TerrainQueue;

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

        // What stands in the town is one mesh and the flat ground another; the crossings go into blocks of the town
        // and each skyline tower is its own mesh, so those behind the camera or the town are left out of the drawing.
        var b = new FlatMeshBuilder();
        var ground = new FlatMeshBuilder();
        var patches = new FlatMeshBuilder();
        var blocks = new TownBlocks(120f);
        var skyline = new TownBlocks(SkylineSpacing);
        Ground(l, root.Transform, b, skyline, pal);
        Crossings(city, blocks, pal);
        var look = new Material("Town", Color.White);
        // Shops and the other buildings have floors of their own height: a facade look for each.
        var shopFronts = FacadeLook(ShopFloor, pal.Window);
        var fronts = FacadeLook(Floor, pal.Window);
        // Each building is its own mesh: one hidden behind the buildings nearer the camera is left out of the drawing.
        for (int i = 0; i < city.Buildings.Count; i++)
        {
            var house = new FlatMeshBuilder();
            Building(city.Buildings[i], i, root.Transform, house, pal);
            OffroadTrackBuilder.Visual(root.Transform, "TownBuilding" + (i + 1), house.Build("CityLevel" + l.Level + "Building" + (i + 1)),
                city.Buildings[i].Kind == "shop" ? shopFronts : fronts);
        }
        foreach (var r in l.Ramps) OffroadTrackBuilder.BuildRamp(r, root.Transform, b, OffroadPalette.For("meadow"));
        var cones = new Lazy<(Mesh, Material)>(() => ConeLook(pal));
        for (int i = 0; i < l.Obstacles.Count; i++)
        {
            if (l.Obstacles[i].Kind == "cone") Cone(l.Obstacles[i], i, root.Transform, cones.Value);
            else Obstacle(l.Obstacles[i], i, root.Transform, b, pal);
        }

        // The ground is laid from the top layer down (the centre lines, then asphalt, then pavement): a pixel of a
        // lower layer under an upper one is then rejected by the depth test instead of painted twice.
        for (int i = 0; i < l.Checkpoints.Count; i++) Checkpoint(l.Checkpoints[i], i, markers.Transform, b);
        Finish(l, markers.Transform, b, patches);
        for (int i = 0; i < l.FailZones.Count; i++) FailZone(l.FailZones[i], i, markers.Transform, b, patches, pal, wiring);
        foreach (var s in city.Streets) CentreLine(s, ground, pal);
        Streets(city.Streets, ground, b, pal);
        Pavements(l, ground, pal);
        OffroadTrackBuilder.Visual(root.Transform, "Town", b.Build("CityLevel" + l.Level + "Town"), look);
        var patchLook = new Material("TownPatches", Color.White) { RenderQueue = PatchQueue };
        OffroadTrackBuilder.Visual(root.Transform, "TownPatches", patches.Build("CityLevel" + l.Level + "Patches"), patchLook);
        var groundLook = new Material("TownGround", Color.White) { RenderQueue = GroundQueue };
        OffroadTrackBuilder.Visual(root.Transform, "TownGround", ground.Build("CityLevel" + l.Level + "Ground"), groundLook);
        var markingsLook = new Material("TownMarkings", Color.White) { RenderQueue = MarkingsQueue };
        foreach (var (key, block) in blocks.All)
            OffroadTrackBuilder.Visual(root.Transform, "TownBlock" + key, block.Build("CityLevel" + l.Level + "Block" + key), markingsLook);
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
        // The pavement and streets (the town's ground mesh) close the ground from edge to edge and everything stands
        // on them: a thin slab a hair under them and inside their edges hides what lies below them, and tells the sky
        // where it cannot show.
        const float under = 0.02f, inset = 0.02f, thick = 0.04f;
        ground.AddComponent<Occluder>().Box = Bounds.FromMinMax(new Vector3(-t.Width / 2f + inset, 1f - under - thick, -t.Length / 2f + inset),
            new Vector3(t.Width / 2f - inset, 1f - under, t.Length / 2f - inset));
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

    /// <summary>Towers of the skyline stand this far apart, one to a square of the same size.</summary>
    const float SkylineSpacing = 16f;

    // Towers beyond the town's edge, pale with distance, so no street ends against the sky. Each is its own mesh: a
    // tower out of view or wholly hidden behind the town is left out of the drawing (most are), and one in view is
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
        for (float x = x0; x <= x1; x += SkylineSpacing) { Tower(x, z0); Tower(x, z1); }
        for (float z = z0 + SkylineSpacing; z < z1; z += SkylineSpacing) { Tower(x0, z); Tower(x1, z); }
    }

    /// <summary>
    /// The asphalt of every street. A street along an axis leaves out the lengths an earlier street already covers
    /// across its whole width (the square where two streets cross, but for a strip at its edges), so the asphalt
    /// there is not drawn twice.
    /// </summary>
    static void Streets(IReadOnlyList<StreetLayout> streets, FlatMeshBuilder b, FlatMeshBuilder sides, CityPalette pal)
    {
        var covered = new List<(float From, float To)>();
        for (int k = 0; k < streets.Count; k++)
        {
            var s = streets[k];
            var a = new Vector2(s.X1, s.Z1);
            var d = new Vector2(s.X2, s.Z2) - a;
            float len = d.Length(), yaw = RouteGeometry.Heading(d);
            bool alongZ = s.X1 == s.X2, alongX = s.Z1 == s.Z2;
            if (len < 0.01f || !(alongZ || alongX))
            {
                var mid = a + d / 2f;
                TrackMeshes.Patch(b, new Vector3(mid.X, 0.02f, mid.Y), yaw, s.Width, len, pal.Asphalt);
                continue;
            }
            // The pavement stops at a straight street's edges: the street's sides close the step down to a hair below
            // the pavement, so the ground has no slit to see the sky through where they meet.
            var centre = a + d / 2f;
            TrackMeshes.Sides(sides, new Vector3(centre.X, 0.02f, centre.Y), yaw, s.Width, len, 0.03f, pal.Asphalt);
            // Distances along the street (from its first end) that an earlier street along an axis covers.
            var dir = d / len;
            var (lo, hi) = Rect(s);
            covered.Clear();
            for (int j = 0; j < k; j++)
            {
                var o = streets[j];
                if (o.X1 != o.X2 && o.Z1 != o.Z2) continue;
                var (olo, ohi) = Rect(o);
                // Across the street: the other one must reach over its whole width.
                bool across = alongZ ? olo.X <= lo.X && ohi.X >= hi.X : olo.Y <= lo.Y && ohi.Y >= hi.Y;
                if (!across) continue;
                float p0 = alongZ ? olo.Y : olo.X, p1 = alongZ ? ohi.Y : ohi.X, start = alongZ ? a.Y : a.X;
                float sign = alongZ ? MathF.Sign(d.Y) : MathF.Sign(d.X);
                float u0 = (p0 - start) * sign, u1 = (p1 - start) * sign;
                if (u0 > u1) (u0, u1) = (u1, u0);
                // Where the other street ends inside this one's length, this one reaches a little under it.
                u0 = u0 > 0f ? u0 + Overlap : 0f;
                u1 = u1 < len ? u1 - Overlap : len;
                if (u1 > u0) covered.Add((u0, u1));
            }
            covered.Sort((x, y) => x.From.CompareTo(y.From));
            float at = 0f;
            foreach (var (from, to) in covered)
            {
                if (from > at) Piece(at, from);
                at = MathF.Max(at, to);
            }
            if (at < len) Piece(at, len);

            void Piece(float from, float to)
            {
                if (to - from < 0.01f) return;
                var mid = a + dir * ((from + to) / 2f);
                TrackMeshes.Patch(b, new Vector3(mid.X, 0.02f, mid.Y), yaw, s.Width, to - from, pal.Asphalt);
            }
        }
    }

    /// <summary>How far a street's asphalt reaches under a street laid before it, metres: edges that only touch could let a pixel through.</summary>
    const float Overlap = 0.5f;

    /// <summary>The corners of an axis-aligned street's rectangle on the ground (x, z).</summary>
    static (Vector2 Min, Vector2 Max) Rect(StreetLayout s)
    {
        float h = s.Width / 2f;
        if (s.X1 == s.X2) return (new Vector2(s.X1 - h, MathF.Min(s.Z1, s.Z2)), new Vector2(s.X1 + h, MathF.Max(s.Z1, s.Z2)));
        return (new Vector2(MathF.Min(s.X1, s.X2), s.Z1 - h), new Vector2(MathF.Max(s.X1, s.X2), s.Z1 + h));
    }

    /// <summary>A street's dashed centre line, 1.5 cm over its asphalt.</summary>
    static void CentreLine(StreetLayout s, FlatMeshBuilder b, CityPalette pal)
    {
        var a = new Vector2(s.X1, s.Z1);
        var d = new Vector2(s.X2, s.Z2) - a;
        float len = d.Length(), yaw = RouteGeometry.Heading(d);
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

    /// <summary>Floor heights of shops and of the other buildings, and the ribbon of windows at the top of every floor.</summary>
    const float ShopFloor = 4f, Floor = 3.2f, WindowBand = 1.2f;

    /// <summary>The look of a building of floors <paramref name="floor"/> metres high: its walls striped with the windows of every floor.</summary>
    static Material FacadeLook(float floor, Color window) =>
        new("TownFacades", Color.White) { Stripes = new StripePattern(floor, floor - WindowBand, floor, window) };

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
    /// The four walls of a building: on each face, between two corner pillars, one quad the shader stripes floor by
    /// floor (a wall strip, then a ribbon of windows, see <see cref="FacadeLook"/>), which keeps the town cheap in
    /// triangles; the pillars run the whole height in one face each. The walls meet the roof: a strip ending within a
    /// centimetre of it ends at it, so the striped quad stops under that strip and the strip is laid plain up to the roof.
    /// </summary>
    static void Facades(FlatMeshBuilder b, GroundBox g, Vector3 basePos, Color wall, Color window)
    {
        float floor = g.Kind == "shop" ? ShopFloor : Floor;
        var (striped, lastColour) = StripedHeight(g.Height, floor, WindowBand, wall, window);
        float hx = g.Width / 2f, hz = g.Length / 2f;
        // Corners in order round the building (outward faces wind the same way as the kit's boxes).
        var c = new[] { new Vector3(-hx, 0f, -hz), new Vector3(hx, 0f, -hz), new Vector3(hx, 0f, hz), new Vector3(-hx, 0f, hz) };
        Vector3 P(Vector3 local, float y) => basePos + OffroadTrackBuilder.TrackPoint(local + new Vector3(0f, y, 0f), g.Yaw);
        var (bottom, top) = (StripePattern.Corner(0f), StripePattern.Corner(striped));
        for (int f = 0; f < 4; f++)
        {
            var a = c[f];
            var d = c[(f + 1) % 4];
            var pillar = (d - a) * 0.08f;
            // The pillars reach a hair over the wall beside them: the wall's corners lie on a pillar's long edge,
            // and without the overlap the screen could show a lone pixel of what is behind the wall there.
            var overlap = pillar * 1.01f;
            b.Color = wall;
            b.Quad(P(a + pillar, 0f), P(a + pillar, striped), P(d - pillar, striped), P(d - pillar, 0f), bottom, top, top, bottom);
            if (striped < g.Height)
            {
                b.Color = lastColour;
                Face(b, P(a + pillar, striped), P(d - pillar, striped), P(d - pillar, g.Height), P(a + pillar, g.Height));
            }
            b.Color = wall;
            Face(b, P(a, 0f), P(a + overlap, 0f), P(a + overlap, g.Height), P(a, g.Height));
            Face(b, P(d - overlap, 0f), P(d, 0f), P(d, g.Height), P(d - overlap, g.Height));
        }
    }

    /// <summary>
    /// How high the striped part of a wall <paramref name="height"/> metres tall reaches, and the colour of the strip
    /// laid plain above it to the roof: the whole wall when no strip ends within a centimetre under the roof, else up
    /// to the start of that strip, which then ends at the roof.
    /// </summary>
    public static (float Striped, Color Last) StripedHeight(float height, float floor, float band, Color wall, Color window)
    {
        // The strips' edges as the floors add up: a wall strip, then the windows, floor after floor.
        float y = 0f;
        while (true)
        {
            float wallTop = y + floor - band;
            if (wallTop >= height) return (height, wall);
            if (wallTop >= height - 0.01f) return (y, wall);
            float top = wallTop + band;
            if (top >= height) return (height, window);
            if (top >= height - 0.01f) return (wallTop, window);
            y = top;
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

    static void FailZone(GroundBox z, int i, Transform markers, FlatMeshBuilder b, FlatMeshBuilder patches, CityPalette pal, CityWiring wiring)
    {
        var centre = new Vector3(z.X, 0.05f, z.Z);
        if (z.Kind == "water")
        {
            // The water over its kerb, laid first.
            TrackMeshes.Patch(patches, centre + new Vector3(0f, 0.01f, 0f), z.Yaw, z.Width, z.Length, pal.Water);
            TrackMeshes.Patch(patches, centre, z.Yaw, z.Width + 0.6f, z.Length + 0.6f, pal.Kerb);
        }
        else
        {
            TrackMeshes.Patch(patches, centre, z.Yaw, z.Width, z.Length, pal.Pit);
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

    static void Finish(OffroadLevelLayout l, Transform markers, FlatMeshBuilder b, FlatMeshBuilder patches)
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
                TrackMeshes.Patch(patches, basePos + new Vector3(0, 0.05f, 0) + OffroadTrackBuilder.TrackPoint(new Vector3(-half + (k + 0.5f) * (2f * half / 12f), 0, (m - 0.5f) * 1f), f.Yaw),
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
