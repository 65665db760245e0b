namespace Tarvo.Engine.Audio;

/// A sound in memory: mono samples in [-1, 1] at a sample rate.
public sealed class AudioClip
{
    /// Creates a clip.
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// Name as content refers to it.
    public string Name { get; }

    /// The samples.
    public float[] Samples { get; }

    /// Samples per second.
    public int SampleRate { get; }

    /// Length in seconds.
    public float Length => Samples.Length / (float)SampleRate;

    /// The clip's name.
    public override string ToString() => Name;
}
