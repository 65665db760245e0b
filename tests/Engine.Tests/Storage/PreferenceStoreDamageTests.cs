/*
 * Checks what the preference store does when its progress file is damaged, unreadable or cannot be
 * written. Tests put content on disk, open a store, then look at its values, the log lines and the
 * files left in the folder. A file damaged as a whole is moved aside and a good backup takes its
 * place, while a number that does not fit costs only its own key. Many tests also save and open
 * again with a separate log, to show that the store recovered for good. A fixed clock makes the
 * moved file's name known in advance.
 */
using System.Text;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Engine.Tests.Storage;

public sealed class PreferenceStoreDamageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();
    private readonly FixedClock _clock = FixedClock.March14;

    public void Dispose() => _folder.Dispose();

    private string ProgressPath => _folder.File("progress.json");

    /// <summary>
    /// The name comes from the fixed clock's time, so a test can tell where a damaged file will go
    /// before the store opens.
    /// </summary>
    private string DamagedPath => _folder.File(_clock.DamagedName("progress.json"));

    /// <summary>
    /// Reads the file anew on each call, but all stores opened this way write to the same log.
    /// Tests that want to check a later opening by itself pass a new log.
    /// </summary>
    private PreferenceStore Open() => new(ProgressPath, _log.Log, _clock);

    /// <summary>
    /// Each row is a label for failure messages, the file's bytes and a piece of text the warning
    /// must contain. All of them cost the whole file, even where a readable value stands beside the
    /// fault. In the last row 0xC3 starts a two-byte UTF-8 character, but 0x28 cannot continue it.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "garbage bytes", [0x00, 0xFF, 0xFE, 0x13, 0x37, 0x8B, 0x1F, 0x08], "not valid JSON" },
        { "empty file", [], "the file is empty" },
        { "truncated", Utf8("""{"version":1,"ints":{"monedas":5"""), "not valid JSON" },
        { "array at the top", Utf8("""[{"version":1}]"""), "the top level is" },
        { "string where an int goes", Utf8("""{"version":1,"ints":{"monedas":"5"}}"""), "\"ints\".\"monedas\" is \"5\"" },
        { "object where a float goes", Utf8("""{"version":1,"floats":{"monedas":{}}}"""), "\"floats\".\"monedas\"" },
        { "unknown word where a float goes", Utf8("""{"version":1,"floats":{"monedas":"fast"}}"""), "\"floats\".\"monedas\"" },
        { "number where a string goes", Utf8("""{"version":1,"strings":{"monedas":5}}"""), "\"strings\".\"monedas\"" },
        { "section that is not an object", Utf8("""{"version":1,"ints":[5]}"""), "\"ints\" is" },
        { "no version", Utf8("""{"ints":{"monedas":5}}"""), "no \"version\" entry" },
        { "unknown version", Utf8("""{"version":2,"ints":{"monedas":5}}"""), "\"version\" is 2, expected 1" },
        { "unknown section", Utf8("""{"version":1,"bools":{"monedas":true}}"""), "unknown entry \"bools\"" },
        { "one key under two types", Utf8("""{"version":1,"ints":{"monedas":5},"strings":{"monedas":"5"}}"""), "appears under two types" },
        { "invalid UTF-8 inside a string", [.. Utf8("""{"version":1,"strings":{"monedas":" """), 0xC3, 0x28, .. Utf8("\"}}")], "not valid UTF-8" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_reported_once_naming_its_fault_and_the_store_starts_clean(string what, byte[] content, string named)
    {
        File.WriteAllBytes(ProgressPath, content);

        var store = Open();

        // Nothing is salvaged: the row with the unknown version holds a readable 5, yet the key
        // must be missing.
        Assert.False(store.HasKey("monedas"), what);
        // The file is moved, not copied, so its old name is free for the next save.
        Assert.False(File.Exists(ProgressPath), what);
        Assert.Equal(content, File.ReadAllBytes(DamagedPath));
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(ProgressPath, warning.Message);
        Assert.Contains(DamagedPath, warning.Message);
        Assert.Contains(named, warning.Message);
        Assert.Contains("Starting with empty progress.", warning.Message);

        // Saving has to work straight after the recovery. The new file opens without a log line,
        // and the copy set aside keeps its exact bytes.
        store.SetInt("monedas", 7);
        var reopenLog = new RecordingLog();
        Assert.Equal(7, new PreferenceStore(ProgressPath, reopenLog.Log).GetInt("monedas"));
        Assert.Empty(reopenLog.Lines);
        Assert.Equal(content, File.ReadAllBytes(DamagedPath));
    }

    /// <summary>
    /// Valid JSON whose number does not fit its type: 5.5 is no int, 99999999999 and −3000000000
    /// lie outside the 32-bit range of about ±2.147 billion, and 1e39 is above the largest float,
    /// about 3.4e38. A second key stands beside it to show what survives.
    /// </summary>
    public static TheoryData<string, string> NumbersThatDoNotFit => new()
    {
        { "fraction where an int goes", """{"version":1,"ints":{"monedas":5.5,"nivel":2}}""" },
        { "int beyond 32 bits", """{"version":1,"ints":{"monedas":99999999999,"nivel":2}}""" },
        { "int below the smallest", """{"version":1,"ints":{"monedas":-3000000000,"nivel":2}}""" },
        { "float out of range", """{"version":1,"floats":{"monedas":1e39},"ints":{"nivel":2}}""" },
    };

    [Theory]
    [MemberData(nameof(NumbersThatDoNotFit))]
    public void A_number_that_does_not_fit_loses_only_its_own_key_with_one_warning(string what, string content)
    {
        File.WriteAllText(ProgressPath, content);

        var store = Open();

        Assert.False(store.HasKey("monedas"), what);
        // The neighbouring key is kept and the file is not set aside, unlike with the damage
        // listed above.
        Assert.Equal(2, store.GetInt("nivel"));
        Assert.False(File.Exists(DamagedPath), what);
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("\"monedas\"", warning.Message);
        Assert.Contains(ProgressPath, warning.Message);

        // Setting the lost key again writes the whole store, so the new 7 and the surviving 2 must
        // both be there after reopening.
        store.SetInt("monedas", 7);
        var reopened = new PreferenceStore(ProgressPath, new RecordingLog().Log);
        Assert.Equal(7, reopened.GetInt("monedas"));
        Assert.Equal(2, reopened.GetInt("nivel"));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_and_sections_left_out_loads_fine()
    {
        // A byte order mark is allowed, and so are missing sections: only ints is present here.
        File.WriteAllBytes(ProgressPath, [0xEF, 0xBB, 0xBF, .. Utf8("""{ "version": 1, "ints": { "monedas": 5 } }""")]);

        Assert.Equal(5, Open().GetInt("monedas"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_good_backup_is_used_when_the_file_is_damaged_and_put_back_in_its_place()
    {
        var store = Open();
        store.SetString("PlayerSelected", "Rana");
        // Each set saves the whole store and moves the previous file to the backup. After the last
        // one the file holds 4 and the backup holds 3 together with the string set earlier.
        store.SetInt("monedas", 3);
        store.SetInt("monedas", 4);
        // Cuts the main file off in mid-value; the backup stays whole.
        File.WriteAllText(ProgressPath, """{"version":1,"ints":{"monedas":""");

        var recovered = Open();

        // Recovery gives the state one save back, so 3 and not 4, with the string still there.
        Assert.Equal((3, "Rana"), (recovered.GetInt("monedas"), recovered.GetString("PlayerSelected")));
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // The one warning has to name both the backup that was used and the place the damaged file
        // went to.
        Assert.Contains(ProgressPath + ".bak", warning.Message);
        Assert.Contains(DamagedPath, warning.Message);
        Assert.Equal("""{"version":1,"ints":{"monedas":""", File.ReadAllText(DamagedPath));

        // The next start finds the restored file without anything having changed in between.
        var reopenLog = new RecordingLog();
        // Reads from disk with a new log. A backup loaded into memory only would leave no main
        // file here.
        Assert.Equal(3, new PreferenceStore(ProgressPath, reopenLog.Log).GetInt("monedas"));
        Assert.Empty(reopenLog.Lines);
    }

    [Fact]
    public void When_the_backup_is_damaged_too_both_are_kept_aside_and_the_store_starts_clean()
    {
        File.WriteAllText(ProgressPath, "not json");
        // An empty array is valid JSON, but the top level has to be an object, so the backup
        // counts as damaged too.
        File.WriteAllText(ProgressPath + ".bak", "[]");

        var store = Open();

        Assert.False(store.HasKey("monedas"));
        // One warning covers both files.
        Assert.Equal(LogLevel.Warning, Assert.Single(_log.Lines).Level);
        Assert.Equal("not json", File.ReadAllText(DamagedPath));
        // The backup gets a damaged name built from its own file name, so the two copies cannot
        // collide.
        Assert.Equal("[]", File.ReadAllText(_folder.File(_clock.DamagedName("progress.json.bak"))));
        Assert.Equal(
            new[] { _clock.DamagedName("progress.json.bak"), _clock.DamagedName("progress.json") },
            _folder.Names());
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first()
    {
        // The fixed clock gives the same damaged name again, and this file already holds it. The
        // newer copy must take the ending -2, and the warning must give that longer name.
        File.WriteAllText(DamagedPath, "first");
        File.WriteAllText(ProgressPath, "second");

        Open();

        Assert.Equal("first", File.ReadAllText(DamagedPath));
        Assert.Equal("second", File.ReadAllText(DamagedPath + "-2"));
        Assert.Contains(DamagedPath + "-2", Assert.Single(_log.Lines).Message);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_reported_and_never_written_over()
    {
        // A folder at the file's path makes the read itself fail. That differs from bad content:
        // it is logged as an error and nothing is moved aside.
        Directory.CreateDirectory(ProgressPath);

        var store = Open();
        // Both values stay in memory only. After a failed read the store must not save, because
        // the unread data may still be good, so no temp or backup file appears and no second error
        // is logged.
        store.SetInt("monedas", 9);
        store.SetInt("monedas", 10);

        Assert.Equal(10, store.GetInt("monedas"));
        var error = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(ProgressPath, error.Message);
        Assert.True(Directory.Exists(ProgressPath));
        Assert.Equal(new[] { "progress.json" }, _folder.Names());
    }

    [Fact]
    public void A_failing_write_is_logged_once_keeps_values_in_memory_and_the_next_good_write_saves_them()
    {
        // A regular file stands where the save folder should be, so the folder cannot be created
        // and each save fails.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the save folder should be");
        var path = Path.Combine(blocker, "progress.json");
        var store = new PreferenceStore(path, _log.Log);

        store.SetInt("monedas", 5);
        store.SetString("PlayerSelected", "Rana");

        Assert.Equal((5, "Rana"), (store.GetInt("monedas"), store.GetString("PlayerSelected")));
        // Two saves failed, but only the first is logged.
        var error = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(path, error.Message);

        // With the blocker gone the next set can create the folder. It writes all values held in
        // memory, so the two that failed earlier reach the disk along with the new one.
        File.Delete(blocker);
        store.SetFloat("checkPointPositionX", 2.25f);

        // The count is still the one from the first failure; the good save adds no error.
        Assert.Equal(1, _log.Log.ErrorCount);
        var reopened = new PreferenceStore(path, new Log());
        Assert.Equal((5, "Rana", 2.25f), (reopened.GetInt("monedas"), reopened.GetString("PlayerSelected"), reopened.GetFloat("checkPointPositionX")));
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
