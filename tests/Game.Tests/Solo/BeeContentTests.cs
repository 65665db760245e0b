namespace Tarvo.Game.Tests.Solo;

/// The shipped bee as a player meets it in the sixth level: its stinger falls on a player who stands below it, and one
/// stomp beats it.
public class BeeContentTests
{
    private static int Life(GameHarness h) => h.Find("Player").GetComponent<PlayerRespawn>()!.Life;

    [Fact]
    public void A_player_standing_under_the_bee_is_stung_once_and_the_stinger_bursts_on_it()
    {
        var h = new GameHarness("Nivel6");
        h.Run(2);
        var bee = h.Find("Bee1");
        var player = h.Find("Player");
        var stung = -1;
        var dropped = -1;
        for (var f = 0; f < 60 * 3 && stung < 0; f++)
        {
            // Right under the bee until it drops its stinger, then standing still where the stinger falls.
            if (dropped < 0) player.Position = new Vector3(bee.Position.X, player.Position.Y, 0);
            h.Run(1);
            if (dropped < 0 && h.Scene.Roots.Any(o => o.Name == "Stinger" && !o.IsDestroyed)) dropped = f;
            if (Life(h) < 3) stung = f;
        }

        Assert.InRange(dropped, 25, 40); // half a second after the attack that its first look down starts
        Assert.InRange(stung - dropped, 20, 40); // falling from the bee to the player's head
        Assert.Equal(2, Life(h));
        h.Run(2);
        Assert.DoesNotContain(h.Scene.Roots, o => o.Name == "Stinger" && !o.IsDestroyed && MathF.Abs(o.Position.Y - player.Position.Y) < 0.3f);
    }

    [Fact]
    public void One_stomp_on_the_bees_back_beats_it()
    {
        var h = new GameHarness("Nivel6");
        h.Run(2);
        var bee = h.Find("Bee1");
        var player = h.Find("Player");
        player.Position = new Vector3(bee.Position.X, bee.Position.Y + 0.4f, 0);
        for (var f = 0; f < 60 && !bee.IsDestroyed; f++)
        {
            if (bee.GetComponent<JumpDamage>()!.lifes == 1) player.Position = new Vector3(bee.Position.X, player.Position.Y, 0);
            h.Run(1);
        }

        Assert.True(bee.IsDestroyed);
        Assert.Equal(3, Life(h));
    }
}
