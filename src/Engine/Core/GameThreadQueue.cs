using System.Collections.Concurrent;

namespace Tarvo.Engine.Core;

/// <summary>Work handed to the game thread from any other thread; the runtime runs it at the start of each frame.</summary>
/// <remarks>Posting is safe from any thread at any time. <see cref="RunPending"/> runs, on the game thread, the work that
/// was posted before it began, in posting order; work posted while it runs waits for the next frame.</remarks>
public sealed class GameThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();

    /// Number of items waiting.
    public int Count => _work.Count;

    /// Hands work to the game thread; callable from any thread.
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _work.Enqueue(work);
    }

    /// Runs the waiting work on the calling (game) thread; returns how many items ran.
    public int RunPending()
    {
        if (_work.IsEmpty) return 0;
        var n = _work.Count;
        var ran = 0;
        while (ran < n && _work.TryDequeue(out var work))
        {
            ran++;
            work();
        }
        return ran;
    }
}
