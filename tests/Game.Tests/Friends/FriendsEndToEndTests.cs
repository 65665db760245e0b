/*
 * Plays one long session by key presses: the friends menu, a full match of Pong, and back to the
 * menu, with progress kept in a real file. The file is opened through separate PreferenceStore
 * objects, so the checks see what was written to disk and not what the running game holds in
 * memory.
 */
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Friends;

public class FriendsEndToEndTests
{
    [Fact]
    public void From_the_friends_menu_a_keyboard_match_of_pong_to_eight_pays_five_coins_into_the_progress_file()
    {
        var dir = Directory.CreateTempSubdirectory("tarvo-pong-");
        try
        {
            var file = Path.Combine(dir.FullName, "progress.json");
            // Three coins are saved before the game starts, so the five for the match must bring
            // the total to 8. The winning score is also 8, but is a separate number.
            new PreferenceStore(file, new Log()).SetInt("monedas", 3);
            var h = new GameHarness("2-3-4-Jugadores", new PreferenceStore(file, new Log()), Ads.Instant());

            // The Pong control, by its key; then player 2 sends the left paddle up once and leaves it there:
            // every serve after a goal goes left, so player 1 scores each time.
            h.RunScript("2\n1 1\n2\n");
            Assert.Equal("Pong", h.Runtime.Scenes.ActiveName);
            h.RunScript("330\n1 up\n");
            var manager = h.Find("PongManager").GetComponent<PongManager>()!;
            // The limit of 3600 frames allows the match one minute.
            h.RunUntil(() => manager.point1 == 8, 60 * 60);

            Assert.Equal(0, manager.point2);
            Assert.False(h.Find("Juego").ActiveSelf);
            Assert.True(h.Find("GanaJugador1").ActiveSelf);
            Assert.Equal("8", h.Find("FinPartido/Final1").GetComponent<UiText>()!.text);
            Assert.Equal(8, new PreferenceStore(file, new Log()).GetInt("monedas"));

            h.RunScript("180\n1 escape\n2\n");
            Assert.Equal("2-3-4-Jugadores", h.Runtime.Scenes.ActiveName);
            Assert.Equal("8", h.Find("Monedas/Total").GetComponent<UiText>()!.text);
            // The total is read again after the return to the menu, to show that leaving the match
            // does not pay a second time.
            Assert.Equal(8, new PreferenceStore(file, new Log()).GetInt("monedas"));
            Assert.DoesNotContain(h.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
