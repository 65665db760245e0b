/// A trampoline: the player touching it is thrown straight up at <see cref="jumpForce"/>, losing its horizontal speed.
public class Trampolin : Component, IContactHandler
{
    /// The trampoline's own animator.
    public Animator animator = null!;

    /// The upward speed given to the player.
    public float jumpForce = 2;

    /// Replaces the player's whole velocity with (0, jumpForce) and plays the bounce.
    public void OnContactBegin(Contact contact)
    {
        if (contact.OtherBodyObject.Tag != "Player" || contact.OtherBody is not { } body) return;
        body.Velocity = new Vector2(0, jumpForce);
        animator.Play("JumpTrampolin");
    }
}
