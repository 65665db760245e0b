namespace Tarvo.Desktop.Window;

/// Turns the game mixer's decibel levels into the loudness of one sound.
public static class MixerLevels
{
    /// At or below this level a group is silent.
    public const float SilentDb = -80f;

    /// Linear gain of a decibel level: 10^(dB/20), and 0 at or below -80 dB.
    public static float Linear(float db) => !(db > SilentDb) ? 0f : MathF.Pow(10f, db / 20f);

    /// Gain of a mixer group: "music" follows MusicVolume, every other group EffectsVolume, both times MasterVolume.
    /// A level the mixer does not have counts as 0 dB.
    public static float GroupGain(IReadOnlyDictionary<string, float> levels, string? group)
    {
        var own = string.Equals(group, "music", StringComparison.OrdinalIgnoreCase) ? "MusicVolume" : "EffectsVolume";
        return Linear(Level(levels, "MasterVolume")) * Linear(Level(levels, own));
    }

    /// Loudness of a sound: its own volume times its group's gain, kept within 0..1.
    public static float Volume(IReadOnlyDictionary<string, float> levels, string? group, float volume) =>
        Math.Clamp(volume * GroupGain(levels, group), 0f, 1f);

    private static float Level(IReadOnlyDictionary<string, float> levels, string name) =>
        levels.TryGetValue(name, out var db) ? db : 0f;
}
