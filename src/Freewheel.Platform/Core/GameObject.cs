/*
 * Holds one scene object and ties together its components, its place in the transform tree and its
 * link to a scene. Only a root object carries the scene link, so scene and activity questions
 * climb the parents first. Creation, activation and added components are reported to the current
 * engine when there is one, while finding, copying and destroying require one. Component searches
 * walk the component list in order and skip destroyed entries, and the tree searches repeat that
 * on each child or parent. Copies come from ObjectCopier, and destruction is handed to the engine.
 */
using System.Numerics;

namespace Freewheel.Platform.Core;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and components.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    /// <summary>
    /// Set on roots only; OnParentChanged clears it when the object gains a parent. Read Scene
    /// instead, which takes it from the root.
    /// </summary>
    internal Scene? SceneRef;
    internal bool DestroyQueued;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics and rendering layer, 0..31.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }

    public Scene? Scene => Root.SceneRef;
    GameObject Root => Transform.Root.GameObject;

    /// <summary>
    /// This is the live list, not a snapshot, so adding or removing a component while enumerating
    /// it makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Creates an object in the scene that is being built, or the active scene.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        // The transform goes in first, so it sits at index 0 and component searches can find it
        // like any other component.
        _components.Add(Transform);
        var engine = Engine.Current;
        if (parent != null)
        {
            Transform.SetParent(parent, false);
        }
        else
        {
            SceneRef = engine?.SceneForNewObjects;
            SceneRef?.AddRoot(this);
        }
        // The engine is told last, once the transform is attached and the object has its parent or
        // scene.
        engine?.ObjectCreated(this);
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// True only when the object is not destroyed, it and each ancestor have their own flag set,
    /// and the root's scene is live or absent. With A &gt; B &gt; C and B switched off, C reports
    /// false although its ActiveSelf is still true.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            var s = Root.SceneRef;
            return s == null || s.IsLive;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // The effective state is read on both sides of the change so the engine hears only real
        // transitions. Switching on a child of an inactive parent gives false before and after:
        // the flag is stored, nothing is reported, and it counts once the parent is active.
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was != now) Engine.Current?.HierarchyActivationChanged(this, now);
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.Attach(this);
        _components.Add(c);
        Engine.Current?.ComponentAdded(c);
        return c;
    }

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.Destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.Destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to the list without clearing it, which CollectInChildren relies on to gather a whole
    /// tree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.Destroyed) into.Add(t);
    }

    /// <summary>
    /// Depth first: the object itself, then each child's whole subtree in order. Without
    /// includeInactive, an inactive object ends the search of its branch, since nothing below it
    /// can be active.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Skips rather than stops, because a parent can be active while this object is
            // switched off; the search then starts at that parent.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Keeps the scene's root list in step with the tree. Moving from one parent to another changes
    /// nothing here, and a detached object joins oldScene, or the engine's scene for new objects
    /// when that is null.
    /// </summary>
    internal void OnParentChanged(bool wasRoot, Scene? oldScene)
    {
        if (wasRoot && Transform.Parent != null)
        {
            SceneRef?.RemoveRoot(this);
            SceneRef = null;
        }
        else if (!wasRoot && Transform.Parent == null)
        {
            SceneRef = oldScene ?? Engine.Current?.SceneForNewObjects;
            SceneRef?.AddRoot(this);
        }
    }

    // ---- finding ----

    /// <summary>Finds an active object by name, or by a path "Root/Child/Grandchild".</summary>
    public static GameObject? Find(string nameOrPath) => Engine.RequireCurrent().Find(nameOrPath, includeInactive: false);

    /// <summary>Finds an object by name, including inactive ones.</summary>
    public static GameObject? FindIncludingInactive(string nameOrPath) => Engine.RequireCurrent().Find(nameOrPath, includeInactive: true);

    public static GameObject? FindWithTag(string tag) => Engine.RequireCurrent().FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.RequireCurrent().FindAllWithTag(tag);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.RequireCurrent().FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.RequireCurrent().FindObjectsOfType<T>(includeInactive);

    // ---- copies and destruction ----

    /// <summary>Copies the whole tree of <paramref name="original"/>, remapping references inside it.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        ObjectCopier.Copy(original, parent, null, null);

    /// <summary>
    /// The given pose is applied after parenting, through Position and Rotation, and replaces the
    /// one copied from the original; the local scale remains the original's.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(original, parent, position, rotation);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = ObjectCopier.Copy(original.GameObject, parent, null, null);
        // The counterpart is matched by position, so this relies on the copy listing its
        // components in the same order as the original.
        int idx = original.GameObject._components.IndexOf(original);
        return (T)copy._components[idx];
    }

    /// <summary>Destroys the object at the end of the frame (or after <paramref name="delay"/> scaled seconds).</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null) return;
        Engine.RequireCurrent().QueueDestroy(obj, delay);
    }

    public static void Destroy(Component? c, float delay = 0f)
    {
        if (c == null) return;
        // An object cannot exist without its transform, so destroying the transform destroys the
        // whole object, with the same delay.
        if (c is Transform) { Destroy(c.GameObject, delay); return; }
        Engine.RequireCurrent().QueueDestroy(c, delay);
    }

    public static void DestroyImmediate(GameObject obj) => Engine.RequireCurrent().DestroyNow(obj);

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => Engine.RequireCurrent().MakePersistent(obj.Root);

    public override string ToString() => Name;
}
