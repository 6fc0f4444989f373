using Freewheel.Platform.Core;

namespace Freewheel.Platform.Storage;

/// <summary>
/// The running game's key-value store, for components. Keys are case-sensitive; an absent key reads as the
/// default the caller gives. Writes are readable at once and reach the file at the end of the frame.
/// </summary>
public static class Prefs
{
    static KeyValueStore S => Engine.RequireCurrent().RequireService<KeyValueStore>();

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static bool HasKey(string key) => S.HasKey(key);

    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);

    /// <summary>Writes all pending changes to the file now.</summary>
    public static void Save() => S.Save();

    /// <summary>The one-time notice that saved progress was unreadable and set aside (for the shell to show).</summary>
    public static bool TryTakeNotice(out string text) => S.TryTakeNotice(out text);
}
