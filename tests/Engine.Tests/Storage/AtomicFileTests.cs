/*
 * Checks file writes that either replace the whole file or leave the old one in place. A
 * successful write moves the previous content to a backup beside the file, while temp files from
 * an interrupted write are ignored until they are cleaned up. Tests work in a temporary folder of
 * their own, removed by Dispose, and compare both contents and the exact list of names left
 * behind. One test goes through the two stores built on top, to show that opening them does the
 * cleaning.
 */
using Tarvo.Engine.Storage;

namespace Tarvo.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Writes_create_the_folder_keep_the_previous_file_as_bak_and_leave_no_temp_file()
    {
        // Neither a nor b exists yet, so the first write has to create both.
        var path = _folder.File(Path.Combine("a", "b", "file.json"));

        AtomicFile.WriteAllText(path, "first ñ");
        AtomicFile.WriteAllText(path, "second 🐸");

        Assert.Equal("second 🐸", AtomicFile.ReadAllTextOrNull(path));
        Assert.Equal("first ñ", AtomicFile.ReadAllTextOrNull(AtomicFile.BackupPath(path)));
        // The full list of names shows that no temp file stays behind. Sorting is needed because
        // the file system gives no fixed order.
        Assert.Equal(new[] { "file.json", "file.json.bak" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Comparing raw bytes shows that the text is written as UTF-8 without a byte order mark,
        // which a text read would hide.
        Assert.Equal("second 🐸"u8.ToArray(), File.ReadAllBytes(path));
    }

    [Fact]
    public void A_temp_file_left_by_a_killed_write_is_never_used_and_the_next_opening_removes_it()
    {
        var path = _folder.File("file.json");
        AtomicFile.WriteAllText(path, "good");
        // Three leftovers: the plain temp name, one with sixteen hex digits in the middle, and one
        // whose middle part does not have that form. Only the first two count as this file's own.
        File.WriteAllText(path + AtomicFile.TempSuffix, "half a wri");
        File.WriteAllText(path + ".0123456789abcdef" + AtomicFile.TempSuffix, "half a wri");
        File.WriteAllText(path + ".notours" + AtomicFile.TempSuffix, "someone else's");

        AtomicFile.WriteAllText(path, "better");
        // A write leaves older temp files as they are; removing them is the separate call below.
        Assert.Equal("half a wri", File.ReadAllText(path + AtomicFile.TempSuffix));
        AtomicFile.RemoveLeftoverTemps(path);

        Assert.Equal("better", AtomicFile.ReadAllTextOrNull(path));
        Assert.Equal(new[] { "file.json", "file.json.bak", "file.json.notours.tmp" },
            _folder.Names());
    }

    /// Each store clears what a save killed half-way left beside its own file when it opens, and keeps the file.
    [Theory]
    [InlineData("progress")]
    [InlineData("settings")]
    public void Opening_a_store_removes_the_temp_files_a_killed_save_left(string store)
    {
        var path = _folder.File(store + ".json");
        var log = new RecordingLog();
        // The preference store saves on each set, while the settings file needs an explicit Save.
        // Either way just one save happens, so no backup exists and only the store's own file may
        // remain at the end.
        if (store == "progress") new PreferenceStore(path, log.Log).SetInt("monedas", 4);
        else
        {
            var s = new SettingsFile(path, log.Log);
            s.SetFloat("musicDb", 4f);
            s.Save();
        }
        File.WriteAllText(path + ".0123456789abcdef" + AtomicFile.TempSuffix, "half a wri");
        File.WriteAllText(path + AtomicFile.TempSuffix, "half a wri");

        // Opening the store a second time is what triggers the cleaning. The int from the first
        // branch widens to float, so one assert serves both stores.
        var value = store == "progress" ? new PreferenceStore(path, log.Log).GetInt("monedas") : new SettingsFile(path, log.Log).GetFloat("musicDb", 0f);

        Assert.Equal(4f, value);
        Assert.Equal(new[] { store + ".json" }, _folder.Names());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Reading_a_missing_file_or_folder_gives_null_and_a_byte_order_mark_is_skipped()
    {
        Assert.Null(AtomicFile.ReadAllTextOrNull(_folder.File("missing.json")));
        Assert.Null(AtomicFile.ReadAllTextOrNull(_folder.File(Path.Combine("missing", "file.json"))));

        // The three bytes before the brace are the UTF-8 byte order mark; left in the text, they
        // would come before the JSON.
        File.WriteAllBytes(_folder.File("bom.json"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Assert.Equal("{}", AtomicFile.ReadAllTextOrNull(_folder.File("bom.json")));
    }

    [Fact]
    public void A_write_that_cannot_happen_throws_and_leaves_the_old_file_alone()
    {
        var path = _folder.File("file.json");
        AtomicFile.WriteAllText(path, "good");
        // A folder at the backup's name keeps the old file from being moved there, so the write
        // fails part-way. Which of the two exceptions comes up depends on the system, so both are
        // accepted.
        Directory.CreateDirectory(AtomicFile.BackupPath(path));

        var failure = Record.Exception(() => AtomicFile.WriteAllText(path, "lost"));

        Assert.True(failure is IOException or UnauthorizedAccessException, failure?.ToString());
        Assert.Equal("good", AtomicFile.ReadAllTextOrNull(path));
        // The failed write must also clear its own temp file; the .bak listed here is the folder
        // made above.
        Assert.Equal(new[] { "file.json", "file.json.bak" }, _folder.Names());
    }
}
