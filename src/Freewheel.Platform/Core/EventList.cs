namespace Freewheel.Platform.Core;

/// <summary>
/// An ordered list of handlers set in the scene (a button's click list, an "on start" list).
/// Invoking it calls the handlers in the order they were added.
/// </summary>
public sealed class EventList
{
    readonly List<Action> _handlers = new();

    public int Count => _handlers.Count;
    public IReadOnlyList<Action> Handlers => _handlers;

    public void Add(Action handler) => _handlers.Add(handler);
    public bool Remove(Action handler) => _handlers.Remove(handler);
    public void Clear() => _handlers.Clear();

    public void Invoke()
    {
        // A handler may change the list (or load a scene); walk a stable count.
        int n = _handlers.Count;
        for (int i = 0; i < n && i < _handlers.Count; i++) _handlers[i]();
    }

    internal void ReplaceAll(IEnumerable<Action> handlers) { _handlers.Clear(); _handlers.AddRange(handlers); }
}

/// <summary>An ordered handler list that passes one argument.</summary>
public sealed class EventList<T>
{
    readonly List<Action<T>> _handlers = new();

    public int Count => _handlers.Count;
    public IReadOnlyList<Action<T>> Handlers => _handlers;

    public void Add(Action<T> handler) => _handlers.Add(handler);
    public bool Remove(Action<T> handler) => _handlers.Remove(handler);
    public void Clear() => _handlers.Clear();

    public void Invoke(T value)
    {
        int n = _handlers.Count;
        for (int i = 0; i < n && i < _handlers.Count; i++) _handlers[i](value);
    }

    internal void ReplaceAll(IEnumerable<Action<T>> handlers) { _handlers.Clear(); _handlers.AddRange(handlers); }
}
