using System.Globalization;
using System.Numerics;
using System.Text;
using Freewheel.Content.Levels;
using Freewheel.Game.Levels;
using Freewheel.Game.Track;

namespace Freewheel.Authoring;

/// <summary>
/// Writes the thirty dirt levels (src/Freewheel.Content/Levels/Dirt/levelNN.json). Each is a track of its own
/// drawn from its level number: longer, twistier, narrower and with more jumps, mud, ponds and drops the
/// further on it is. Checkpoints follow the turns and keep clear of every hazard, so a respawn lands on open
/// track; every level written is read back through the game's own parser and checks.
/// </summary>
public sealed class DirtLevels : IAuthoringTask
{
    public string Name => "dirt-levels";
    public string Summary => "the thirty dirt levels (Levels/Dirt/levelNN.json)";

    static readonly string[] RainPalettes = { "dusk", "autumn", "meadow" };

    public IReadOnlyList<string> Write(string repositoryRoot, TextWriter log)
    {
        string folder = Path.Combine(repositoryRoot, "src", "Freewheel.Content", "Levels", "Dirt");
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        for (int level = 1; level <= DirtLevelFiles.Count; level++)
        {
            var draft = new Draft(level);
            draft.Lay();
            string json = draft.Checked(out var layout);
            string name = LevelFileSet.FileName(level);
            File.WriteAllText(Path.Combine(folder, name), json);
            written.Add("src/Freewheel.Content/Levels/Dirt/" + name);
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  level {level,2}: {layout.RouteLength,5:0} m, {layout.Ramps.Count} jumps, {layout.Checkpoints.Count} checkpoints, {layout.FailZones.Count} fail zones, {layout.Weather}"));
        }
        return written;
    }

    /// <summary>One level being laid out: a route of straights and bends, then the pieces along it.</summary>
    sealed class Draft(int level)
    {
        readonly Random _rng = new(9000 + level * 37);
        float D => (level - 1) / 29f; // difficulty 0..1

        readonly List<(Vector2 P, float Speed)> _route = new();
        readonly List<(float From, float To)> _reserved = new();
        readonly List<string> _checkpoints = new(), _ramps = new(), _containers = new(), _obstacles = new(), _crash = new(), _fails = new();
        float _pathWidth;
        string _finish = "";

