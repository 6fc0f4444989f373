using System.Numerics;
using Freewheel.Game.Levels;
using Freewheel.Game.Track;
using Freewheel.Platform.Core;
using Freewheel.Platform.Maths;
using Freewheel.Platform.Physics;
using Freewheel.Platform.Rendering;
using Freewheel.Platform.Rendering.Meshes;

namespace Freewheel.Content.Levels;

/// <summary>
/// What the track pieces are wired to in the level scene: the off-road controller and respawn, or, for another
/// mode's controller, <see cref="FailZone"/> and <see cref="Checkpoint"/> hooks that wire those pieces instead.
/// </summary>
public sealed record TrackWiring(game_gui? Gui, TrackRespawn? Respawn, GameObject Controls, GameObject? GameFail, Func<Color, GameObject> RivalModel)
{
    /// <summary>Wires a fail zone (and the out-of-bounds volume); replaces the off-road respawn's fail report.</summary>
    public Action<GameObject>? FailZone { get; init; }
    /// <summary>Wires a checkpoint gate; replaces the off-road respawn's checkpoint record.</summary>
    public Action<GameObject>? Checkpoint { get; init; }
}

/// <summary>The objects of one built level.</summary>
public sealed record BuiltLevel(GameObject Root, Transform Spawn, GameObject[] Rivals);

/// <summary>What stands of a level from its scene's build: its root (switched off) and spawn; the root carries the route.</summary>
public sealed record LevelOutline(GameObject Root, Transform Spawn);

/// <summary>
/// Builds one off-road level from its layout under a level root: ground, dirt path, ramps, containers,
/// obstacles ("game"), crash zones ("crashhh"), fail zones, checkpoints, the finish ("EndPoint", and
/// "EndPointfail" in a race), the spawn, the route, the race opponent and the rivals.
/// </summary>
public static class OffroadTrackBuilder
{
    public const float RampThickness = 0.4f;

    /// <summary>The whole level at once, switched off (a level looked at outside its mode's scene).</summary>
    public static BuiltLevel Build(OffroadLevelLayout l, Vector3 origin, TrackWiring wiring)
    {
        var outline = Outline(l, origin);
        return new BuiltLevel(outline.Root, outline.Spawn, BuildContent(l, outline.Root, wiring));
    }

    /// <summary>
    /// The level's outline now and the rest when it is first played; <paramref name="built"/> hears of the riders
    /// the content brings.
    /// </summary>
    public static LevelOutline BuildOnDemand(OffroadLevelLayout l, Vector3 origin, TrackWiring wiring, Action<GameObject[]>? built = null)
    {
        var outline = Outline(l, origin);
        LevelContent.Defer(outline.Root, () =>
        {
            var riders = BuildContent(l, outline.Root, wiring);
            built?.Invoke(riders);
        });
        return outline;
    }

    /// <summary>The level root at <paramref name="origin"/>, switched off, with its spawn and route.</summary>
    public static LevelOutline Outline(OffroadLevelLayout l, Vector3 origin, string? rootName = null)
    {
        var root = new GameObject(rootName ?? "Level" + l.Level);
        root.Transform.Position = origin;
        root.SetActive(false);

        var spawn = new GameObject("PlayerSpawn" + l.Level, root.Transform);
        spawn.Transform.LocalPosition = new Vector3(l.Spawn.X, 0f, l.Spawn.Z);
        spawn.Transform.LocalRotation = Rotation.Euler(0f, l.Spawn.Yaw, 0f);

        var route = root.AddComponent<LevelRoute>();
        route.points = l.Route.Select(p => new Vector2(p.X + origin.X, p.Y + origin.Z)).ToArray();
        route.speeds = l.RouteSpeeds.ToArray();
        return new LevelOutline(root, spawn.Transform);
    }

