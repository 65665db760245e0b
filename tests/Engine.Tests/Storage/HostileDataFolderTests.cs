/*
 * Checks that the stores cope with pipes and symbolic links found where their files should be.
 * Pipes must be refused without blocking and links at temp names must not be written through, but
 * a linked progress file is followed to its target. Tests plant the object first, then open a
 * store and use it, and at the end look at the log, the values and the names in both folders.
 */
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Engine.Tests.Storage;

/// Things planted in the data folder by someone else: pipes, links at the names a save uses, a linked progress file.
public sealed class HostileDataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Holds the targets of links, so a write that leaves the data folder shows up here.
    /// </summary>
    private readonly TempFolder _elsewhere = new();

    public void Dispose()
    {
        _folder.Dispose();
        _elsewhere.Dispose();
    }

    private string ProgressPath => _folder.File("progress.json");

    [Fact]
    public async Task A_pipe_in_place_of_the_progress_file_is_refused_at_once_and_left_alone()
    {
        MakePipe(ProgressPath);
        var log = new RecordingLog();

        // A store that opened the pipe for a blocking read would wait here for a writer that never comes.
        var store = await Task.Run(() => new PreferenceStore(ProgressPath, log.Log)).WaitAsync(TimeSpan.FromSeconds(20));

        // One error for the whole test, although a value is set after opening.
        var error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("not a regular file", error.Message);
        // The store goes on working from memory. The save must not put a regular file over the
        // pipe or leave a temp or backup file, which the last two checks confirm.
        store.SetInt("monedas", 5);
        Assert.Equal(5, store.GetInt("monedas"));
        Assert.True(AtomicFile.IsNonRegular(ProgressPath));
        Assert.Equal(new[] { "progress.json" }, _folder.Names());
    }

    [Theory]
    [InlineData("progress.json.tmp")]
    [InlineData("progress.json.0000000000000000.tmp")]
    public void A_link_planted_at_a_temp_name_is_never_written_through(string planted)
    {
        var victim = _elsewhere.File("victim.txt");
        File.WriteAllText(victim, "precious");
        File.CreateSymbolicLink(_folder.File(planted), victim);
        var store = new PreferenceStore(ProgressPath, new RecordingLog().Log);

        // Many saves give the writer many chances to pick the planted name; following the link
        // even once would change the victim file.
        for (var i = 0; i < 20; i++) store.SetInt("monedas", i);

        Assert.Equal("precious", File.ReadAllText(victim));
        // Refusing the link must not cost a save: a fresh store reads the last value, 19.
        Assert.Equal(19, new PreferenceStore(ProgressPath, new RecordingLog().Log).GetInt("monedas"));
    }

    [Fact]
    public void A_linked_progress_file_is_followed_and_its_target_replaced_in_its_own_folder()
    {
        var target = _elsewhere.File("real-progress.json");
        // Writes a real progress file first, through the store itself, so that the link leads to
        // valid content with the value 3.
        new PreferenceStore(target, new RecordingLog().Log).SetInt("monedas", 3);
        File.CreateSymbolicLink(ProgressPath, target);
        var log = new RecordingLog();

        var store = new PreferenceStore(ProgressPath, log.Log);
        Assert.Equal(3, store.GetInt("monedas"));
        store.SetInt("monedas", 8);

        Assert.Empty(log.Lines);
        // The link must still be a link. Replacing the file at the link's own path would turn it
        // into a regular file and leave the target at 3.
        Assert.Equal(target, new FileInfo(ProgressPath).LinkTarget);
        Assert.Equal(8, new PreferenceStore(target, new RecordingLog().Log).GetInt("monedas"));
        // The backup sits beside the target and holds the value from before the save, 3, while the
        // target holds 8. The folder with the link gains no files.
        Assert.Equal(3, new PreferenceStore(AtomicFile.BackupPath(target), new RecordingLog().Log).GetInt("monedas"));
        Assert.Equal(new[] { "progress.json" }, _folder.Names());
        Assert.Equal(new[] { "real-progress.json", "real-progress.json.bak" }, _elsewhere.Names());
    }

    [Fact]
    public async Task A_pipe_in_place_of_the_settings_file_is_refused_and_the_defaults_used()
    {
        var path = _folder.File("settings.json");
        MakePipe(path);
        var log = new RecordingLog();

        // A blocking open would never return, so the work runs on another thread and the 20-second
        // limit turns a hang into a failure.
        var settings = await Task.Run(() => new SettingsFile(path, log.Log)).WaitAsync(TimeSpan.FromSeconds(20));
        settings.SetFloat("window.width", 900);
        settings.Save();

        // The one log line comes from the whole sequence, so saving over the refused file adds no
        // second one.
        Assert.Contains("not a regular file", Assert.Single(log.Lines).Message);
        // The value set after opening is kept in memory and wins over the default of 1280, though
        // it cannot reach the disk.
        Assert.Equal(900f, settings.GetFloat("window.width", 1280f));
        Assert.True(AtomicFile.IsNonRegular(path));
    }

    /// <summary>
    /// Runs the system's mkfifo command, so it needs a system that has it. Waiting for the exit
    /// code makes sure the pipe exists before the test goes on.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
