using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Freewheel.Content.Levels;

namespace Freewheel.Authoring;

/// <summary>
/// Writes the fifteen city levels (src/Freewheel.Content/Levels/City/levelNN.json). Each level is a ride through
/// a grid of streets, told as a list of straights and turns with what stands on each straight: parked cars,
/// cone slaloms, table ramps, roadworks pits, flooded lanes and barrier chicanes. The tool lays the route down
/// the middle of the streets with rounded corners, fills the blocks with buildings and checks every level with
/// the game's own reader before writing it.
/// </summary>
public sealed class CityLevels : IAuthoringTask
{
    public string Name => "city-levels";
    public string Summary => "the fifteen city levels (Levels/City)";

    /// <summary>Street grid: a street every <see cref="Pitch"/> metres, <see cref="StreetWidth"/> wide, pavements beside.</summary>
    const float Pitch = 50f, StreetWidth = 12f, Pavement = 3f, CornerRadius = 9f;
    const float CornerSpeed = 6.5f, FeatureSpeed = 7f, SlalomSpeed = 6f;

    /// <summary>One straight of the ride: how many blocks, the turn at its end (L, R or none) and what stands on it.</summary>
    sealed record Leg(int Blocks, char Turn, params string[] Features);

    sealed record Plan(string Name, string Palette, int Rivals, Leg[] Legs);

    static readonly Plan[] Plans =
    {
        new("Main Street", "city", 0, new Leg[] { new(3, 'R', "cars"), new(2, ' ', "cars") }),
        new("Market Square", "city", 0, new Leg[] { new(2, 'R', "cars"), new(2, 'L', "cones"), new(2, ' ', "cars") }),
        new("Old Town", "city", 0, new Leg[] { new(3, 'L', "ramp"), new(2, 'R', "cars"), new(2, ' ', "cones") }),
        new("Harbour Road", "city", 1, new Leg[] { new(2, 'R', "cones"), new(2, 'L', "ramp"), new(1, 'L', "cars"), new(2, ' ', "barrier") }),
        new("Roadworks", "citydusk", 1, new Leg[] { new(3, 'R', "ramp"), new(2, 'R', "pit"), new(2, ' ', "cones") }),
        new("Canal Side", "city", 1, new Leg[] { new(2, 'L', "cars"), new(2, 'R', "water"), new(2, 'L', "ramp"), new(2, ' ', "cones") }),
        new("Chicane Alley", "city", 2, new Leg[] { new(3, 'R', "barrier", "ramp"), new(1, 'L', "cars"), new(2, 'R', "pit"), new(2, ' ', "ramp") }),
        new("Rush Hour", "citydusk", 2, new Leg[] { new(2, 'R', "cones"), new(2, 'R', "pit"), new(2, 'L', "water"), new(2, 'L', "ramp"), new(1, ' ', "cars") }),
        new("Bridge Run", "city", 2, new Leg[] { new(3, 'L', "barrier", "ramp"), new(2, 'R', "pit"), new(2, 'R', "cones"), new(2, ' ', "ramp") }),
        new("Downtown", "citydusk", 2, new Leg[] { new(2, 'R', "pit"), new(1, 'L', "cars"), new(2, 'L', "water", "ramp"), new(1, 'R', "cones"), new(3, ' ', "barrier", "ramp") }),
        new("Night Shift", "citydusk", 2, new Leg[] { new(3, 'R', "cones", "ramp"), new(2, 'L', "pit"), new(2, 'R', "water"), new(2, ' ', "barrier", "ramp") }),
        new("Flood Street", "city", 3, new Leg[] { new(2, 'L', "water"), new(2, 'R', "barrier"), new(2, 'R', "pit", "ramp"), new(1, 'L', "cones"), new(3, ' ', "water", "ramp") }),
        new("Switchbacks", "city", 3, new Leg[] { new(3, 'R', "ramp", "cones"), new(2, 'L', "pit"), new(1, 'L', "barrier"), new(2, 'R', "water", "ramp"), new(2, ' ', "cones", "pit") }),
        new("City Limits", "citydusk", 3, new Leg[] { new(2, 'R', "pit", "ramp"), new(2, 'L', "water"), new(2, 'R', "barrier", "ramp"), new(2, 'L', "cones", "pit"), new(2, ' ', "water", "ramp") }),
        new("Grand Tour", "citydusk", 3, new Leg[] { new(3, 'L', "barrier", "ramp"), new(2, 'R', "pit", "cones"), new(2, 'L', "water", "ramp"), new(1, 'R', "barrier"), new(3, ' ', "pit", "ramp", "cones") }),
    };

