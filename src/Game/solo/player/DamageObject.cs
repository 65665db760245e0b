/// Anything that costs the player a life when a contact with it begins.
public class DamageObject : Component
{
    /// The player's body touching it loses one life.
    protected override void OnContactBegin(Contact contact) => Damage.Hurt(contact);
}

/// The shared hurt rule of the damaging objects.
internal static class Damage
{
    /// One life lost and the life check, when the other body is the player and has lives.
    public static void Hurt(Contact contact)
    {
        var other = contact.OtherBodyObject;
        if (other.Tag != "Player") return;
        var respawn = other.GetComponent<PlayerRespawn>();
        if (respawn is null) return;
        respawn.life--;
        respawn.CheckLife();
    }
}
