namespace Tarvo.Desktop;

/// <summary>Start-up work run on a thread of its own, beside the window opening.</summary>
/// <remarks>The first task given to the shared thread pool starts the pool itself (its threads and its gate), about a
/// millisecond on the thread that asks, before the window; a thread of its own starts in a tenth of that, and
/// start-up has only a few such jobs.</remarks>
internal static class BackgroundWork
{
    /// Runs <paramref name="work"/> on a new background thread; the task ends with its result or its exception.
    public static Task<T> Start<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>();
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        { IsBackground = true, Name = name };
        thread.Start();
        return done.Task;
    }
}
