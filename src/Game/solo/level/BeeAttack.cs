/// <summary>A bee's attack: every physics step a short ray goes straight down from the bee; when the first thing it meets
/// is the player and the cool-down is over, the bee plays "Attack" and drops a projectile half a second later.</summary>
/// <remarks>The ray starts inside the bee's own collider and passes out of it (rays do not stop at the collider they
/// start in), so only what lies below counts. The drop belongs to the bee: a bee destroyed within the half second drops
/// nothing.</remarks>
public class BeeAttack : Component
{
    /// Switched to its state "Attack" at each attack.
    public Animator animator = null!;

    /// Length of the downward ray.
    public float distanceRaycast = 0.5f;

    private float cooldownAttack = 1.5f;

    private float actualCooldownAttack = 0;

    /// The projectile that is copied.
    public SceneObject beeBullet = null!;

    /// Ready from the first frame.
    protected override void BeforeFirstFrame() => actualCooldownAttack = 0;

    /// The cool-down runs down every frame, with no lower bound.
    protected override void OnFrame() => actualCooldownAttack -= Clock.Delta;

    /// The attack test.
    protected override void OnPhysicsStep()
    {
        var p = Object.Position;
        var hit = Runtime.Physics.RayCast(new Vector2(p.X, p.Y), new Vector2(0, -1), distanceRaycast);
        if (hit is not null && hit.Object.Tag == "Player" && actualCooldownAttack < 0)
        {
            Schedule("LaunchBullet", 0.5f);
            animator.Play("Attack");
            actualCooldownAttack = cooldownAttack;
        }
    }

    /// Drops the projectile where the bee is now, turned as the bee is.
    private void LaunchBullet() => Copy(beeBullet, Object.Position, Object.Rotation);
}
