namespace Tarvo.Game.Tests.Friends.Sumo;

public class WheelSumoTests
{
    // player, what is held, the move expected in half a second (x, y)
    [Theory]
    [InlineData(1, "d", 1.25f, 0f)]
    [InlineData(1, "w", 0f, 1.25f)]
    [InlineData(1, "stick0:-1,0", -1.25f, 0f)]
    [InlineData(1, "touch0:40,650", -1.25f, 0f)]
    [InlineData(2, "k", 0f, -1.25f)]
    [InlineData(2, "left", -1.25f, 0f)]
    [InlineData(2, "stick1:0,-1", 0f, 1.25f)]
    [InlineData(1, "", 0f, 0f)]
    public void A_joystick_drives_its_own_wheel_at_two_and_a_half_units_a_second_and_leaves_the_other_alone(int player, string held, float dx, float dy)
    {
        var s = new SumoPlay();
        s.Place(1, -1.5f, 0f);
        s.Place(2, 1.5f, 0f);
        var other = 3 - player;
        var start = s.Wheel(player).Position;
        var otherStart = s.Wheel(other).Position;

        // A finger goes down on the joystick's centre (player 1's sits at 150, 650) before it pushes.
        var touch = held.StartsWith("touch", StringComparison.Ordinal);
        s.H.RunScript((touch ? "1 touch0:150,650\n" : "") + $"30 {held}\n");

        var moved = s.Wheel(player).Position - start;
        Assert.InRange(moved.X, dx - 0.06f, dx + 0.06f);
        Assert.InRange(moved.Y, dy - 0.06f, dy + 0.06f);
        Assert.Equal(otherStart, s.Wheel(other).Position);
    }

    // where wheel 2 stands against wheel 1 when they meet: beside it or right above / below it
    [Theory]
    [InlineData(0.78f, 0f)]
    [InlineData(0f, 0.78f)]
    [InlineData(0f, -0.78f)]
    public void Meeting_wheels_are_knocked_apart_along_x_by_their_tags_whichever_way_they_meet_and_show_the_bump(float ox, float oy)
    {
        var s = new SumoPlay();
        s.Place(1, 0f, 0f);
        s.Place(2, ox * 1.3f, oy * 1.3f);
        s.Body(2).Velocity = new Vector2(-ox, -oy) * 3f;
        s.H.RunUntil(() => s.Bump(1).ActiveSelf, 30);

        // Wheel 1 touched "RuedaDerecha" and goes toward −x; wheel 2 touched "RuedaIzquierda" and goes toward +x.
        Assert.True(s.Bump(1).ActiveSelf && s.Bump(2).ActiveSelf);
        s.H.Run(1);
        Assert.InRange(s.Body(1).Velocity.X, -5f, -2f);
        Assert.InRange(s.Body(2).Velocity.X, 2f, 5f);
    }

    [Fact]
    public void A_contact_with_anything_else_knocks_nothing_shows_nothing_but_its_end_still_hides_the_bump()
    {
        var s = new SumoPlay();
        s.Wheel(1).Tag = "";
        s.Wheel(2).Tag = "Otro";
        s.Place(1, 0f, -1f);
        s.Place(2, 0f, 0f);

        // Player 2 drives down onto wheel 1 and keeps pushing.
        s.H.Run(30, "k");
        Assert.False(s.Bump(1).ActiveSelf || s.Bump(2).ActiveSelf);
        Assert.InRange(s.Body(1).Velocity.X, -0.05f, 0.05f);
        Assert.InRange(s.Body(2).Velocity.X, -0.05f, 0.05f);
        Assert.True(s.Wheel(1).Position.Y < -1.05f, "the wheels touched");

        // The bump shows (as from an earlier knock) while they touch, and goes when they part.
        s.Bump(1).SetActive(true);
        s.H.Run(2, "k");
        Assert.True(s.Bump(1).ActiveSelf);
        s.Place(2, 0f, 2f);
        s.H.Run(3);
        Assert.False(s.Bump(1).ActiveSelf);
    }

    // player, the attack control held by its key, its pad's A button or a finger on it
    [Theory]
    [InlineData(1, "q")]
    [InlineData(1, "pad0:south")]
    [InlineData(1, "touch0:150,470")]
    [InlineData(2, "p")]
    [InlineData(2, "pad1:south")]
    [InlineData(2, "touch1:1130,470")]
    public void The_wrestler_spins_on_holds_its_angle_while_the_attack_control_is_held_and_spins_on_from_there(int player, string held)
    {
        var s = new SumoPlay();
        var w = s.Wrestler(player);
        var other = s.Wrestler(3 - player);
        var a0 = w.Rotation;
        s.H.Run(30);
        Assert.InRange(w.Rotation - a0, 50f - 2f, 50f + 2f);

        var frozen = w.Rotation;
        var otherBefore = other.Rotation;
        s.H.RunScript($"45 {held}\n");
        Assert.Equal(frozen, w.Rotation);
        Assert.True(other.Rotation > otherBefore + 70f);

        s.H.Run(30);
        Assert.InRange(w.Rotation - frozen, 50f - 2f, 50f + 2f);
    }

    // where the wheels end up, the winner named
    [Theory]
    [InlineData(0f, 3.4f, "¡Gana el jugador 1!")]
    [InlineData(-3.3f, 0.5f, "¡Gana el jugador 2!")]
    [InlineData(-3.3f, 3.3f, "¡Empate!")]
    public void The_wheel_that_leaves_the_ring_loses_the_panel_names_the_winner_and_no_coins_are_paid(float x1, float x2, string winner)
    {
        var s = new SumoPlay();
        GameManager.singleton!.AddScore(12);
        s.Place(1, x1, -0.3f);
        s.Place(2, x2, -0.3f);
        Assert.False(s.EndPanel);
        s.H.Run(2);

        Assert.True(s.EndPanel);
        Assert.Equal(winner, s.Winner);
        Assert.False(s.H.Find("Juego/Controles").ActiveSelf);
        s.H.Run(120);
        Assert.Equal(12, s.H.Prefs.GetInt("monedas"));

        s.H.RunScript("1 escape\n2\n");
        Assert.Equal("2-3-4-Jugadores", s.H.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Wheels_stay_put_and_the_ring_stays_hidden_through_the_five_second_countdown()
    {
        var s = new SumoPlay(started: false);
        var start = s.Wheel(1).Position;
        s.H.Run(290, "d", "l");
        Assert.True(s.H.Find("Contador").ActiveSelf);
        Assert.False(s.H.Find("Juego").ActiveSelf);
        s.H.Run(15, "d");
        Assert.False(s.H.Find("Contador").ActiveSelf);
        Assert.True(s.Wheel(1).Position.X > start.X);
    }
}
