namespace Tarvo.Engine.Core;

/// An array of components that can be walked while entries are added or removed: removals leave a hole that is
/// closed after the walk; additions go to the end and are seen by the next walk.
internal sealed class ComponentList
{
    private Component?[] _items = new Component?[64];
    private int _walking;
    private bool _holes;

    /// Number of slots in use (holes included).
    public int Count { get; private set; }

    public void Add(Component c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = c;
    }

    public void Remove(Component c)
    {
        var i = Array.IndexOf(_items, c, 0, Count);
        if (i < 0) return;
        _items[i] = null;
        _holes = true;
        if (_walking == 0) Compact();
    }

    /// Begins a walk; entries added during the walk are not visited by it.
    public int BeginWalk()
    {
        _walking++;
        return Count;
    }

    public Component? this[int index] => _items[index];

    public void EndWalk()
    {
        if (--_walking == 0 && _holes) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < Count; r++)
            if (_items[r] is { } c) _items[w++] = c;
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = false;
    }
}
