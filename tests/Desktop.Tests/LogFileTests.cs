/*
 * Takes LogFile through Attach, Open and Dispose in a temporary folder; xUnit builds a new
 * instance for each test, so no two share one. Lines logged after Attach are held until Open,
 * which also turns the last log into the previous one. Dispose opens the file if start-up never
 * did, and a folder that cannot be made costs the run nothing but its log.
 */
using Tarvo.Engine.Logging;

namespace Tarvo.Desktop.Tests;

/// Start-up opens the log file on another thread: the lines written before it is open must still reach it, first and
/// in order.
public sealed class LogFileTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tarvo-log-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public async Task Lines_written_before_the_file_opens_come_first_and_the_last_run_becomes_the_previous_log()
    {
        File.WriteAllText(Path.Combine(_data, LogFile.FileName), "the last run\n");
        File.WriteAllText(Path.Combine(_data, "game.previous.log"), "the run before it\n");
        var log = new Log();
        var lines = Enumerable.Range(0, 300).Select(i => $"line {i}").ToArray();

        using (var file = new LogFile(_data))
        {
            file.Attach(log, verbose: false);
            foreach (var line in lines[..150]) log.Info(line);
            // Attaching and logging 150 lines must leave the old log as it was; it is moved only
            // by Open.
            Assert.Equal("the last run\n", File.ReadAllText(Path.Combine(_data, LogFile.FileName)));
            // Open runs on a pool thread while this one logs the other 150 lines, so a line may
            // come before, during or after the opening; the expected order is the same in each
            // case.
            var opening = Task.Run(file.Open);
            foreach (var line in lines[150..]) log.Info(line);
            // Awaited inside the using block so that Dispose cannot overlap Open.
            await opening;
        }

        Assert.Equal(lines, File.ReadAllLines(Path.Combine(_data, LogFile.FileName)));
        // Only one earlier run is kept: "the run before it" has been overwritten.
        Assert.Equal("the last run\n", File.ReadAllText(Path.Combine(_data, "game.previous.log")));
    }

    [Fact]
    public void A_log_file_never_opened_by_start_up_is_opened_when_it_closes()
    {
        var log = new Log();
        using (var file = new LogFile(_data))
        {
            file.Attach(log, verbose: false);
            log.Info("the only line");
        }

        Assert.Equal(["the only line"], File.ReadAllLines(Path.Combine(_data, LogFile.FileName)));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_leaves_the_run_without_a_log_file_and_touches_nothing()
    {
        var blocker = Path.Combine(_data, "not a folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var log = new Log();

        using (var file = new LogFile(blocker))
        {
            file.Attach(log, verbose: false);
            file.Open();
            log.Info("a line with nowhere to go");
        }

        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocker));
        // The blocker is still the one file there, so no log was written beside it instead.
        Assert.Equal([blocker], Directory.GetFiles(_data));
    }
}
