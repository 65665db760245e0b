using Tarvo.Engine.Core;

namespace Tarvo.Engine.Timing;

/// Calls of components' own operations after a delay in game seconds, run in the order they fall due.
/// Pending calls are kept in a binary heap of structs, so scheduling allocates nothing once the heap has grown.
/// A call survives its object being hidden; it is dropped when the component is destroyed or cancels all its calls.
public sealed class Scheduler
{
    private struct Entry
    {
        public double Due;
        public long Order;
        public Component Owner;
        public int Generation;
        public Action Target;
    }

    private readonly GameClock _clock;
    private Entry[] _heap = new Entry[64];
    private long _order;

    internal Scheduler(GameClock clock) => _clock = clock;

    /// Calls waiting, including those already dropped but not yet popped.
    public int Pending { get; private set; }

    internal void Add(Component owner, Action target, float delay)
    {
        if (Pending == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var e = new Entry
        {
            Due = _clock.Now + Math.Max(0f, delay),
            Order = _order++,
            Owner = owner,
            Generation = owner.ScheduleGeneration,
            Target = target,
        };
        var i = Pending++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Less(e, _heap[parent])) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = e;
    }

    /// Runs every call that is due, in due order; calls scheduled meanwhile for a time already passed wait for the next frame.
    internal void RunDue()
    {
        var now = _clock.Now + GameClock.DueSlack;
        var limit = _order;
        while (Pending > 0 && _heap[0].Due <= now)
        {
            if (_heap[0].Order >= limit) break;
            var e = Pop();
            if (e.Owner.IsDestroyed || e.Generation != e.Owner.ScheduleGeneration) continue;
            e.Target();
        }
    }

    /// Forgets every pending call (used between test runs).
    internal void Clear()
    {
        Array.Clear(_heap, 0, Pending);
        Pending = 0;
    }

    private Entry Pop()
    {
        var top = _heap[0];
        var last = _heap[--Pending];
        _heap[Pending] = default;
        var i = 0;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= Pending) break;
            var r = l + 1;
            var child = r < Pending && Less(_heap[r], _heap[l]) ? r : l;
            if (!Less(_heap[child], last)) break;
            _heap[i] = _heap[child];
            i = child;
        }
        if (Pending > 0) _heap[i] = last;
        return top;
    }

    private static bool Less(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Order < b.Order);
}
