/*
 * Sound requests made by audio sources in a game runtime are driven through RaylibAudio, and the
 * tests check what it reports as playing and how loud. A request lives in the runtime's list for
 * one frame, so the helper that runs a frame clears the list, lets the test ask, then hands the
 * list to the device, and source ids must be read before the next frame. Tests that need a working
 * device first point the sound library at a null one through a process-wide setting. The "window"
 * collection keeps xUnit from running these tests in parallel with other classes in that
 * collection.
 */
using System.Runtime.InteropServices;
using Tarvo.Desktop.Window;
using Tarvo.Engine.Audio;
using Tarvo.Engine.Core;
using Tarvo.Engine.Runtime;
using static Tarvo.Desktop.Tests.Fixtures;

namespace Tarvo.Desktop.Tests;

/// Sound requests reach the sound device, or are ignored safely when there is none.
[Collection("window")]
public sealed partial class AudioTests
{
    private static AudioClip Tone(string name, float seconds)
    {
        // The length is counted at 44100 samples per second, so 0.05 seconds gives 2205 samples.
        var samples = new float[(int)(44100 * seconds)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 0.06f);
        return new AudioClip(name, samples);
    }

    /// A speaker in a runtime, and the id its requests carry.
    private static (GameRuntime Runtime, AudioSource Source) Speaker(List<string>? log = null)
    {
        var runtime = Runtime(log);
        var source = runtime.Lifecycle.CreateObject("speaker").AddComponent<AudioSource>();
        return (runtime, source);
    }

    /// Starts a new frame (which clears the last frame's requests), lets the game ask for sounds, and plays them.
    private static void Frame(GameRuntime runtime, RaylibAudio audio, Action? ask = null)
    {
        // The order matters: a request made before this call would be cleared before the update
        // could read it.
        OneFrame(runtime);
        ask?.Invoke();
        audio.Update(runtime.Audio);
    }

    /// One frame with no input, drawing as a window does.
    private static void OneFrame(GameRuntime runtime) => new HeadlessDriver(runtime, drawing: true).Run();

    /// <summary>
    /// Reads the newest request of the current frame, so call it after a frame that asked for
    /// something and before the next one; an empty list makes the index throw.
    /// </summary>
    private static int LastSource(GameRuntime runtime) => runtime.Audio.Requests[^1].Source;

    private static RaylibAudio OpenDevice(GameRuntime runtime)
    {
        // The null device has to be configured before the constructor opens one.
        NullSoundDevice.Use();
        var audio = new RaylibAudio(runtime.Log);
        Assert.True(audio.Ready, "no sound device, even with the null device configured");
        return audio;
    }

    [Fact]
    public void WithoutASoundDeviceTheGameSaysSoOnceAndPlaysSilently()
    {
        var log = new List<string>();
        var (runtime, source) = Speaker(log);
        using var audio = new RaylibAudio(runtime.Log, enabled: false);
        source.clip = Tone("jump", 0.1f);

        Frame(runtime, audio, () =>
        {
            source.Play();
            source.PlayOneShot(Tone("coin", 0.1f));
        });
        // The id is taken now because the next frame clears the requests.
        var id = runtime.Audio.Requests[0].Source;
        Frame(runtime, audio, source.Stop);

        Assert.False(audio.Ready);
        Assert.False(audio.IsPlaying(id));
        Assert.Equal(0, audio.PlayingSources);
        // Comparing the whole log proves that play, one-shot and stop over two frames add nothing
        // after the single message.
        Assert.Equal(new[] { "Info: no sound device; playing silently" }, log);
    }

    /// <summary>
    /// The loop and the plain sound run side by side, so the plain one ending shows that time
    /// passes on the null device, and the loop outliving its 0.1 seconds shows it really repeats.
    /// </summary>
    [Fact]
    public void ALoopingSoundPlaysOnUntilStoppedAndAPlainOneEndsByItself()
    {
        var (runtime, music) = Speaker();
        using var audio = OpenDevice(runtime);
        music.clip = Tone("theme", 0.1f);
        music.loop = true;
        music.group = "music";
        var jingle = runtime.Lifecycle.CreateObject("jingle").AddComponent<AudioSource>();
        jingle.clip = Tone("jingle", 0.05f);

        Frame(runtime, audio, music.Play);
        var loopId = LastSource(runtime);
        Frame(runtime, audio, jingle.Play);
        var plainId = LastSource(runtime);
        Assert.True(audio.IsPlaying(loopId));

        var ended = false;
        // Polls up to 100 times with at least 10 ms between checks, and leaves as soon as the
        // sound has ended, so a slow machine gets about a second for a 50 ms clip.
        for (var i = 0; i < 100 && !ended; i++)
        {
            Thread.Sleep(10);
            Frame(runtime, audio);
            ended = !audio.IsPlaying(plainId);
        }
        Assert.True(ended, "a 50 ms sound was still playing after a second");
        Assert.True(audio.IsPlaying(loopId), "the looping sound stopped at its end");
        Assert.Equal(1, audio.PlayingSources);

        Frame(runtime, audio, music.Stop);
        Assert.False(audio.IsPlaying(loopId));
        Assert.Equal(0, audio.PlayingSources);
    }

