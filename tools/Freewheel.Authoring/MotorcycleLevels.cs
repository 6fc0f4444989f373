using System.Globalization;
using System.Text;
using Freewheel.Content.Levels;

namespace Freewheel.Authoring;

/// <summary>
/// Writes the ten side-view motorcycle levels (src/Freewheel.Content/Levels/Motorcycle/levelNN.json). Each is a
/// row of course pieces (flat runs, hills, kickers over gaps, steps, loops, see-saws) with checkpoint gates
/// between them: the first levels are short and gentle, the later ones longer, with wider gaps, deeper drops,
/// bigger loops and more of everything. The route along the course names the speed each stretch is ridden at.
/// Every file is read back through the game's own parser and checks before it is written.
/// </summary>
public sealed class MotorcycleLevels : IAuthoringTask
{
    public string Name => "motorcycle-levels";
    public string Summary => "the ten side-view motorcycle levels (Levels/Motorcycle/levelNN.json)";

    public IReadOnlyList<string> Write(string repositoryRoot, TextWriter log)
    {
        string folder = Path.Combine(repositoryRoot, "src", "Freewheel.Content", "Levels", "Motorcycle");
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        for (int level = 1; level <= MotorcycleLevelFiles.Count; level++)
        {
            var course = Design(level);
            string json = course.ToJson(level);
            string name = LevelFileSet.FileName(level);
            var layout = MotorcycleLevelFiles.ParseAndCheck("Levels/Motorcycle/" + name, level, json);
            File.WriteAllText(Path.Combine(folder, name), json);
            written.Add("src/Freewheel.Content/Levels/Motorcycle/" + name);
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  level {level,2}: {course.Length,4:0} m, {layout.Course!.Pieces.Count} pieces, {layout.Checkpoints.Count} gates  {layout.Name}"));
        }
        return written;
    }

    /// <summary>Speeds the stretches are ridden at (m/s): flat out, an easy pace, and slow for a see-saw.</summary>
    const float Fast = 25f, Easy = 11f, Slow = 6f;

    static Course Design(int level)
    {
        var c = new Course();
        switch (level)
        {
            case 1:
                c.Named("First Gear", "meadow");
                c.Flat(40f).Hill(30f, 1.5f).Flat(25f).Gate().Flat(15f).Hill(40f, 2.5f).Flat(30f);
                break;
            case 2:
                c.Named("Rolling Hills", "meadow");
                c.Flat(35f).Hill(30f, 2f).Hill(36f, 3f).Flat(20f).Gate().Flat(10f).Slope(20f, 4f).Flat(15f).Slope(20f, -4f).Flat(20f).Gate().Flat(10f).Hill(40f, 4f).Flat(25f);
                break;
            case 3:
                c.Named("First Jump", "autumn");
                c.Flat(45f).Hill(30f, 2f).Flat(25f).Gate().Flat(30f, Fast).Jump(7f, 1.2f, 6f).Flat(25f).Gate().Flat(10f).Hill(36f, 3f).Flat(25f);
                break;
            case 4:
                c.Named("Stairway Down", "autumn");
                c.Flat(30f).Slope(30f, 5f).Flat(12f).Gate().Flat(10f, Easy).Step(-1f).Flat(12f, Easy).Step(-1.5f).Flat(12f, Easy).Step(-1.5f).Flat(25f).Gate()
                    .Flat(10f, Easy).Step(0.3f).Flat(12f, Easy).Step(0.4f).Flat(30f, Fast).Jump(8f, 1.5f, 8f).Flat(25f);
                break;
            case 5:
                c.Named("Loop the Loop", "desert");
                c.Flat(60f, Fast).Loop(4.5f).Flat(25f).Gate().Flat(10f).Hill(36f, 3f).Flat(40f, Fast).Jump(8f, 1.5f, 9f).Flat(30f, Fast).Loop(4.5f).Flat(25f);
                break;
            case 6:
                c.Named("See-Saw Valley", "desert");
                c.Flat(35f).Hill(30f, 2.5f).Flat(20f, Slow).SeeSaw(10f, 1.2f).Flat(20f).Gate().Flat(35f, Fast).Jump(8f, 1.6f, 10f).Flat(20f).Gate()
                    .Flat(15f, Slow).SeeSaw(12f, 1.5f).Flat(25f);
                break;
            case 7:
                c.Named("High Ground", "dusk");
                c.Flat(30f).Slope(40f, 8f).Flat(20f).Gate().Flat(20f, Easy).Step(-2f).Flat(14f, Easy).Step(-2f).Flat(30f, Fast).Jump(8f, 1.8f, 11f).Flat(20f).Gate()
                    .Flat(40f, Fast).Loop(5f).Flat(20f).Slope(30f, -4f).Flat(25f);
                break;
            case 8:
                c.Named("Double Trouble", "dusk");
                c.Flat(50f, Fast).Jump(8f, 1.6f, 10f).Flat(30f, Fast).Jump(8f, 1.8f, 12f).Flat(20f).Gate().Flat(40f, Fast).Loop(5f).Flat(30f, Fast).Loop(5.5f).Flat(20f).Gate()
                    .Flat(15f, Slow).SeeSaw(12f, 1.5f).Flat(15f).Hill(40f, 4f).Flat(25f);
                break;
            case 9:
                c.Named("Canyon Run", "snow");
                c.Flat(30f).Slope(40f, 9f).Flat(15f).Gate().Flat(12f, Easy).Step(-3f).Flat(30f, Fast).Jump(9f, 2f, 13f).Flat(20f).Gate().Flat(40f, Fast).Loop(6f)
                    .Flat(20f, Easy).Step(-3f).Flat(15f, Slow).SeeSaw(14f, 1.8f).Flat(20f).Gate().Flat(30f, Fast).Jump(9f, 2f, 14f).Flat(25f);
                break;
            case 10:
                c.Named("Grand Tour", "snow");
                c.Flat(50f, Fast).Jump(8f, 1.6f, 10f).Flat(25f).Hill(36f, 3.5f).Flat(20f).Gate().Flat(40f, Fast).Loop(5.5f).Flat(20f, Slow).SeeSaw(12f, 1.5f).Flat(20f).Gate()
                    .Slope(40f, 8f).Flat(12f, Easy).Step(-2.5f).Flat(14f, Easy).Step(-2.5f).Flat(30f, Fast).Jump(9f, 2f, 14f).Flat(20f).Gate()
                    .Flat(40f, Fast).Loop(6.5f).Flat(20f, Slow).SeeSaw(14f, 1.8f).Flat(20f).Gate().Flat(40f, Fast).Jump(9f, 2.2f, 15f).Flat(15f).Hill(40f, 4f).Flat(25f);
                break;
        }
        // The run to the finish and past it, where the machine stops.
        c.Flat(MotorcycleLevelFiles.RollOut + 15f);
        return c;
    }

