using System.Runtime.InteropServices;
using Raylib_cs;
using Tarvo.Engine.Audio;
using Tarvo.Engine.Logging;

namespace Tarvo.Desktop.Window;

/// Plays the frame's sound requests on the sound device. Without a device the game plays silently:
/// every call into the device is guarded, because some of them crash on a device that never opened.
/// Each clip is converted and loaded once; a looping clip plays as a stream, so it loops without a gap.
public sealed unsafe class RaylibAudio : IDisposable
{
    /// The most copies of one clip that play over each other; a further copy restarts the oldest.
    public const int MaxOverlap = 8;

    private readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Stack<Voice> _spare = new();
    private readonly List<int> _ended = new();
    private float _music = -1f, _effects = -1f;
    private bool _disposed;

    /// Opens the sound device, unless <paramref name="enabled"/> is false (then the game is silent from the start).
    public RaylibAudio(Log log, bool enabled = true)
    {
        if (enabled)
        {
            // The sound library talks at length while it probes the devices; that goes to the log, not the terminal.
            Ready = NativeChatter.Capture(log, "sound", () =>
            {
                Raylib.InitAudioDevice();
                return (bool)Raylib.IsAudioDeviceReady();
            });
        }
        if (!Ready) log.Info("no sound device; playing silently");
    }

    /// Whether a sound device is open; false means every request is ignored.
    public bool Ready { get; private set; }

    /// Number of sources with a sound playing now (looping or not).
    public int PlayingSources => _voices.Count;

    /// The loudness last given to a source's sound (0..1), or -1 when the source plays nothing.
    internal float AppliedVolume(int source) => _voices.TryGetValue(source, out var v) ? v.Applied : -1f;

    /// Whether a source's sound is playing.
    public bool IsPlaying(int source) => Ready && _voices.TryGetValue(source, out var v) && v.Playing;

    /// Carries out the frame's requests at the mixer's levels, keeps streams fed and ends finished sounds.
    public void Update(AudioOut audio)
    {
        if (!Ready) return;
        var levels = audio.MixerLevels;
        var requests = audio.Requests;
        for (var i = 0; i < requests.Count; i++)
        {
            var r = requests[i];
            switch (r.Action)
            {
                case SoundAction.Play: Play(r, levels); break;
                case SoundAction.PlayOnce: PlayOnce(r, levels); break;
                case SoundAction.Stop: Stop(r.Source); break;
            }
        }
        var relevel = LevelsChanged(levels);
        foreach (var (source, v) in _voices)
        {
            if (v.Streamed) Raylib.UpdateMusicStream(v.Music);
            if (!v.Playing) _ended.Add(source);
            else if (relevel) SetVolume(v, MixerLevels.Volume(levels, v.Group, v.Volume));
        }
        for (var i = 0; i < _ended.Count; i++) Stop(_ended[i]);
        _ended.Clear();
    }

    private void Play(in SoundRequest r, IReadOnlyDictionary<string, float> levels)
    {
        Stop(r.Source);
        var clip = Load(r.Clip);
        if (clip is null) return;
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Volume = r.Volume;
        v.Group = r.Group;
        v.Streamed = r.Loop;
        if (r.Loop)
        {
            fixed (byte* type = ".wav\0"u8)
                v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, clip.Wav, clip.WavLength);
            if (!Raylib.IsMusicValid(v.Music))
            {
                _spare.Push(v);
                return;
            }
            v.Music.Looping = true;
        }
        else v.Sound = Raylib.LoadSoundAlias(clip.Base);
        _voices[r.Source] = v;
        SetVolume(v, MixerLevels.Volume(levels, r.Group, r.Volume));
        if (v.Streamed) Raylib.PlayMusicStream(v.Music);
        else Raylib.PlaySound(v.Sound);
    }

    private void PlayOnce(in SoundRequest r, IReadOnlyDictionary<string, float> levels)
    {
        var clip = Load(r.Clip);
        if (clip is null) return;
        var copy = clip.FreeCopy();
        Raylib.SetSoundVolume(copy, MixerLevels.Volume(levels, r.Group, r.Volume));
        Raylib.PlaySound(copy);
    }

    private void Stop(int source)
    {
        if (!_voices.Remove(source, out var v)) return;
        if (v.Streamed)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        v.Music = default;
        v.Sound = default;
        _spare.Push(v);
    }

    private static void SetVolume(Voice v, float volume)
    {
        v.Applied = volume;
        if (v.Streamed) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    private bool LevelsChanged(IReadOnlyDictionary<string, float> levels)
    {
        var music = MixerLevels.GroupGain(levels, "music");
        var effects = MixerLevels.GroupGain(levels, "effects");
        if (music == _music && effects == _effects) return false;
        (_music, _effects) = (music, effects);
        return true;
    }

    private ClipSound? Load(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var loaded)) return loaded.Valid ? loaded : null;
        loaded = new ClipSound();
        _clips[clip] = loaded;
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return null;
        var pcm = Pcm.ToInt16(clip.Samples);
        fixed (short* p = pcm)
        {
            // The device copies (and converts) the samples, so the buffer can go afterwards.
            loaded.Base = Raylib.LoadSoundFromWave(new Wave
            {
                SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p,
            });
        }
        if (!Raylib.IsSoundValid(loaded.Base)) return null;
        // Streams read their file while they play, so its bytes live in native memory until the clip is unloaded.
        var wav = Pcm.ToWav(clip.Samples, clip.SampleRate);
        loaded.Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(loaded.Wav, wav.Length));
        loaded.WavLength = wav.Length;
        loaded.Valid = true;
        return loaded;
    }

    /// Stops every sound, frees every clip and closes the device.
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Ready) return;
        foreach (var source in _voices.Keys) _ended.Add(source);
        for (var i = 0; i < _ended.Count; i++) Stop(_ended[i]);
        _ended.Clear();
        foreach (var clip in _clips.Values) clip.Unload();
        _clips.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }

    /// A source's current sound: a copy of a loaded clip, or a stream for a looping one.
    private sealed class Voice
    {
        public bool Streamed;
        public Sound Sound;
        public Music Music;
        public float Volume, Applied;
        public string Group = "";

        public bool Playing => Streamed ? Raylib.IsMusicStreamPlaying(Music) : Raylib.IsSoundPlaying(Sound);
    }

    /// A clip on the device: its samples, the copies that play it once, and its file for streaming.
    private sealed class ClipSound
    {
        private readonly Sound[] _copies = new Sound[MaxOverlap];
        private int _count, _next;

        public bool Valid;
        public Sound Base;
        public byte* Wav;
        public int WavLength;

        /// A copy that is not playing, or the oldest one stopped, for one more play of the clip.
        public Sound FreeCopy()
        {
            for (var i = 0; i < _count; i++)
                if (!Raylib.IsSoundPlaying(_copies[i])) return _copies[i];
            if (_count < MaxOverlap) return _copies[_count++] = Raylib.LoadSoundAlias(Base);
            var oldest = _copies[_next];
            _next = (_next + 1) % MaxOverlap;
            Raylib.StopSound(oldest);
            return oldest;
        }

        public void Unload()
        {
            for (var i = 0; i < _count; i++)
            {
                Raylib.StopSound(_copies[i]);
                Raylib.UnloadSoundAlias(_copies[i]);
            }
            _count = 0;
            if (Valid) Raylib.UnloadSound(Base);
            if (Wav != null) NativeMemory.Free(Wav);
            Wav = null;
            Valid = false;
        }
    }
}
