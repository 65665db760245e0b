/*
 * Checks the two-player and four-player races: places, medals, payment, the win panel, the
 * controls and the lane flags. Tests decide the order of arrival by the order in which they call
 * RacePlay.Finish, which sets a racer 0.6 before its wall at speed 3, runs 20 frames and returns
 * the clips heard. The place counter comes from RacePlay.Posicion, which reads the manager that
 * belongs to the scene. Coins are shared through GameManager.singleton, and the stored amount is
 * read from the harness's preferences.
 */
namespace Tarvo.Game.Tests.Friends.Races;

public class RaceTests
{
    [Theory]
    [InlineData("Carrera4", new[] { 3, 1, 4, 2 })]
    [InlineData("Carrera2", new[] { 2, 1 })]
    public void Racers_take_the_places_in_the_order_they_reach_the_finish_and_the_last_place_pays_once_then_shows_the_win_panel(string scene, int[] order)
    {
        var r = new RacePlay(scene);
        GameManager.singleton!.AddScore(20);
        var paidAt = 0.0;
        for (var k = 0; k < order.Length; k++)
        {
            // The balance is still 20 before each arrival, the last included, so no earlier place
            // has paid.
            Assert.Equal(20, GameManager.singleton.monedas);
            var heard = r.Finish(order[k]);
            Assert.Equal((k + 1).ToString(), r.Place(order[k]));
            Assert.True(r.Medal(order[k]));
            Assert.Contains("finish", heard);
            // Overwritten on each pass, so the value left after the loop belongs to the last
            // place.
            paidAt = r.H.Runtime.Clock.Now;
        }
        // The payment comes with the last touch, before the win panel appears.
        Assert.Equal(25, GameManager.singleton.monedas);
        Assert.False(r.WinPanel);
        r.H.RunUntil(() => r.WinPanel, 200);
        // Finish runs 20 frames (about 0.33 s) and the touch falls somewhere within them, so
        // paidAt can be later than the touch. The lower bound is therefore loosened by 0.4 s, the
        // upper one by only about a frame.
        Assert.InRange(r.H.Runtime.Clock.Now - paidAt, 2.5 - 0.4, 2.5 + 0.02);
        Assert.False(r.Racing);
        for (var k = 0; k < order.Length; k++) Assert.Equal((k + 1).ToString(), r.Place(order[k]));
        // About five more seconds show that no second payment follows.
        r.H.Run(300);
        Assert.Equal(25, r.H.Prefs.GetInt("monedas"));
    }

    [Fact]
    public void In_the_four_player_race_a_racer_touching_the_finish_twice_takes_two_places_and_later_touches_keep_writing_four()
    {
        var r = new RacePlay("Carrera4");
        r.Finish(2);
        // Places are counted per touch and not per racer, so racer 2 now holds the second place as
        // well.
        r.Finish(2);
        Assert.Equal("2", r.Place(2));
        Assert.Equal(2, r.Posicion);
        // Racer 1 takes the third place and racer 2 the fourth. The fifth touch below finds the
        // counter at 4, where it stays, and writes "4" for racer 1 too. Racer 3 never touches its
        // wall, so its text stays empty.
        r.Finish(1);
        r.Finish(2);
        Assert.Equal("4", r.Place(2));
        Assert.Equal(4, r.Posicion);
        var heard = r.Finish(1);
        Assert.Equal("4", r.Place(1));
        Assert.Contains("finish", heard);
        Assert.Equal("", r.Place(3));
    }

    [Fact]
    public void In_the_two_player_race_a_third_touch_shows_the_racers_panels_but_keeps_its_place_and_plays_nothing()
    {
        var r = new RacePlay("Carrera2");
        r.Finish(1);
        // Racer 1 uses up both places, so the counter is full before racer 2 arrives.
        r.Finish(1);
        Assert.Equal("2", r.Place(1));
        // Hidden by hand so that Medal(2) can only be true if the third touch shows it again.
        r.H.Find("Resultados/Medalla2").SetActive(false);
        var heard = r.Finish(2);
        Assert.Equal("", r.Place(2));
        Assert.Equal(2, r.Posicion);
        Assert.True(r.Medal(2));
        Assert.DoesNotContain("finish", heard);
    }