    public IReadOnlyList<string> Write(string repositoryRoot, TextWriter log)
    {
        var folder = Path.Combine(repositoryRoot, "src", "Freewheel.Content", "Levels", "City");
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        for (int i = 0; i < Plans.Length; i++)
        {
            int level = i + 1;
            string json = Make(level, Plans[i]);
            string file = OffroadLevelFiles.FileName(level);
            // The game's reader and checker must accept what is written.
            var layout = CityLevelFiles.ParseAndCheck("Levels/City/" + file, level, json);
            File.WriteAllText(Path.Combine(folder, file), json);
            written.Add("src/Freewheel.Content/Levels/City/" + file);
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  level {level,2} {Plans[i].Name,-14} {layout.RouteLength,5:0} m, {layout.Checkpoints.Count} checkpoints, {layout.FailZones.Count} fail zones, {layout.City!.Buildings.Count} buildings"));
        }
        return written;
    }

    // ---- one level ----

    sealed class Level
    {
        public readonly List<(Vector2 P, float Speed)> Route = new();
        public readonly List<JsonObject> Checkpoints = new(), Ramps = new(), Obstacles = new(), FailZones = new(), Rivals = new();
        public void Point(Vector2 p, float speed = 0f)
        {
            if (Route.Count > 0 && Vector2.Distance(Route[^1].P, p) < 2f) return;
            Route.Add((p, speed));
        }
    }

