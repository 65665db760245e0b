using Tarvo.Engine.Audio;
using Tarvo.Engine.Storage;

namespace Tarvo.Desktop;

/// The desktop settings kept between runs beside the progress: the mixer's levels and the window's size.
internal static class DesktopSettings
{
    /// The mixer levels kept, by exposed parameter.
    public static readonly string[] MixerParameters = { AudioMixer.Master, AudioMixer.Music, AudioMixer.Effects };

    /// Lowest and highest level taken back from the file, in decibels (a hand-edited file cannot deafen anyone).
    public const float MinDb = -80f, MaxDb = 0f;

    /// Puts the stored levels into the mixer; a level not stored stays as it is.
    public static void LoadMixer(SettingsFile settings, Dictionary<string, float> levels)
    {
        foreach (var p in MixerParameters)
            if (settings.HasKey(Key(p))) levels[p] = Math.Clamp(settings.GetFloat(Key(p), 0f), MinDb, MaxDb);
    }

    /// Writes the mixer's current levels (the caller saves the file).
    public static void SaveMixer(SettingsFile settings, IReadOnlyDictionary<string, float> levels)
    {
        foreach (var p in MixerParameters)
            if (levels.TryGetValue(p, out var db)) settings.SetFloat(Key(p), db);
    }

    /// Writes the window's size, unless it is fullscreen (whose size is the screen's).
    public static void SaveWindow(SettingsFile settings, bool fullscreen, int width, int height)
    {
        settings.SetBool("window.fullscreen", fullscreen);
        if (fullscreen || width <= 0 || height <= 0) return;
        settings.SetFloat("window.width", width);
        settings.SetFloat("window.height", height);
    }

    private static string Key(string parameter) => "mixer." + parameter;
}
