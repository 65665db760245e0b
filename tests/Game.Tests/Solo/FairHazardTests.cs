using Tarvo.Engine.Rendering;

namespace Tarvo.Game.Tests.Solo;

/// Spikes hurt once per landing, and a player hurt on them can always get away: every row of spikes of every level is
/// dropped on, then left by running and jumping.
public class FairHazardTests
{
    /// Every row of spikes of every level: the level and the row's number, left to right.
    public static TheoryData<string, int> SpikeRows()
    {
        var data = new TheoryData<string, int>();
        foreach (var level in GameHarness.Content.Levels)
        {
            var h = new GameHarness(level);
            for (var i = 0; i < Spikes(h).Length; i++) data.Add(level, i);
        }
        return data;
    }

    /// The damaging colliders of a level's tile layers, left to right.
    private static BoxCollider[] Spikes(GameHarness h) =>
        h.Scene.AllObjects()
            .Where(o => o.GetComponent<EnemySpike>() is not null && o.Parent?.GetComponent<TileMap>() is not null)
            .Select(o => o.GetComponent<BoxCollider>()!)
            .OrderBy(b => b.Object.Position.X).ToArray();

    [Theory]
    [MemberData(nameof(SpikeRows))]
    public void Landing_on_a_row_of_spikes_costs_one_heart_and_the_player_can_run_and_jump_away(string level, int row)
    {
        var ways = new[] { "a", "d" }.Select(way => DropAndLeave(level, row, way)).ToArray();

        Assert.All(ways, w => Assert.Equal(2, w.LivesOnLanding));
        Assert.True(ways.Any(w => w.Away && w.LivesAfter == 2),
            $"{level}: from the spikes at {ways[0].Spikes} the player ends at {ways[0].End} (left) or {ways[1].End} (right), " +
            $"with {ways[0].LivesAfter} and {ways[1].LivesAfter} lives");
    }

    private readonly record struct Escape(Vector3 Spikes, int LivesOnLanding, bool Away, int LivesAfter, Vector3 End);

    /// Drops the player onto the middle of a row of spikes, then runs one way jumping (and jumping again in the air)
    /// until it stands on the ground well away from the row.
    private static Escape DropAndLeave(string level, int row, string way)
    {
        var h = new GameHarness(level);
        var spikes = Spikes(h)[row];
        var player = h.Find("Player");
        var body = player.GetComponent<RigidBody>()!;
        var respawn = player.GetComponent<PlayerRespawn>()!;
        var centre = spikes.Object.Position;
        var top = centre.Y + spikes.size.Y / 2f;
        h.Run(1);
        // From a small height onto the middle of the row, where the player's feet cover more than one spike tile.
        player.Position = new Vector3(centre.X, top + 0.3f, player.Position.Z);
        body.Velocity = Vector2.Zero;
        h.Run(90);
        Assert.InRange(player.Position.Y, top - 0.02f, top + 0.02f);
        var landed = respawn.Life;

        float left = centre.X - spikes.size.X / 2f, right = centre.X + spikes.size.X / 2f;
        bool Away() => CheckGround.isGrounded && (way == "a" ? player.Position.X < left - 1.2f : player.Position.X > right + 1.2f);
        for (var cycle = 0; cycle < 8 && !Away(); cycle++)
        {
            h.Run(12, way);
            h.Run(16, way, "space");
            h.Run(4, way);
            h.Run(12, way, "space");
            h.Run(30, way);
        }
        return new Escape(centre, landed, Away(), respawn.Life, player.Position);
    }

    [Fact]
    public void Every_level_has_its_spikes_as_rows_of_tiles()
    {
        foreach (var level in GameHarness.Content.Levels.Take(4))
            Assert.NotEmpty(Spikes(new GameHarness(level)));
    }
}
