/*
 * Checks that PlayableLevel.Choose keeps a stored level that is in range and playable, and
 * otherwise takes the first playable level of the range and logs the reason. Each row names the
 * levels that the predicate refuses, and a temporary log sink gathers the lines that begin with
 * the mode's name.
 */
using Freewheel.Game.Common;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Tests.Common;

public class PlayableLevelTests
{
    /// <summary>
    /// With levels 1 and 2 refused, the search goes on to 3. In the last row the whole range 1..2
    /// is refused, so the result is 0 with a message of its own.
    /// </summary>
    [Theory]
    // mode, stored, first, last, unplayable levels, chosen, what the log says (empty: nothing)
    [InlineData("dirt", 7, 1, 30, "", 7, "")]
    [InlineData("dirt", 0, 1, 30, "", 1, "the stored level 0 is outside 1..30; playing level 1 instead")]
    [InlineData("city", 16, 1, 15, "", 1, "the stored level 16 is outside 1..15; playing level 1 instead")]
    [InlineData("stunt", -1, 0, 9, "", 0, "the stored level -1 is outside 0..9; playing level 0 instead")]
    [InlineData("off-road", 3, 1, 10, "3", 1, "the stored level 3 cannot be played (its level data did not load); playing level 1 instead")]
    [InlineData("off-road", 0, 1, 10, "1,2", 3, "the stored level 0 is outside 1..10; playing level 3 instead")]
    [InlineData("off-road", 5, 1, 2, "1,2", 0, "and no level of this mode can be played")]
    public void An_unusable_level_number_falls_back_to_the_first_level_that_plays(
        string mode, int stored, int first, int last, string unplayable, int chosen, string logged)
    {
        // Dropping empty entries turns an empty text into an empty set; int.Parse would throw on
        // it.
        var bad = unplayable.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, m) => { if (m.StartsWith(mode + ":", StringComparison.Ordinal)) lines.Add(m); };
        Log.AddSink(sink);
        try
        {
            Assert.Equal(chosen, PlayableLevel.Choose(mode, stored, first, last, n => !bad.Contains(n)));
        }
        finally { Log.RemoveSink(sink); }
        // Other tests may log at the same time: look for this call's own line.
        if (logged.Length == 0) Assert.DoesNotContain(lines, m => m.Contains($"stored level {stored} ", StringComparison.Ordinal));
        else Assert.Contains(lines, m => m.Contains($"stored level {stored} ", StringComparison.Ordinal) && m.Contains(logged, StringComparison.Ordinal));
    }
}