    [Fact]
    public void PlayingASourceAgainReplacesItsSoundAndOneShotsDoNotTakeItsPlace()
    {
        var (runtime, source) = Speaker();
        using var audio = OpenDevice(runtime);
        source.clip = Tone("engine", 0.2f);
        source.loop = true;
        var coin = Tone("coin", 0.05f);

        Frame(runtime, audio, source.Play);
        var id = LastSource(runtime);
        Frame(runtime, audio, () =>
        {
            source.Play();
            source.Play();
            // Asks for three times the overlap limit in one frame, so the limit is certainly
            // passed while the looping sound must survive.
            for (var i = 0; i < 3 * RaylibAudio.MaxOverlap; i++) source.PlayOneShot(coin);
        });

        Assert.True(audio.IsPlaying(id));
        // Three plays of one source count as one playing source, and the one-shots add nothing to
        // the count.
        Assert.Equal(1, audio.PlayingSources);
    }

    [Fact]
    public void MixerLevelsSetTheLoudnessAndFollowTheSlidersWhilePlaying()
    {
        var (runtime, music) = Speaker();
        using var audio = OpenDevice(runtime);
        music.clip = Tone("theme", 0.2f);
        music.loop = true;
        music.group = "music";
        music.volume = 0.8f;
        var levels = runtime.Audio.MixerLevels;
        // Levels are in decibels: -6.0206 is a factor of 10^(-6.0206/20) = 0.5, so a source volume
        // of 0.8 becomes 0.4. The effects level is at silence to show that a source in the music
        // group does not follow it.
        levels["MusicVolume"] = -6.0206f;
        levels["EffectsVolume"] = -80f;

        Frame(runtime, audio, music.Play);
        var id = LastSource(runtime);
        Assert.Equal(0.4f, audio.AppliedVolume(id), 0.001f);

        // The master level multiplies on top: 0.8 * 0.5 * 0.5 = 0.2, applied to the sound already
        // playing without a new play request.
        levels["MasterVolume"] = -6.0206f;
        Frame(runtime, audio);
        Assert.Equal(0.2f, audio.AppliedVolume(id), 0.001f);

        levels["MusicVolume"] = -80f;
        Frame(runtime, audio);
        // The bottom level must give exactly 0, not the tiny factor 0.0001 that the decibel
        // formula yields for -80, and the muted sound keeps playing.
        Assert.Equal(0f, audio.AppliedVolume(id));
        Assert.True(audio.IsPlaying(id));
    }

    [Fact]
    public void AWindowWithSoundClosesAndOpensAgain()
    {
        NullSoundDevice.Use();
        // The host is disposed at the end of each round, so the second round opens a window and
        // sound device after the first were closed.
        for (var round = 0; round < 2; round++)
        {
            var (runtime, source) = Speaker();
            source.clip = Tone("step", 0.2f);
            source.loop = true;
            Assert.True(RaylibHost.DisplayAvailable(out var reason), reason);
            FakeDevices.KeepServerUp();
            using var host = new RaylibHost(runtime, new HostOptions(Hidden: true, Uncapped: true));
            Assert.True(host.Audio.Ready);
            // The frame runs before the play request because starting a frame clears the requests
            // that PlaySounds is about to read.
            OneFrame(runtime);
            source.Play();
            host.PlaySounds();
            host.Draw();
            Assert.Equal(1, host.Audio.PlayingSources);
        }
    }

    /// Points the sound library at a silent device that needs no sound card, once for the whole test run.
    private static partial class NullSoundDevice
    {
        /// <summary>
        /// Static because the environment variable it guards belongs to the whole process, not to
        /// one test.
        /// </summary>
        private static bool _done;

        public static void Use()
        {
            if (_done) return;
            _done = true;
            var home = Path.Combine(Path.GetTempPath(), "tarvo-null-sound");
            Directory.CreateDirectory(home);
            // ALSA reads this file from the home folder; it makes the default output a null device
            // that discards what is played.
            File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
            // The sound library reads HOME from the process environment, which the runtime's own copy does not change.
            Assert.Equal(0, setenv("HOME", home, 1));
        }

        /// <summary>
        /// Changes the C library's own environment; a last argument of 1 replaces an existing
        /// value, and 0 is returned on success.
        /// </summary>
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int setenv(string name, string value, int overwrite);
    }
}
