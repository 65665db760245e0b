namespace Tarvo.Game.Tests.Friends.Slingshot;

/// The spring's settings make a good shot from a far slingshot reach the far stops of the targets' paths in about a second.
public class SlingshotReachTests
{
    /// Fires launcher 1's bird with a full pull at <paramref name="degrees"/> (the pull's direction from the anchor) at a
    /// target standing at <paramref name="at"/>; returns the seconds from letting go to the hit, or null for a miss.
    private static double? Shot(Vector2 at, float degrees)
    {
        var p = new SlingshotPlay(h =>
        {
            var target = h.Find("Juego/Objetivos/Objetivo1").GetComponent<PajaroEnemigo>()!;
            var spot = h.Runtime.Lifecycle.CreateObject("Aqui");
            spot.Position = new Vector3(at, 0f);
            target.moveSpots = new[] { spot };
            target.startWaitTime = 100f;
            target.Object.Position = spot.Position;
            h.Run(1);
            h.Find("PajaroManager").GetComponent<PajaroManager>()!.JugarYa();
        });
        p.Step(60);
        var a = degrees * MathF.PI / 180f;
        p.Shoot(1, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 2f, frames: 6);
        var let = p.Now;
        for (var f = 0; f < 120; f++)
        {
            if (p.Manager.point1 > 0) return p.Now - let;
            p.Step();
        }
        return null;
    }

    // a far stop of the targets' paths (x, y)
    [Theory]
    [InlineData(3.4f, 2.5f)]
    [InlineData(3.4f, 0.6f)]
    [InlineData(-3.4f, 2.5f)]
    [InlineData(0f, 2.7f)]
    public void A_full_pull_from_the_outer_left_slingshot_hits_a_target_waiting_there_within_a_second_and_a_quarter(float x, float y)
    {
        double? best = null;
        for (var deg = 183f; deg <= 267f && best is null; deg += 3f) best = Shot(new Vector2(x, y), deg);
        Assert.NotNull(best);
        Assert.InRange(best!.Value, 0.2, 1.25);
    }
}
