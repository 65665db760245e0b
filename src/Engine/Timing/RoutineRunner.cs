using Tarvo.Engine.Core;

namespace Tarvo.Engine.Timing;

/// Runs timed routines: steps of a component's operation separated by waits of game seconds or of one frame.
/// A routine runs at once up to its first wait when started. It ends when its object is hidden or destroyed.
/// Routines waiting for seconds sit in a heap by resume time; routines waiting one frame sit in a list. Slots are
/// structs reused from frame to frame, so the step form of routine runs without allocating.
public sealed class RoutineRunner
{
    private struct Slot
    {
        public double Due;
        public long Order;
        public long QueuedFrame;
        public Component Owner;
        public int Generation;
        public IEnumerator<Wait>? Iterator;
        public RoutineStep? Step;
        public RoutineState State;
    }

    private readonly GameClock _clock;
    private Slot[] _heap = new Slot[64];
    private int _heapCount;
    private Slot[] _frame = new Slot[64];
    private int _frameCount;
    private Slot[] _frameNext = new Slot[64];
    private long _order;

    internal RoutineRunner(GameClock clock) => _clock = clock;

    /// Routines currently waiting.
    public int Waiting => _heapCount + _frameCount;

    internal void Start(Component owner, IEnumerator<Wait> routine)
    {
        var s = new Slot { Owner = owner, Generation = owner.RoutineGeneration, Iterator = routine };
        if (!owner.IsActiveAndEnabled && !owner.Object.ActiveInHierarchy) return;
        Advance(ref s);
    }

    internal void Start(Component owner, RoutineStep step, RoutineState state)
    {
        var s = new Slot { Owner = owner, Generation = owner.RoutineGeneration, Step = step, State = state };
        if (!owner.Object.ActiveInHierarchy) return;
        Advance(ref s);
    }

    /// Resumes the routines whose wait has ended: first those that waited one frame, then those whose seconds are up.
    /// A one-frame wait begun during this frame (a routine started in a per-frame call) ends in the next frame.
    internal void RunDue()
    {
        (_frame, _frameNext) = (_frameNext, _frame);
        var n = _frameCount;
        _frameCount = 0;
        var frame = _clock.Frame;
        for (var i = 0; i < n; i++)
        {
            var s = _frameNext[i];
            _frameNext[i] = default;
            if (!Alive(s)) continue;
            if (s.QueuedFrame == frame) QueueFrame(s);
            else Advance(ref s);
        }
        var now = _clock.Now + GameClock.DueSlack;
        var limit = _order;
        while (_heapCount > 0 && _heap[0].Due <= now && _heap[0].Order < limit)
        {
            var s = PopHeap();
            if (Alive(s)) Advance(ref s);
        }
    }

    private static bool Alive(in Slot s) =>
        !s.Owner.IsDestroyed && s.Generation == s.Owner.RoutineGeneration && s.Owner.Object.ActiveInHierarchy;

    private void Advance(ref Slot s)
    {
        Wait w;
        if (s.Step is not null) w = s.Step(ref s.State);
        else if (s.Iterator!.MoveNext()) w = s.Iterator.Current;
        else return;
        if (!Alive(s)) return;
        switch (w.Kind)
        {
            case WaitKind.Frame:
                s.QueuedFrame = _clock.Frame;
                QueueFrame(s);
                break;
            case WaitKind.Seconds:
                s.Due = _clock.Now + Math.Max(0f, w.Seconds);
                s.Order = _order++;
                PushHeap(s);
                break;
        }
    }

    private void QueueFrame(in Slot s)
    {
        if (_frameCount == _frame.Length) Array.Resize(ref _frame, _frame.Length * 2);
        if (_frameNext.Length < _frame.Length) Array.Resize(ref _frameNext, _frame.Length);
        _frame[_frameCount++] = s;
    }

    private void PushHeap(in Slot s)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Less(s, _heap[parent])) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = s;
    }

    private Slot PopHeap()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        _heap[_heapCount] = default;
        var i = 0;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= _heapCount) break;
            var r = l + 1;
            var child = r < _heapCount && Less(_heap[r], _heap[l]) ? r : l;
            if (!Less(_heap[child], last)) break;
            _heap[i] = _heap[child];
            i = child;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }

    private static bool Less(in Slot a, in Slot b) => a.Due < b.Due || (a.Due == b.Due && a.Order < b.Order);
}
