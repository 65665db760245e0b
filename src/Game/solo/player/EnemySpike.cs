/// A spike: costs the player a life when a contact with it begins, exactly like <see cref="DamageObject"/>.
public class EnemySpike : Component, IContactHandler
{
    /// The player's body touching it loses one life.
    public void OnContactBegin(Contact contact) => PlayerDamage.Hurt(contact);
}
