/*
 * Damages shipped level files in twelve ways and feeds each result to the reader as level 1,
 * counting levels accepted and files refused. Damage draws its choices from one Random seeded with
 * the case number, so a seed printed in a failure rebuilds the same file as long as the shipped
 * levels and the order of the draws stay the same. Kinds 0 to 6 edit the parsed tree through
 * Mutate; kinds 7 to 11 spoil or replace the text itself. The test checks accepted levels against
 * the format's limits and refusals against the message rules, then prints a summary.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Freewheel.Content.Levels;
using Xunit.Abstractions;

namespace Freewheel.Game.Tests.Levels;

/// <summary>
/// Generated damaged level files: each is read, and either gives a level within the format's bounds or a
/// message naming the file, the level and the field; never a hang, a crash or an unbounded message.
/// The suite runs a quick pass; FREEWHEEL_FUZZ_CASES sets a longer one (the figures come from 5,000 cases).
/// </summary>
public class LevelReaderFuzzTests(ITestOutputHelper output)
{
    const string File1 = "Levels/Offroad/level01.json";
    const int QuickCases = 400;

    /// <summary>
    /// Picked for the edges of number types: beyond float range (1e300), just outside 32-bit
    /// integers (4294967296 is 2^32, -2147483649 is one below int.MinValue), close to zero,
    /// negative zero, and 8.4e6 and 9e6, where floats are a whole metre apart.
    /// </summary>
    static readonly double[] Huge =
    {
        1e30, -1e30, 1e300, -1e300, double.MaxValue, double.Epsilon, 4294967296, -2147483649, 8.4e6, 9e6, 1e-320, 20000, -0.0,
    };
    static readonly string[] RawNumbers = { "1e999", "-1e999", "1e-999", "123456789012345678901234567890", "0.0000000000000000000001" };

    /// <summary>
    /// NumberStyles.None takes bare digits only, so a sign, a space or a separator, like a zero or
    /// a number too big for int, falls back to the quick count.
    /// </summary>
    static int Cases() =>
        int.TryParse(Environment.GetEnvironmentVariable("FREEWHEEL_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : QuickCases;

    /// <summary>One damaged variant of a shipped level, chosen by <paramref name="seed"/>.</summary>
    public static (string Json, string How) Damage(int seed)
    {
        var rng = new Random(seed);
        int level = 1 + rng.Next(OffroadLevelFiles.Count);
        string text = File.ReadAllText(Path.Combine(OffroadLevelFiles.Folder, OffroadLevelFiles.FileName(level)));
        // The test reads each text as level 1, so the number inside must agree, or levels 2 and up
        // would be refused for that alone and their damage would go untested.
        text = text.Replace($"\"level\": {level},", "\"level\": 1,", StringComparison.Ordinal);
        int kind = rng.Next(12);
        if (kind < 7)
        {
            var root = JsonNode.Parse(text)!;
            var all = new List<JsonNode>();
            // Lists the nodes in the tree, root included, before any edit. JSON nulls have no node
            // and are left out.
            void Walk(JsonNode? n)
            {
                if (n == null) return;
                all.Add(n);
                if (n is JsonObject o) foreach (var (_, v) in o.ToList()) Walk(v);
                else if (n is JsonArray a) foreach (var v in a.ToList()) Walk(v);
            }
            Walk(root);
            string how = "";
            for (int edits = 1 + rng.Next(3); edits > 0; edits--)
            {
                // The list isn't refreshed between edits, so a later edit may pick a node that an
                // earlier one has cut out of the tree. The JSON then shows fewer changes than the
                // number of edits.
                var target = all[rng.Next(all.Count)];
                how += Mutate(rng, root, target, kind) + "; ";
            }
            string json = root.ToJsonString();
            // Raw numbers System.Text.Json will not write (out of double range) go in as text.
            if (rng.Next(4) == 0)
            {
                // Takes the first colon after a random spot and overwrites up to the next comma or
                // closing brace. On a list this cuts inside it: "route":[[0,1]] becomes
                // "route":1e999,1]], so the case can test broken syntax as well as the number.
                int at = json.IndexOf(':', rng.Next(json.Length));
                int end = at < 0 ? -1 : json.IndexOfAny(new[] { ',', '}' }, at);
                if (at > 0 && end > at) { json = json[..(at + 1)] + RawNumbers[rng.Next(RawNumbers.Length)] + json[end..]; how += "raw number"; }
            }
            return (json, how);
        }
        var bytes = Encoding.UTF8.GetBytes(text);
        switch (kind)
        {
            // The cut may fall at 0, giving an empty file, but never keeps the whole text.
            case 7: return (text[..rng.Next(text.Length)], "truncated");
            case 8:
                // Changes 1 to 20 bytes, perhaps the same one twice. Decoding turns invalid UTF-8
                // into replacement characters, so the reader still gets a string.
                for (int i = 0, n = 1 + rng.Next(20); i < n; i++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                return (Encoding.UTF8.GetString(bytes), "bytes flipped");
            case 9:
            {
                var junk = new byte[rng.Next(1, 4000)];
                rng.NextBytes(junk);
                return (Encoding.UTF8.GetString(junk), "random bytes");
            }
            // Up to 99,999 opening brackets against at most 9 closing ones, so depth and missing
            // ends are tried together.
            case 10: return (new string('[', rng.Next(1, 100_000)) + new string(']', rng.Next(1, 10)), "deep nesting");
            // The name alone is 1 to 999 characters over the file limit. The int check is there
            // because the string constructor takes an int count.
            default: return ("{\"level\": 1, \"name\": \"" + new string('N', LevelLimits.MaxFileBytes > int.MaxValue ? 1 : (int)LevelLimits.MaxFileBytes + rng.Next(1, 1000)) + "\"}", "oversized file");
        }
    }

    /// <summary>
    /// Makes one edit and returns a short description for failure messages. Most kinds choose a
    /// replacement that is put in the target's place at the end; removing a node or adding a field
    /// edits the tree directly and returns early.
    /// </summary>
    static string Mutate(Random rng, JsonNode root, JsonNode target, int kind)
    {
        var parent = target.Parent;
        JsonNode? replacement;
        string how;
        switch (kind)
        {
            case 0: replacement = JsonValue.Create(Huge[rng.Next(Huge.Length)]); how = "huge number"; break;
            case 1: replacement = JsonValue.Create(rng.NextDouble() * 4000 - 2000); how = "random number"; break;
            case 2:
            {
                // A list grown to a huge count of copies of one of its entries (or of a number).
                var arr = new JsonArray();
                int n = rng.Next(2) == 0 ? rng.Next(1, 300_000) : rng.Next(1, 3000);
                JsonNode item = target is JsonArray { Count: > 0 } a ? a[rng.Next(a.Count)]! : JsonValue.Create(rng.Next(100))!;
                string one = item.ToJsonString();
                // A JsonNode can have only one parent, so the entry is parsed again for each copy;
                // adding the same node twice would throw.
                for (int i = 0; i < n; i++) arr.Add(JsonNode.Parse(one));
                replacement = arr; how = $"list of {n}";
                break;
            }
            case 3:
            {
                int n = rng.Next(3) switch { 0 => rng.Next(1, 100), 1 => rng.Next(1, 100_000), _ => rng.Next(1, 3_000_000) };
                var sb = new StringBuilder(n);
                // About one character in ten is a control character, to test how messages quote
                // them. The rest stay below 0x3000, clear of the surrogate range, so the string is
                // valid UTF-16.
                for (int i = 0; i < n; i++) sb.Append(rng.Next(10) == 0 ? (char)rng.Next(0, 32) : (char)rng.Next(32, 0x3000));
                replacement = JsonValue.Create(sb.ToString()); how = $"text of {n}";
                break;
            }
            case 4: replacement = rng.Next(4) switch { 0 => null, 1 => JsonValue.Create(true), 2 => new JsonObject(), _ => new JsonArray() }; how = "wrong kind"; break;
            case 5:
                if (parent is JsonObject po) { po.Remove(target.GetPropertyName()); return "field removed"; }
                if (parent is JsonArray pa) { pa.Remove(target); return "entry removed"; }
                return "nothing";
            default:
                if (target is JsonObject obj) { obj["x" + rng.Next(1000).ToString(CultureInfo.InvariantCulture)] = 1; return "unknown field"; }
                replacement = JsonValue.Create(-rng.Next(1, 100)); how = "negative";
                break;
        }
        // The root has no parent to hold a replacement, nor has a node already cut out, so these
        // are left as they are.
        if (parent is JsonObject p) p[target.GetPropertyName()] = replacement;
        else if (parent is JsonArray a2) a2[a2.IndexOf(target)] = replacement;
        else return "root kept";
        return how;
    }

    [Fact]
    public async Task Damaged_level_files_give_a_level_within_bounds_or_a_message_naming_file_level_and_field()
    {
        int cases = Cases();
        int accepted = 0, refused = 0;
        long slowestMs = 0;
        int slowestSeed = -1, longestMessage = 0;
        var fields = new Dictionary<string, int>(StringComparer.Ordinal);
        var watch = new Stopwatch();
        // The loop runs as a task so that WaitAsync can end the wait. The limit is a minute per
        // 100 cases but at least five: 400 cases get 5 minutes, 5,000 get 50.
        await Task.Run(() =>
        {
            for (int seed = 0; seed < cases; seed++)
            {
                var (json, how) = Damage(seed);
                // Restarted after Damage has built the file, so the slowest time covers the reader
                // and the checks on its result only.
                watch.Restart();
                try
                {
                    var l = OffroadLevelFiles.ParseAndCheck(File1, 1, json);
                    // What passes is within what a level holds: its ground grid can be built.
                    Assert.InRange(l.RouteLength, 0f, LevelLimits.MaxRouteLength);
                    var grid = OffroadTerrain.Grid(l);
                    // The cast comes before the multiplication, so a huge grid can't overflow int
                    // and slip into the range.
                    Assert.InRange((long)grid.Columns * grid.Rows, 1, 2 * LevelLimits.MaxTerrainCells);
                    accepted++;
                }
                catch (LevelDataException e)
                {
                    refused++;
                    Assert.True(e.Message.StartsWith(File1 + ": level 1: ", StringComparison.Ordinal), $"seed {seed} ({how}): {e.Message}");
                    Assert.False(e.Message.Any(char.IsControl), $"seed {seed} ({how}): a control character in the message");
                    Assert.True(e.Message.Length < 400, $"seed {seed} ({how}): a message of {e.Message.Length} characters");
                    longestMessage = Math.Max(longestMessage, e.Message.Length);
                    // Drops list positions, so ramps[0].top and ramps[3].top count as one field in
                    // the summary.
                    string field = System.Text.RegularExpressions.Regex.Replace(e.Field, @"\[\d+\]", "[]");
                    fields[field] = fields.GetValueOrDefault(field) + 1;
                }
                catch (Exception e)
                {
                    // A failed range check above also lands here, since assertion failures are
                    // exceptions too, and so gets its seed added. Failures in the handler before
                    // this one pass it by and carry the seed in their own text.
                    Assert.Fail($"seed {seed} ({how}): {e.GetType().Name}: {e.Message}");
                }
                if (watch.ElapsedMilliseconds > slowestMs) { slowestMs = watch.ElapsedMilliseconds; slowestSeed = seed; }
            }
        }).WaitAsync(TimeSpan.FromMinutes(Math.Max(5, cases / 100)));
        output.WriteLine($"level fuzz: {cases} files, {accepted} read as levels, {refused} refused with a message; " +
                         $"slowest {slowestMs} ms (seed {slowestSeed}); longest message {longestMessage} characters");
        foreach (var (f, n) in fields.OrderByDescending(p => p.Value).Take(12)) output.WriteLine($"  {n,6}  {f}");
        Assert.Equal(cases, accepted + refused);
        // Guards the generator: if the damage stopped doing harm, the other checks would still
        // pass on good levels.
        Assert.True(refused > cases / 2, "most damage is refused");
    }
}
