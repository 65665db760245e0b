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

    /// The window size kept in the settings, in window pixels: a missing, non-finite or absurd value (a hand-edited
    /// file) gives the default, and any other is brought inside the sizes a window can have (the window then fits
    /// itself to its screen).
    public static (int Width, int Height) WindowSize(SettingsFile settings, int defaultWidth, int defaultHeight) =>
        (Dimension(settings.GetFloat("window.width", defaultWidth), defaultWidth, Window.RaylibHost.MinWidth, Window.RaylibHost.MaxWidth),
         Dimension(settings.GetFloat("window.height", defaultHeight), defaultHeight, Window.RaylibHost.MinHeight, Window.RaylibHost.MaxHeight));

    private static int Dimension(float stored, int fallback, int min, int max) =>
        float.IsFinite(stored) && stored >= 1f ? (int)Math.Clamp(stored, min, max) : fallback;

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
