namespace Freewheel.Platform.Core;

/// <summary>
/// The members of one per-frame pass (behaviours for a kind of call, animators, rigs). Removal leaves a hole
/// that is closed after the current pass, so a call may disable anything without disturbing the iteration.
/// </summary>
internal sealed class PassList<T> where T : class
{
    T?[] _items;
    int _count;
    bool _holes;

    public PassList(int capacity) => _items = new T?[capacity];

    public int Count => _count;
    public T? this[int i] => _items[i];

    public void Add(T item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = item;
    }

    /// <summary>Adds <paramref name="item"/> unless it is already a member.</summary>
    public void AddOnce(T item)
    {
        for (int i = 0; i < _count; i++) if (ReferenceEquals(_items[i], item)) return;
        Add(item);
    }

    public void Remove(T item)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_items[i], item)) { _items[i] = null; _holes = true; return; }
        }
    }

    public void Compact()
    {
        if (!_holes) return;
        int w = 0;
        for (int r = 0; r < _count; r++) if (_items[r] != null) _items[w++] = _items[r];
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = false;
    }
}
