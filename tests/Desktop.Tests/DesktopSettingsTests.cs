/*
 * Mixer levels and window size are written through DesktopSettings and read back from a real
 * settings file in a fresh temporary folder. A second SettingsFile opened on the same folder
 * stands for the next run, so values pass between the two through the file on disk.
 */
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Desktop.Tests;

/// The mixer levels and the window size come back in the next run, within safe bounds.
public sealed class DesktopSettingsTests
{
    private static SettingsFile Open(string dir) => new(Path.Combine(dir, "settings.json"), new Log());

    private static string Folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tarvo-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void Mixer_levels_and_the_window_size_saved_in_one_run_are_read_in_the_next()
    {
        var dir = Folder();
        var first = Open(dir);
        DesktopSettings.SaveMixer(first, new Dictionary<string, float> { ["MusicVolume"] = -40f, ["EffectsVolume"] = -12.5f });
        DesktopSettings.SaveWindow(first, fullscreen: false, 1000, 700);
        first.Save();

        var next = Open(dir);
        var levels = new Dictionary<string, float>();
        DesktopSettings.LoadMixer(next, levels);

        Assert.Equal(-40f, levels["MusicVolume"]);
        Assert.Equal(-12.5f, levels["EffectsVolume"]);
        // A level that was not saved is left out of the dictionary rather than filled with a
        // default.
        Assert.False(levels.ContainsKey("MasterVolume"));
        // The fallbacks differ from the expected values (0 for sizes, true for fullscreen), so a
        // missing key fails the test.
        Assert.Equal(1000f, next.GetFloat("window.width", 0));
        Assert.Equal(700f, next.GetFloat("window.height", 0));
        Assert.False(next.GetBool("window.fullscreen", true));
    }

    [Fact]
    public void Leaving_in_fullscreen_keeps_the_last_window_size()
    {
        var dir = Folder();
        var s = Open(dir);
        DesktopSettings.SaveWindow(s, fullscreen: false, 1100, 720);
        // The fullscreen save updates the flag but must leave 1100 x 720 in place of the 2560 x
        // 1440 passed here.
        DesktopSettings.SaveWindow(s, fullscreen: true, 2560, 1440);

        Assert.True(s.GetBool("window.fullscreen", false));
        Assert.Equal(1100f, s.GetFloat("window.width", 0));
        Assert.Equal(720f, s.GetFloat("window.height", 0));
    }

    /// <summary>
    /// Loading clamps to -80 through 0 decibels: 35 becomes 0, -500 becomes -80, and -6 passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(35f, 0f)]
    [InlineData(-500f, -80f)]
    [InlineData(-6f, -6f)]
    public void A_level_edited_by_hand_is_kept_between_silence_and_full_volume(float stored, float loaded)
    {
        var dir = Folder();
        var s = Open(dir);
        // Writes the stored key directly, the "mixer." prefix plus the level's name, to imitate a
        // hand edit that bypasses SaveMixer.
        s.SetFloat("mixer.MasterVolume", stored);
        var levels = new Dictionary<string, float>();

        DesktopSettings.LoadMixer(s, levels);

        Assert.Equal(loaded, levels["MasterVolume"]);
    }
}
