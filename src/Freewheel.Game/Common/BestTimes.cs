using System.Globalization;
using Freewheel.Platform.Core;
using Freewheel.Platform.Storage;

namespace Freewheel.Game.Common;

/// <summary>
/// The player's best time per mode and level, one stored float of seconds per level under a key that names both
/// ("BestTimeOffroad3", "BestTimeDirt12", "BestTimeCity5", "BestTimeStunt4", "BestTimeMotorcycle7"). A stored value that is not a
/// positive number of seconds is ignored (and logged), as if no time were stored.
/// </summary>
public static class BestTimes
{
    public const string Offroad = "Offroad";
    public const string Dirt = "Dirt";
    public const string City = "City";
    public const string Stunt = "Stunt";
    public const string Motorcycle = "Motorcycle";

    public static string Key(string mode, int level) =>
        string.Create(CultureInfo.InvariantCulture, $"BestTime{mode}{level}");

    /// <summary>The stored best time in seconds, or null when none is stored or the stored one cannot be read.</summary>
    public static float? Read(string mode, int level)
    {
        string key = Key(mode, level);
        if (!Prefs.HasKey(key)) return null;
        float seconds = Prefs.GetFloat(key, float.NaN);
        if (float.IsFinite(seconds) && seconds > 0f) return seconds;
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"best times: the stored \"{key}\" is not a time in seconds; ignored"));
        return null;
    }

    /// <summary>Stores a finished run's time when it beats the stored best (or none is stored); true when it did.</summary>
    public static bool Record(string mode, int level, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return false;
        var best = Read(mode, level);
        if (best is { } b && b <= seconds) return false;
        Prefs.SetFloat(Key(mode, level), seconds);
        Prefs.Save();
        return true;
    }

    /// <summary>A time as the menus show it: minutes, seconds and tenths ("1:23.4").</summary>
    public static string Format(float seconds)
    {
        // Tenths are cut, not rounded, so a shown time never claims more than was ridden.
        long tenths = (long)MathF.Floor(MathF.Max(0f, seconds) * 10f);
        long minutes = tenths / 600;
        long rest = tenths % 600;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{rest / 10:00}.{rest % 10}");
    }
}
