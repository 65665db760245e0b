/// The game's sounds, made from parameters when the game starts.
public static class GameSounds
{
    /// Every sound of the game.
    public static IEnumerable<AudioClip> Make()
    {
        yield return Tone("jump", 0.12f, 520f, 880f, 0.3f);
        yield return Tone("dash", 0.18f, 300f, 120f, 0.35f, noise: 0.6f);
        yield return Tone("collect", 0.16f, 880f, 1320f, 0.3f);
        yield return Tone("hit", 0.2f, 220f, 90f, 0.4f, noise: 0.3f);
        yield return Tone("click", 0.05f, 1200f, 900f, 0.25f);
        yield return Tone("goal", 0.5f, 523f, 1046f, 0.3f);
    }

    /// A short sweep from one pitch to another with a soft decay, optionally mixed with noise.
    public static AudioClip Tone(string name, float seconds, float fromHz, float toHz, float volume, float noise = 0f)
    {
        const int rate = 44100;
        var n = (int)(seconds * rate);
        var samples = new float[n];
        var phase = 0.0;
        var seed = 12345u;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var hz = fromHz + (toHz - fromHz) * t;
            phase += hz / rate;
            var square = (phase % 1.0) < 0.5 ? 1f : -1f;
            seed = seed * 1664525u + 1013904223u;
            var white = (seed >> 8) / (float)(1 << 24) * 2f - 1f;
            var env = (1f - t) * (1f - t) * MathF.Min(1f, i / 200f);
            samples[i] = volume * env * (square * (1f - noise) + white * noise);
        }
        return new AudioClip(name, samples, rate);
    }
}
