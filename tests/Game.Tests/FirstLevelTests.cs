/*
 * Runs Nivel1 for 90 frames without input and expects the player grounded, vertically at rest and
 * in the Idle animation, with no error or warning logged.
 */
namespace Tarvo.Game.Tests;

public class FirstLevelTests
{
    [Fact]
    public void The_player_lands_on_the_ground_and_stands_still()
    {
        var h = new GameHarness("Nivel1");
        h.Run(90);
        var player = h.Find("Player");
        Assert.True(CheckGround.isGrounded, string.Join("\n", h.Lines));
        Assert.Equal(0f, player.GetComponent<RigidBody>()!.Velocity.Y, 2);
        Assert.Equal("Idle", player.Find("Art")!.GetComponent<Animator>()!.StateName);
        Assert.Equal(0, h.Log.ErrorCount + h.Log.WarningCount);
    }
}
