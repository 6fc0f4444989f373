/*
 * Forwards each call to the AppServices registered on the current engine and keeps no state of its
 * own, so components need no reference to the engine.
 */
using Freewheel.Platform.Core;

namespace Freewheel.Platform.Services;

/// <summary>The running game's app services, for components.</summary>
public static class App
{
    /// <summary>
    /// Looked up again on each use, so it follows a change of engine; AppServices.Install must have
    /// run on the current one first.
    /// </summary>
    static AppServices S => Engine.RequireCurrent().RequireService<AppServices>();

    public static void Quit() => S.Quit();
    public static void OpenUrl(string url) => S.OpenUrl(url);
    public static bool KeepScreenAwake { get => S.KeepScreenAwake; set => S.KeepScreenAwake = value; }
    public static RuntimePlatform Platform => S.Platform;
    /// <summary>
    /// Compares the platform set by the host, not the real operating system: a desktop run set to
    /// Android gives true.
    /// </summary>
    public static bool IsAndroid => S.Platform == RuntimePlatform.Android;
    public static bool IsIPhone => S.Platform == RuntimePlatform.IPhonePlayer;
    public static void Vibrate() => S.Vibrate();
    /// <summary>The game's writable folder.</summary>
    public static string PersistentDataPath => S.PersistentDataPath;
    /// <summary>The read-only data folder shipped with the build.</summary>
    public static string ReadOnlyDataPath => S.ReadOnlyDataPath;
    public static bool Autopilot => S.Autopilot;
    /// <summary>
    /// An address that is not http or https gives an already failed download.
    /// </summary>
    public static WebDownload Download(string url) => S.Download(url);

    public static event Action<string> StoreLinkOpened
    {
        // The handler joins the engine current now; remove it while that engine is still current,
        // or it stays subscribed.
        add => S.StoreLinkOpened += value;
        remove => S.StoreLinkOpened -= value;
    }
}
