/*
 * Checks the end of a ball battle: which panels appear, the final scores, the five-coin payment
 * and the two ways out. The tests reach the end by shortening the match before play starts, or by
 * calling ElJuegoTermino in mid-play, then read the panels and GameManager's total.
 */
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Friends.BallBattle;

public class BallBattleEndTests
{
    // goals of player 1 and 2, the panels shown at the end
    [Theory]
    [InlineData(2, 1, new[] { 0, 1, 2, 5 })]
    [InlineData(0, 4, new[] { 0, 3, 4, 5 })]
    [InlineData(3, 3, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(0, 0, new[] { 0, 1, 2, 3, 4, 5 })]
    public void The_end_shows_the_outcomes_panels_hides_the_field_and_pays_five_coins_once(int goals1, int goals2, int[] panels)
    {
        var p = new BattlePlay(started: false);
        // Starting from 10 shows that the five coins are added to the total: 15 afterwards, in
        // memory and in the store.
        GameManager.singleton!.AddScore(10);
        p.Manager.minutes = 0;
        p.Manager.seconds = 1;
        p.Manager.point1 = goals1;
        p.Manager.point2 = goals2;
        var end = p.H.RunUntil(() => p.Panel(5), 600);

        // Five seconds of opening countdown, then one for "0 : 01" and one for "0 : 00", make 420
        // frames, give or take two.
        Assert.InRange(end, 5 * 60 + 2 * 60 - 2, 5 * 60 + 2 * 60 + 2);
        Assert.False(p.Field.ActiveSelf);
        // Panels 0 and 5 appear for each result, 1 and 2 when player 1 wins, 3 and 4 when player 2
        // wins. A draw shows all six.
        for (var i = 0; i < 6; i++) Assert.Equal(panels.Contains(i), p.Panel(i));
        Assert.Equal(goals1.ToString(), p.H.Find("FinPartido/Final1").GetComponent<UiText>()!.text);
        Assert.Equal(goals2.ToString(), p.H.Find("FinPartido/Final2").GetComponent<UiText>()!.text);

        // Ten further seconds would reveal a second payment.
        p.H.Run(600);
        Assert.Equal(15, GameManager.singleton.monedas);
        Assert.Equal(15, p.H.Prefs.GetInt("monedas"));
        Assert.DoesNotContain(p.H.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void Ending_the_match_while_the_clock_runs_stops_the_clock_and_pays_once()
    {
        var p = new BattlePlay();
        p.H.Run(60);
        var shown = p.Clock;

        p.Manager.ElJuegoTermino();
        p.H.Run(5 * 60);

        Assert.Equal(shown, p.Clock);
        Assert.Equal(5, GameManager.singleton!.monedas);
        Assert.True(p.Panel(5));
    }

    [Fact]
    public void The_end_buttons_play_again_or_go_back_to_the_friends_menu()
    {
        var p = new BattlePlay(started: false);
        p.Manager.minutes = 0;
        p.Manager.seconds = 0;
        p.H.RunUntil(() => p.Panel(5), 600);
        p.H.RunScript("1 escape\n2\n");
        Assert.Equal("2-3-4-Jugadores", p.H.Runtime.Scenes.ActiveName);

        // The first run has left the battle scene, so the restart needs a new one. The scene's
        // name is the same before and after the restart, hence the look at Contador as well.
        var again = new BattlePlay(started: false);
        again.Manager.minutes = 0;
        again.Manager.seconds = 0;
        again.H.RunUntil(() => again.Panel(5), 600);
        again.H.RunScript("1 space\n2\n");
        Assert.Equal("BatallaDeBolas", again.H.Runtime.Scenes.ActiveName);
        Assert.True(again.H.Find("Contador").ActiveSelf);
    }
}
