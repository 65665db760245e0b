namespace Tarvo.Engine.Audio;

/// What a sound request asks the host to do.
public enum SoundAction : byte { Play, PlayOnce, Stop }

/// One request of a frame to the host's sound output.
public readonly record struct SoundRequest(SoundAction Action, AudioClip Clip, int Source, float Volume, string Group, bool Loop);

/// The sounds a frame asks for; the host plays them (or, without a sound device, ignores them).
public sealed class AudioOut
{
    private readonly List<SoundRequest> _requests = new(16);
    private int _nextSource;

    /// Requests of the current frame.
    public IReadOnlyList<SoundRequest> Requests => _requests;

    /// Every clip played since start, for tests and dumps.
    public int PlayedCount { get; private set; }

    /// Name of the last clip asked to play.
    public string LastPlayed { get; private set; } = "";

    /// Decibel levels of the mixer's exposed parameters, by name ("MasterVolume", "MusicVolume", "EffectsVolume").
    public Dictionary<string, float> MixerLevels { get; } = new(StringComparer.Ordinal);

    internal void BeginFrame() => _requests.Clear();

    internal int NewSourceId() => ++_nextSource;

    internal void Add(SoundRequest request)
    {
        _requests.Add(request);
        if (request.Action != SoundAction.Stop)
        {
            PlayedCount++;
            LastPlayed = request.Clip.Name;
        }
    }
}
