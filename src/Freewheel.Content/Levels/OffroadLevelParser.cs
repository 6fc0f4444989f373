/*
 * Reads one level's JSON text into a layout in a single pass. Parse opens the document, checks the
 * root object against the known field names, then reads each field through a LevelJsonReader that
 * carries the file name and level for messages. Nested objects and lists go to the Read helpers,
 * each given the path that its messages should name. The route is read before the terrain, because
 * the ground grid is sized from the route's bounds. The first bad value throws and ends the read,
 * so a caller gets a complete layout or an exception.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Freewheel.Platform.Core;

namespace Freewheel.Content.Levels;

/// <summary>
/// Turns the text of one off-road level file into a <see cref="OffroadLevelLayout"/>; the checker runs after.
/// Every number, list and text is bounded by <see cref="LevelLimits"/>.
/// </summary>
public static class OffroadLevelParser
{
    /// <summary>
    /// OnlyKnown checks the root object against these names, so a field newly read in Parse has to
    /// be added here as well.
    /// </summary>
    static readonly string[] TopFields =
    {
        "level", "name", "palette", "terrain", "pathWidth", "spawn", "route", "checkpoints", "ramps", "containers",
        "obstacles", "crashZones", "failZones", "finish", "opponent", "rivals",
        "mission", "city", "weather", "course",
    };

    /// <summary>
    /// Names match exactly, case included, so "Snow" is refused. OffroadPalette.For has arms of its
    /// own for autumn, desert, dusk and snow; the other names here take its default colours.
    /// </summary>
    public static readonly string[] Palettes = { "meadow", "autumn", "desert", "dusk", "snow", "city", "citydusk" };
    /// <summary>
    /// OffroadTrackBuilder gives log, rock and barrel their own shapes and draws other kinds as a
    /// plain box, so a kind added only here still builds.
    /// </summary>
    public static readonly string[] ObstacleKinds = { "log", "rock", "barrel", "fence", "cone", "barrier", "car", "bench" };
    public static readonly string[] BuildingKinds = { "tower", "office", "flats", "shop" };
    /// <summary>
    /// The kind decides how the zone is drawn: water and pit get a ring round their rim, while edge
    /// falls to the builder's default of a dark patch with warning posts.
    /// </summary>
    public static readonly string[] FailKinds = { "water", "pit", "edge" };
    public static readonly string[] Weathers = { "none", "rain", "snow" };

    /// <summary>
    /// The caller says which level it expects, and that number goes into the reader before anything
    /// is parsed, so even a syntax error can name file and level. Values are checked one by one
    /// here; how the pieces fit together is left to the checker.
    /// </summary>
    public static OffroadLevelLayout Parse(string file, int expectedLevel, string json)
    {
        var r = new LevelJsonReader(file, expectedLevel);
        JsonDocument doc;
        try
        {
            // Measured in characters of the decoded text, and before parsing, so an oversized text
            // costs no parse.
            if (json.Length > LevelLimits.MaxFileBytes)
                throw r.Fail("file", string.Create(CultureInfo.InvariantCulture, $"is {json.Length} characters long; a level file holds at most {LevelLimits.MaxFileBytes}"));
            // Comments and trailing commas are accepted in level files. Nesting deeper than
            // MaxDepth raises a JsonException, so it is reported below like a syntax error.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = LevelLimits.MaxJsonDepth,
            });
        }
        catch (JsonException e)
        {
            throw r.Fail("file", $"not valid JSON (line {(e.LineNumber ?? 0) + 1}): {MessageText.Clean(FirstSentence(e.Message), 160)}");
        }
        // Elements read from the document are invalid once it is disposed, so the layout must be
        // finished inside this block and hold only copied numbers, texts and lists.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw r.Fail("file", "must hold one object");
            r.OnlyKnown(root, "", TopFields);

            int level = r.Integer(root, "", "level", LevelLimits.Level);
            // The number inside the file must agree with the one asked for, which catches a level
            // file copied to a new name with its old number still in it.
            if (level != expectedLevel) throw r.Fail("level", $"is {level}, but this file holds level {expectedLevel}");
            string name = r.Text(root, "", "name", LevelLimits.MaxNameLength);
            string palette = r.Text(root, "", "palette", LevelLimits.MaxWordLength, "meadow");
            if (System.Array.IndexOf(Palettes, palette) < 0)
                throw r.Fail("palette", $"\"{palette}\" is not one of {string.Join(", ", Palettes)}");

            string weather = r.Text(root, "", "weather", LevelLimits.MaxWordLength, "none");
            if (System.Array.IndexOf(Weathers, weather) < 0)
                throw r.Fail("weather", $"\"{weather}\" is not one of {string.Join(", ", Weathers)}");

            // The speeds list runs parallel to the route: same count, same order. The terrain on
            // the next line needs the finished route.
            var route = ReadRoute(r, root, out var speeds);
            var terrain = ReadTerrain(r, root, route);
            float pathWidth = r.Number(root, "", "pathWidth", LevelLimits.PathWidth, 5f);
            var spawn = ReadPose(r, r.Object(root, "", "spawn"), "spawn");
            var finishObj = r.Object(root, "", "finish");
            // The finish is a pose with a width. Its fields are checked here with "width" among
            // them, and allowWidth then makes ReadPose skip its own check, whose shorter list
            // lacks that name.
            r.OnlyKnown(finishObj, "finish", "x", "z", "yaw", "width");
            var finish = ReadPose(r, finishObj, "finish", allowWidth: true);
            float finishWidth = r.Number(finishObj, "finish", "width", LevelLimits.FinishWidth, 8f);

            var checkpoints = ReadList(r, root, "checkpoints", LevelLimits.MaxCheckpoints, (e, p) => ReadPose(r, e, p));
            var ramps = ReadList(r, root, "ramps", LevelLimits.MaxRamps, (e, p) => ReadRamp(r, e, p));
            // With no list of kinds to match, the kind is free text that falls back to
            // "container"; crash zones do the same with "mud".
            var containers = ReadList(r, root, "containers", LevelLimits.MaxContainers, (e, p) => ReadBox(r, e, p, "container", null));
            var obstacles = ReadList(r, root, "obstacles", LevelLimits.MaxObstacles, (e, p) => ReadBox(r, e, p, null, ObstacleKinds));
            var crash = ReadList(r, root, "crashZones", LevelLimits.MaxCrashZones, (e, p) => ReadBox(r, e, p, "mud", null));
            var fail = ReadList(r, root, "failZones", LevelLimits.MaxFailZones, (e, p) => ReadBox(r, e, p, null, FailKinds));

            RecordedRide? opponent = null;
            // Absence leaves null, which is what makes IsRace false. An explicit JSON null counts
            // as present and goes on to r.Object.
            if (root.TryGetProperty("opponent", out _)) opponent = ReadRide(r, r.Object(root, "", "opponent"), "opponent");
            var rivals = ReadList(r, root, "rivals", LevelLimits.MaxRivals, (e, p) => ReadRide(r, e, p));

            CityLayout? city = null;
            if (root.TryGetProperty("city", out _)) city = ReadCity(r, r.Object(root, "", "city"));

            return new OffroadLevelLayout(level, name, palette, terrain, pathWidth, spawn, route, speeds, checkpoints, ramps,
                containers, obstacles, crash, fail, finish, finishWidth, opponent, rivals, city)
            {
                Mission = root.TryGetProperty("mission", out _) ? StuntMissionReader.Read(r, r.Object(root, "", "mission")) : null,
                Course = root.TryGetProperty("course", out _) ? SideCourseReader.Read(r, r.Object(root, "", "course")) : null,
                Weather = weather,
            };
        }
    }

    /// <summary>
    /// System.Text.Json appends the position to its messages, as in "Bad value. LineNumber: 2 |
    /// BytePositionInLine: 4."; cutting at the first ". " leaves "Bad value", as the caller prints
    /// the line itself. A message without that break only loses its closing full stops.
    /// </summary>
    static string FirstSentence(string message)
    {
        int i = message.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message.TrimEnd('.');
    }

    /// <summary>
    /// Reads points of [x, z] or [x, z, speed], keeping level z in the vector's Y. A point without
    /// a speed stores 0, so both lists stay the same length.
    /// </summary>
    static List<Vector2> ReadRoute(LevelJsonReader r, JsonElement root, out List<float> speeds)
    {
        var list = new List<Vector2>();
        speeds = new List<float>();
        var arr = r.Array(root, "", "route", LevelLimits.MaxRoutePoints, required: true);
        int i = 0;
        double length = 0;
        foreach (var p in arr.EnumerateArray())
        {
            string field = LevelJsonReader.Index("route", i);
            if (p.ValueKind != JsonValueKind.Array) throw r.Fail(field, "must be a list [x, z] or [x, z, speed]");
            int n = p.GetArrayLength();
            if (n != 2 && n != 3) throw r.Fail(field, $"has {n} numbers; a route point is [x, z] or [x, z, speed]");
            float x = r.Number(p[0], field + ".x", LevelLimits.Coordinate), z = r.Number(p[1], field + ".z", LevelLimits.Coordinate);
            float speed = n == 3 ? r.Number(p[2], field + ".speed", LevelLimits.RouteSpeed) : 0f;
            // The running length is tested at each point, so the message names the first point
            // that crosses the limit. Points (0,0), (0,30), (40,30) give 0, 30, then 70.
            if (list.Count > 0) length += Vector2.Distance(list[^1], new Vector2(x, z));
            if (length > LevelLimits.MaxRouteLength)
                throw r.Fail(field, string.Create(CultureInfo.InvariantCulture, $"makes the route longer than {LevelLimits.MaxRouteLength:0} m, the longest a level holds"));
            list.Add(new Vector2(x, z));
            speeds.Add(speed);
            i++;
        }
        return list;
    }

    /// <summary>
    /// Sizes the grid from the route's bounding box plus a margin on each side. A route from (0,0)
    /// to (0,100) with margin 40 and cell 4 gives width ceil(81.37 / 4) * 4 = 84, length
    /// ceil(181.37 / 4) * 4 = 184, 21 * 46 = 966 cells and an origin at (-41.37, -41.37).
    /// </summary>
    static TerrainLayout ReadTerrain(LevelJsonReader r, JsonElement root, List<Vector2> route)
    {
        var t = r.Object(root, "", "terrain");
        r.OnlyKnown(t, "terrain", "margin", "cell", "hills", "seed");
        float margin = r.Number(t, "terrain", "margin", LevelLimits.TerrainMargin, 40f);
        float cell = r.Number(t, "terrain", "cell", LevelLimits.TerrainCell, 4f);
        float hills = r.Number(t, "terrain", "hills", LevelLimits.TerrainHills, 4f);
        int seed = r.Integer(t, "terrain", "seed", LevelLimits.Seed, 1);
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var p in route)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Y); maxZ = MathF.Max(maxZ, p.Y);
        }
        // Without points the bounds would keep their extreme starting values and the width would
        // overflow; zeros give a grid around the level's origin instead.
        if (route.Count == 0) minX = minZ = maxX = maxZ = 0f;
        // Whole cells, so the grid is regular; the grid is shifted off the round numbers the routes are
        // drawn on, so no straight of the route runs along a grid line.
        const float shift = 1.37f;
        // The shift is added to the size as well as taken off the origin, so the far side still
        // keeps its full margin.
        float width = MathF.Ceiling((maxX - minX + 2f * margin + shift) / cell) * cell;
        float length = MathF.Ceiling((maxZ - minZ + 2f * margin + shift) / cell) * cell;
        // Rounded, since the float division can land just under a whole number and a bare cast
        // would lose a cell; OffroadTerrain.Grid rounds the same way. The product is taken in long
        // so it cannot overflow an int.
        long cells = (long)MathF.Round(width / cell) * (long)MathF.Round(length / cell);
        if (cells > LevelLimits.MaxTerrainCells)
            throw r.Fail("terrain", string.Create(CultureInfo.InvariantCulture,
                $"makes a ground grid of {cells} cells; a level holds at most {LevelLimits.MaxTerrainCells} (raise terrain.cell or lower terrain.margin)"));
        return new TerrainLayout(width, length, minX - margin - shift, minZ - margin - shift, cell, hills, seed);
    }

    static GroundPose ReadPose(LevelJsonReader r, JsonElement e, string path, bool allowWidth = false)
    {
        if (e.ValueKind != JsonValueKind.Object) throw r.Fail(path, "must be an object {x, z, yaw}");
        if (!allowWidth) r.OnlyKnown(e, path, "x", "z", "yaw");
        return new GroundPose(r.Number(e, path, "x", LevelLimits.Coordinate), r.Number(e, path, "z", LevelLimits.Coordinate),
            r.Number(e, path, "yaw", LevelLimits.Yaw, 0f));
    }

    static RampLayout ReadRamp(LevelJsonReader r, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw r.Fail(path, "must be an object");
        r.OnlyKnown(e, path, "x", "z", "yaw", "width", "length", "height", "top", "table");
        return new RampLayout(r.Number(e, path, "x", LevelLimits.Coordinate), r.Number(e, path, "z", LevelLimits.Coordinate),
            r.Number(e, path, "yaw", LevelLimits.Yaw, 0f), r.Number(e, path, "width", LevelLimits.RampWidth, 4f),
            r.Number(e, path, "length", LevelLimits.RampLength), r.Number(e, path, "height", LevelLimits.RampHeight),
            r.Number(e, path, "top", LevelLimits.RampTop, 0f), r.Flag(e, path, "table", false));
    }

    /// <summary>
    /// Works in two ways: with kinds, the text must be one of them and no fallback is passed;
    /// without, fixedKind is the fallback and must not be null. The y is the height of the base, 0
    /// when left out.
    /// </summary>
    internal static GroundBox ReadBox(LevelJsonReader r, JsonElement e, string path, string? fixedKind, string[]? kinds)
    {
        if (e.ValueKind != JsonValueKind.Object) throw r.Fail(path, "must be an object");
        r.OnlyKnown(e, path, "x", "z", "y", "yaw", "width", "height", "length", "kind");
        string kind;
        if (kinds != null)
        {
            kind = r.Text(e, path, "kind", LevelLimits.MaxWordLength);
            if (System.Array.IndexOf(kinds, kind) < 0)
                throw r.Fail(LevelJsonReader.Join(path, "kind"), $"\"{kind}\" is not one of {string.Join(", ", kinds)}");
        }
        else kind = r.Text(e, path, "kind", LevelLimits.MaxWordLength, fixedKind!);
        return new GroundBox(r.Number(e, path, "x", LevelLimits.Coordinate), r.Number(e, path, "z", LevelLimits.Coordinate),
            r.Number(e, path, "y", LevelLimits.Elevation, 0f), r.Number(e, path, "yaw", LevelLimits.Yaw, 0f),
            r.Number(e, path, "width", LevelLimits.BoxSize), r.Number(e, path, "height", LevelLimits.BoxHeight),
            r.Number(e, path, "length", LevelLimits.BoxSize), kind);
    }

    static CityLayout ReadCity(LevelJsonReader r, JsonElement e)
    {
        r.OnlyKnown(e, "city", "timeLimit", "streets", "buildings");
        float timeLimit = r.Number(e, "city", "timeLimit", LevelLimits.TimeLimit);
        // ReadList builds paths from the list's own name, so "city." is put in front for messages
        // to point inside the city object.
        var streets = ReadList(r, e, "streets", LevelLimits.MaxStreets, (s, p) => ReadStreet(r, s, "city." + p));
        var buildings = ReadList(r, e, "buildings", LevelLimits.MaxBuildings, (b, p) => ReadBox(r, b, "city." + p, null, BuildingKinds));
        return new CityLayout(timeLimit, streets, buildings);
    }

    static StreetLayout ReadStreet(LevelJsonReader r, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw r.Fail(path, "must be an object {x1, z1, x2, z2, width}");
        r.OnlyKnown(e, path, "x1", "z1", "x2", "z2", "width");
        return new StreetLayout(r.Number(e, path, "x1", LevelLimits.Coordinate), r.Number(e, path, "z1", LevelLimits.Coordinate),
            r.Number(e, path, "x2", LevelLimits.Coordinate), r.Number(e, path, "z2", LevelLimits.Coordinate),
            r.Number(e, path, "width", LevelLimits.StreetWidth, 12f));
    }

    /// <summary>
    /// Each sample is exactly five numbers, [t, x, y, z, yaw]. They are kept in file order, and
    /// RecordedRide.Duration takes the last one's time as the length of the ride.
    /// </summary>
    static RecordedRide ReadRide(LevelJsonReader r, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw r.Fail(path, "must be an object {delay, samples}");
        r.OnlyKnown(e, path, "delay", "samples");
        float delay = r.Number(e, path, "delay", LevelLimits.RideDelay, 0f);
        var samples = new List<RideSample>();
        var arr = r.Array(e, path, "samples", LevelLimits.MaxRideSamples, required: true);
        int i = 0;
        foreach (var s in arr.EnumerateArray())
        {
            string field = LevelJsonReader.Index(LevelJsonReader.Join(path, "samples"), i);
            if (s.ValueKind != JsonValueKind.Array || s.GetArrayLength() != 5)
                throw r.Fail(field, "must be a list [t, x, y, z, yaw]");
            samples.Add(new RideSample(r.Number(s[0], field + ".t", LevelLimits.RideTime),
                new Vector3(r.Number(s[1], field + ".x", LevelLimits.Coordinate), r.Number(s[2], field + ".y", LevelLimits.Elevation),
                    r.Number(s[3], field + ".z", LevelLimits.Coordinate)),
                r.Number(s[4], field + ".yaw", LevelLimits.Yaw)));
            i++;
        }
        return new RecordedRide(delay, samples);
    }

    /// <summary>
    /// Reads an optional list, handing each element to the callback with its indexed path for
    /// messages. The first element that fails ends the whole read.
    /// </summary>
    internal static List<T> ReadList<T>(LevelJsonReader r, JsonElement root, string name, int maxCount, Func<JsonElement, string, T> read)
    {
        var list = new List<T>();
        var arr = r.Array(root, "", name, maxCount);
        // A list left out of the file comes back as something other than an array and gives an
        // empty list, so callers can loop without a null check.
        if (arr.ValueKind != JsonValueKind.Array) return list;
        int i = 0;
        foreach (var e in arr.EnumerateArray()) list.Add(read(e, LevelJsonReader.Index(name, i++)));
        return list;
    }
}