    /// <summary>A course being laid out piece by piece from x 0, with its gates and the route's speeds.</summary>
    sealed class Course
    {
        readonly List<string> _pieces = new();
        readonly List<float> _gates = new();
        readonly List<(float X, float Speed)> _route = new() { (0f, 0f) };
        string _name = "", _palette = "meadow";
        public float Length { get; private set; }

        public Course Named(string name, string palette) { _name = name; _palette = palette; return this; }

        Course Piece(string json, float length, float speed)
        {
            _pieces.Add(json);
            // The speed for this piece is named at its start, so the machine has it on the way in.
            _route.Add((Length + 0.5f * MathF.Max(length, 2f), speed));
            Length += length;
            return this;
        }

        static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

        public Course Flat(float length, float speed = Easy) =>
            Piece($"{{ \"kind\": \"flat\", \"length\": {N(length)} }}", length, speed);
        public Course Slope(float length, float height) =>
            Piece($"{{ \"kind\": \"slope\", \"length\": {N(length)}, \"height\": {N(height)} }}", length, Easy);
        public Course Hill(float length, float height) =>
            Piece($"{{ \"kind\": \"hill\", \"length\": {N(length)}, \"height\": {N(height)} }}", length, Easy + 2f);
        public Course Step(float height) =>
            Piece($"{{ \"kind\": \"step\", \"height\": {N(height)} }}", height > 0f ? SideCourseProfile.StepRun : 0f, Easy);
        public Course Loop(float radius) =>
            Piece($"{{ \"kind\": \"loop\", \"radius\": {N(radius)} }}", 4f * radius + 2f * SideCourseProfile.LoopRunIn, Fast);
        public Course SeeSaw(float length, float height) =>
            Piece($"{{ \"kind\": \"seesaw\", \"length\": {N(length)}, \"height\": {N(height)} }}", length + 2f * SideCourseProfile.SeeSawRunIn, Slow);

        /// <summary>A kicker of <paramref name="kickerLength"/> and <paramref name="lip"/> m, then a gap of <paramref name="gap"/> m and its landing.</summary>
        public Course Jump(float kickerLength, float lip, float gap) =>
            Piece($"{{ \"kind\": \"kicker\", \"length\": {N(kickerLength)}, \"height\": {N(lip)} }}", kickerLength, Fast)
                .Piece($"{{ \"kind\": \"gap\", \"length\": {N(gap)}, \"height\": {N(MathF.Round(lip * 0.6f, 2))} }}", gap + SideCourseProfile.LandingLength, Fast);

        /// <summary>A checkpoint gate here, on the flat run just laid.</summary>
        public Course Gate() { _gates.Add(Length - 3f); return this; }

        public string ToJson(int level)
        {
            float finish = Length - MotorcycleLevelFiles.RollOut;
            var sb = new StringBuilder();
            sb.Append("{\n");
            sb.Append(CultureInfo.InvariantCulture, $"  \"level\": {level},\n");
            sb.Append(CultureInfo.InvariantCulture, $"  \"name\": \"{_name}\",\n");
            sb.Append(CultureInfo.InvariantCulture, $"  \"palette\": \"{_palette}\",\n");
            sb.Append("  \"terrain\": { \"margin\": 10, \"cell\": 10, \"hills\": 0 },\n");
            sb.Append("  \"spawn\": { \"x\": 2, \"z\": 0, \"yaw\": 90 },\n");
            sb.Append("  \"route\": [\n");
            var points = new List<string> { "    [2, 0]" };
            foreach (var (x, speed) in _route)
                if (x > 4f && x < finish - 2f) points.Add($"    [{N(x)}, 0, {N(speed)}]");
            // Easy through the finish, so the machine stops well before the end of the course.
            points.Add($"    [{N(finish)}, 0, {N(Easy)}]");
            sb.Append(string.Join(",\n", points)).Append("\n  ],\n");
            sb.Append("  \"checkpoints\": [\n");
            sb.Append(string.Join(",\n", _gates.Select(g => $"    {{ \"x\": {N(g)}, \"z\": 0, \"yaw\": 90 }}")));
            sb.Append("\n  ],\n");
            sb.Append(CultureInfo.InvariantCulture, $"  \"finish\": {{ \"x\": {N(finish)}, \"z\": 0, \"yaw\": 90, \"width\": 6 }},\n");
            sb.Append("  \"course\": {\n    \"pieces\": [\n");
            sb.Append(string.Join(",\n", _pieces.Select(p => "      " + p)));
            sb.Append("\n    ]\n  }\n}\n");
            return sb.ToString();
        }
    }
}
