/*
 * Checks a store of ints, floats and strings that writes itself to a JSON file as values change.
 * Most tests set values through one store from Open, then call Open again on the same path, so the
 * second store can only know what reached the disk. xUnit builds a new instance of the class for
 * each test, which gives every test its own temp folder and log, and Dispose removes the folder.
 * Where a test ends by checking for an empty log, it shows that neither loading nor saving had
 * anything to report.
 */
using Tarvo.Engine.Storage;

namespace Tarvo.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string ProgressPath => _folder.File("progress.json");

    private PreferenceStore Open(string? path = null) => new(path ?? ProgressPath, _log.Log);

    [Fact]
    public void Values_of_all_three_types_survive_a_new_store_on_the_same_file()
    {
        var store = Open();
        store.SetInt("monedas", 5);
        // The lowest int has no positive counterpart, so code that parsed the digits first and
        // negated them afterwards would overflow here.
        store.SetInt("record", int.MinValue);
        store.SetFloat("checkPointPositionX", 1.5f);
        // One string covers the hard cases for JSON text: quotes, a backslash and a newline need
        // escaping, and the emoji takes two UTF-16 units.
        store.SetString("PlayerSelected", "Rana \"ñ\" 🐸\n\\");
        store.SetString("", "empty key");

        var reopened = Open();

        Assert.Equal(5, reopened.GetInt("monedas"));
        Assert.Equal(int.MinValue, reopened.GetInt("record"));
        Assert.Equal(1.5f, reopened.GetFloat("checkPointPositionX"));
        Assert.Equal("Rana \"ñ\" 🐸\n\\", reopened.GetString("PlayerSelected"));
        Assert.Equal("empty key", reopened.GetString(""));
        Assert.Empty(_log.Lines);
    }

    /// A folder that cannot be written to: the first failed save says so once, later failures stay quiet, the values
    /// live on in memory, and the first save that works again writes all of them and says so.
    [Fact]
    public void Failed_saves_are_reported_once_keep_the_values_and_the_next_working_save_writes_them_all()
    {
        var folder = _folder.File("data");
        var path = Path.Combine(folder, "progress.json");
        var store = Open(path);
        store.SetInt("monedas", 1);
        Directory.Delete(folder, recursive: true);
        // A plain file now holds the folder's name, so nothing below it can be created and the
        // next save has to fail.
        File.WriteAllText(folder, "not a folder");

        store.SetInt("monedas", 2);
        Assert.Single(_log.Of(Tarvo.Engine.Logging.LogLevel.Error));
        store.SetString("PlayerSelected", "Rana");
        var errors = _log.Of(Tarvo.Engine.Logging.LogLevel.Error);
        Assert.Single(errors);
        Assert.Contains(path, errors[0]);
        Assert.Equal(2, store.GetInt("monedas"));

        File.Delete(folder);
        Directory.CreateDirectory(folder);
        // Only "levels" changes here, yet the reopened store must also hold 2 and "Rana", so a
        // save has to write the whole store and not just the changed key.
        store.SetInt("levels", 3);
        Assert.Single(_log.Of(Tarvo.Engine.Logging.LogLevel.Error));
        Assert.Contains(_log.Of(Tarvo.Engine.Logging.LogLevel.Info), l => l.Contains("again", StringComparison.Ordinal));
        var reopened = Open(path);
        Assert.Equal((2, "Rana", 3), (reopened.GetInt("monedas"), reopened.GetString("PlayerSelected"), reopened.GetInt("levels")));
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_type_read_as_the_defaults_before_and_after_reopening()
    {
        var store = Open();
        store.SetInt("i", 7);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "text");

        // The live store and a reloaded one get the same checks, because types must stay apart
        // both in memory and after parsing: "i" holds the int 7, yet GetFloat("i") gives 0 and not
        // 7.
        foreach (var s in new[] { store, Open() })
        {
            Assert.Equal((0f, ""), (s.GetFloat("i"), s.GetString("i")));
            Assert.Equal((0, ""), (s.GetInt("f"), s.GetString("f")));
            Assert.Equal((0, 0f), (s.GetInt("s"), s.GetFloat("s")));
            Assert.Equal((0, 0f, ""), (s.GetInt("none"), s.GetFloat("none"), s.GetString("none")));
            Assert.True(s.HasKey("i") && s.HasKey("f") && s.HasKey("s"));
            Assert.False(s.HasKey("none"));
        }
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-1.25e-7f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void Floats_round_trip_bit_for_bit(float value)
    {
        // No save or close call follows, so the value must be in the file by the time SetFloat
        // returns.
        Open().SetFloat("x", value);

        var read = Open().GetFloat("x");

        // As floats, 0 and -0 compare equal, so only the bit patterns can show a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Setting_a_key_under_another_type_replaces_its_value()
    {
        var store = Open();
        store.SetInt("k", 5);
        store.SetString("k", "five");

        var reopened = Open();

        // A key has one type at a time: the int reads as its default 0, not the earlier 5, once
        // the string has taken the key.
        Assert.Equal((0, "five"), (reopened.GetInt("k"), reopened.GetString("k")));
    }

    [Fact]
    public void Deleting_keys_reaches_the_file()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        store.DeleteKey("a");
        // Deleting an absent key must neither throw nor disturb the other entries.
        store.DeleteKey("never there");

        var afterDelete = Open();
        Assert.False(afterDelete.HasKey("a"));
        Assert.Equal((2f, "3"), (afterDelete.GetFloat("b"), afterDelete.GetString("c")));

        afterDelete.DeleteAll();
        var afterDeleteAll = Open();
        Assert.False(afterDeleteAll.HasKey("b") || afterDeleteAll.HasKey("c"));
    }

    [Fact]
    public void The_file_is_readable_json_with_keys_in_ordinal_order()
    {
        var store = Open();
        store.SetInt("b", 3);
        store.SetInt("a", 1);
        store.SetInt("B", 2);
        store.SetFloat("checkPointPositionX", 1.5f);
        store.SetString("PlayerSelected", "Rana ñ");

        // Ordinal order compares character codes, so "B" (66) comes before "a" (97). The ñ must
        // appear as itself and not as an escape, and the blank line before the closing quotes
        // stands for the file's final newline.
        Assert.Equal(
            """
            {
              "version": 1,
              "ints": {
                "B": 2,
                "a": 1,
                "b": 3
              },
              "floats": {
                "checkPointPositionX": 1.5
              },
              "strings": {
                "PlayerSelected": "Rana ñ"
              }
            }

            """,
            File.ReadAllText(ProgressPath));
    }

    [Fact]
    public void Every_change_is_on_disk_at_once_and_the_previous_file_is_kept_as_bak()
    {
        var store = Open();
        store.SetInt("monedas", 1);
        store.SetInt("monedas", 2);
        // File and backup go from 1 and none, to 2 and 1, to 3 and 2. The repeated 2 does not
        // alter that end result, whether or not the store writes it.
        store.SetInt("monedas", 2);
        store.SetInt("monedas", 3);

        Assert.Equal(3, Open().GetInt("monedas"));
        Assert.Equal(2, Open(ProgressPath + ".bak").GetInt("monedas"));
        // The exact list of names also shows that saving leaves no temporary file behind.
        Assert.Equal(new[] { "progress.json", "progress.json.bak" }, _folder.Names());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_missing_file_in_a_missing_folder_is_an_empty_store_and_the_first_change_creates_both()
    {
        var path = _folder.File(Path.Combine("deep", "er", "progress.json"));

        var store = Open(path);
        // Opening a store on a missing path must create nothing; the file appears with the first
        // change.
        Assert.False(File.Exists(path));
        store.SetString("PlayerSelected", "Rana");

        Assert.Equal("Rana", Open(path).GetString("PlayerSelected"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void An_in_memory_store_keeps_values_and_touches_no_file()
    {
        var store = PreferenceStore.InMemory(_log.Log);
        store.SetInt("monedas", 4);
        store.SetString("monedas", "four");
        store.SetFloat("x", 0.5f);

        Assert.Equal((0, "four", 0.5f), (store.GetInt("monedas"), store.GetString("monedas"), store.GetFloat("x")));
        Assert.Equal("", store.FilePath);
        Assert.Empty(_log.Lines);
    }
}
