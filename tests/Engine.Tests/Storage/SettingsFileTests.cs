/*
 * Checks a settings store whose changes stay in memory until Save writes them to a JSON file, with
 * the previous file kept as a backup. Tests typically set values, save, and read them through a
 * second instance from Open, which knows only what is on disk. Getters take a fallback, returned
 * when the key is absent or holds another type. Instances from Open share one log, so a test that
 * expects a single line covers all of them, and the fixed clock makes the name of a damaged file
 * predictable.
 */
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Engine.Tests.Storage;

public sealed class SettingsFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();
    private readonly FixedClock _clock = FixedClock.March14;

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The "config" folder does not exist at the start, so the first Save has to create it, and
    /// tests that write the file by hand must create it themselves.
    /// </summary>
    private string SettingsPath => _folder.File(Path.Combine("config", "settings.json"));

    private SettingsFile Open() => new(SettingsPath, _log.Log, _clock);

    // Saves musicDb -6 then -20 (the first save becomes the backup) and damages the file itself.
    private void DamageWithGoodBackup()
    {
        var settings = Open();
        settings.SetFloat("musicDb", -6f);
        settings.Save();
        settings.SetFloat("musicDb", -20f);
        settings.Save();
        // A lone brace is unfinished JSON, so the file cannot be parsed while the backup still
        // holds -6.
        File.WriteAllText(SettingsPath, "{");
    }

    [Fact]
    public void Saved_settings_come_back_in_a_new_instance_with_fallbacks_for_absent_and_other_typed_keys()
    {
        var settings = Open();
        settings.SetFloat("musicDb", -6.5f);
        settings.SetFloat("windowWidth", 1280f);
        settings.SetString("keyJump", "Space");
        settings.SetBool("fullscreen", true);
        settings.SetBool("vsync", false);
        settings.Save();

        var s = Open();

        Assert.Equal((-6.5f, 1280f), (s.GetFloat("musicDb", 0f), s.GetFloat("windowWidth", 0f)));
        Assert.Equal("Space", s.GetString("keyJump", "W"));
        Assert.Equal((true, false), (s.GetBool("fullscreen", false), s.GetBool("vsync", true)));
        Assert.Equal((-1f, "none", true), (s.GetFloat("absent", -1f), s.GetString("absent", "none"), s.GetBool("absent", true)));
        // These keys exist but hold another type: "keyJump" is text, so reading it as a float
        // gives the fallback -1, with no conversion and no warning.
        Assert.Equal((-1f, "none", true), (s.GetFloat("keyJump", -1f), s.GetString("musicDb", "none"), s.GetBool("keyJump", true)));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Changes_reach_the_disk_only_when_saved()
    {
        var settings = Open();
        settings.SetBool("fullscreen", true);

        Assert.False(File.Exists(SettingsPath));
        Assert.False(Open().GetBool("fullscreen", false));

        settings.Save();
        Assert.True(Open().GetBool("fullscreen", false));
    }

    [Fact]
    public void A_save_that_changes_nothing_leaves_the_file_alone_and_a_change_or_a_missing_file_is_written()
    {
        var settings = Open();
        settings.SetFloat("musicDb", -6.5f);
        settings.Save();
        var old = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The old write time serves as a marker: a later write would replace it with the current
        // time, so finding it unchanged proves that Save left the file alone.
        File.SetLastWriteTimeUtc(SettingsPath, old);

        // Read back and saved with the same values (as every exit does): not written again, in this instance or a new one.
        settings.Save();
        var again = Open();
        again.SetFloat("musicDb", -6.5f);
        again.Save();
        Assert.Equal(old, File.GetLastWriteTimeUtc(SettingsPath));

        again.SetFloat("musicDb", -7f);
        again.Save();
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(SettingsPath));
        Assert.Equal(-7f, Open().GetFloat("musicDb", 0f));

        // Nothing has changed in memory since the last save, so Save must notice the missing file
        // itself. The backup holds -6.5, so reading -7 afterwards shows that the file was really
        // written again.
        File.Delete(SettingsPath);
        again.Save();
        Assert.Equal(-7f, Open().GetFloat("musicDb", 0f));
    }

    [Fact]
    public void A_file_in_another_form_is_written_in_the_games_form_at_the_first_save_though_nothing_changed()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        // The values the game would write, laid out by hand.
        File.WriteAllText(SettingsPath, """{ "values": { "musicDb": -6.5 }, "version": 1 }""");

        Open().Save();

        // The expected text is spelt with \n, so line ends must be the same on every platform. The
        // hand-made file had the same values with other spacing and entry order, which is enough
        // to cause a write.
        Assert.Equal("{\n  \"version\": 1,\n  \"values\": {\n    \"musicDb\": -6.5\n  }\n}\n", File.ReadAllText(SettingsPath));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_backup_copied_back_over_a_damaged_file_is_not_written_again_until_a_setting_changes()
    {
        DamageWithGoodBackup();

        var restored = Open();
        var old = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The time is set back only after opening, because opening copies the backup over the
        // damaged file and would replace an earlier marker.
        File.SetLastWriteTimeUtc(SettingsPath, old);
        restored.Save();
        Assert.Equal(old, File.GetLastWriteTimeUtc(SettingsPath));

        restored.SetFloat("musicDb", -9f);
        restored.Save();
        Assert.Equal(-9f, Open().GetFloat("musicDb", 0f));
    }

    [Fact]
    public void The_file_is_one_readable_flat_map_in_ordinal_key_order()
    {
        var settings = Open();
        settings.SetString("title", "Rana ñ");
        settings.SetFloat("musicDb", -6.5f);
        settings.SetBool("fullscreen", true);
        settings.SetFloat("Zoom", 2f);
        settings.Save();

        // All types share one map, sorted by character code, so "Zoom" (Z is 90) precedes
        // "fullscreen" (f is 102). The float 2 is written without a decimal part.
        Assert.Equal(
            """
            {
              "version": 1,
              "values": {
                "Zoom": 2,
                "fullscreen": true,
                "musicDb": -6.5,
                "title": "Rana ñ"
              }
            }

            """,
            File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// Each row gives a label shown when the level check fails, the file's content, and a piece of
    /// text the warning must contain, so the message has to name the particular fault.
    /// </summary>
    [Theory]
    [InlineData("garbage", "\u0001\u0002 not json at all", "not valid JSON")]
    [InlineData("empty file", "", "the file is empty")]
    [InlineData("truncated", """{"version":1,"values":{"musicDb":-6""", "not valid JSON")]
    [InlineData("array at the top", """[1,2]""", "the top level is")]
    [InlineData("null value", """{"version":1,"values":{"musicDb":null}}""", "\"values\".\"musicDb\" is")]
    [InlineData("nested value", """{"version":1,"values":{"musicDb":{"db":-6}}}""", "\"values\".\"musicDb\" is")]
    [InlineData("values not an object", """{"version":1,"values":"loud"}""", "\"values\" is")]
    [InlineData("no version", """{"values":{}}""", "no \"version\" entry")]
    [InlineData("unknown version", """{"version":7,"values":{}}""", "\"version\" is 7, expected 1")]
    [InlineData("unknown entry", """{"version":1,"values":{},"colour":"red"}""", "unknown entry \"colour\"")]
    public void A_damaged_file_is_kept_aside_reported_once_naming_its_fault_and_defaults_are_used(string what, string content, string named)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, content);

        var settings = Open();

        // No row stores -3, so this value can only be the fallback.
        Assert.Equal(-3f, settings.GetFloat("musicDb", -3f));
        // The damaged content must survive unchanged under the new name. That name carries the
        // clock's local time, 09:30:05 at an offset of two hours, and not 07:30:05 in UTC.
        Assert.Equal(content, File.ReadAllText(_folder.File(Path.Combine("config", _clock.DamagedName("settings.json")))));
        var warning = Assert.Single(_log.Lines);
        Assert.True(warning.Level == LogLevel.Warning, what);
        Assert.Contains(SettingsPath, warning.Message);
        Assert.Contains(named, warning.Message);
        Assert.Contains("Starting with default settings.", warning.Message);

        settings.SetFloat("musicDb", -12f);
        settings.Save();
        // A separate log is needed because the shared one already holds the warning; this one must
        // stay empty to show that the saved file loads cleanly.
        var reopenLog = new RecordingLog();
        Assert.Equal(-12f, new SettingsFile(SettingsPath, reopenLog.Log).GetFloat("musicDb", 0f));
        Assert.Empty(reopenLog.Lines);
    }

    /// A value that does not fit its type loses only its own setting: the rest of the file is read and kept in place.
    [Theory]
    [InlineData("""{"version":1,"values":{"musicDb":1e39,"fullscreen":true}}""")]
    [InlineData("""{"version":1,"values":{"musicDb":-1e39,"fullscreen":true}}""")]
    public void A_number_that_does_not_fit_loses_only_its_own_setting_with_one_warning(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, content);

        var settings = Open();

        // The largest float is about 3.4e38, so 1e39 does not fit. The key then counts as absent
        // instead of reading as infinity, while "fullscreen" from the same file is kept.
        Assert.Equal((-3f, true), (settings.GetFloat("musicDb", -3f), settings.GetBool("fullscreen", false)));
        Assert.False(settings.HasKey("musicDb"));
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("\"musicDb\"", warning.Message);
        Assert.Contains(SettingsPath, warning.Message);
        Assert.Equal(content, File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void A_good_backup_is_used_when_the_file_is_damaged()
    {
        DamageWithGoodBackup();

        // The damaged file last held -20 and the backup -6, so the result tells which of them was
        // read.
        Assert.Equal(-6f, Open().GetFloat("musicDb", 0f));
        Assert.Contains(SettingsPath + ".bak", Assert.Single(_log.Lines).Message);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_a_number_is_refused_with_a_warning(float value)
    {
        var settings = Open();
        settings.SetFloat("musicDb", -6f);

        // JSON has no number for these values. The refusal must keep the earlier -6 and not clear
        // the key, and the single warning shows that Save adds none of its own.
        settings.SetFloat("musicDb", value);
        settings.Save();

        Assert.Equal(-6f, Open().GetFloat("musicDb", 0f));
        Assert.Equal(LogLevel.Warning, Assert.Single(_log.Lines).Level);
    }

    [Fact]
    public void A_failing_save_logs_an_error_and_keeps_the_values()
    {
        var blocker = _folder.File("config");
        // With a file under the folder's name, the folder cannot be created and the save must
        // fail.
        File.WriteAllText(blocker, "a file where the config folder should be");
        var settings = Open();
        settings.SetBool("fullscreen", true);

        settings.Save();

        Assert.True(settings.GetBool("fullscreen", false));
        // One line in total means that opening on this path logs nothing, and Save reports the
        // failure through the log without throwing.
        var error = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(SettingsPath, error.Message);
    }
}