    /// <summary>Everything else of the level under its outline's root; returns the race opponent and the rivals.</summary>
    public static GameObject[] BuildContent(OffroadLevelLayout l, GameObject level, TrackWiring wiring)
    {
        var pal = OffroadPalette.For(l.Palette);
        var root = level;
        var origin = root.Transform.Position;

        BuildGround(l, root.Transform, pal);
        var visuals = new FlatMeshBuilder();
        BuildPath(l, visuals, pal);
        foreach (var r in l.Ramps) BuildRamp(r, root.Transform, visuals, pal);
        for (int i = 0; i < l.Containers.Count; i++) BuildContainer(l.Containers[i], i, root.Transform, visuals);
        for (int i = 0; i < l.Obstacles.Count; i++) BuildObstacle(l.Obstacles[i], i, root.Transform, visuals, pal);
        for (int i = 0; i < l.CrashZones.Count; i++) BuildCrashZone(l.CrashZones[i], i, root.Transform, visuals, pal);
        for (int i = 0; i < l.FailZones.Count; i++) BuildFailZone(l.FailZones[i], i, root.Transform, visuals, pal, wiring);
        BuildOutOfBounds(l, root.Transform, wiring);
        for (int i = 0; i < l.Checkpoints.Count; i++) BuildCheckpoint(l.Checkpoints[i], i, root.Transform, visuals, wiring);
        BuildFinish(l, root.Transform, visuals);
        Scatter(l, visuals, pal);
        Visual(root.Transform, "Track", visuals.Build("Level" + l.Level + "Track"), Opaque("Track"));

        var rivals = new List<GameObject>();
        if (l.Opponent is { } opp) rivals.Add(BuildRider("Opponent", opp, root.Transform, origin, wiring, new Color(0.9f, 0.2f, 0.2f), race: true));
        for (int i = 0; i < l.Rivals.Count; i++)
            rivals.Add(BuildRider("Rival" + (i + 1), l.Rivals[i], root.Transform, origin, wiring, RivalColors[i % RivalColors.Length], race: false));
        return rivals.ToArray();
    }

    static readonly Color[] RivalColors = { new(0.2f, 0.5f, 0.95f), new(0.95f, 0.75f, 0.15f), new(0.6f, 0.3f, 0.85f) };

    // ---- materials and visuals ----

    // One-sided: every face of the track and the ground faces out of its piece or up, so its back is never seen.
    internal static Material Opaque(string name) => new(name, Color.White);

    /// <summary>
    /// The terrain is drawn after what stands and lies on it (the path, ramps, riders), so its pixels under them fail
    /// the depth test instead of being shaded and painted over.
    /// </summary>
    public const int TerrainQueue = Material.GeometryQueue + 200;

