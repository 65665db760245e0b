namespace Tarvo.Engine.Timing;

/// A queue of structs by due time, then by the order they were added, so entries due at the same moment come out
/// first-in first-out. Entries pushed no earlier than the last one in the run (the usual case: the same delay every
/// frame) join a sorted ring buffer in constant time; the others go to a binary min-heap; the earlier head of the two
/// comes out first. Both reuse their arrays, so pushing and popping allocate nothing once grown.
internal sealed class DueHeap<T> where T : struct
{
    private struct Node
    {
        public double Due;
        public long Order;
        public T Item;
    }

    private Node[] _nodes;
    private int _heapCount;
    private Node[] _run; // a power of two long, so positions wrap with a mask
    private int _runHead;
    private int _runCount;
    private long _nextOrder;

    /// A queue with room for <paramref name="capacity"/> entries in order (rounded up to a power of two) before it grows.
    public DueHeap(int capacity = 64)
    {
        var run = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, capacity));
        _run = new Node[run];
        _nodes = new Node[64];
    }

    /// Number of entries.
    public int Count => _heapCount + _runCount;

    /// The order number the next push will get; entries pushed from now on compare as later.
    public long NextOrder => _nextOrder;

    /// Adds an entry due at a time.
    public void Push(double due, in T item)
    {
        var node = new Node { Due = due, Order = _nextOrder++, Item = item };
        if (_runCount == 0 || !Less(node, _run[(_runHead + _runCount - 1) & (_run.Length - 1)]))
        {
            if (_runCount == _run.Length) GrowRun();
            _run[(_runHead + _runCount) & (_run.Length - 1)] = node;
            _runCount++;
            return;
        }
        if (_heapCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        var i = _heapCount++;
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
    public bool HasDue(double now, long orderLimit)
    {
        if (Count == 0) return false;
        ref var first = ref Earliest(out _);
        return first.Due <= now && first.Order < orderLimit;
    }

    /// Takes out the earliest entry when it is due (see <see cref="HasDue"/>); false, leaving everything, when none is.
    public bool TryPopDue(double now, long orderLimit, out T item)
    {
        if (Count == 0)
        {
            item = default;
            return false;
        }
        ref var first = ref Earliest(out var fromRun);
        if (!(first.Due <= now && first.Order < orderLimit))
        {
            item = default;
            return false;
        }
        if (!fromRun)
        {
            item = PopHeap();
            return true;
        }
        item = first.Item;
        first = default;
        _runHead = (_runHead + 1) & (_run.Length - 1);
        _runCount--;
        return true;
    }

    /// Removes and returns the earliest entry.
    public T Pop()
    {
        Earliest(out var fromRun);
        if (!fromRun) return PopHeap();
        ref var head = ref _run[_runHead];
        var item = head.Item;
        head = default;
        _runHead = (_runHead + 1) & (_run.Length - 1);
        _runCount--;
        return item;
    }

    private T PopHeap()
    {
        var top = _nodes[0].Item;
        var last = _nodes[--_heapCount];
        _nodes[_heapCount] = default;
        var i = 0;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= _heapCount) break;
            var r = l + 1;
            var child = r < _heapCount && Less(_nodes[r], _nodes[l]) ? r : l;
            if (!Less(_nodes[child], last)) break;
            _nodes[i] = _nodes[child];
            i = child;
        }
        if (_heapCount > 0) _nodes[i] = last;
        return top;
    }

    /// Removes every entry.
    public void Clear()
    {
        Array.Clear(_nodes, 0, _heapCount);
        _heapCount = 0;
        Array.Clear(_run);
        _runHead = _runCount = 0;
    }

    private ref Node Earliest(out bool fromRun)
    {
        fromRun = _runCount > 0 && (_heapCount == 0 || Less(_run[_runHead], _nodes[0]));
        return ref fromRun ? ref _run[_runHead] : ref _nodes[0];
    }

    private void GrowRun()
    {
        var grown = new Node[_run.Length * 2];
        for (var i = 0; i < _runCount; i++) grown[i] = _run[(_runHead + i) & (_run.Length - 1)];
        _run = grown;
        _runHead = 0;
    }

    private static bool Less(in Node a, in Node b) => a.Due < b.Due || (a.Due == b.Due && a.Order < b.Order);
}
