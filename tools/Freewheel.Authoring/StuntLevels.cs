using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Freewheel.Content.Levels;
using Freewheel.Game.Levels;

namespace Freewheel.Authoring;

/// <summary>
/// Writes the ten stunt missions (src/Freewheel.Content/Levels/Stunt/levelNN.json). Each track is laid out as a
/// row of pieces along the ridden line (straights, bends, ramps, loops, pools, the mission's targets), so the
/// later missions simply get longer, twistier, narrower and busier. Every file is read back and checked.
/// </summary>
public sealed class StuntLevels : IAuthoringTask
{
    public string Name => "stunt-levels";
    public string Summary => "the ten stunt missions: tracks, targets, checkpoints and fail zones";

    public IReadOnlyList<string> Write(string repositoryRoot, TextWriter log)
    {
        var folder = Path.Combine(repositoryRoot, "src", "Freewheel.Content", "Levels", "Stunt");
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        for (int i = 0; i < MissionController.Missions.Length; i++)
        {
            var track = Design(i);
            string json = track.ToJson(i + 1);
            string name = StuntLevelFiles.FileName(i + 1);
            StuntLevelFiles.ParseAndCheck("Levels/Stunt/" + name, i + 1, json);
            File.WriteAllText(Path.Combine(folder, name), json);
            written.Add(Path.Combine("src", "Freewheel.Content", "Levels", "Stunt", name));
            log.WriteLine($"  mission {i + 1}: {track.Length:0} m, {track.TargetCount} target(s), {track.RampCount} ramp(s)");
        }
        return written;
    }

    static readonly string[] Palettes = { "desert", "meadow", "dusk", "autumn", "desert", "snow", "meadow", "dusk", "autumn", "snow" };

    /// <summary>The track of mission <paramref name="i"/> (0-based): harder with each mission.</summary>
    static Track Design(int i)
    {
        var row = MissionController.Missions[i];
        var t = new Track(Palettes[i], pathWidth: 6.5f - 0.15f * i, seed: 31 + i);
        float bend = 12f + 3f * i;
        t.Straight(14f);
        t.Ramp();
        // The first mission's kicker flips the bike in slow motion.
        t.Kicker(flip: i == 0 ? "flip" : null);
        if (i >= 1) t.Loop();
        t.Bend(bend, 24f);
        t.Pool(side: 1);
        t.Checkpoint();

        int targets = row.Targets;
        bool onTables = row.TargetKind is "containers" or "sticks";
        for (int k = 0; k < targets; k++)
        {
            // A stunt between targets: a ramp, now and then a loop or a bend, and pools beside the line.
            if (k > 0)
            {
                if (k % 3 == 1 && i >= 2) t.Bend(k % 2 == 0 ? bend : -bend, 20f);
                if (k % 4 == 2) t.Loop();
                if (k % 5 == 3) t.Pool(side: k % 2 == 0 ? 1 : -1);
                if (k % 5 == 0) t.Checkpoint();
                if (!onTables && k % 2 == 0) t.Ramp();
            }
            if (i == MissionController.FireMission && k == targets - 2) t.Building(side: 1);
            t.Target(row.TargetKind, onTables, missFailsMission: i == MissionController.FireMission || k == targets - 1);
        }
        t.Straight(10f);
        t.TimeLimit = MathF.Round(t.Length / 3f + 60f);
        return t;
    }

    /// <summary>A track being laid out piece by piece, from the spawn along the ridden line.</summary>
    sealed class Track(string palette, float pathWidth, int seed)
    {
        readonly List<Vector2> _route = new() { Vector2.Zero };
        readonly List<float> _speeds = new() { 0f };
        readonly List<string> _ramps = new(), _checkpoints = new(), _targets = new(), _missionFails = new(), _fails = new(),
            _loops = new(), _containers = new(), _flips = new();
        string? _building;
        Vector2 _at = Vector2.Zero;
        float _heading;

        public float Length { get; private set; }
        public float TimeLimit { get; set; }
        public int TargetCount => _targets.Count;
        public int RampCount => _ramps.Count;

        Vector2 Dir => new(MathF.Sin(_heading * MathF.PI / 180f), MathF.Cos(_heading * MathF.PI / 180f));
        Vector2 Right => new(Dir.Y, -Dir.X);

        void Point(float speed = 0f)
        {
            _route.Add(_at);
            _speeds.Add(speed);
        }

