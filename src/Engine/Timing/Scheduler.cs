using Tarvo.Engine.Core;

namespace Tarvo.Engine.Timing;

/// Calls of components' own operations after a delay in game seconds, run in the order they fall due.
/// Pending calls are kept in a binary heap of structs, so scheduling allocates nothing once the heap has grown.
/// A call survives its object being hidden; it is dropped when the component is destroyed or cancels all its calls.
public sealed class Scheduler
{
    private struct Entry
    {
        public Component Owner;
        public int Generation;
        public Action<Component> Target;
    }

    private readonly GameClock _clock;
    // Room for a call scheduled again every frame for some seconds (a level's end asks for its scene change each
    // frame until it comes), so that it does not grow the queue.
    private readonly DueHeap<Entry> _heap = new(512);

    internal Scheduler(GameClock clock) => _clock = clock;

    /// Calls waiting, including those already dropped but not yet popped.
    public int Pending => _heap.Count;

    internal void Add(Component owner, Action<Component> target, float delay) =>
        _heap.Push(_clock.Now + Math.Max(0f, delay), new Entry { Owner = owner, Generation = owner.ScheduleGeneration, Target = target });

    /// Runs every call that is due, in due order; calls scheduled meanwhile for a time already passed wait for the next frame.
    internal void RunDue()
    {
        var now = _clock.Now + GameClock.DueSlack;
        var limit = _heap.NextOrder;
        while (_heap.HasDue(now, limit))
        {
            var e = _heap.Pop();
            if (e.Owner.IsDestroyed || e.Generation != e.Owner.ScheduleGeneration) continue;
            e.Target(e.Owner);
        }
    }

}
