using System.Numerics;
using Freewheel.Content.Levels;
using Freewheel.Content.Scenes;
using Freewheel.Game.Levels;
using Freewheel.Platform.Core;
using Freewheel.Platform.Rendering;
using Freewheel.Tests;

namespace Freewheel.Game.Tests.Levels;

/// <summary>
/// The off-road, dirt and stunt tracks are drawn one-sided (the back of a face is skipped): every face must face out
/// of the piece it belongs to, and the ground up, or a ramp side, a container wall or a patch of hillside would vanish.
/// </summary>
public sealed class TrackFacesTests : IDisposable
{
    readonly Engine _engine = TestEngine.New(GameScenes.CreateRegistry());

    public void Dispose() => _engine.Dispose();

    public static TheoryData<string, int> Levels => new()
    {
        { "off-road", 1 }, { "off-road", 6 }, { "off-road", 10 },
        { "dirt", 1 }, { "dirt", 18 }, { "dirt", 30 },
        { "stunt", 2 }, { "stunt", 7 }, { "stunt", 8 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_piece_faces_outwards_and_the_ground_faces_up(string mode, int level)
    {
        var root = Build(mode, level);
        var renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToList();
        Assert.Contains(renderers, r => r.GameObject.Name == "TerrainMesh");
        Assert.Contains(renderers, r => r.GameObject.Name == "Track");
        Assert.All(renderers, r => Assert.False(r.SharedMaterial!.DoubleSided, $"{mode} {level}: {r.GameObject.Name} is drawn double-sided"));

        foreach (var r in renderers)
        {
            var mesh = r.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
            var what = $"{mode} {level}, {r.GameObject.Name}";
            if (r.GameObject.Name == "TerrainMesh") AssertFacesUp(mesh, what);
            else AssertPiecesFaceOut(mesh, what);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_colour_of_an_opaque_piece_is_opaque_so_its_shade_does_not_hang_on_what_was_drawn_first(string mode, int level)
    {
        // Surfaces are drawn with blending on: a corner below full alpha would mix in whatever happened to be drawn before it.
        // Only a pond's water is see-through on purpose (laid over its bed, later in the same mesh).
        var root = Build(mode, level);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.SharedMaterial is { IsTransparent: false }))
        {
            var mesh = r.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
            var (colours, corners) = (mesh.Colors, mesh.Vertices);
            var see = Enumerable.Range(0, colours.Length)
                .Where(i => colours[i].A < 0.999f && !(r.GameObject.Name == "TerrainMesh" && MathF.Abs(corners[i].Y - TerrainDips.WaterSurface) < 1e-3f)).ToList();
            Assert.True(see.Count == 0, $"{mode} {level}: {see.Count} of the {mesh.VertexCount} corners of {r.GameObject.Name} are see-through, e.g. alpha {(see.Count > 0 ? colours[see[0]].A : 1f)}");
        }
    }

    [Fact]
    public void A_piece_turned_inside_out_is_caught()
    {
        var b = new Freewheel.Platform.Rendering.Meshes.FlatMeshBuilder { ReuseBuilt = false };
        // A box with its faces given anticlockwise: each faces into the box.
        Vector3 a = new(0, 0, 0), bb = new(1, 0, 0), c = new(1, 0, 1), d = new(0, 0, 1);
        Vector3 e = new(0, 1, 0), f = new(1, 1, 0), g = new(1, 1, 1), h = new(0, 1, 1);
        b.Quad(f, g, h, e); b.Quad(d, c, bb, a); b.Quad(bb, f, e, a); b.Quad(d, h, g, c); b.Quad(a, e, h, d); b.Quad(c, g, f, bb);
        Assert.ThrowsAny<Exception>(() => AssertPiecesFaceOut(b.Build("InsideOut"), "inside-out box"));

        // One face of an otherwise sound box turned round.
        b.Quad(e, h, g, f); b.Quad(a, bb, c, d); b.Quad(a, e, f, bb); b.Quad(c, g, h, d); b.Quad(d, h, e, a); b.Quad(c, g, f, bb);
        Assert.ThrowsAny<Exception>(() => AssertPiecesFaceOut(b.Build("OneFaceTurned"), "box with one face turned"));
    }

    GameObject Build(string mode, int level)
    {
        var wiring = new TrackWiring(null, null, new GameObject("Controls"), null, _ => new GameObject("NoRival"));
        switch (mode)
        {
            case "off-road": return OffroadTrackBuilder.Build(OffroadLevelFiles.Load(level), Vector3.Zero, wiring).Root;
            case "dirt": return OffroadTrackBuilder.Build(DirtLevelFiles.Load(level), Vector3.Zero, wiring).Root;
            default:
                var layout = StuntLevelFiles.Load(level);
                var root = OffroadTrackBuilder.Build(layout, Vector3.Zero, wiring).Root;
                var mission = new GameObject("Mission").AddComponent<MissionController>();
                StuntMissionBuilder.Build(layout, layout.Mission!, root.Transform, mission);
                return root;
        }
    }

    // The front of a face is the side its corners run clockwise round, as the mesh builder lays them.
    static Vector3 Front(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    static void AssertFacesUp(Mesh mesh, string what)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Front(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            if (n.LengthSquared() < 1e-12f) continue;
            Assert.True(n.Y > 0f, $"{what}: the ground face at {v[t[i]]} faces down");
        }
    }

    /// <summary>
    /// Splits the mesh into its pieces (faces joined by shared edges) and checks each: neighbouring faces agree on
    /// which side is out (a shared edge is run once each way), a flat piece faces up, and a solid piece — closed, or
    /// open only where it stands on its lowest level — encloses a positive volume, so its faces point out of it.
    /// </summary>
    static void AssertPiecesFaceOut(Mesh mesh, string what)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var id = Weld(v);
        var parent = Enumerable.Range(0, v.Length).ToArray();
        int Find(int x) { while (parent[x] != x) x = parent[x] = parent[parent[x]]; return x; }
        var edges = new Dictionary<(int, int), int>();
        var faces = new List<int>();
        for (int i = 0; i < t.Length; i += 3)
        {
            if (Front(v[t[i]], v[t[i + 1]], v[t[i + 2]]).LengthSquared() < 1e-12f) continue;
            faces.Add(i);
            for (int k = 0; k < 3; k++)
            {
                int from = id[t[i + k]], to = id[t[i + (k + 1) % 3]];
                parent[Find(from)] = Find(to);
                edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
            }
        }
        Assert.NotEmpty(faces);

        var boundary = new HashSet<int>();
        foreach (var ((from, to), forward) in edges)
        {
            int backward = edges.GetValueOrDefault((to, from));
            if (forward + backward == 1) { boundary.Add(from); boundary.Add(to); continue; }
            Assert.True(forward == backward, $"{what}: faces next to each other disagree on which side is out at {v[from]}–{v[to]}");
        }

        foreach (var piece in faces.GroupBy(i => Find(id[t[i]])))
        {
            var corners = piece.SelectMany(i => new[] { id[t[i]], id[t[i + 1]], id[t[i + 2]] }).Distinct().ToList();
            float low = corners.Min(c => v[c].Y), high = corners.Max(c => v[c].Y);
            var at = v[corners[0]];
            if (high - low < 1e-3f)
            {
                foreach (int i in piece)
                    Assert.True(Front(v[t[i]], v[t[i + 1]], v[t[i + 2]]).Y > 0f, $"{what}: the flat piece at {at} faces down");
                continue;
            }
            var open = corners.Where(boundary.Contains).ToList();
            Assert.True(open.All(c => v[c].Y - low < 1e-3f), $"{what}: the piece at {at} is open above its foot");
            // Measured from a point on its foot, where an open piece stands, the missing faces add nothing.
            var o = new Vector3(v[corners[0]].X, low, v[corners[0]].Z);
            double volume = 0;
            foreach (int i in piece)
                volume += Vector3.Dot(v[t[i]] - o, Vector3.Cross(v[t[i + 1]] - o, v[t[i + 2]] - o)) / 6.0;
            Assert.True(volume > 0, $"{what}: the piece at {at} faces inwards (volume {volume:0.###})");
        }
    }

    // The builder gives every face its own corners: corners at the same place (within a tenth of a millimetre) are one.
    static int[] Weld(Vector3[] v)
    {
        const float cell = 1e-3f, near = 1e-4f;
        var cells = new Dictionary<(int, int, int), List<int>>();
        var id = new int[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            int cx = (int)MathF.Floor(p.X / cell), cy = (int)MathF.Floor(p.Y / cell), cz = (int)MathF.Floor(p.Z / cell);
            id[i] = -1;
            for (int dx = -1; dx <= 1 && id[i] < 0; dx++)
                for (int dy = -1; dy <= 1 && id[i] < 0; dy++)
                    for (int dz = -1; dz <= 1 && id[i] < 0; dz++)
                        if (cells.TryGetValue((cx + dx, cy + dy, cz + dz), out var list))
                            foreach (int j in list)
                                if (Vector3.DistanceSquared(v[j], p) < near * near) { id[i] = j; break; }
            if (id[i] >= 0) continue;
            id[i] = i;
            if (!cells.TryGetValue((cx, cy, cz), out var own)) cells[(cx, cy, cz)] = own = new List<int>();
            own.Add(i);
        }
        return id;
    }
}