        public void Straight(float length, float speed = 0f)
        {
            // Points every 10 m at most, so the autopilot's look-ahead follows the line closely.
            int n = Math.Max(1, (int)MathF.Ceiling(length / 10f));
            for (int k = 0; k < n; k++)
            {
                _at += Dir * (length / n);
                Length += length / n;
                Point(speed);
            }
        }

        public void Bend(float degrees, float length)
        {
            int n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(degrees) / 8f));
            for (int k = 0; k < n; k++)
            {
                _heading += degrees / n;
                _at += Dir * (length / n);
                Length += length / n;
                Point(7f);
            }
        }

        /// <summary>A table ramp on the line: up, a flat top, down; the bike flies off its top edge.</summary>
        public void Ramp(float height = 0.6f, float rampLength = 4.5f, float top = 3f)
        {
            Straight(4f);
            var c = _at + Dir * (rampLength + top / 2f);
            _ramps.Add(Obj(("x", c.X), ("z", c.Y), ("yaw", _heading), ("width", pathWidth - 1.5f), ("length", rampLength), ("height", height),
                ("top", top)) .Replace("}", ", \"table\": true }", StringComparison.Ordinal));
            Straight(2f * rampLength + top, 7f);
            Straight(6f);
        }

        /// <summary>
        /// A kicker: up a short steep ramp and off its lip into the air, with room to land after it. With
        /// <paramref name="flip"/> ("flip" or "roll") the air past the lip slows the world while the bike turns over: the
        /// volume starts just past the lip and its floor stands high enough that the bike leaves it before its wheels land.
        /// </summary>
        public void Kicker(float height = 0.8f, float rampLength = 3.5f, string? flip = null)
        {
            Straight(4f);
            var c = _at + Dir * (rampLength / 2f);
            _ramps.Add(Obj(("x", c.X), ("z", c.Y), ("yaw", _heading), ("width", pathWidth - 1.5f), ("length", rampLength), ("height", height)));
            if (flip != null)
            {
                const float from = 0.9f, to = 5f;
                var air = _at + Dir * (rampLength + (from + to) / 2f);
                _flips.Add(Obj(("x", air.X), ("z", air.Y), ("y", height + 0.55f), ("yaw", _heading), ("width", pathWidth - 1.5f), ("height", 3f), ("length", to - from))
                    .Replace("}", $", \"kind\": \"{flip}\" }}", StringComparison.Ordinal));
            }
            Straight(rampLength, 8f);
            Straight(16f, 7f);
        }

        public void Loop()
        {
            Straight(4f);
            _loops.Add(Obj(("x", _at.X), ("z", _at.Y), ("yaw", _heading), ("radius", pathWidth / 2f + 1.5f)));
            Straight(6f);
            // A stack of containers beside each loop: the crowd's stand.
            var side = _at + Right * (pathWidth / 2f + 5f);
            _containers.Add(Obj(("x", side.X), ("z", side.Y), ("yaw", _heading), ("width", 2.4f), ("height", 2.6f), ("length", 6f)));
        }

        public void Pool(int side)
        {
            Straight(6f);
            float w = 4f, l = 8f;
            var c = _at + Dir * (l / 2f) + Right * side * (pathWidth / 2f + 2.5f + w / 2f);
            _fails.Add(Obj(("x", c.X), ("z", c.Y), ("yaw", _heading), ("width", w), ("height", 1f), ("length", l)).Replace("}", ", \"kind\": \"water\" }", StringComparison.Ordinal));
            Straight(l + 2f);
        }

        public void Checkpoint()
        {
            Straight(3f);
            _checkpoints.Add(Obj(("x", _at.X), ("z", _at.Y), ("yaw", _heading)));
            Straight(3f);
        }

        public void Building(int side)
        {
            var c = _at + Dir * 14f + Right * side * (pathWidth / 2f + 11f);
            _building = Obj(("x", c.X), ("z", c.Y), ("yaw", _heading), ("width", 9f), ("height", 14f), ("length", 12f));
        }

        /// <summary>
        /// One mission target on the line: on the ground (a hoop, a surface, a commode, a sink) or on the top of a
        /// table the bike climbs (containers, sticks). A "miss" zone beside it fails the mission when the bike drops there.
        /// </summary>
        public void Target(string kind, bool onTable, bool missFailsMission)
        {
            if (onTable)
            {
                float height = 0.9f, rampLength = 6f, top = 6f;
                Straight(4f);
                var c = _at + Dir * (rampLength + top / 2f);
                _ramps.Add(Obj(("x", c.X), ("z", c.Y), ("yaw", _heading), ("width", pathWidth - 1f), ("length", rampLength), ("height", height),
                    ("top", top)).Replace("}", ", \"table\": true }", StringComparison.Ordinal));
                AddTarget(kind, c, height, pathWidth - 1f, top - 1f);
                if (missFailsMission) Miss(c, top + 2f * rampLength);
                Straight(2f * rampLength + top, 6f);
                Straight(6f);
            }
            else
            {
                Straight(6f);
                var c = _at + Dir * 2f;
                AddTarget(kind, c, 0f, pathWidth - 1f, 3f);
                if (missFailsMission) Miss(c, 4f);
                Straight(6f, 7f);
            }
        }

        void AddTarget(string kind, Vector2 c, float y, float width, float length) =>
            _targets.Add(Obj(("x", c.X), ("z", c.Y), ("y", y), ("yaw", _heading), ("width", width), ("height", 3f), ("length", length))
                .Replace("}", $", \"kind\": \"{kind}\" }}", StringComparison.Ordinal));

        void Miss(Vector2 c, float length)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var p = c + Right * side * (pathWidth / 2f + 2f);
                _missionFails.Add(Obj(("x", p.X), ("z", p.Y), ("yaw", _heading), ("width", 2.5f), ("height", 1f), ("length", length))
                    .Replace("}", ", \"kind\": \"miss\" }", StringComparison.Ordinal));
            }
        }

        static string N(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

        static string Obj(params (string Key, float Value)[] fields)
        {
            var sb = new StringBuilder("{ ");
            for (int i = 0; i < fields.Length; i++)
            {
                if (i > 0) sb.Append(", ");
                sb.Append('"').Append(fields[i].Key).Append("\": ").Append(N(fields[i].Value));
            }
            return sb.Append(" }").ToString();
        }

        static string List(IReadOnlyList<string> items, string indent) =>
            items.Count == 0 ? "[]" : "[\n" + string.Join(",\n", items.Select(x => indent + "  " + x)) + "\n" + indent + "]";

        public string ToJson(int level)
        {
            var end = _route[^1];
            var sb = new StringBuilder();
            sb.Append("{\n");
            sb.Append(CultureInfo.InvariantCulture, $"  \"level\": {level},\n");
            sb.Append(CultureInfo.InvariantCulture, $"  \"name\": {JsonSerializer.Serialize("Mission " + level.ToString(CultureInfo.InvariantCulture))},\n");
            sb.Append(CultureInfo.InvariantCulture, $"  \"palette\": \"{palette}\",\n");
            sb.Append(CultureInfo.InvariantCulture, $"  \"terrain\": {{ \"margin\": 40, \"cell\": 5, \"hills\": 3, \"seed\": {seed} }},\n");
            sb.Append(CultureInfo.InvariantCulture, $"  \"pathWidth\": {N(pathWidth)},\n");
            sb.Append("  \"spawn\": { \"x\": 0, \"z\": 0, \"yaw\": 0 },\n");
            var points = _route.Select((p, k) => _speeds[k] > 0f ? $"[{N(p.X)}, {N(p.Y)}, {N(_speeds[k])}]" : $"[{N(p.X)}, {N(p.Y)}]").ToList();
            sb.Append("  \"route\": ").Append(List(points, "  ")).Append(",\n");
            sb.Append("  \"checkpoints\": ").Append(List(_checkpoints, "  ")).Append(",\n");
            sb.Append("  \"ramps\": ").Append(List(_ramps, "  ")).Append(",\n");
            sb.Append("  \"containers\": ").Append(List(_containers, "  ")).Append(",\n");
            sb.Append("  \"failZones\": ").Append(List(_fails, "  ")).Append(",\n");
            sb.Append(CultureInfo.InvariantCulture, $"  \"finish\": {{ \"x\": {N(end.X)}, \"z\": {N(end.Y)}, \"yaw\": {N(_heading)}, \"width\": {N(pathWidth + 2f)} }},\n");
            sb.Append("  \"mission\": {\n");
            sb.Append(CultureInfo.InvariantCulture, $"    \"timeLimit\": {N(TimeLimit)},\n");
            if (_building != null) sb.Append("    \"building\": ").Append(_building).Append(",\n");
            sb.Append("    \"loops\": ").Append(List(_loops, "    ")).Append(",\n");
            if (_flips.Count > 0) sb.Append("    \"flips\": ").Append(List(_flips, "    ")).Append(",\n");
            sb.Append("    \"failZones\": ").Append(List(_missionFails, "    ")).Append(",\n");
            sb.Append("    \"targets\": ").Append(List(_targets, "    ")).Append('\n');
            sb.Append("  }\n}\n");
            return sb.ToString();
        }
    }
}
