/*
 * Forwards scene queries and load, unload and reload requests to the engine that is current at the
 * moment of each call, keeping no state here.
 */
namespace Freewheel.Platform.Core;

/// <summary>Scene operations of the running engine, for components.</summary>
public static class Scenes
{
    static Engine E => Engine.RequireCurrent();

    /// <summary>
    /// Throws when no scene is active, whereas the two members below answer -1 and an empty name
    /// instead.
    /// </summary>
    public static Scene Active => E.ActiveScene ?? throw new InvalidOperationException("no scene is loaded");
    public static int ActiveBuildIndex => E.ActiveScene?.BuildIndex ?? -1;
    public static string ActiveName => E.ActiveScene?.Name ?? "";

    public static void Load(int buildIndex) => E.LoadScene(buildIndex);
    public static void Load(string name) => E.LoadScene(name);
    public static void LoadAdditive(string name) => E.LoadSceneAdditive(name);
    public static SceneLoadOperation LoadAsync(int buildIndex) => E.LoadSceneAsync(buildIndex);
    public static SceneLoadOperation LoadAsync(string name) => E.LoadSceneAsync(name);
    public static void Unload(string name) => E.UnloadScene(name);
    public static void ReloadActive() => E.ReloadActiveScene();
}
