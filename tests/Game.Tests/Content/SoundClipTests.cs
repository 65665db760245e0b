/*
 * Checks the synthesised clips from two sides: as GameSounds makes them, and as the audio sources
 * of the shipped scenes hold them. Scenes hands each name in the build list to the theory, and
 * ClipsOf loads that scene and gathers its clips for measuring.
 */
using Tarvo.Engine.Audio;

namespace Tarvo.Game.Tests.Content;

/// The synthesised sounds that the shipped scenes play: each lasts, is heard and stays inside full scale.
public class SoundClipTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in GameHarness.Content.BuildList) data.Add(name);
        return data;
    }

    /// The clips on every sound source of a scene, hidden objects included.
    private static List<AudioClip> ClipsOf(string scene)
    {
        // Starts the scene in a harness of its own; a clip shared by several sources is listed
        // once.
        var h = new GameHarness(scene);
        var clips = new List<AudioClip>();
        foreach (var o in h.Scene.AllObjects())
            foreach (var c in o.Components)
                if (c is AudioSource { clip: { } clip } && !clips.Contains(clip)) clips.Add(clip);
        return clips;
    }

    [Fact]
    public async Task The_sounds_made_side_by_side_at_start_up_are_those_made_one_after_another_in_the_same_order()
    {
        var one = GameSounds.Make().ToList();
        var side = await GameSounds.MakeInParallel();

        // Comparing the names first also settles count and order, so the loop below can index both
        // lists by i.
        Assert.Equal(one.Select(c => c.Name), side.Select(c => c.Name));
        for (var i = 0; i < one.Count; i++) Assert.Equal(one[i].Samples, side[i].Samples);
    }

    [Fact]
    public void The_shipped_scenes_play_sounds_at_all()
    {
        // Guards the theory below, which would pass without measuring anything if the scenes held
        // no clips.
        var all = GameHarness.Content.BuildList.SelectMany(ClipsOf).Distinct().ToList();
        Assert.True(all.Count >= 5, $"only {all.Count} sounds are used");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_sound_a_scene_plays_lasts_is_heard_and_never_clips(string scene)
    {
        foreach (var sound in ClipsOf(scene))
        {
            var clip = $"{scene}: '{sound.Name}'";
            Assert.True(sound.Length >= 0.03f, $"{clip}: {sound.Length} s is too short to hear");
            var peak = 0f;
            var energy = 0.0;
            foreach (var s in sound.Samples)
            {
                // Checked before the sums, since a NaN would spread into them and blur the cause
                // of the failure.
                Assert.True(float.IsFinite(s), $"{clip}: a sample is not a number");
                peak = MathF.Max(peak, MathF.Abs(s));
                energy += s * s;
            }
            Assert.True(peak <= 1f, $"{clip}: peak {peak} goes past full scale and clips");
            Assert.True(peak >= 0.05f, $"{clip}: peak {peak} is too quiet to hear");
            // The root mean square catches a clip that is one click in silence: a single 0.5 among
            // 10000 zeros passes the peak check but gives 0.005 here.
            Assert.True(Math.Sqrt(energy / sound.Samples.Length) >= 0.01, $"{clip}: almost silent");
        }
    }
}
