namespace Tarvo.Engine.Core;

/// An array of components that can be walked while entries are added or removed: removals leave a hole, additions go
/// to the end and are seen by the next walk. Each component remembers its place, so a removal finds it at once; holes
/// are closed now and then (when there are many, or the array is full), never during a walk, keeping the order.
internal sealed class ComponentList
{
    private Component?[] _items = new Component?[64];
    private int _walking;
    private int _holes;
    private readonly bool _steps;

    /// A list of components with a per-frame call, or with a per-step call when <paramref name="steps"/>; each kind
    /// keeps its own place in the component.
    public ComponentList(bool steps = false) => _steps = steps;

    /// Number of slots in use (holes included).
    public int Count { get; private set; }

    private ref int Slot(Component c) => ref _steps ? ref c.StepSlot : ref c.FrameSlot;

    public void Add(Component c)
    {
        if (Count == _items.Length)
        {
            if (_holes > 0 && _walking == 0) Compact();
            if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        }
        Slot(c) = Count;
        _items[Count++] = c;
    }

    public void Remove(Component c)
    {
        ref var slot = ref Slot(c);
        var i = slot >= 0 && slot < Count && ReferenceEquals(_items[slot], c) ? slot : Array.IndexOf(_items, c, 0, Count);
        if (i < 0) return;
        slot = -1;
        _items[i] = null;
        _holes++;
        if (i == Count - 1) TrimEnd();
        if (_walking == 0 && _holes > 0 && _holes * 4 >= Count) Compact();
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
        if (--_walking == 0 && _holes > 0 && _holes * 4 >= Count) Compact();
    }

    // Holes at the end go at once, unless a walk is under way (its count still covers them).
    private void TrimEnd()
    {
        if (_walking > 0) return;
        while (Count > 0 && _items[Count - 1] is null)
        {
            Count--;
            _holes--;
        }
    }

    private void Compact()
    {
        var w = 0;
        while (w < Count && _items[w] is not null) w++;
        for (var r = w + 1; r < Count; r++)
        {
            if (_items[r] is not { } c) continue;
            Slot(c) = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }
}
