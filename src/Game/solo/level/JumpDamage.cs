/// <summary>The stomp: the player touching the enemy is bounced up, the enemy loses a life and plays "Hit"; at exactly
/// zero lives its death effect shows, its sprite hides and it goes 0.2 s later.</summary>
/// <remarks>Any contact with a "Player" that begins counts, from whatever side: the scene decides where a stomp can
/// happen by which colliders report to this component. Lives that start at 0 or below only go further down.</remarks>
public class JumpDamage : Component, IContactHandler
{
    /// Declared for the scene; nothing reads it.
    public Collider? collider;

    /// Switched to its state "Hit" on every stomp.
    public Animator animator = null!;

    /// Hidden when the enemy dies.
    public SpriteRenderer spriteRenderer = null!;

    /// The death effect, shown when the enemy dies.
    public SceneObject destroyParticle = null!;

    /// Upward speed given to the player on a stomp.
    public float jumpForce = 2.5f;

    /// Stomps still needed.
    public int lifes = 2;

    /// A beginning contact with the player is a stomp: the player's velocity is replaced by (0, jumpForce).
    public void OnContactBegin(Contact contact)
    {
        if (contact.OtherObject.Tag != "Player") return;
        var body = contact.OtherBody ?? contact.OtherObject.GetComponent<RigidBody>();
        if (body is not null) body.Velocity = new Vector2(0, jumpForce);
        LosseLifeAndHit();
        CheckLife();
    }

    /// One life less, and the hit animation.
    public void LosseLifeAndHit()
    {
        lifes--;
        animator.Play("Hit");
    }

    /// At exactly zero lives: the death effect, the sprite hidden, and the end 0.2 s later.
    public void CheckLife()
    {
        if (lifes != 0) return;
        destroyParticle.SetActive(true);
        spriteRenderer.Enabled = false;
        Schedule("EnemyDie", 0.2f);
    }

    /// Destroys the enemy with everything on it.
    public void EnemyDie() => Destroy(Object);
}
