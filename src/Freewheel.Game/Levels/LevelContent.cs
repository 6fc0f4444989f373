using Freewheel.Platform.Core;

namespace Freewheel.Game.Levels;

/// <summary>
/// The heavy part of a level — its ground, meshes, colliders, hazards and riders — made the first time the level is
/// played, so a scene that holds every level of a mode builds only the one ridden. The level's outline (its root, spawn
/// and route, which the controllers read of every level) stands from the scene's build; the scene hands over the rest.
/// </summary>
public sealed class LevelContent : Component
{
    [NonSerialized] Action? _build;

    /// <summary>True once the content stands (it was built, or there was nothing to build).</summary>
    public bool IsBuilt => _build == null;

    /// <summary>Hands <paramref name="level"/> the build of its content, run when the level is first played.</summary>
    public static void Defer(GameObject level, Action build) => level.AddComponent<LevelContent>()._build = build;

    /// <summary>Builds the level's content if it is not built yet; a level without deferred content is left as it is.</summary>
    public static void Build(GameObject? level)
    {
        if (level?.GetComponent<LevelContent>() is not { _build: { } build } content) return;
        content._build = null;
        // Made while the level is still switched off, and woken with it, as if the scene had built it.
        Engine.RequireCurrent().BuildIntoActiveScene(build);
    }

    /// <summary>Switches the level on, building its content first.</summary>
    public static void Play(GameObject? level)
    {
        if (level == null) return;
        Build(level);
        level.SetActive(true);
    }
}
