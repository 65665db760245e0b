/// Anything that costs the player a life when a contact with it begins.
public class DamageObject : Component, IContactHandler
{
    /// The player's body touching it loses one life.
    public void OnContactBegin(Contact contact) => PlayerDamage.Hurt(contact);
}