    internal static GameObject Visual(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    internal static GameObject Solid(Transform parent, string name, Vector3 localBase, float yaw, Vector3 size, string tag = "Untagged", bool trigger = false, float pitch = 0f)
    {
        var go = new GameObject(name, parent) { Tag = tag };
        go.Transform.LocalPosition = localBase;
        go.Transform.LocalRotation = Rotation.Euler(pitch, yaw, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        box.IsTrigger = trigger;
        return go;
    }

    // ---- pieces ----

    static void BuildGround(OffroadLevelLayout l, Transform root, OffroadPalette pal)
    {
        var (v, tri, cols, rows) = OffroadTerrain.Grid(l);
        var t = l.Terrain;
        var dips = TerrainDips.Of(l);
        var cut = TerrainDips.CutCells(t, dips, cols, rows);
        var ground = new GameObject("Terrain", root);
        ground.AddComponent<MeshCollider>().SetMesh(v, KeepUncut(tri, cut));
        // The corridor is ridden on flat slabs at y = 0, open only where a dip is cut into the ground.
        var slabs = TerrainDips.OpenRectangles(cut, cols - 1, rows - 1);
        for (int i = 0; i < slabs.Count; i++)
        {
            var (c0, r0, w, h) = slabs[i];
            var slab = new GameObject(i == 0 ? "Ground" : "Ground" + (i + 1), root);
            slab.Transform.LocalPosition = new Vector3(t.OriginX + (c0 + w / 2f) * t.Cell, -1f, t.OriginZ + (r0 + h / 2f) * t.Cell);
            slab.AddComponent<BoxCollider>().Size = new Vector3(w * t.Cell, 2f, h * t.Cell);
        }
        var b = new FlatMeshBuilder();
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < cols; c++)
            {
                if (cut[r * (cols - 1) + c]) continue;
                int a = r * cols + c;
                Vector3 p0 = v[a], p1 = v[a + cols], p2 = v[a + cols + 1], p3 = v[a + 1];
                b.Color = GroundColour(l, pal, r, c, (p0.Y + p1.Y + p2.Y + p3.Y) * 0.25f);
                b.Quad(p0, p1, p2, p3);
            }
        if (dips.Length > 0) BuildDips(l, ground.Transform, b, pal, v, cut, cols, rows, dips);
        Visual(ground.Transform, "TerrainMesh", b.Build("Level" + l.Level + "Terrain"), new Material("Terrain", Color.White) { RenderQueue = TerrainQueue });
    }

    static Color GroundColour(OffroadLevelLayout l, OffroadPalette pal, int r, int c, float h)
    {
        float k = Mathx.Clamp01(h / MathF.Max(1f, l.Terrain.Hills));
        // Slight checker so the eye reads speed on flat ground.
        float shade = ((r + c) & 1) == 0 ? 1f : 0.96f;
        return (Lerp(pal.Grass, pal.Hill, k) * shade).WithAlpha(1f);
    }

    static int[] KeepUncut(int[] tri, bool[] cut)
    {
        if (Array.IndexOf(cut, true) < 0) return tri;
        var kept = new List<int>(tri.Length);
        for (int cell = 0; cell < cut.Length; cell++)
            if (!cut[cell]) for (int k = 0; k < 6; k++) kept.Add(tri[cell * 6 + k]);
        return kept.ToArray();
    }

    /// <summary>Sub-cells per grid cell side where a dip is cut: about a metre each, so a bank reads as a slope.</summary>
    const float DipSample = 1f;

    // The cut cells again, finer: the ground as the grid had it (flat at the slab's height along the corridor)
    // lowered by the dips, with its own collider; ponds get their water surface.
    static void BuildDips(OffroadLevelLayout l, Transform ground, FlatMeshBuilder b, OffroadPalette pal, Vector3[] v, bool[] cut,
        int cols, int rows, TerrainDips.Dip[] dips)
    {
        var t = l.Terrain;
        int n = Math.Max(1, (int)MathF.Round(t.Cell / DipSample));
        var plain = new bool[n * n];
        var colliderV = new List<Vector3>();
        var colliderT = new List<int>();
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < cols; c++)
            {
                if (!cut[r * (cols - 1) + c]) continue;
                int a = r * cols + c;
                float ha = v[a].Y, hb = v[a + 1].Y, hd = v[a + cols].Y, he = v[a + cols + 1].Y;
                int first = colliderV.Count;
                // A level cell keeps its plain ground (off every dip) in few rectangles: the same faces, fewer corners.
                bool level = ha == hb && ha == hd && ha == he;
                var seen = new Vector3[(n + 1) * (n + 1)];
                for (int j = 0; j <= n; j++)
                    for (int i = 0; i <= n; i++)
                    {
                        float fx = i / (float)n, fz = j / (float)n;
                        // On the grid's own two triangles (split b–d), so the cell's edges meet its neighbours'.
                        float h = fx + fz <= 1f ? ha + (hb - ha) * fx + (hd - ha) * fz : he + (hd - he) * (1f - fx) + (hb - he) * (1f - fz);
                        float x = v[a].X + fx * t.Cell, z = v[a].Z + fz * t.Cell;
                        seen[j * (n + 1) + i] = new Vector3(x, TerrainDips.Lower(dips, x, z, h), z);
                        colliderV.Add(new Vector3(x, TerrainDips.Lower(dips, x, z, MathF.Max(h, 0f)), z));
                    }
                for (int j = 0; j < n; j++)
                    for (int i = 0; i < n; i++)
                    {
                        int q = j * (n + 1) + i, qb = q + 1, qd = q + n + 1, qe = qd + 1;
                        colliderT.AddRange(new[] { first + q, first + qd, first + qb, first + qb, first + qd, first + qe });
                        var p0 = seen[q];
                        var p1 = seen[qd];
                        var p2 = seen[qe];
                        var p3 = seen[qb];
                        float mid = (p0.Y + p1.Y + p2.Y + p3.Y) * 0.25f;
                        var grass = GroundColour(l, pal, r, c, MathF.Max(0f, (ha + hb + hd + he) * 0.25f));
                        var centre = (p0 + p2) * 0.5f;
                        int inDip = TerrainDips.Containing(dips, centre.X, centre.Z);
                        plain[j * n + i] = level && inDip < 0 && p0.Y == ha && p1.Y == ha && p2.Y == ha && p3.Y == ha;
                        if (plain[j * n + i]) continue;
                        if (inDip < 0) b.Color = grass;
                        else
                        {
                            var dip = dips[inDip];
                            float k = Mathx.Clamp01(-mid / dip.Depth);
                            b.Color = Lerp(dip.Water ? pal.Mud : pal.Rock, dip.Water ? (pal.Mud * 0.7f).WithAlpha(1f) : pal.Pit, k);
                        }
                        b.Triangle(p0, p1, p3);
                        b.Triangle(p3, p1, p2);
                    }
                if (level) LayPlain(b, seen, plain, n, GroundColour(l, pal, r, c, MathF.Max(0f, (ha + hb + hd + he) * 0.25f)));
            }
        var dipGround = new GameObject("DipGround", ground);
        dipGround.AddComponent<MeshCollider>().SetMesh(colliderV.ToArray(), colliderT.ToArray());
        foreach (var dip in dips)
            if (dip.Water)
                TrackMeshes.Patch(b, new Vector3(dip.Zone.X, TerrainDips.WaterSurface, dip.Zone.Z), dip.Zone.Yaw, dip.Zone.Width, dip.Zone.Length, pal.Water);
    }

