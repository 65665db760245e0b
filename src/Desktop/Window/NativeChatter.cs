using System.Runtime.InteropServices;
using Tarvo.Engine.Logging;

namespace Tarvo.Desktop.Window;

/// <summary>Keeps what native libraries print while they start (the sound library's device probing, the window
/// library's own notices) off the terminal: it goes to the game's log as information lines instead.</summary>
/// <remarks>On Linux the process's standard output and error are pointed at a scratch file for the duration of the
/// call and restored after; the managed console has its own copies of those handles and is not affected. Elsewhere
/// the call simply runs.</remarks>
internal static partial class NativeChatter
{
    /// Runs <paramref name="call"/> with native output captured, then writes each captured line to the log.
    public static T Capture<T>(Log log, string source, Func<T> call)
    {
        if (!OperatingSystem.IsLinux()) return call();
        string? scratch = null;
        int savedOut = -1, savedErr = -1;
        try
        {
            scratch = Path.GetTempFileName();
            using var file = File.OpenHandle(scratch, FileMode.Truncate, FileAccess.Write);
            var fd = (int)file.DangerousGetHandle();
            Flush(IntPtr.Zero);
            savedOut = Dup(1);
            savedErr = Dup(2);
            if (savedOut < 0 || savedErr < 0) return call();
            Dup2(fd, 1);
            Dup2(fd, 2);
            try { return call(); }
            finally
            {
                Flush(IntPtr.Zero);
                Dup2(savedOut, 1);
                Dup2(savedErr, 2);
            }
        }
        finally
        {
            if (savedOut >= 0) Close(savedOut);
            if (savedErr >= 0) Close(savedErr);
            if (scratch is not null) Forward(log, source, scratch);
        }
    }

    private static void Forward(Log log, string source, string scratch)
    {
        try
        {
            foreach (var line in File.ReadAllLines(scratch))
                if (line.Trim().Length > 0) log.Info($"{source}: {line.TrimEnd()}");
            File.Delete(scratch);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int Flush(IntPtr stream);
}
