/// A surface that switches a light on while the player touches it; any contact ending switches it off.
public class Luz : Component
{
    /// The light.
    public SceneObject Light = null!;

    /// The player touching the surface lights it.
    protected override void OnContactBegin(Contact contact)
    {
        if (contact.OtherObject.Tag == "Player") Light.SetActive(true);
    }

    /// Any contact ending puts it out.
    protected override void OnContactEnd(Contact contact) => Light.SetActive(false);
}
