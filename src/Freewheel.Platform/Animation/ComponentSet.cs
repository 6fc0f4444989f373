namespace Freewheel.Platform.Animation;

/// <summary>
/// Components taking part in a pass. Removal during the pass leaves a hole closed afterwards, so an
/// animation event may disable anything without disturbing the iteration.
/// </summary>
internal sealed class ComponentSet<T> where T : class
{
    T?[] _items = new T?[16];
    int _count;
    bool _holes;

    public int Count => _count;
    public T? this[int i] => _items[i];

    public void Add(T item)
    {
        for (int i = 0; i < _count; i++) if (ReferenceEquals(_items[i], item)) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_items[i], item)) { _items[i] = null; _holes = true; return; }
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
