/// The shared hurt rule of the damaging objects.
internal static class PlayerDamage
{
    /// One life lost and the life check, when the other body is the player and has lives.
    public static void Hurt(Contact contact) => Hurt(contact.OtherBodyObject);

    /// One life lost and the life check, when the object is the player and has lives.
    public static void Hurt(SceneObject other)
    {
        if (other.Tag != "Player") return;
        var respawn = other.GetComponent<PlayerRespawn>();
        if (respawn is null) return;
        respawn.life--;
        respawn.CheckLife();
    }
}