        public void Lay()
        {
            _pathWidth = MathF.Round(6.2f - 1.8f * D, 1);
            float length = 170f + 200f * D;
            int bendsMax = 22 + (int)(26 * D);
            var pos = Vector2.Zero;
            float heading = 0f;
            _route.Add((pos, 0f));
            float run = 0f;
            var legs = new List<(float Start, float End, float Heading, bool Jump)>();
            int jumps = 1 + (int)MathF.Round(5f * D);
            int legCount = 0;
            while (run < length)
            {
                float leg = 30f + (float)_rng.NextDouble() * 34f;
                if (run == 0f) leg = 30f; // a straight start, to get going
                // Every other straight after the first carries a jump until the level has its share; those are long.
                bool jump = legCount > 0 && legCount % 2 == 1 && legs.Count(l => l.Jump) < jumps;
                if (jump) leg = MathF.Max(leg, 44f + 6f * D);
                legCount++;
                var dir = Dir(heading);
                var next = pos + dir * leg;
                legs.Add((run, run + leg, heading, jump));
                run += leg;
                // Bends sharpen with the level; the track keeps heading away from the start, so it never crosses itself.
                float bend = (10f + (float)_rng.NextDouble() * bendsMax) * (_rng.Next(2) == 0 ? -1f : 1f);
                if (MathF.Abs(heading + bend) > 75f) bend = -bend;
                bool sharp = MathF.Abs(bend) > 28f;
                _route.Add((next, sharp ? MathF.Round(6.5f + 2f * (1f - D), 1) : 0f));
                pos = next;
                heading += bend;
            }
            // The last bend is not taken: the finish straight.
            var last = _route[^1];
            _route[^1] = (last.P, 0f);
            var end = last.P + Dir(legs[^1].Heading) * 20f;
            _route.Add((end, 0f));
            float total = run + 20f;
            float finishYaw = legs[^1].Heading;
            _finish = Obj(("x", end.X), ("z", end.Y), ("yaw", finishYaw), ("width", 10f));
            _reserved.Add((total - 16f, total + 5f));
            _reserved.Add((0f, 14f)); // the start

            // Checkpoints: a little after a bend, spread over the track, more on the longer levels.
            int wanted = 1 + (int)MathF.Round(3f * D);
            float spacing = total / (wanted + 1);
            for (int k = 1; k <= wanted; k++)
            {
                float target = spacing * k;
                var bendAfter = legs.Select(l => l.Start).Where(s => s > 20f).OrderBy(s => MathF.Abs(s - target)).FirstOrDefault();
                float at = bendAfter > 0f ? bendAfter + 7f : target;
                // Not on a jump's straight: the jump needs its run-up.
                if (legs.Any(l => l.Jump && at > l.Start && at < l.End)) at = legs.First(l => l.Jump && at > l.Start && at < l.End).End + 7f;
                if (_reserved.Any(r => at > r.From - 4f && at < r.To + 4f)) continue;
                var (p, yaw) = PoseAt(at);
                _checkpoints.Add(Obj(("x", p.X), ("z", p.Y), ("yaw", yaw)));
                _reserved.Add((at - 6f, at + 6f));
            }

            // Jumps: tables on the straights, bigger further on; kickers on the late levels.
            foreach (var leg in legs.Where(l => l.Jump))
            {
                bool kicker = level >= 12 && _rng.NextDouble() < 0.35;
                float rampLen = MathF.Round(4.5f + 1.5f * D, 1), height = MathF.Round(0.55f + 0.3f * D, 2), top = kicker ? 1.5f : MathF.Round(3f + 2f * D, 1);
                if (kicker) height = MathF.Round(0.45f + 0.15f * D, 2);
                float foot = kicker ? rampLen + top : 2f * rampLen + top;
                if (leg.End - leg.Start < foot + 14f) continue;
                float mid = (leg.Start + leg.End) / 2f;
                if (_reserved.Any(r => mid + foot / 2f + 6f > r.From && mid - foot / 2f - 6f < r.To)) continue;
                var (p, yaw) = PoseAt(mid);
                _ramps.Add(Obj(("x", p.X), ("z", p.Y), ("yaw", yaw), ("width", 4f), ("length", rampLen), ("height", height), ("top", top), ("table", kicker ? 0f : 1f)));
                _reserved.Add((mid - foot / 2f - 6f, mid + foot / 2f + 6f));
                // Ride at the jump at a speed that clears it: route points before and after it name the speed.
                float speed = MathF.Round(7f + 1.5f * D, 1);
                InsertSpeed(mid - foot / 2f - 8f, speed);
                InsertSpeed(mid + foot / 2f + 2f, speed);
            }

            // Hazards along the free stretches: ponds and drops beside the track, mud on it, logs and rocks at its edge.
            float step = 22f - 10f * D;
            for (float s = 18f; s < total - 18f; s += step * (0.8f + 0.4f * (float)_rng.NextDouble()))
            {
                if (_reserved.Any(r => s > r.From - 3f && s < r.To + 3f)) continue;
                var (p, yaw) = PoseAt(s);
                var right = new Vector2(MathF.Cos(yaw * MathF.PI / 180f), -MathF.Sin(yaw * MathF.PI / 180f));
                float side = _rng.Next(2) == 0 ? -1f : 1f;
                double roll = _rng.NextDouble();
                float w = 6f + 4f * (float)_rng.NextDouble(), len = 10f + 6f * (float)_rng.NextDouble();
                // No pond or drop by a bend: a rider swinging wide there must not fall in.
                bool nearBend = legs.Any(l => MathF.Abs(s - l.End) < len / 2f + 5f);
                if (level >= 3 && roll < 0.35 + 0.4 * D && !nearBend)
                {
                    // A fail zone beside the track, closer to it the further on.
                    float gap = _pathWidth / 2f + 2.8f - 0.9f * D;
                    var c = p + right * side * (gap + w / 2f);
                    string kind = level % 3 == 0 ? "pit" : level % 3 == 1 ? "water" : "edge";
                    _fails.Add(Obj(("x", c.X), ("z", c.Y), ("y", -1f), ("yaw", yaw), ("width", w), ("height", 2f), ("length", len), ("kind", kind)));
                    if (D > 0.55f && _rng.NextDouble() < 0.5)
                    {
                        // A causeway: water on both sides.
                        var c2 = p - right * side * (gap + 3f);
                        _fails.Add(Obj(("x", c2.X), ("z", c2.Y), ("y", -1f), ("yaw", yaw), ("width", 6f), ("height", 2f), ("length", len), ("kind", kind)));
                    }
                }
                else if (level >= 5 && roll < 0.55 + 0.15 * D)
                {
                    _crash.Add(Obj(("x", p.X), ("z", p.Y), ("yaw", yaw), ("width", _pathWidth + 1f), ("height", 1f), ("length", 4f + 3f * D)));
                }
                else if (roll < 0.85)
                {
                    string[] kinds = { "log", "rock", "barrel" };
                    string kind = kinds[_rng.Next(kinds.Length)];
                    float off = _pathWidth / 2f + 1.3f + 1.5f * (1f - D) + (float)_rng.NextDouble();
                    var c = p + right * side * off;
                    var (ow, oh, ol) = kind switch { "log" => (3f, 0.5f, 0.5f), "rock" => (1.3f, 1.1f, 1.3f), _ => (0.8f, 1.1f, 0.8f) };
                    // A log lies along the track, never across it.
                    _obstacles.Add(Obj(("x", c.X), ("z", c.Y), ("yaw", kind == "log" ? yaw + 90f : yaw + (float)_rng.NextDouble() * 40f), ("width", ow), ("height", oh), ("length", ol), ("kind", kind)));
                }
                else
                {
                    var c = p + right * side * (_pathWidth / 2f + 4.5f);
                    _containers.Add(Obj(("x", c.X), ("z", c.Y), ("yaw", yaw), ("width", 2.4f), ("height", 2.6f), ("length", 6f)));
                }
            }
        }

