/// A lit zone: while the player is inside, a panel and a light show and the animator's "Idle" is on.
/// <remarks>Any collider leaving the zone switches it off.</remarks>
public class OpenLight : Component, ITriggerHandler
{
    /// Shown while the player is inside.
    public SceneObject Panel = null!;

    /// Shown while the player is inside.
    public SceneObject Light = null!;

    /// Gets "Idle" true inside, false outside.
    public Animator animator = null!;

    /// The player entering lights the zone.
    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Player") return;
        Panel.SetActive(true);
        Light.SetActive(true);
        animator.SetBool("Idle", true);
    }

    /// Anything leaving puts it out.
    public void OnTriggerLeave(Collider other)
    {
        Panel.SetActive(false);
        Light.SetActive(false);
        animator.SetBool("Idle", false);
    }
}
