/*
 * Checks what the manager does when a round or the match ends and when a new bird comes up. The
 * tests avoid playing full rounds: they shorten the first target's path before play starts, or set
 * the manager's counters directly and let one round finish or call one check. Times are taken from
 * p.Now at the frame in which the round counter changes.
 */
namespace Tarvo.Game.Tests.Friends.Slingshot;

/// Rounds, the end of the match and the markers of the waiting birds.
public class SlingshotRoundTests
{
    /// The first target waits once at its first point and ends its round 2 s into play.
    private static void ShortFirstRound(GameHarness h)
    {
        var target = h.Find("Juego/Objetivos/Objetivo1").GetComponent<PajaroEnemigo>()!;
        // With a single point the first stop is also the last, so the round ends after one wait
        // there.
        target.moveSpots = new[] { target.moveSpots[0] };
    }

    [Fact]
    public void The_first_round_ends_with_the_round_text_at_2_and_the_round_panel_hidden_for_half_a_second()
    {
        var p = new SlingshotPlay(ShortFirstRound);
        var panel = p.Manager.paneles[0];
        Assert.Equal("Ronda 1", p.Manager.puntajes[4].text);
        Assert.True(panel.ActiveSelf);

        p.H.RunUntil(() => p.Manager.cantidadDeEnemigos == 1, 200);
        var ended = p.Now;
        Assert.Equal("Ronda 2", p.Manager.puntajes[4].text);
        Assert.False(panel.ActiveSelf);
        p.H.RunUntil(() => panel.ActiveSelf, 60);
        Assert.InRange(p.Now - ended, 0.5 - 0.02, 0.5 + 0.02);
    }

    // hits of player 1 and 2, the panels shown at the end
    [Theory]
    [InlineData(7, 5, new[] { 1, 2, 5 })]
    [InlineData(5, 7, new[] { 3, 4, 5 })]
    [InlineData(6, 6, new[] { 1, 2, 3, 4, 5 })]
    public void The_fifth_round_ends_the_match_with_the_outcomes_panels_five_coins_once_and_the_final_panel_3_s_later(
        int hits1, int hits2, int[] shown)
    {
        var p = new SlingshotPlay(h =>
        {
            ShortFirstRound(h);
            GameManager.singleton!.AddScore(20);
        });
        // Four rounds count as played, so the shortened first target's round becomes the fifth and
        // ends the match.
        var m = p.Manager;
        (m.point1, m.point2, m.cantidadDeEnemigos) = (hits1, hits2, 4);

        p.H.RunUntil(() => m.cantidadDeEnemigos == 5, 200);
        var ended = p.Now;
        // Gives the indexes of the active panels in rising order; 6, the final panel, must not be
        // among them yet.
        Assert.Equal(shown, Enumerable.Range(0, 7).Where(i => m.paneles[i].ActiveSelf));
        Assert.Equal(25, GameManager.singleton!.monedas);
        // The text shows the finished rounds plus one, even though no sixth round follows.
        Assert.Equal("Ronda 6", m.puntajes[4].text);

        p.H.RunUntil(() => m.paneles[6].ActiveSelf, 400);
        Assert.InRange(p.Now - ended, 3 - 0.02, 3 + 0.02);
        Assert.False(m.activarJuego.ActiveSelf, "the field goes when the final panel comes");
        // Ten more seconds would reveal a round panel coming back or the five coins being paid
        // again: 20 + 5 must stay 25.
        p.Step(600);
        Assert.False(m.paneles[0].ActiveSelf, "no round panel after the fifth round");
        Assert.Equal(25, GameManager.singleton.monedas);
        Assert.Equal(25, p.H.Prefs.GetInt("monedas"));
        Assert.DoesNotContain(p.H.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    // launcher, the launcher's counter, the marker hidden (-1: none)
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(2, 2, 1)]
    [InlineData(3, 3, 2)]
    [InlineData(4, 1, 0)]
    [InlineData(1, 4, -1)]
    [InlineData(2, 0, -1)]
    [InlineData(3, -1, -1)]
    [InlineData(4, 3, 2)]
    public void A_check_hides_the_marker_of_the_bird_that_came_up_and_from_the_fifth_bird_on_nothing(int launcher, int count, int hidden)
    {
        // A count of 1 to 3 hides the marker at count - 1, so 2 hides index 1; counts of 0, -1 and
        // 4 hide nothing.
        var p = new SlingshotPlay();
        var m = p.Manager;
        switch (launcher)
        {
            case 1: m.compañeros = count; m.ComprobarAcompañantes1(); break;
            case 2: m.compañeros2 = count; m.ComprobarAcompañantes2(); break;
            case 3: m.compañeros3 = count; m.ComprobarAcompañantes3(); break;
            default: m.compañeros4 = count; m.ComprobarAcompañantes4(); break;
        }

        // Goes through all four launchers, so a check that touched another launcher's markers
        // would fail too.
        for (var l = 1; l <= 4; l++)
        {
            var markers = SlingshotBirdTests.Markers(m, l);
            Assert.Equal(3, markers.Length);
            for (var i = 0; i < 3; i++)
                Assert.Equal(!(l == launcher && i == hidden), markers[i].ActiveSelf);
        }
    }
}
