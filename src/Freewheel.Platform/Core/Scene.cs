namespace Freewheel.Platform.Core;

/// <summary>A loaded scene: its registry entry and its root objects.</summary>
public sealed class Scene
{
    readonly List<GameObject> _roots = new();

    public string Name { get; }
    public int BuildIndex { get; }
    /// <summary>True once built and woken; objects of a scene under construction do not run.</summary>
    public bool IsLive { get; internal set; }
    public bool IsPersistent { get; }

    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        Name = name; BuildIndex = buildIndex; IsPersistent = persistent;
    }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>One entry of the scene registry: a build index, its names and the builder that fills it.</summary>
public sealed record SceneEntry(int BuildIndex, string Name, IReadOnlyList<string> Aliases, Action<Scene> Build);

/// <summary>Maps build indices and names (several names may map to one scene) to scene builders.</summary>
public sealed class SceneRegistry
{
    readonly SortedDictionary<int, SceneEntry> _byIndex = new();
    readonly Dictionary<string, SceneEntry> _byName = new(StringComparer.Ordinal);

    public IEnumerable<SceneEntry> Entries => _byIndex.Values;

    /// <summary>Runs in the builder's scene just before and just after every scene's builder (the game's settings).</summary>
    public Action? BeforeBuild { get; set; }
    public Action? AfterBuild { get; set; }
    public int Count => _byIndex.Count;

    public SceneEntry Add(int buildIndex, string name, Action<Scene> build, params string[] aliases)
    {
        if (_byIndex.ContainsKey(buildIndex)) throw new ArgumentException($"build index {buildIndex} is registered twice");
        var entry = new SceneEntry(buildIndex, name, aliases, build);
        foreach (var n in aliases.Prepend(name))
        {
            if (!_byName.TryAdd(n, entry)) throw new ArgumentException($"scene name \"{n}\" is registered twice");
        }
        _byIndex[buildIndex] = entry;
        return entry;
    }

    public bool TryGet(int buildIndex, out SceneEntry entry) => _byIndex.TryGetValue(buildIndex, out entry!);
    public bool TryGet(string name, out SceneEntry entry) => _byName.TryGetValue(name, out entry!);

    /// <summary>Resolves a name or a decimal build index, as the command line gives it.</summary>
    public bool TryResolve(string nameOrIndex, out SceneEntry entry)
    {
        if (TryGet(nameOrIndex, out entry)) return true;
        return int.TryParse(nameOrIndex, out int i) && TryGet(i, out entry);
    }
}