        static Vector2 Dir(float headingDegrees)
        {
            float a = headingDegrees * MathF.PI / 180f;
            return new Vector2(MathF.Sin(a), MathF.Cos(a));
        }

        Vector2[] Points => _route.Select(r => r.P).ToArray();

        (Vector2 P, float Yaw) PoseAt(float along)
        {
            var pts = Points;
            var p = RouteGeometry.PointAt(pts, along);
            var d = RouteGeometry.PointAt(pts, along + 1f) - RouteGeometry.PointAt(pts, MathF.Max(0f, along - 1f));
            return (p, RouteGeometry.Heading(d));
        }

        /// <summary>Adds a route point with a target speed on the straight at <paramref name="along"/> metres.</summary>
        void InsertSpeed(float along, float speed)
        {
            var pts = Points;
            float s = 0f;
            for (int i = 1; i < pts.Length; i++)
            {
                float len = Vector2.Distance(pts[i - 1], pts[i]);
                if (along < s + len)
                {
                    float u = along - s;
                    if (u < 2.5f || len - u < 2.5f) return; // too close to a bend point
                    _route.Insert(i, (Vector2.Lerp(pts[i - 1], pts[i], u / len), speed));
                    return;
                }
                s += len;
            }
        }

        public string Checked(out OffroadLevelLayout layout)
        {
            // Any piece the checks refuse (a pond reaching over the next bend, say) is left out, and the level checked again.
            for (int attempt = 0; ; attempt++)
            {
                string json = Json();
                try
                {
                    layout = DirtLevelFiles.ParseAndCheck("Levels/Dirt/" + LevelFileSet.FileName(level), level, json);
                    return json;
                }
                catch (LevelDataException e) when (attempt < 200 && Removable(e))
                {
                }
            }
        }

