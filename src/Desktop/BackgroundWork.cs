using System.Runtime.InteropServices;

namespace Tarvo.Desktop;

/// <summary>Start-up work run on a thread of its own, beside the window opening.</summary>
/// <remarks>The first task given to the shared thread pool starts the pool itself (its threads and its gate), about a
/// millisecond on the thread that asks, before the window; a thread of its own starts in a tenth of that, and
/// start-up has only a few such jobs.</remarks>
internal static partial class BackgroundWork
{
    /// How far a start-up thread that can wait stands back (its nice value): a third of the window's thread's share of
    /// a busy processor.
    public const int YieldingNice = 5;

    /// <summary>Lowers the calling thread's priority, so that when the processors are busy the window's thread,
    /// opening the window meanwhile, goes first; the threads it starts from then on inherit it.</summary>
    /// <remarks>Only on Linux, where a thread's nice value is its own; elsewhere the call does nothing.</remarks>
    public static void YieldToWindow()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The calling thread only (0 is the caller). A game started at a lower priority keeps its own: raising it
        // back is refused, and that refusal changes nothing.
        _ = SetPriority(ProcessPriority, 0, YieldingNice);
    }

    private const int ProcessPriority = 0;

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int nice);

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
