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
        public long QueuedFrame;
        public Component Owner;
        public int Generation;
        public IEnumerator<Wait>? Iterator;
        public RoutineStep? Step;
        public RoutineState State;
    }

    private readonly GameClock _clock;
    // Room for a level's walking enemies each starting a half-second routine every frame, so that their first
    // half-second does not grow the queue.
    private readonly DueHeap<Slot> _heap = new(256);
    private Slot[] _frame = new Slot[64];
    private int _frameCount;
    private Slot[] _frameNext = new Slot[64];

    internal RoutineRunner(GameClock clock) => _clock = clock;

    /// Routines currently waiting.
    public int Waiting => _heap.Count + _frameCount;

    internal void Start(Component owner, IEnumerator<Wait> routine)
    {
        var s = new Slot { Owner = owner, Generation = owner.RoutineGeneration, Iterator = routine };
        if (!owner.Object.ActiveInHierarchy) return;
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
        var limit = _heap.NextOrder;
        while (_heap.TryPopDue(now, limit, out var s))
            if (Alive(s)) Advance(ref s);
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
                _heap.Push(_clock.Now + Math.Max(0f, w.Seconds), s);
                break;
        }
    }

    private void QueueFrame(in Slot s)
    {
        if (_frameCount == _frame.Length) Array.Resize(ref _frame, _frame.Length * 2);
        if (_frameNext.Length < _frame.Length) Array.Resize(ref _frameNext, _frame.Length);
        _frame[_frameCount++] = s;
    }
}
