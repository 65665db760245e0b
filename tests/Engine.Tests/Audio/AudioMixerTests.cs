/*
 * Checks how mixer levels and sound requests reach the runtime's Audio object, which the tests
 * read as the shared record of both. Mixers write named levels into its MixerLevels, while sources
 * add requests to its Requests, which the next driver frame clears. Tests that need a runtime
 * build their own UiFixture, which keeps their levels and requests apart.
 */
using Tarvo.Engine.Audio;
using Tarvo.Engine.Tests.Ui;

namespace Tarvo.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Fact]
    public void Exposed_levels_read_0_db_until_written_and_are_kept_in_the_runtimes_sound_output()
    {
        var f = new UiFixture();
        var mixer = f.Add("Mixer", null, new AudioMixer());

        Assert.True(mixer.TryReadLevel("MusicVolume", out var before));
        Assert.Equal(0f, before);
        Assert.True(mixer.WriteLevel("MusicVolume", -12.5f));

        Assert.Equal(-12.5f, f.Runtime.Audio.MixerLevels["MusicVolume"]);
        // A second mixer reads the value the first one wrote, since the level lives in the runtime
        // and not in the component.
        var other = f.Add("Other", null, new AudioMixer());
        Assert.True(other.TryReadLevel("MusicVolume", out var seen));
        Assert.Equal(-12.5f, seen);
    }

    [Theory]
    [InlineData("Volume", -10f)]
    [InlineData("musicvolume", -10f)]
    [InlineData("EffectsVolume", float.NaN)]
    [InlineData("EffectsVolume", float.NegativeInfinity)]
    public void Unknown_names_and_values_that_are_not_numbers_change_nothing(string parameter, float db)
    {
        var f = new UiFixture();
        var mixer = f.Add("Mixer", null, new AudioMixer());

        Assert.False(mixer.WriteLevel(parameter, db));

        Assert.Empty(f.Runtime.Audio.MixerLevels);
        // EffectsVolume is a known name, so reading it still succeeds with 0 dB after the refused
        // write; the other two names read as false and leave 0 in the out value.
        Assert.Equal(mixer.TryReadLevel(parameter, out var read), parameter == "EffectsVolume");
        Assert.Equal(0f, read);
    }

    [Theory]
    [InlineData("master", "MasterVolume")]
    [InlineData("music", "MusicVolume")]
    [InlineData("effects", "EffectsVolume")]
    [InlineData("ui", "EffectsVolume")]
    public void Each_group_has_its_parameter(string group, string parameter) => Assert.Equal(parameter, AudioMixer.ParameterOf(group));
}

public class LoopingSoundTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Hiding_a_source_stops_its_sound_when_it_loops(bool loop, bool stopped)
    {
        var f = new UiFixture();
        var clip = new AudioClip("song", new float[100]);
        var music = f.Add("Music", null, new AudioSource { clip = clip, loop = loop, group = "music" });
        music.Play();

        music.Object.SetActive(false);

        // A stop request is expected for the looping source alone; hiding the other one must add
        // none for its clip.
        Assert.Equal(stopped, f.Runtime.Audio.Requests.Any(r => r.Action == SoundAction.Stop && r.Clip == clip));
    }

    /// A frame hands the host only its own sounds: what was played in one frame is not played again in the next.
    [Fact]
    public void The_sounds_asked_for_belong_to_the_frame_that_asked()
    {
        var f = new UiFixture();
        var clip = new AudioClip("hit", new float[100]);
        var source = f.Add("Hit", null, new AudioSource { clip = clip, group = "effects" });
        f.Driver.Run(1);
        source.PlayOneShot(clip);
        Assert.Single(f.Runtime.Audio.Requests);

        f.Driver.Run(1);
        Assert.Empty(f.Runtime.Audio.Requests);
        // PlayedCount is a running total: it keeps the 1 after the frame has emptied Requests.
        Assert.Equal(1, f.Runtime.Audio.PlayedCount);
    }
}
