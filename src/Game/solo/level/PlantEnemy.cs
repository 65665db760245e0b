/// <summary>A plant that attacks on a fixed period, whether or not the player is near: "Attack", then a projectile from
/// its launch point half a second later.</summary>
public class PlantEnemy : Component
{
    private float waitedTime;

    /// Seconds between attacks.
    public float waitTimeToAttack = 3;

    /// Switched to its state "Attack" at each attack.
    public Animator animator = null!;

    /// The projectile that is copied.
    public SceneObject bulletPrefab = null!;

    /// Each projectile starts at its position, turned as it is.
    public SceneObject launchSpawnPoint = null!;

    /// The first attack comes one period after the start.
    protected override void BeforeFirstFrame() => waitedTime = waitTimeToAttack;

    /// The attack timer.
    protected override void OnFrame()
    {
        if (waitedTime <= 0)
        {
            waitedTime = waitTimeToAttack;
            animator.Play("Attack");
            Schedule("LaunchBullet", 0.5f);
        }
        else waitedTime -= Clock.Delta;
    }

    /// Fires one projectile from the launch point.
    public void LaunchBullet() => Copy(bulletPrefab, launchSpawnPoint.Position, launchSpawnPoint.Rotation);
}
