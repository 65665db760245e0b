/// The player's lives: one heart icon per life, the hit reaction, the restart of the level when none is left, and the
/// placement at the stored checkpoint when the level starts.
/// <remarks>A stored "checkPointPositionX" of exactly 0 means no checkpoint. With three hearts the hits remove the
/// hearts at index 2, 1 and 0, and the third reloads the scene; lives above three are counted down silently.</remarks>
public class PlayerRespawn : Component
{
    /// The heart icons; their number is the number of lives.
    public SceneObject[] hearts = System.Array.Empty<SceneObject>();

    /// Lives left; full at the start of the scene, one less per damage.
    internal int life;

    /// The player's animator, which plays "Hit".
    public Animator animator = null!;

    /// Lives left, for the interface and tests.
    public int Life => life;

    /// Fills the lives and stands the player at the stored checkpoint, if any.
    protected override void BeforeFirstFrame()
    {
        life = hearts.Length;
        var x = Prefs.GetFloat("checkPointPositionX");
        var y = Prefs.GetFloat("checkPointPositionY");
        if (x == 0) return;
        if (!InsideLevel(x, y))
        {
            Log.Warning($"The stored checkpoint ({x}, {y}) is not a place inside {Scenes.ActiveName}; the level starts from its beginning.");
            return;
        }
        Object.Position = new Vector3(x, y, 0);
    }

    // A checkpoint read back from the progress file must be a real place in the level: finite and, when the level
    // knows its size, inside it (with a margin of one unit, since a checkpoint may stand on the level's edge).
    private bool InsideLevel(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return false;
        if (Object.Scene is not { } s || (s.BoundsLeft == 0 && s.BoundsRight == 0 && s.BoundsTop == 0 && s.BoundsBottom == 0)) return true;
        const float margin = 1f;
        return x >= s.BoundsLeft - margin && x <= s.BoundsRight + margin && y >= s.BoundsBottom - margin && y <= s.BoundsTop + margin;
    }

    /// Stores a checkpoint position: X first, then Y.
    public void ReachedCheckPoint(float x, float y)
    {
        Prefs.SetFloat("checkPointPositionX", x);
        Prefs.SetFloat("checkPointPositionY", y);
    }

    /// One life lost, then the life check.
    public void PlayerDamaged()
    {
        life--;
        CheckLife();
    }

    /// Takes away the heart of the life just lost and plays "Hit"; with no life left the level restarts.
    public void CheckLife()
    {
        if (life <= 0)
        {
            Destroy(hearts[0]);
            animator.Play("Hit");
            Scenes.Load(Scenes.ActiveName);
        }
        else if (life == 1)
        {
            Destroy(hearts[1]);
            animator.Play("Hit");
        }
        else if (life == 2)
        {
            Destroy(hearts[2]);
            animator.Play("Hit");
        }
    }
}
