namespace Tarvo.Engine.Timing;

/// A binary min-heap of structs keyed by due time, then by the order they were added, so entries due at the same
/// moment come out first-in first-out. It reuses its array, so pushing and popping allocate nothing once grown.
internal sealed class DueHeap<T> where T : struct
{
    private struct Node
    {
        public double Due;
        public long Order;
        public T Item;
    }

    private Node[] _nodes = new Node[64];
    private long _nextOrder;

    /// Number of entries.
    public int Count { get; private set; }

    /// The order number the next push will get; entries pushed from now on compare as later.
    public long NextOrder => _nextOrder;

    /// Adds an entry due at a time.
    public void Push(double due, in T item)
    {
        if (Count == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        var node = new Node { Due = due, Order = _nextOrder++, Item = item };
        var i = Count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Less(node, _nodes[parent])) break;
            _nodes[i] = _nodes[parent];
            i = parent;
        }
        _nodes[i] = node;
    }

    /// Whether the earliest entry is due at <paramref name="now"/> and was pushed before <paramref name="orderLimit"/>.
    public bool HasDue(double now, long orderLimit) => Count > 0 && _nodes[0].Due <= now && _nodes[0].Order < orderLimit;

    /// Removes and returns the earliest entry.
    public T Pop()
    {
        var top = _nodes[0].Item;
        var last = _nodes[--Count];
        _nodes[Count] = default;
        var i = 0;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= Count) break;
            var r = l + 1;
            var child = r < Count && Less(_nodes[r], _nodes[l]) ? r : l;
            if (!Less(_nodes[child], last)) break;
            _nodes[i] = _nodes[child];
            i = child;
        }
        if (Count > 0) _nodes[i] = last;
        return top;
    }

    /// Removes every entry.
    public void Clear()
    {
        Array.Clear(_nodes, 0, Count);
        Count = 0;
    }

    private static bool Less(in Node a, in Node b) => a.Due < b.Due || (a.Due == b.Due && a.Order < b.Order);
}
