using System.Diagnostics;

namespace Tarvo.Desktop;

/// <summary>For the start-up benchmark: with <c>TARVO_FIRST_FRAME_CLOCK</c> set, a window run prints
/// <c>first frame &lt;ticks&gt;</c> on its standard output once its first frame is on screen, the ticks being the
/// monotonic clock's, which the benchmark shares, so that start-up is timed to that frame and not to the exit.</summary>
internal static class FirstFrameClock
{
    /// The variable that asks for the line.
    public const string Variable = "TARVO_FIRST_FRAME_CLOCK";

    /// Whether this run was asked for it.
    public static bool Asked() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));

    /// Prints the line with the clock's reading of now.
    public static void Report()
    {
        var now = Stopwatch.GetTimestamp();
        Console.Out.WriteLine($"first frame {now}");
        Console.Out.Flush();
    }
}
