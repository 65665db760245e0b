/*
 * Plays a recorded match from start to end and checks scores, panels, coins and the way back to
 * the menu. The progress file lies in a temporary directory that is deleted even when an assertion
 * fails. Coins are stored before the harness is built, so the game starts from a known amount.
 */
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Game.Tests.Friends.Slingshot;

/// A whole slingshot match played headless with the recorded pointer input of tests/Game.Tests/Replays/Tirachinas.input
/// (the mouse for player 1, the cursor of pad 2 for player 2), on a real progress file.
public class SlingshotReplayTests
{
    [Fact]
    public void A_recorded_match_scores_for_both_players_reaches_the_final_panel_stores_five_coins_and_returns_to_the_friends_menu()
    {
        var dir = Directory.CreateTempSubdirectory("tarvo-slingshot-");
        try
        {
            var file = Path.Combine(dir.FullName, "progress.json");
            new PreferenceStore(file, new Log()).SetInt("monedas", 12);
            var h = new GameHarness("Tirachinas", new PreferenceStore(file, new Log()));
            var manager = h.Find("PajaroManager").GetComponent<PajaroManager>()!;
            var final = h.Find("PanelFinal");
            var finalShownAt = -1;

            // The callback notes the first frame in which the final panel is active; -1 means it
            // has not been seen yet.
            var frames = h.Driver.Play(Tarvo.Engine.Input.InputScript.Parse(
                File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Replays", "Tirachinas.input")), "Tirachinas.input"),
                () => { if (finalShownAt < 0 && final.ActiveSelf) finalShownAt = h.Driver.Frames; });

            Assert.True(final.ActiveInHierarchy, "the final panel shows at the end of the replay");
            // At 60 frames per second this range is frame 6000 to 7800.
            Assert.InRange(finalShownAt / 60.0, 100, 130);
            Assert.Equal(5, manager.cantidadDeEnemigos);
            Assert.True(manager.point1 >= 5 && manager.point2 >= 5, $"both players hit: {manager.point1} to {manager.point2}");
            Assert.Equal(manager.point1.ToString(), manager.puntajes[1].text);
            Assert.Equal(manager.point2.ToString(), manager.puntajes[3].text);
            // A new store reads the file again, so the 12 + 5 coins must have reached the disk and
            // not just memory.
            Assert.Equal(17, new PreferenceStore(file, new Log()).GetInt("monedas"));
            Assert.DoesNotContain(h.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal));

            h.RunScript("1 escape\n2\n");
            Assert.Equal("2-3-4-Jugadores", h.Runtime.Scenes.ActiveName);
            // The coins must also survive the change of scene in the running game.
            Assert.Equal(17, GameManager.singleton!.monedas);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
