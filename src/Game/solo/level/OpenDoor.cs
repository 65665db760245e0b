/// A door to another scene: while the player stands in it a hint shows, and "e" (or the on-screen control calling
/// <see cref="Entrar"/>) loads the scene named <see cref="LevelName"/>.
/// <remarks>Any collider leaving the door counts as the player leaving.</remarks>
public class OpenDoor : Component, ITriggerHandler
{
    /// The hint shown while the player is in the door.
    public SceneObject text = null!;

    /// Name of the scene to load.
    public string LevelName = "";

    private bool inDoor;

    /// Whether the player stands in the door (the touch controls show their door button then).
    public bool PlayerInside => inDoor;

    /// The player stepping in shows the hint.
    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Player") return;
        text.SetActive(true);
        inDoor = true;
    }

    /// Anything stepping out hides the hint.
    public void OnTriggerLeave(Collider other)
    {
        text.SetActive(false);
        inDoor = false;
    }

    /// "e" held while in the door goes through.
    protected override void OnFrame()
    {
        if (inDoor && Input.IsHeld("e")) Scenes.Load(LevelName);
    }

    /// The on-screen control's way through the door; does nothing outside it.
    public void Entrar()
    {
        if (inDoor) Scenes.Load(LevelName);
    }
}
