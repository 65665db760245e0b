using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Game.Tests.Friends;

/// Each mini-game played headless from its countdown to its end panel with the recorded input of
/// tests/Game.Tests/Replays, on a real progress file.
public class MiniGameReplayTests
{
    // scene, the object that shows at the end, the coins the game pays
    [Theory]
    [InlineData("BatallaDeBolas", "BotonesFin", 5)]
    [InlineData("Carrera4", "Victoria", 5)]
    [InlineData("Carrera2", "Victoria", 5)]
    [InlineData("SumoDeRuedas", "FinCombate", 0)]
    public void A_recorded_game_reaches_its_end_panel_and_stores_its_coins(string scene, string endPanel, int coins)
    {
        var dir = Directory.CreateTempSubdirectory("tarvo-replay-");
        try
        {
            var file = Path.Combine(dir.FullName, "progress.json");
            new PreferenceStore(file, new Log()).SetInt("monedas", 7);
            var h = new GameHarness(scene, new PreferenceStore(file, new Log()));
            var end = h.Find(endPanel);

            h.RunScript(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Replays", scene + ".input")));

            Assert.True(end.ActiveInHierarchy, $"{endPanel} shows at the end of the replay");
            Assert.Equal(7 + coins, new PreferenceStore(file, new Log()).GetInt("monedas"));
            Assert.DoesNotContain(h.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
