/*
 * Checks that a progress file stays whole when the process writing it is killed. In each round
 * RunAndKill starts a child program on the same file and kills it after enough reported writes,
 * while CompletedLines reads the child's printed numbers on a background task. The test then opens
 * the file and compares its number with the last one reported. The file is kept between rounds, so
 * each child has to get past the number the round before ended with.
 */
using System.Diagnostics;
using System.Reflection;
using Tarvo.Engine.Storage;

namespace Tarvo.Engine.Tests.Storage;

/// Kills a process that is saving progress as fast as it can, at different moments, and checks the file each time.
public sealed class StoreKillTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_store_killed_while_writing_leaves_a_readable_file_with_the_last_completed_write()
    {
        var path = _folder.File("progress.json");
        var stored = 0;
        for (var round = 0; round < 5; round++)
        {
            // Rounds wait for 200, 275, 350, 425 and 500 writes plus 0 to 12 ms, so the kills fall
            // at different points of a write.
            var completed = RunAndKill(path, writesBeforeKill: 200 + 75 * round, extraMilliseconds: round * 3);

            var log = new RecordingLog();
            var store = new PreferenceStore(path, log.Log);
            Assert.Empty(log.Lines);
            // This must come before "stored" is replaced, as it compares with the end of the
            // previous round.
            Assert.True(completed > stored, $"round {round}: the child reported {completed}, not past the {stored} it started from");
            stored = store.GetInt("monedas");
            // The kill may land after a write finished but before the child printed it: one more is fine.
            Assert.InRange(stored, completed, completed + 1);
            Assert.Equal(new string('c', 600), store.GetString("padding02"));
        }

        var backupLog = new RecordingLog();
        new PreferenceStore(AtomicFile.BackupPath(path), backupLog.Log);
        Assert.Empty(backupLog.Lines);
    }

    /// Runs the child until it reported enough writes, kills it, and returns the last value it reported as written.
    private static int RunAndKill(string path, int writesBeforeKill, int extraMilliseconds)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildAssembly());
        start.ArgumentList.Add(path);
        using var child = Process.Start(start)!;
        // Both output streams are read while the child runs, since a full pipe would block it and
        // stop the writes.
        var errors = child.StandardError.ReadToEndAsync();
        var output = new CompletedLines(child.StandardOutput);
        var waited = Stopwatch.StartNew();
        try
        {
            while (output.Count < writesBeforeKill && !child.HasExited && waited.Elapsed < Patience) Thread.Sleep(1);
            Thread.Sleep(extraMilliseconds);
            if (child.HasExited) Assert.Fail("the child stopped by itself: " + errors.Result);
            Assert.True(output.Count >= writesBeforeKill, $"only {output.Count} writes in {Patience}");
        }
        finally
        {
            // Killing in the finally block leaves no child behind when a check fails, and waiting
            // for its exit means it no longer writes when the file is opened.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        // Printed lines may still sit in the pipe after the kill. Without this wait Last could be
        // too low and the caller's range check would fail.
        output.Finished.Wait();
        Assert.Equal("", errors.Result);
        return output.Last;
    }

    private static string ChildAssembly() =>
        typeof(StoreKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "StoreKillerPath").Value!;

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// Reads the child's numbers, counting only lines that were printed to the end.
    private sealed class CompletedLines
    {
        private int _count, _last;

        public CompletedLines(StreamReader reader) => Finished = Task.Run(() => Read(reader));

        public Task Finished { get; }

        public int Count => Volatile.Read(ref _count);

        public int Last => Volatile.Read(ref _last);

        private void Read(StreamReader reader)
        {
            var buffer = new char[4096];
            // Kept outside the read loop because a number can be split between two reads: "12" and
            // then "34\n" give 1234. Digits with no newline after them never reach _last.
            var value = 0;
            for (int n; (n = reader.Read(buffer, 0, buffer.Length)) > 0;)
            {
                for (var i = 0; i < n; i++)
                {
                    var c = buffer[i];
                    if (c == '\n')
                    {
                        // Set before the count goes up, so a thread that sees the new count also
                        // sees this value or a later one.
                        Volatile.Write(ref _last, value);
                        Interlocked.Increment(ref _count);
                        value = 0;
                    }
                    else if (c is >= '0' and <= '9')
                    {
                        value = value * 10 + (c - '0');
                    }
                }
            }
        }
    }
}