    // Covers the plain sub-cells of a level cell ((n + 1)² corners, row by row) with as few rectangles as they allow.
    static void LayPlain(FlatMeshBuilder b, Vector3[] corners, bool[] plain, int n, Color grass)
    {
        b.Color = grass;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                if (!plain[j * n + i]) continue;
                int w = 1, h = 1;
                while (i + w < n && plain[j * n + i + w]) w++;
                while (j + h < n && RowPlain(plain, (j + h) * n + i, w)) h++;
                for (int y = j; y < j + h; y++)
                    for (int x = i; x < i + w; x++) plain[y * n + x] = false;
                int At(int x, int y) => y * (n + 1) + x;
                b.Quad(corners[At(i, j)], corners[At(i, j + h)], corners[At(i + w, j + h)], corners[At(i + w, j)]);
            }
    }

    static bool RowPlain(bool[] plain, int from, int count)
    {
        for (int k = 0; k < count; k++)
            if (!plain[from + k]) return false;
        return true;
    }

    static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    static void BuildPath(OffroadLevelLayout l, FlatMeshBuilder b, OffroadPalette pal)
    {
        float total = l.RouteLength, half = l.PathWidth / 2f;
        Vector3 prevL = default, prevR = default;
        bool first = true;
        int i = 0;
        // Counted steps: a float that only adds 2 m each time would stop moving on a long enough route.
        int steps = (int)MathF.Ceiling(total / 2f);
        for (int step = 0; step <= steps; step++)
        {
            float s = MathF.Min(total, step * 2f);
            var p = RouteGeometry.PointAt(l.Route, s);
            var ahead = RouteGeometry.PointAt(l.Route, MathF.Min(total, s + 1f)) - RouteGeometry.PointAt(l.Route, MathF.Max(0f, s - 1f));
            var dir = ahead.LengthSquared() > 1e-6f ? Vector2.Normalize(ahead) : new Vector2(0, 1);
            var right = new Vector2(dir.Y, -dir.X);
            var L = new Vector3(p.X - right.X * half, 0.03f, p.Y - right.Y * half);
            var R = new Vector3(p.X + right.X * half, 0.03f, p.Y + right.Y * half);
            if (!first)
            {
                b.Color = (i++ & 1) == 0 ? pal.Dirt : (pal.Dirt * 0.94f).WithAlpha(1f);
                b.Quad(prevL, L, R, prevR);
            }
            prevL = L; prevR = R; first = false;
        }
    }

    internal static void BuildRamp(RampLayout r, Transform root, FlatMeshBuilder b, OffroadPalette pal)
    {
        TrackMeshes.Ramp(b, r, new Color(0.55f, 0.38f, 0.22f), new Color(0.80f, 0.62f, 0.38f));
        // Colliders: a slab under each face, its top exactly on the face.
        float total = TrackMeshes.RampFootprint(r), t = RampThickness;
        float slope = MathF.Atan2(r.Height, r.Length), len = MathF.Sqrt(r.Length * r.Length + r.Height * r.Height);
        var centre = new Vector3(r.X, 0f, r.Z);
        Vector3 Along(float u, float y) => centre + TrackPoint(new Vector3(0f, y, u - total / 2f), r.Yaw);
        float deg = slope * 180f / MathF.PI;
        // Climb: the slab's base centre sits below the face's middle by the thickness, along the face normal.
        float sn = MathF.Sin(slope), cs = MathF.Cos(slope);
        Slab(root, "RampUp", Along(r.Length / 2f + sn * t, r.Height / 2f - cs * t), r.Yaw, new Vector3(r.Width, t, len), -deg);
        if (r.Top > 0f) Slab(root, "RampTop", Along(r.Length + r.Top / 2f, r.Height - t), r.Yaw, new Vector3(r.Width, t, r.Top), 0f);
        if (r.Table) Slab(root, "RampDown", Along(total - r.Length / 2f - sn * t, r.Height / 2f - cs * t), r.Yaw, new Vector3(r.Width, t, len), deg);
        else Slab(root, "RampBack", Along(r.Length + r.Top - 0.1f, 0f), r.Yaw, new Vector3(r.Width, r.Height, 0.2f), 0f);
    }

    // A slab's position is the centre of its bottom face's middle line, raised so its top face lies on the surface.
    static void Slab(Transform root, string name, Vector3 baseCentre, float yaw, Vector3 size, float pitch) =>
        Solid(root, name, baseCentre, yaw, size, pitch: pitch);

    internal static Vector3 TrackPoint(Vector3 local, float yaw)
    {
        float a = yaw * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3(local.X * c + local.Z * s, local.Y, -local.X * s + local.Z * c);
    }

    static readonly Color[] ContainerColors = { new(0.80f, 0.22f, 0.18f), new(0.18f, 0.42f, 0.75f), new(0.22f, 0.60f, 0.35f), new(0.92f, 0.58f, 0.15f) };

    static void BuildContainer(GroundBox c, int i, Transform root, FlatMeshBuilder b)
    {
        var size = new Vector3(c.Width, c.Height, c.Length);
        var basePos = new Vector3(c.X, c.Y, c.Z);
        TrackMeshes.Box(b, basePos, c.Yaw, size, ContainerColors[i % ContainerColors.Length]);
        // Ribs along the sides read as corrugated steel.
        for (float z = -c.Length / 2f + 0.5f; z < c.Length / 2f; z += 1f)
            TrackMeshes.Box(b, basePos + TrackPoint(new Vector3(0f, 0f, z), c.Yaw), c.Yaw, new Vector3(c.Width + 0.06f, c.Height * 0.96f, 0.12f),
                (ContainerColors[i % ContainerColors.Length] * 0.85f).WithAlpha(1f));
        Solid(root, "Container" + (i + 1), basePos, c.Yaw, size);
    }

    static void BuildObstacle(GroundBox o, int i, Transform root, FlatMeshBuilder b, OffroadPalette pal)
    {
        var basePos = new Vector3(o.X, o.Y, o.Z);
        switch (o.Kind)
        {
            case "log": TrackMeshes.Log(b, basePos, o.Yaw, o.Width, o.Height / 2f, pal.Trunk); break;
            case "rock": TrackMeshes.Cone(b, basePos, o.Width * 0.6f, o.Height * 1.1f, 6, pal.Rock, o.Yaw); break;
            case "barrel":
                TrackMeshes.Prism(b, basePos, o.Width / 2f, o.Height, 8, new Color(0.85f, 0.35f, 0.12f));
                TrackMeshes.Prism(b, basePos + new Vector3(0, o.Height * 0.45f, 0), o.Width / 2f + 0.02f, o.Height * 0.1f, 8, new Color(0.3f, 0.3f, 0.3f));
                break;
            default: TrackMeshes.Box(b, basePos, o.Yaw, new Vector3(o.Width, o.Height, o.Length), new Color(0.85f, 0.82f, 0.75f)); break;
        }
        Solid(root, "Obstacle" + (i + 1), basePos, o.Yaw, new Vector3(o.Width, o.Height, o.Length), tag: "game");
    }

    static void BuildCrashZone(GroundBox z, int i, Transform root, FlatMeshBuilder b, OffroadPalette pal)
    {
        TrackMeshes.Patch(b, new Vector3(z.X, 0.05f, z.Z), z.Yaw, z.Width, z.Length, pal.Mud);
        for (int k = 0; k < 5; k++)
        {
            float u = (k * 0.37f % 1f - 0.5f) * z.Width * 0.7f, w = ((k * 0.61f + 0.2f) % 1f - 0.5f) * z.Length * 0.7f;
            TrackMeshes.Patch(b, new Vector3(z.X, 0.06f, z.Z) + TrackPoint(new Vector3(u, 0, w), z.Yaw), z.Yaw + k * 30f, 0.9f, 0.6f, (pal.Mud * 0.8f).WithAlpha(1f));
        }
        Solid(root, "CrashZone" + (i + 1), new Vector3(z.X, 0f, z.Z), z.Yaw, new Vector3(z.Width, z.Height, z.Length), tag: "crashhh", trigger: true);
    }

    static void BuildFailZone(GroundBox z, int i, Transform root, FlatMeshBuilder b, OffroadPalette pal, TrackWiring wiring)
    {
        var centre = new Vector3(z.X, 0.04f, z.Z);
        switch (z.Kind)
        {
            // Pits and ponds are dips in the ground (built with it); a ring of mud or stones marks their rim.
            case "water":
                Ring(b, centre, z.Yaw, z.Width, z.Length, 0.7f, pal.Mud);
                break;
            case "pit":
                Ring(b, centre, z.Yaw, z.Width, z.Length, 0.6f, pal.Rock);
                break;
            default:
                TrackMeshes.Patch(b, centre, z.Yaw, z.Width, z.Length, pal.Pit);
                // Warning posts along the long sides.
                for (float u = -z.Length / 2f; u <= z.Length / 2f; u += 4f)
                    for (int side = -1; side <= 1; side += 2)
                        TrackMeshes.Box(b, new Vector3(z.X, 0f, z.Z) + TrackPoint(new Vector3(side * z.Width / 2f, 0f, u), z.Yaw), z.Yaw,
                            new Vector3(0.15f, 0.9f, 0.15f), ((int)(u / 4f) & 1) == 0 ? new Color(0.95f, 0.2f, 0.15f) : new Color(0.97f, 0.97f, 0.97f));
                break;
        }
        var zone = Solid(root, "FailZone" + (i + 1), new Vector3(z.X, -1f, z.Z), z.Yaw, new Vector3(z.Width, z.Height + 1f, z.Length), trigger: true);
        if (TerrainDips.IsDip(z.Kind))
        {
            // Reaching below the dip's floor, so whatever drops into it is caught.
            var box = zone.GetComponent<BoxCollider>()!;
            box.Size += new Vector3(0f, TerrainDips.PitDepth, 0f);
            box.Center -= new Vector3(0f, TerrainDips.PitDepth / 2f, 0f);
        }
        Wire(zone, wiring);
    }

    // A band of width w around a footprint, just above the ground.
    static void Ring(FlatMeshBuilder b, Vector3 centre, float yaw, float width, float length, float w, Color colour)
    {
        TrackMeshes.Patch(b, centre + TrackPoint(new Vector3(0f, 0f, (length + w) / 2f), yaw), yaw, width + 2f * w, w, colour);
        TrackMeshes.Patch(b, centre + TrackPoint(new Vector3(0f, 0f, -(length + w) / 2f), yaw), yaw, width + 2f * w, w, colour);
        TrackMeshes.Patch(b, centre + TrackPoint(new Vector3((width + w) / 2f, 0f, 0f), yaw), yaw, w, length, colour);
        TrackMeshes.Patch(b, centre + TrackPoint(new Vector3(-(width + w) / 2f, 0f, 0f), yaw), yaw, w, length, colour);
    }

    static void Wire(GameObject zone, TrackWiring wiring)
    {
        if (wiring.FailZone != null) { wiring.FailZone(zone); return; }
        if (wiring.Respawn == null) return;
        var fail = zone.AddComponent<FailedTrigger>();
        fail.onEnter.Add(wiring.Respawn.ReportFail);
        fail.ControlPanel = wiring.Controls;
    }

    /// <summary>Height of the walls that close a level above its rim: higher than any jump can carry a bike.</summary>
    public const float EdgeWallHeight = 40f;
    /// <summary>How far under the riding surface a falling rider meets the out-of-bounds zone (under a second of fall).</summary>
    public const float OutOfBoundsDepth = 3f;

    // Every level is closed: the ground climbs into a rim at its edge, walls stand on the rim that no jump clears,
    // and anything that still gets below the ground (a fall through a gap) fails the level within a second.
    static void BuildOutOfBounds(OffroadLevelLayout l, Transform root, TrackWiring wiring)
    {
        var t = l.Terrain;
        float cx = t.OriginX + t.Width / 2f, cz = t.OriginZ + t.Length / 2f;
        const float thick = 4f;
        Solid(root, "EdgeWallWest", new Vector3(t.OriginX - thick / 2f, -2f, cz), 0f, new Vector3(thick, EdgeWallHeight, t.Length + 2f * thick));
        Solid(root, "EdgeWallEast", new Vector3(t.OriginX + t.Width + thick / 2f, -2f, cz), 0f, new Vector3(thick, EdgeWallHeight, t.Length + 2f * thick));
        Solid(root, "EdgeWallSouth", new Vector3(cx, -2f, t.OriginZ - thick / 2f), 0f, new Vector3(t.Width + 2f * thick, EdgeWallHeight, thick));
        Solid(root, "EdgeWallNorth", new Vector3(cx, -2f, t.OriginZ + t.Length + thick / 2f), 0f, new Vector3(t.Width + 2f * thick, EdgeWallHeight, thick));
        var zone = Solid(root, "OutOfBounds", new Vector3(cx, -OutOfBoundsDepth - 20f, cz), 0f,
            new Vector3(t.Width + 200f, 20f, t.Length + 200f), trigger: true);
        Wire(zone, wiring);
    }

    static void BuildCheckpoint(GroundPose c, int i, Transform root, FlatMeshBuilder b, TrackWiring wiring)
    {
        var basePos = new Vector3(c.X, 0f, c.Z);
        float half = 4.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            var post = basePos + TrackPoint(new Vector3(side * half, 0f, 0f), c.Yaw);
            TrackMeshes.Prism(b, post, 0.12f, 2.6f, 6, new Color(0.95f, 0.95f, 0.95f));
            TrackMeshes.Box(b, post + new Vector3(0, 1.9f, 0) + TrackPoint(new Vector3(side * -0.45f, 0f, 0f), c.Yaw), c.Yaw, new Vector3(0.8f, 0.55f, 0.04f),
                new Color(0.15f, 0.75f, 0.95f));
        }
        var gate = Solid(root, "Checkpoint" + (i + 1), basePos, c.Yaw, new Vector3(2f * half, 3f, 2f), tag: "Checkpoint", trigger: true);
        if (wiring.Checkpoint != null) { wiring.Checkpoint(gate); return; }
        var marker = gate.AddComponent<trigger>();
        var pose = gate.Transform;
        var respawn = wiring.Respawn;
        if (respawn != null) marker.onEnter.Add(() => respawn.CheckpointPassed(pose));
    }

    static void BuildFinish(OffroadLevelLayout l, Transform root, FlatMeshBuilder b)
    {
        var f = l.Finish;
        var basePos = new Vector3(f.X, 0f, f.Z);
        float half = l.FinishWidth / 2f;
        for (int side = -1; side <= 1; side += 2)
            TrackMeshes.Box(b, basePos + TrackPoint(new Vector3(side * half, 0f, 0f), f.Yaw), f.Yaw, new Vector3(0.4f, 4f, 0.4f), new Color(0.2f, 0.2f, 0.22f));
        for (int k = 0; k < 10; k++)
            TrackMeshes.Box(b, basePos + TrackPoint(new Vector3(-half + (k + 0.5f) * (2f * half / 10f), 3.3f, 0f), f.Yaw), f.Yaw,
                new Vector3(2f * half / 10f, 0.7f, 0.15f), (k & 1) == 0 ? new Color(0.1f, 0.1f, 0.1f) : new Color(0.97f, 0.97f, 0.97f));
        for (int k = 0; k < 10; k++)
            for (int m = 0; m < 2; m++)
                TrackMeshes.Patch(b, basePos + new Vector3(0, 0.05f, 0) + TrackPoint(new Vector3(-half + (k + 0.5f) * (2f * half / 10f), 0, (m - 0.5f) * 0.8f), f.Yaw),
                    f.Yaw, 2f * half / 10f, 0.8f, ((k + m) & 1) == 0 ? new Color(0.1f, 0.1f, 0.1f) : new Color(0.97f, 0.97f, 0.97f));
        Solid(root, "EndPoint", basePos, f.Yaw, new Vector3(2f * half, 4f, 1.5f), tag: "EndPoint", trigger: true);
        if (l.IsRace) Solid(root, "EndPointfail", basePos, f.Yaw, new Vector3(2f * half + 4f, 4f, 2.5f), tag: "EndPointfail", trigger: true);
    }

    // Trees and boulders on the hills, never on the corridor.
    static void Scatter(OffroadLevelLayout l, FlatMeshBuilder b, OffroadPalette pal)
    {
        var t = l.Terrain;
        var rng = new Random(l.Terrain.Seed * 7919);
        int count = (int)(t.Width * t.Length / 260f);
        for (int i = 0; i < count; i++)
        {
            float x = t.OriginX + (float)rng.NextDouble() * t.Width, z = t.OriginZ + (float)rng.NextDouble() * t.Length;
            float d = RouteGeometry.Project(l.Route, new Vector2(x, z)).Distance;
            if (d < l.PathWidth / 2f + OffroadTerrain.FlatBeyondPath + 4f) continue;
            var p = new Vector3(x, OffroadTerrain.Height(l, x, z) - 0.1f, z);
            float size = 0.8f + (float)rng.NextDouble() * 0.8f;
            if (rng.NextDouble() < 0.8)
            {
                TrackMeshes.Prism(b, p, 0.18f * size, 1.4f * size, 5, pal.Trunk);
                TrackMeshes.Cone(b, p + new Vector3(0, 1.1f * size, 0), 1.3f * size, 2.6f * size, 6, pal.Leaves);
                TrackMeshes.Cone(b, p + new Vector3(0, 2.4f * size, 0), 0.95f * size, 2.0f * size, 6, pal.Leaves * 1.08f);
            }
            else TrackMeshes.Cone(b, p, 1.1f * size, 0.9f * size, 5, pal.Rock, (float)rng.NextDouble() * 60f);
        }
    }

    static GameObject BuildRider(string name, RecordedRide ride, Transform root, Vector3 origin, TrackWiring wiring, Color color, bool race)
    {
        var go = wiring.RivalModel(color);
        go.Name = name;
        go.Transform.SetParent(root, false);
        go.SetActive(false);
        var replay = go.AddComponent<RideReplay>();
        replay.delay = ride.Delay;
        replay.times = ride.Samples.Select(s => s.T).ToArray();
        replay.positions = ride.Samples.Select(s => s.Position + origin).ToArray();
        replay.yaws = ride.Samples.Select(s => s.Yaw).ToArray();
        go.Transform.Position = replay.positions[0];
        go.Transform.Rotation = Rotation.Euler(0f, replay.yaws[0], 0f);
        if (race)
        {
            // Dynamic but weightless and placed every step: still bodies never meet the still finish trigger.
            var body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f, 1.6f, 1.7f);
            box.Center = new Vector3(0f, 0.8f, 0f);
            box.IsTrigger = true;
            var ai = go.AddComponent<AiPlayerBike>();
            ai.GameFail = wiring.GameFail;
            ai.Controlss = wiring.Controls;
        }
        return go;
    }
}
