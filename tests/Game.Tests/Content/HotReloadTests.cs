/*
 * Plays a shipped scene headless on a scratch content folder, changes a file there in mid-play and
 * checks what the content watch does with it. A good save swaps in a new scene, while a save that
 * cannot be parsed or validated leaves the old one running and lists its problem. Each test builds
 * a Watched, changes its Copy and calls PlayWatching, which polls the watch and steps the game in
 * turn. Scenes are compared by identity, because a reload shows as a different ActiveScene object.
 */
using Tarvo.Engine.Content;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Content;

public class HotReloadTests
{
    /// <summary>
    /// Quoted on both sides because ContentCopy.Edit wants exactly one match in the file.
    /// </summary>
    private const string Title = "\"text\": \"Personajes\"";

    /// The game running headless on a scratch copy of its content, with a watch on that copy.
    private sealed class Watched : IDisposable
    {
        public Watched(string scene)
        {
            // Copy and Log have initializers, which run before this body, so the folder is already
            // filled when the content is loaded from it.
            Runtime = TarvoGame.CreateRuntime(TarvoGame.LoadContent(Copy.Root), PreferenceStore.InMemory(Log), Log);
            Driver = new HeadlessDriver(Runtime);
            Assert.True(Runtime.Scenes.LoadNow(scene));
            // With both waits at zero the result hangs on the number of polls and not on the
            // clock, so a few frames are enough.
            Watch = new ContentWatch(Runtime, root => TarvoGame.LoadContent(root)) { Interval = TimeSpan.Zero, Settle = TimeSpan.Zero };
        }

        public ContentCopy Copy { get; } = new();
        public Log Log { get; } = new();
        public GameRuntime Runtime { get; }
        public HeadlessDriver Driver { get; }
        public ContentWatch Watch { get; }

        /// <summary>
        /// Looks in the scene active at the time of the call, so after a reload a test must call it
        /// again to get the new scene's object.
        /// </summary>
        public SceneObject Find(string path) => Runtime.ActiveScene!.Find(path) ?? throw new Xunit.Sdk.XunitException($"no '{path}'");

        /// Plays frames, looking at the folder between them as the window does, until the watch has looked twice
        /// (a change is seen, then read once it held still); true when the scene was reloaded.
        public bool PlayWatching(int frames = 4)
        {
            var reloaded = false;
            for (var i = 0; i < frames; i++)
            {
                // The |= operator calls Poll even when reloaded is already true, so the loop goes
                // on polling through its last frame and a second reload would show in
                // Watch.Reloads.
                reloaded |= Watch.Poll();
                Driver.Run(1);
            }
            return reloaded;
        }

        public void Dispose() => Copy.Dispose();
    }

    [Fact]
    public void A_scene_file_saved_while_playing_is_played_at_once_with_the_player_where_it_stood()
    {
        using var w = new Watched("Personajes");
        w.Driver.Run(40, "d");
        var stood = w.Find("Player").Position;
        // Without a real walk, a reload that put the player back at its start could still pass the
        // range check below.
        Assert.True(stood.X > 0.6f, $"the player did not walk ({stood.X})");
        var before = w.Runtime.ActiveScene;

        w.Copy.Edit("scenes/Personajes.json", Title, "\"text\": \"Elige tu personaje\"");
        Assert.True(w.PlayWatching());

        Assert.NotSame(before, w.Runtime.ActiveScene);
        Assert.Equal("Personajes", w.Runtime.Scenes.ActiveName);
        Assert.Equal("Elige tu personaje", w.Find("Canvas/Titulo").GetComponent<UiText>()!.text);
        var now = w.Find("Player").Position;
        Assert.InRange(now.X, stood.X - 0.05f, stood.X + 0.05f);
        Assert.Empty(w.Runtime.Scenes.Problems);
        // One save counts as one reload although four frames were polled; four more polls then
        // find nothing new.
        Assert.Equal(1, w.Watch.Reloads);
        Assert.False(w.PlayWatching(), "an unchanged folder reloaded again");
    }

    [Fact]
    public void A_broken_save_shows_its_problem_and_keeps_the_last_good_scene_until_it_is_mended()
    {
        using var w = new Watched("Personajes");
        w.Driver.Run(5);
        var playing = w.Runtime.ActiveScene;

        // Drops the closing quote, so the string runs on and the file no longer parses.
        w.Copy.Edit("scenes/Personajes.json", Title, "\"text\": \"Personajes");
        Assert.False(w.PlayWatching());

        Assert.Same(playing, w.Runtime.ActiveScene);
        Assert.StartsWith("scenes/Personajes.json: not valid JSON", w.Runtime.Scenes.Problems[0]);
        w.Driver.Run(30, "d");
        Assert.True(w.Find("Player").Position.X > 0.6f, "the last good scene stopped playing");

        // The broken text is matched with the comma that follows it, and the replacement gives the
        // file back its first wording.
        w.Copy.Edit("scenes/Personajes.json", "\"text\": \"Personajes,", Title + ",");
        Assert.True(w.PlayWatching());
        Assert.Empty(w.Runtime.Scenes.Problems);
        Assert.Equal("Personajes", w.Find("Canvas/Titulo").GetComponent<UiText>()!.text);
    }

    [Fact]
    public void A_save_that_leaves_a_required_reference_unset_keeps_the_last_good_scene_and_its_content()
    {
        using var w = new Watched("Personajes");
        w.Driver.Run(5);
        var playing = w.Runtime.ActiveScene;
        var content = w.Runtime.Content();

        // The JSON stays valid and only the animator entry goes, so it is the check of required
        // references that refuses this save, not the parser.
        w.Copy.Edit("templates/Player.json", "\"spriteRenderer\": \"Art\", \"animator\": \"Art\",", "\"spriteRenderer\": \"Art\",");
        Assert.False(w.PlayWatching());

        Assert.Same(playing, w.Runtime.ActiveScene);
        // The refused content must not replace the running one either, or a later scene load would
        // draw on the broken template.
        Assert.Same(content, w.Runtime.Content());
        Assert.Contains(w.Runtime.Scenes.Problems, p => p.Contains("component 'PlayerMove', field 'animator'"));
        // Asserts nothing more: the kept scene only has to play on without throwing.
        w.Driver.Run(10);
    }

    // Every kind of content file the game reads: a change to any of them plays again.
    [Theory]
    [InlineData("scenes/Personajes.json")]
    [InlineData("templates/Player.json")]
    [InlineData("animations/player.json")]
    [InlineData("art/rana.png")]
    [InlineData("maps/terrain.tsj")]
    public void A_change_to_any_content_file_reloads_the_scene(string file)
    {
        using var w = new Watched("Personajes");
        w.Driver.Run(2);
        // Shows that the watch's first looks do not count as a change, so the reload below comes
        // from the touched file.
        Assert.False(w.PlayWatching(), "nothing changed yet");

        // Moves only the write time and leaves the bytes alone; a minute ahead keeps it apart from
        // the time the copy was made.
        File.SetLastWriteTimeUtc(Path.Combine(w.Copy.Root, file), DateTime.UtcNow.AddMinutes(1));

        Assert.True(w.PlayWatching(), $"a change to {file} was not played");
    }
}
