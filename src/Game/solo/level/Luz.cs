/// A surface that switches a light on while the player touches it; any contact ending switches it off.
public class Luz : Component, IContactHandler
{
    /// The light.
    public SceneObject Light = null!;

    /// The player touching the surface lights it.
    public void OnContactBegin(Contact contact)
    {
        if (contact.OtherObject.Tag == "Player") Light.SetActive(true);
    }

    /// Any contact ending puts it out.
    public void OnContactEnd(Contact contact) => Light.SetActive(false);
}
