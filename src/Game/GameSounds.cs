/// The game's sounds and its two music loops, made from parameters when the game starts.
public static class GameSounds
{
    private const int Rate = 44100;

    /// Every sound of the game.
    public static IEnumerable<AudioClip> Make() => Makers.Select(make => make());

    /// Every sound of the game, in the order of <see cref="Make"/>, made on two worker threads side by side, so that
    /// start-up reads the content meanwhile. The two songs take most of the time: each thread starts with one of them
    /// (they end the list, which is taken from its end) and then takes the short sounds left. More threads would
    /// finish barely sooner, and the window's thread, opening the window meanwhile, would share the processors with them.
    public static Task<AudioClip[]> MakeInParallel() => Task.Run(() =>
    {
        var clips = new AudioClip[Makers.Length];
        var next = Makers.Length;
        void Work()
        {
            int i;
            while ((i = Interlocked.Decrement(ref next)) >= 0) clips[i] = Makers[i]();
        }
        var other = Task.Run(Work);
        Work();
        other.Wait();
        return clips;
    });

    /// A short sweep from one pitch to another with a soft decay, optionally mixed with noise.
    public static AudioClip Tone(string name, float seconds, float fromHz, float toHz, float volume, float noise = 0f)
    {
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        var phase = 0.0;
        var seed = 12345u;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var hz = fromHz + (toHz - fromHz) * t;
            phase += hz / Rate;
            var square = phase - Math.Floor(phase) < 0.5 ? 1f : -1f;
            seed = seed * 1664525u + 1013904223u;
            var white = (seed >> 8) / (float)(1 << 24) * 2f - 1f;
            var env = (1f - t) * (1f - t) * MathF.Min(1f, i / 200f);
            samples[i] = volume * env * (square * (1f - noise) + white * noise);
        }
        return new AudioClip(name, samples, Rate);
    }

    /// A little tune of square-wave notes (note numbers, 60 = middle C; -1 a rest), each <paramref name="step"/> long.
    public static AudioClip Notes(string name, float step, float volume, params int[] notes)
    {
        var per = (int)(step * Rate);
        var samples = Silence(per * notes.Length + per * 3);
        for (var k = 0; k < notes.Length; k++)
        {
            if (notes[k] < 0) continue;
            var last = k == notes.Length - 1;
            Voice(samples, k * per, last ? per * 4 : per, Hz(notes[k]), volume, duty: 0.5f, triangle: false);
        }
        return new AudioClip(name, samples, Rate);
    }

    /// One song: a melody, a bass line (both in note numbers, -1 rests, one entry per eighth) and a tempo.
    public sealed record Tune(int BeatsPerMinute, int[] Melody, int[] Bass);

    /// The title screen's loop: a bright, easy tune.
    public static readonly Tune MenuSong = new(120,
        new[] { 72, -1, 76, 79, 81, 79, 76, -1, 74, -1, 77, 81, 79, -1, 77, 74,
                72, -1, 76, 79, 84, 83, 81, 79, 77, 76, 74, 76, 72, -1, -1, -1 },
        new[] { 48, -1, 55, -1, 53, -1, 55, -1, 50, -1, 57, -1, 55, -1, 53, -1,
                48, -1, 55, -1, 57, -1, 53, -1, 50, -1, 55, -1, 48, -1, 55, -1 });

    /// The levels' loop: quicker, with a running bass.
    public static readonly Tune LevelSong = new(144,
        new[] { 76, 76, -1, 76, -1, 72, 76, -1, 79, -1, -1, -1, 67, -1, -1, -1,
                72, -1, 67, -1, 64, -1, 69, 71, 70, 69, -1, 67, 76, 79, 81, -1,
                77, 79, -1, 76, -1, 72, 74, 71, -1, -1, 72, -1, 67, -1, 64, -1 },
        new[] { 48, 55, 48, 55, 48, 55, 48, 55, 43, 50, 43, 50, 43, 50, 43, 50,
                45, 52, 45, 52, 41, 48, 41, 48, 43, 50, 43, 50, 48, 55, 48, 55,
                41, 48, 41, 48, 43, 50, 43, 50, 48, 55, 48, 55, 43, 50, 43, 50 });

    // Every sound of the game, each made when asked.
    private static readonly Func<AudioClip>[] Makers =
    [
        () => Tone("jump", 0.12f, 520f, 880f, 0.3f),
        () => Tone("dash", 0.18f, 300f, 120f, 0.35f, noise: 0.6f),
        () => Tone("collect", 0.16f, 880f, 1320f, 0.3f),
        () => Tone("hit", 0.2f, 220f, 90f, 0.4f, noise: 0.3f),
        () => Tone("click", 0.05f, 1200f, 900f, 0.25f),
        () => Tone("goal", 0.5f, 523f, 1046f, 0.3f),
        () => Tone("beep", 0.15f, 880f, 880f, 0.3f),
        () => Tone("beep_go", 0.4f, 1320f, 1320f, 0.3f),
        () => Tone("kick", 0.12f, 180f, 70f, 0.4f, noise: 0.2f),
        () => Tone("shot", 0.14f, 660f, 220f, 0.3f, noise: 0.15f),
        () => Tone("pop", 0.08f, 900f, 500f, 0.25f, noise: 0.4f),
        () => Tone("thud", 0.16f, 140f, 60f, 0.45f, noise: 0.3f),
        () => Tone("tap", 0.05f, 700f, 760f, 0.2f),
        () => Tone("bump", 0.18f, 260f, 110f, 0.45f, noise: 0.5f),
        () => Tone("locked", 0.22f, 170f, 150f, 0.35f, noise: 0.1f),
        () => Tone("stomp", 0.12f, 420f, 160f, 0.4f, noise: 0.25f),
        () => Tone("enemy_down", 0.3f, 600f, 80f, 0.35f, noise: 0.45f),
        () => Tone("spit", 0.1f, 300f, 700f, 0.25f, noise: 0.35f),
        () => Tone("buzz", 0.16f, 180f, 240f, 0.22f, noise: 0.1f),
        () => Notes("finish", 0.08f, 0.3f, 76, 79, 84),
        () => Tone("band_stretch", 0.28f, 180f, 420f, 0.22f, noise: 0.35f),
        () => Tone("band_snap", 0.14f, 700f, 140f, 0.35f, noise: 0.55f),
        () => Tone("target_hit", 0.22f, 1100f, 520f, 0.32f, noise: 0.15f),
        () => Notes("fanfare", 0.11f, 0.3f, 72, 76, 79, 84, -1, 79, 84, 84, 84),
        () => Song("music_menu", MenuSong),
        () => Song("music_level", LevelSong),
    ];

    /// Renders a song to one loop that joins its end to its start without a click.
    public static AudioClip Song(string name, Tune tune)
    {
        var per = (int)(Rate * 60f / tune.BeatsPerMinute / 2f);
        var steps = Math.Max(tune.Melody.Length, tune.Bass.Length);
        var samples = Silence(per * steps);
        for (var k = 0; k < steps; k++)
        {
            var m = k < tune.Melody.Length ? tune.Melody[k] : -1;
            if (m >= 0) Voice(samples, k * per, per, Hz(m), 0.16f, duty: 0.25f, triangle: false);
            var b = k < tune.Bass.Length ? tune.Bass[k] : -1;
            if (b >= 0) Voice(samples, k * per, per, Hz(b), 0.22f, duty: 0.5f, triangle: true);
            if (k % 2 == 1) Hat(samples, k * per, per / 4, 0.05f, (uint)k);
        }
        return new AudioClip(name, samples, Rate);
    }

    // Silence to add voices into. Its memory comes new from the system, and it is written (cleared) first so that each
    // page is given at once: read first by the voices' +=, a page is mapped to the shared page of zeros and then
    // copied at the first write, and each such copy makes the system stop every processor running the game (the
    // window opening on the main thread among them) to flush the page from its address cache, some 750 times a start.
    private static float[] Silence(int length)
    {
        var samples = new float[length];
        samples.AsSpan().Clear();
        return samples;
    }

    private static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// Adds one note that fades out within its length (so a loop's end is silent).
    private static void Voice(float[] into, int start, int length, float hz, float volume, float duty, bool triangle)
    {
        var phase = 0.0;
        for (var i = 0; i < length && start + i < into.Length; i++)
        {
            phase += hz / Rate;
            var p = (float)(phase - Math.Floor(phase));
            var wave = triangle ? 4f * MathF.Abs(p - 0.5f) - 1f : p < duty ? 1f : -1f;
            var t = i / (float)length;
            var env = MathF.Min(1f, i / 150f) * MathF.Min(1f, (length - i) / 300f) * (1f - 0.6f * t);
            into[start + i] += volume * env * wave;
        }
    }

    private static void Hat(float[] into, int start, int length, float volume, uint seed)
    {
        seed = seed * 2654435761u + 1u;
        for (var i = 0; i < length && start + i < into.Length; i++)
        {
            seed = seed * 1664525u + 1013904223u;
            var white = (seed >> 8) / (float)(1 << 24) * 2f - 1f;
            into[start + i] += volume * white * (1f - i / (float)length);
        }
    }
}