        bool Removable(LevelDataException e)
        {
            foreach (var (name, list) in new[] { ("failZones", _fails), ("containers", _containers), ("obstacles", _obstacles), ("crashZones", _crash), ("ramps", _ramps) })
            {
                int i = IndexIn(e.Field, name);
                if (i < 0) i = IndexIn(e.Problem, name);
                if (i >= 0 && i < list.Count) { list.RemoveAt(i); return true; }
            }
            return false;
        }

        static int IndexIn(string text, string name)
        {
            int at = text.IndexOf(name + "[", StringComparison.Ordinal);
            if (at < 0) return -1;
            int start = at + name.Length + 1, end = text.IndexOf(']', start);
            return end > start && int.TryParse(text.AsSpan(start, end - start), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : -1;
        }

        string Json()
        {
            var weather = DirtWeather.Of(level);
            string palette = weather switch
            {
                Weather.Snow => "snow",
                Weather.Rain => RainPalettes[level % RainPalettes.Length],
                _ => "desert",
            };
            var sb = new StringBuilder();
            sb.Append("{\n");
            Line(sb, "level", level.ToString(CultureInfo.InvariantCulture));
            Line(sb, "name", Quote("Level: " + level.ToString(CultureInfo.InvariantCulture)));
            Line(sb, "palette", Quote(palette));
            Line(sb, "weather", Quote(DirtWeather.Name(weather)));
            Line(sb, "terrain", Obj(("margin", 45f), ("cell", 4f), ("hills", MathF.Round(4f + 8f * D, 1)), ("seed", 100f + level)));
            Line(sb, "pathWidth", Num(_pathWidth));
            Line(sb, "spawn", Obj(("x", 0f), ("z", 0f), ("yaw", 0f)));
            Line(sb, "route", "[\n    " + string.Join(",\n    ", _route.Select(r => r.Speed > 0f ? $"[{Num(r.P.X)}, {Num(r.P.Y)}, {Num(r.Speed)}]" : $"[{Num(r.P.X)}, {Num(r.P.Y)}]")) + "\n  ]");
            Line(sb, "checkpoints", List(_checkpoints));
            Line(sb, "ramps", List(_ramps));
            Line(sb, "containers", List(_containers));
            Line(sb, "obstacles", List(_obstacles));
            Line(sb, "crashZones", List(_crash));
            Line(sb, "failZones", List(_fails));
            sb.Append("  \"finish\": ").Append(_finish).Append('\n');
            sb.Append("}\n");
            return sb.ToString();
        }

        static void Line(StringBuilder sb, string key, string value) => sb.Append("  \"").Append(key).Append("\": ").Append(value).Append(",\n");

        static string List(List<string> items) => items.Count == 0 ? "[]" : "[\n    " + string.Join(",\n    ", items) + "\n  ]";

        static string Quote(string s) => "\"" + s + "\"";

        static string Num(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

        /// <summary>One object on one line; the flag "table" is written as true or false, "kind" as a text.</summary>
        static string Obj(params (string Key, object Value)[] fields) =>
            "{ " + string.Join(", ", fields.Select(f => "\"" + f.Key + "\": " + f.Value switch
            {
                string s => Quote(s),
                float v when f.Key == "table" => v > 0f ? "true" : "false",
                float v when f.Key == "seed" => ((int)v).ToString(CultureInfo.InvariantCulture),
                float v => Num(v),
                _ => throw new ArgumentException("a level field is a number or a text"),
            })) + " }";
    }
}
