/// A fruit of the level: touched by the player it plays the counter animation, hides its sprite, shows its
/// collection effect (its first child), plays its sound and is gone half a second later.
/// <remarks>The trigger stays live for that half second: a second touch replays the animation and the sound and asks
/// again for the destruction, but the fruit still goes only once.</remarks>
public class FruitCollected : Component, ITriggerHandler
{
    /// The collection sound.
    public AudioSource clip = null!;

    /// The fruit's sprite, hidden on collection.
    public SpriteRenderer spriteRenderer = null!;

    /// The level's manager.
    public FruitManager fruitManager = null!;

    /// The player touching the fruit collects it.
    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Player") return;
        fruitManager.MostarPuntaje();
        spriteRenderer.Enabled = false;
        Object.GetChild(0).SetActive(true);
        Destroy(Object, 0.5f);
        clip.Play();
    }
}
