using Tarvo.Engine.Core;

namespace Tarvo.Engine.Audio;

/// <summary>The game's mixer: groups master, music and effects, each with a level in decibels that content can
/// read and write by the name of its exposed parameter.</summary>
/// <remarks>The levels live in the runtime's sound output (<see cref="AudioOut.MixerLevels"/>), so they outlast
/// scene loads and the host applies them to every sound; a level never written reads as 0 dB.</remarks>
public sealed class AudioMixer : Component
{
    /// Exposed parameter of the master group.
    public const string Master = "MasterVolume";

    /// Exposed parameter of the music group.
    public const string Music = "MusicVolume";

    /// Exposed parameter of the effects group.
    public const string Effects = "EffectsVolume";

    /// The names content may read and write.
    public string[] exposedParameters = { Master, Music, Effects };

    /// Reads an exposed parameter; false (and 0) for a name the mixer does not expose.
    public bool TryReadLevel(string parameter, out float decibels)
    {
        decibels = 0f;
        if (!Exposes(parameter)) return false;
        decibels = Runtime.Audio.MixerLevels.GetValueOrDefault(parameter, 0f);
        return true;
    }

    /// Writes an exposed parameter; false, changing nothing, for an unknown name or a value that is not a number.
    public bool WriteLevel(string parameter, float decibels)
    {
        if (!Exposes(parameter) || !float.IsFinite(decibels)) return false;
        Runtime.Audio.MixerLevels[parameter] = decibels;
        return true;
    }

    /// The exposed parameter that sets the level of a group ("master", "music"; every other group is an effect).
    public static string ParameterOf(string group) =>
        string.Equals(group, "master", StringComparison.OrdinalIgnoreCase) ? Master
        : string.Equals(group, "music", StringComparison.OrdinalIgnoreCase) ? Music : Effects;

    private bool Exposes(string parameter)
    {
        for (var i = 0; i < exposedParameters.Length; i++)
            if (exposedParameters[i] == parameter) return true;
        return false;
    }
}
