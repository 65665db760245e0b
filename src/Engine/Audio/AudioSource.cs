using Tarvo.Engine.Core;

namespace Tarvo.Engine.Audio;

/// Plays a clip from its object: from the start, or a clip once over whatever is playing.
public sealed class AudioSource : Component
{
    /// The clip played by <see cref="Play"/>.
    public AudioClip? clip;

    /// Loudness from 0 to 1.
    public float volume = 1f;

    /// Start again at the end.
    public bool loop;

    /// Play as soon as the object starts.
    public bool playOnStart;

    /// Mixer group: "effects" or "music".
    public string group = "effects";

    private int _id;

    /// Plays <see cref="clip"/> from its start.
    public void Play()
    {
        if (clip is null) return;
        if (_id == 0) _id = Runtime.Audio.NewSourceId();
        Runtime.Audio.Add(new SoundRequest(SoundAction.Play, clip, _id, volume, group, loop));
    }

    /// Plays a clip once, over whatever this source is playing.
    public void PlayOneShot(AudioClip once) => Runtime.Audio.Add(new SoundRequest(SoundAction.PlayOnce, once, 0, volume, group, false));

    /// Stops this source.
    public void Stop()
    {
        if (clip is null || _id == 0) return;
        Runtime.Audio.Add(new SoundRequest(SoundAction.Stop, clip, _id, volume, group, loop));
    }

    /// Starts the clip at the start when asked.
    protected internal override void BeforeFirstFrame()
    {
        if (playOnStart) Play();
    }

    /// A looping sound stops with its object (hidden, or gone with its scene).
    protected internal override void OnDisabled()
    {
        if (loop) Stop();
    }

    /// Drops the identity of the copy's source.
    protected internal override void OnCopied() => _id = 0;
}
