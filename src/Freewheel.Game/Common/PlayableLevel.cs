using System.Globalization;
using Freewheel.Platform.Core;

namespace Freewheel.Game.Common;

/// <summary>
/// The level a level scene sets up, for every mode: the stored level number when it names a level that the
/// scene holds, otherwise the first level (the first one that can be played when that one is missing too).
/// A substitution is logged, so a stored value out of range never leaves the rider on no level at all.
/// </summary>
public static class PlayableLevel
{
    /// <param name="mode">The mode's name for the log ("off-road", "dirt", "city", "stunt").</param>
    /// <param name="stored">The level number read from the store (or the stunt slot).</param>
    /// <param name="first">The first level number of the mode (1, or 0 for the stunt indices).</param>
    /// <param name="last">The last level number the scene holds.</param>
    /// <param name="playable">Whether the scene holds a level object for a number in range; null when all are.</param>
    /// <returns>The number to set up, or <paramref name="first"/> − 1 when the scene holds no level at all.</returns>
    public static int Choose(string mode, int stored, int first, int last, Func<int, bool>? playable = null)
    {
        bool Ok(int n) => n >= first && n <= last && (playable == null || playable(n));
        if (Ok(stored)) return stored;
        int chosen = first - 1;
        for (int n = first; n <= last; n++)
            if (Ok(n)) { chosen = n; break; }
        string why = stored < first || stored > last
            ? string.Create(CultureInfo.InvariantCulture, $"is outside {first}..{last}")
            : "cannot be played (its level data did not load)";
        if (chosen >= first)
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"{mode}: the stored level {stored} {why}; playing level {chosen} instead"));
        else
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"{mode}: the stored level {stored} {why}, and no level of this mode can be played"));
        return chosen;
    }
}