    static string Make(int number, Plan plan)
    {
        var rng = new Random(number * 7919);
        var lv = new Level();
        var cell = Vector2.Zero;      // the intersection the current leg starts from (grid units)
        var dir = new Vector2(0, 1);  // heading north (+z)
        var visited = new List<Vector2> { cell };
        float startTrim = 0f;
        lv.Point(Vector2.Zero);
        for (int k = 0; k < plan.Legs.Length; k++)
        {
            var leg = plan.Legs[k];
            var from = cell * Pitch + dir * startTrim;
            var endCell = cell + dir * leg.Blocks;
            float endTrim = leg.Turn == ' ' ? 0f : CornerRadius;
            var to = endCell * Pitch - dir * endTrim;
            Straight(lv, rng, from, to, dir, leg.Features, first: k == 0, checkpoint: k == 0 || k % 2 == 1, turnAhead: leg.Turn != ' ');
            for (int b = 1; b <= leg.Blocks; b++) visited.Add(cell + dir * b);
            cell = endCell;
            if (leg.Turn == ' ') break;
            var turned = leg.Turn == 'R' ? new Vector2(dir.Y, -dir.X) : new Vector2(-dir.Y, dir.X);
            Corner(lv, cell * Pitch, dir, turned);
            dir = turned;
            startTrim = CornerRadius;
        }
        var finish = lv.Route[^1].P;
        float finishYaw = Yaw(dir);

        // The city around the ride: every street of the grid over the ridden area and one block beyond.
        float minX = visited.Min(v => v.X) - 1, maxX = visited.Max(v => v.X) + 1;
        float minZ = visited.Min(v => v.Y) - 1, maxZ = visited.Max(v => v.Y) + 1;
        var streets = new JsonArray();
        for (float x = minX; x <= maxX; x++)
            streets.Add(Obj(("x1", x * Pitch), ("z1", minZ * Pitch - StreetWidth / 2), ("x2", x * Pitch), ("z2", maxZ * Pitch + StreetWidth / 2), ("width", StreetWidth)));
        for (float z = minZ; z <= maxZ; z++)
            streets.Add(Obj(("x1", minX * Pitch - StreetWidth / 2), ("z1", z * Pitch), ("x2", maxX * Pitch + StreetWidth / 2), ("z2", z * Pitch), ("width", StreetWidth)));
        var buildings = new JsonArray();
        string[] kinds = { "tower", "office", "flats", "shop" };
        for (float bx = minX; bx < maxX; bx++)
            for (float bz = minZ; bz < maxZ; bz++)
            {
                // Four buildings to a block, set back behind the pavement, taller towards the middle of town.
                float inner = Pitch - StreetWidth - 2 * Pavement, half = inner / 2f;
                var centre = new Vector2((bx + 0.5f) * Pitch, (bz + 0.5f) * Pitch);
                for (int q = 0; q < 4; q++)
                {
                    float sx = (q & 1) == 0 ? -1 : 1, sz = (q & 2) == 0 ? -1 : 1;
                    float w = half - 0.6f - (float)rng.NextDouble() * 2f, l = half - 0.6f - (float)rng.NextDouble() * 2f;
                    var c = centre + new Vector2(sx * half / 2f, sz * half / 2f);
                    string kind = kinds[rng.Next(kinds.Length)];
                    float h = kind switch { "tower" => 28f + (float)rng.NextDouble() * 22f, "office" => 16f + (float)rng.NextDouble() * 12f,
                        "flats" => 10f + (float)rng.NextDouble() * 8f, _ => 5f + (float)rng.NextDouble() * 3f };
                    buildings.Add(Obj(("x", c.X), ("z", c.Y), ("yaw", 0f), ("width", w), ("height", h), ("length", l), ("kind", kind)));
                }
            }

        // Other riders on the streets beside the ride.
        for (int i = 0; i < plan.Rivals; i++)
        {
            float x = (minX + 1 + i % Math.Max(1, (int)(maxX - minX - 1))) * Pitch + 3f;
            bool along = i % 2 == 0;
            var a = along ? new Vector2(x, minZ * Pitch) : new Vector2(minX * Pitch, (minZ + 1 + i) * Pitch - 3f);
            var b = along ? new Vector2(x, maxZ * Pitch) : new Vector2(maxX * Pitch, (minZ + 1 + i) * Pitch - 3f);
            lv.Rivals.Add(Ride(a, b, 4.5f + i, delay: 5f + i * 2f));
        }

        var route = new JsonArray();
        foreach (var (p, speed) in lv.Route) route.Add(speed > 0 ? Arr(p.X, p.Y, speed) : Arr(p.X, p.Y));
        var root = new JsonObject
        {
            ["level"] = number,
            ["name"] = plan.Name,
            ["palette"] = plan.Palette,
            ["terrain"] = Obj(("margin", Pitch * 1.3f), ("cell", 10f), ("hills", 0f), ("seed", number)),
            ["pathWidth"] = 10,
            ["spawn"] = Obj(("x", 0f), ("z", 0f), ("yaw", 0f)),
            ["route"] = route,
            ["checkpoints"] = new JsonArray(lv.Checkpoints.ToArray<JsonNode?>()),
            ["ramps"] = new JsonArray(lv.Ramps.ToArray<JsonNode?>()),
            ["obstacles"] = new JsonArray(lv.Obstacles.ToArray<JsonNode?>()),
            ["failZones"] = new JsonArray(lv.FailZones.ToArray<JsonNode?>()),
            ["finish"] = Obj(("x", finish.X), ("z", finish.Y), ("yaw", finishYaw), ("width", StreetWidth)),
            ["rivals"] = new JsonArray(lv.Rivals.ToArray<JsonNode?>()),
            ["city"] = new JsonObject { ["timeLimit"] = 120, ["streets"] = streets, ["buildings"] = buildings },
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>A straight leg from <paramref name="from"/> to <paramref name="to"/>, its features spread along it.</summary>
    static void Straight(Level lv, Random rng, Vector2 from, Vector2 to, Vector2 dir, string[] features, bool first, bool checkpoint, bool turnAhead)
    {
        var right = new Vector2(dir.Y, -dir.X);
        float length = Vector2.Distance(from, to);
        float yaw = Yaw(dir);
        Vector2 At(float s, float lateral = 0f) => from + dir * s + right * lateral;

        // The first checkpoint comes early, so nothing can fail the rider before one is passed.
        float s0 = first ? 14f : 10f;
        if (checkpoint)
        {
            lv.Point(At(s0));
            lv.Checkpoints.Add(Obj(("x", At(s0).X), ("z", At(s0).Y), ("yaw", yaw)));
        }
        // Each feature gets an equal slot of the straight after the checkpoint, with room to settle after it.
        float start = s0 + 8f, end = length - 16f;
        // A one-block straight between two corners is too short for anything but the ride itself.
        int n = end - start >= 18f * Math.Max(1, features.Length) ? features.Length : 0;
        float slot = n > 0 ? (end - start) / n : 0f;
        for (int i = 0; i < n; i++)
        {
            float a = start + i * slot, b = a + slot;
            switch (features[i])
            {
                case "cars": Cars(lv, rng, At, yaw, a, b); break;
                case "cones": Cones(lv, At, yaw, a, b); break;
                case "ramp": Ramp(lv, At, yaw, a, b); break;
                case "pit": SideHazard(lv, At, yaw, a, b, "pit", side: 1f, width: 3.8f); break;
                case "water": SideHazard(lv, At, yaw, a, b, "water", side: -1f, width: 4.2f); break;
                case "barrier": Chicane(lv, At, yaw, a, b); break;
                default: throw new InvalidOperationException("unknown feature " + features[i]);
            }
        }
        // Slow for the corner ahead in good time.
        if (turnAhead) lv.Point(At(length - 12f), CornerSpeed);
        lv.Point(At(length), turnAhead ? CornerSpeed : 0f);
    }

    static void Cars(Level lv, Random rng, Func<float, float, Vector2> at, float yaw, float a, float b)
    {
        lv.Point(at(a, 0f));
        for (float s = a; s + 5f < b; s += 9f + (float)rng.NextDouble() * 6f)
        {
            float side = rng.Next(2) == 0 ? -1f : 1f;
            var p = at(s + 2.5f, side * 4.6f);
            lv.Obstacles.Add(Obj(("x", p.X), ("z", p.Y), ("yaw", yaw), ("width", 1.9f), ("height", 1.45f), ("length", 4.3f), ("kind", "car")));
        }
        lv.Point(at(b, 0f));
    }

    // A line of cones down the middle, ridden round on alternate sides.
    static void Cones(Level lv, Func<float, float, Vector2> at, float yaw, float a, float b)
    {
        lv.Point(at(a, 0f), FeatureSpeed);
        int side = 1, count = 0;
        for (float s = a + 10f; s + 10f <= b && count < 4; s += 14f, count++)
        {
            var c = at(s, -side * 0.4f);
            lv.Obstacles.Add(Obj(("x", c.X), ("z", c.Y), ("yaw", yaw), ("width", 0.5f), ("height", 0.75f), ("length", 0.5f), ("kind", "cone")));
            lv.Point(at(s, side * 2.6f), SlalomSpeed);
            side = -side;
        }
        lv.Point(at(b, 0f));
    }

    static void Ramp(Level lv, Func<float, float, Vector2> at, float yaw, float a, float b)
    {
        const float length = 4.5f, top = 2f, height = 0.7f;
        float foot = 2 * length + top;
        float mid = (a + b) / 2f;
        var c = at(mid, 0f);
        lv.Point(at(mid - foot / 2f - 6f, 0f), FeatureSpeed);
        lv.Ramps.Add(Obj(("x", c.X), ("z", c.Y), ("yaw", yaw), ("width", 4f), ("length", length), ("height", height), ("top", top), ("table", true)));
        lv.Point(at(mid + foot / 2f + 4f, 0f));
    }

    // A pit or a flooded lane on one side of the street; the route keeps to the other lane past it.
    static void SideHazard(Level lv, Func<float, float, Vector2> at, float yaw, float a, float b, string kind, float side, float width)
    {
        float lane = -side * 2.4f;
        float zoneStart = a + 8f, zoneEnd = b - 6f;
        lv.Point(at(a, 0f));
        lv.Point(at(zoneStart - 2f, lane), FeatureSpeed);
        lv.Point(at(zoneEnd + 2f, lane));
        lv.Point(at(b, 0f));
        var c = at((zoneStart + zoneEnd) / 2f, side * (StreetWidth / 2f - width / 2f));
        lv.FailZones.Add(Obj(("x", c.X), ("z", c.Y), ("yaw", yaw), ("width", width), ("height", 1.2f), ("length", zoneEnd - zoneStart), ("kind", kind)));
    }

    // Two barriers, each closing half the street, ridden through as an S.
    static void Chicane(Level lv, Func<float, float, Vector2> at, float yaw, float a, float b)
    {
        float m1 = a + (b - a) * 0.35f, m2 = a + (b - a) * 0.7f;
        lv.Point(at(a, 0f), FeatureSpeed);
        foreach (var (s, side) in new[] { (m1, 1f), (m2, -1f) })
        {
            var c = at(s, side * 3.2f);
            lv.Obstacles.Add(Obj(("x", c.X), ("z", c.Y), ("yaw", yaw), ("width", 5.2f), ("height", 1.1f), ("length", 0.6f), ("kind", "barrier")));
            lv.Point(at(s, -side * 2.5f), FeatureSpeed);
        }
        lv.Point(at(b, 0f));
    }

    /// <summary>A rounded corner about the intersection <paramref name="centre"/>, from heading <paramref name="d0"/> to <paramref name="d1"/>.</summary>
    static void Corner(Level lv, Vector2 centre, Vector2 d0, Vector2 d1)
    {
        var pivot = centre - d0 * CornerRadius + d1 * CornerRadius;
        var start = centre - d0 * CornerRadius;
        lv.Point(start, CornerSpeed);
        for (int i = 1; i <= 2; i++)
        {
            float t = i / 3f * MathF.PI / 2f;
            // From the pivot the corner runs from -d1 to -d0 (quarter circle).
            var p = pivot - d1 * CornerRadius * MathF.Cos(t) - d0 * -CornerRadius * MathF.Sin(t);
            lv.Point(p, CornerSpeed);
        }
        lv.Point(centre + d1 * CornerRadius, CornerSpeed);
    }

    static JsonObject Ride(Vector2 a, Vector2 b, float speed, float delay)
    {
        float length = Vector2.Distance(a, b), yaw = Yaw(Vector2.Normalize(b - a));
        var samples = new JsonArray();
        int n = Math.Max(2, (int)(length / 10f) + 1);
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)(n - 1);
            var p = Vector2.Lerp(a, b, u);
            samples.Add(Arr(u * length / speed, p.X, 0f, p.Y, yaw));
        }
        return new JsonObject { ["delay"] = R(delay), ["samples"] = samples };
    }

    static float Yaw(Vector2 d) => MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;

    static double R(float v) => Math.Round(v, 2) + 0.0;

    static JsonObject Obj(params (string Key, object Value)[] fields)
    {
        var o = new JsonObject();
        foreach (var (k, v) in fields)
            o[k] = v switch
            {
                string s => JsonValue.Create(s),
                bool b => JsonValue.Create(b),
                _ => JsonValue.Create(R(Convert.ToSingle(v, CultureInfo.InvariantCulture))),
            };
        return o;
    }

    static JsonArray Arr(params float[] values)
    {
        var a = new JsonArray();
        foreach (var v in values) a.Add(R(v));
        return a;
    }
}
