using System.Runtime.CompilerServices;
using Tarvo.Engine.Input;
using Tarvo.Engine.Rendering;

namespace Tarvo.Game.Tests.Player;

/// What the player was doing at the end of one frame of a replay.
public readonly record struct PlayerFrame(
    int Frame, float X, float Y, float Vx, float Vy, bool Grounded, string State,
    bool Run, bool Jump, bool DoubleJump, bool Falling, bool DustLeft, bool DustRight, bool FacingLeft,
    float CoolDown, int Effects);

/// Plays the real first level from an input script of tests/Game.Tests/Replays and records the player every frame.
public sealed class FirstLevelReplay
{
    private FirstLevelReplay(GameHarness h)
    {
        Harness = h;
        Player = h.Find("Player");
        Move = Player.GetComponent<PlayerMove>()!;
        Body = Player.GetComponent<RigidBody>()!;
        Animator = Player.Find("Art")!.GetComponent<Animator>()!;
        Level = h.Find("Level").GetComponent<TileMap>()!;
        Layers = h.Scene.AllObjects().Select(o => o.GetComponent<TileMap>()).OfType<TileMap>().ToArray();
    }

    public GameHarness Harness { get; }
    public SceneObject Player { get; }
    public PlayerMove Move { get; }
    public RigidBody Body { get; }
    public Animator Animator { get; }
    public TileMap Level { get; }

    /// Every tile layer of the level (the ground and the walls of each side), on one grid.
    public TileMap[] Layers { get; }
    public List<PlayerFrame> Frames { get; } = new();

    /// Loads the first level; <paramref name="place"/> may move the player before the first frame.
    public static FirstLevelReplay Start(Func<FirstLevelReplay, Vector2>? place = null)
    {
        var r = new FirstLevelReplay(new GameHarness("Nivel1"));
        if (place is not null)
        {
            var p = place(r);
            r.Player.Position = new Vector3(p.X, p.Y, r.Player.Position.Z);
        }
        return r;
    }

    /// Plays a script file and returns the recorded frames.
    public FirstLevelReplay Play(string script, [CallerFilePath] string here = "")
    {
        var path = Path.Combine(Path.GetDirectoryName(here)!, "..", "Replays", script);
        var s = InputScript.Parse(File.ReadAllText(path), script);
        Harness.Driver.Play(s, () => Frames.Add(Sample(Frames.Count)));
        Assert.DoesNotContain(Harness.Lines, l => l.StartsWith("Error"));
        return this;
    }

    private PlayerFrame Sample(int frame)
    {
        var p = Player.Position;
        var v = Body.Velocity;
        var effects = 0;
        foreach (var o in Harness.Scene.Roots)
            if (o.Name == "DashEffect" && o != null) effects++;
        return new PlayerFrame(frame, p.X, p.Y, v.X, v.Y, CheckGround.isGrounded, Animator.StateName,
            Animator.GetBool("Run"), Animator.GetBool("Jump"), Animator.GetBool("DoubleJump"), Animator.GetBool("Falling"),
            Move.dustLeft.ActiveSelf, Move.dustRight.ActiveSelf, Move.spriteRenderer.flipX, Move.dashCoolDown, effects);
    }

    /// World x of the left edge of a grid column.
    public float ColumnX(int col) => Level.Object.Position.X + col * Level.cell;

    /// World y of the top edge of a grid row.
    public float RowTop(int row) => Level.Object.Position.Y - row * Level.cell;

    /// What the tile at a grid cell is, by its collider's tag: '#' ground, 'L' a "ParedIzquierda" wall, 'R' a
    /// "ParedDerecha" wall ('.' for none, or outside the grid).
    public char At(int col, int row)
    {
        foreach (var layer in Layers)
            switch (layer.KindAt(col, row)?.tag)
            {
                case "Ground": return '#';
                case "ParedIzquierda": return 'L';
                case "ParedDerecha": return 'R';
            }
        return '.';
    }

    /// The tall wall inside the level: the column of "ParedIzquierda" tiles, away from the level's edges, with the
    /// longest run; returns that column and the rows of the run.
    public (int Col, int Top, int Bottom) TallWallRightFace()
    {
        var best = (Col: -1, Top: 0, Bottom: -1);
        for (var c = 3; c < Level.Width - 3; c++)
            for (var r = 0; r < Level.Height; r++)
            {
                if (At(c, r) != 'L' || At(c, r - 1) == 'L') continue;
                var end = r;
                while (At(c, end + 1) == 'L') end++;
                if (end - r > best.Bottom - best.Top) best = (c, r, end);
            }
        Assert.True(best.Col >= 0, "the first level has no tall wall");
        return best;
    }

    /// The top row of the ground under a column at or below a row.
    public int GroundRowBelow(int col, int row)
    {
        for (var r = row; r < Level.Height; r++)
            if (At(col, r) == '#') return r;
        throw new Xunit.Sdk.XunitException($"no ground under column {col}");
    }
}