    [Theory]
    [InlineData("Carrera4")]
    [InlineData("Carrera2")]
    public void Touching_the_finish_again_after_the_last_place_pays_nothing_more_and_brings_no_second_exit(string scene)
    {
        var r = new RacePlay(scene);
        for (var p = 1; p <= r.Players; p++) r.Finish(p);
        Assert.Equal(5, GameManager.singleton!.monedas);
        // These two touches fall while the exit of about 2.5 s is still pending.
        r.Finish(1);
        r.Finish(r.Players);
        r.H.RunUntil(() => r.WinPanel, 200);
        // The end state is undone by hand: with the panel hidden and the race active again, a
        // second exit would be visible.
        r.H.Find("Victoria").SetActive(false);
        r.H.Find("Juego").SetActive(true);
        r.Finish(1);
        // Two hundred frames are about 3.3 s, longer than the exit delay.
        r.H.Run(200);
        Assert.False(r.WinPanel, "no second exit comes");
        Assert.Equal(5, GameManager.singleton.monedas);
        Assert.Equal(5, r.H.Prefs.GetInt("monedas"));
    }

    [Fact]
    public void The_manager_s_own_payment_pays_five_coins_each_time_and_does_nothing_else()
    {
        var r = new RacePlay("Carrera4");
        var m = r.H.Find("Manager").GetComponent<CarreraImpManager>()!;
        // Called directly, without any arrival: two calls give ten coins, so the method itself
        // does not limit how often it pays, and posicion stays at 0.
        m.ElJuegoTermino();
        m.ElJuegoTermino();
        Assert.Equal(10, GameManager.singleton!.monedas);
        Assert.Equal(0, m.posicion);
        // Five seconds are twice the usual exit delay, so an exit started by these calls would
        // have shown.
        r.H.Run(300);
        Assert.False(r.WinPanel);
        Assert.True(r.Racing);
    }

    // control, racer
    [Theory]
    [InlineData("Carrera4", "q", 1)]
    [InlineData("Carrera4", "p", 2)]
    [InlineData("Carrera4", "z", 3)]
    [InlineData("Carrera4", "m", 4)]
    [InlineData("Carrera4", "pad2:south", 3)]
    [InlineData("Carrera2", "q", 1)]
    [InlineData("Carrera2", "pad1:south", 2)]
    public void A_tap_is_one_push_holding_adds_nothing_and_the_racer_runs_until_its_control_is_let_go(string scene, string control, int racer)
    {
        var r = new RacePlay(scene);
        var body = r.Body(racer);
        var art = r.H.Find($"Juego/Corredor{racer}/Arte").GetComponent<Animator>()!;
        // One held frame is one tap and gives a speed of about 0.4.
        r.H.RunScript($"1 {control}\n");
        var afterTap = body.Velocity.X;
        Assert.Equal(0.4f, afterTap, 0.02f);
        // The control stays held with no released frame in between, so this counts as the same
        // press.
        r.H.RunScript($"30 {control}\n");
        Assert.True(art.GetBool("Run"));
        Assert.True(body.Velocity.X < afterTap, "holding gives no more pushes; the racer slows");
        // A single frame without the control is enough to end the run animation.
        r.H.Run(1);
        Assert.False(art.GetBool("Run"));
        for (var p = 1; p <= r.Players; p++)
            if (p != racer) Assert.Equal(0f, r.Body(p).Velocity.X);

        // The released frame after each press makes the next one a new tap. Three pushes of about
        // 0.4 add up to 1.2, which leaves some room for slowing down above the 1.0 asked for.
        r.H.RunScript($"1 {control}\n1\n1 {control}\n1\n1 {control}\n1\n");
        Assert.True(body.Velocity.X > 1.0f, "three more taps, three more pushes");
    }

    [Fact]
    public void Running_into_the_last_stretch_waves_the_lanes_flag_and_a_solid_object_of_that_tag_is_no_finish()
    {
        var r = new RacePlay("Carrera4");
        var flag = r.H.Find("Juego/Bandera3").GetComponent<Animator>()!;
        Assert.Equal("Idle", flag.StateName);
        var stretch = r.H.Find("Juego/Tramo3").Position;
        // The racer starts 1.2 before the stretch at speed 3, so 40 frames, about 2 units of
        // travel, bring it in.
        r.Racer(3).Position = new Vector3(stretch.X - 1.2f, r.Racer(3).Position.Y, 0f);
        r.Body(3).Velocity = new Vector2(3f, 0f);
        r.H.RunUntil(() => flag.StateName == "Start", 40);
        Assert.Equal("Idle", r.H.Find("Juego/Bandera1").GetComponent<Animator>()!.StateName);

        var wall = r.H.Find("Juego/Llegada1");
        // The wall stays solid and racer 1 is still sent into it, but with this tag the touch
        // gives no place and leaves the counter at 0.
        wall.Tag = "ParedIzquierda";
        r.Finish(1);
        Assert.Equal("", r.Place(1));
        Assert.Equal(0, r.Posicion);
    }
}
