/// <summary>What an enemy's projectile does when it meets something: the player loses a life, and the projectile
/// bursts on the player or on the level's ground and walls; it passes through everything else (its own shooter, fruit,
/// other projectiles).</summary>
/// <remarks>The projectile's collider is a trigger, so it never pushes the player; its flight is the business of its
/// projectile component.</remarks>
public class Proyectil : Component, ITriggerHandler
{
    /// Shown where the projectile bursts, for a moment; none when unset.
    public SceneObject? burst;

    private bool _spent;

    /// A new (or reused) projectile is whole.
    protected override void OnCreated() => _spent = false;

    /// The first solid thing it enters that counts decides; a burst projectile meets nothing more.
    public void OnTriggerEnter(Collider other)
    {
        if (_spent || other.isTrigger) return;
        var body = other.Body?.Object ?? other.Object;
        var hitsPlayer = body.Tag == "Player";
        var tag = other.Object.Tag;
        if (!hitsPlayer && tag != "Ground" && tag != "ParedDerecha" && tag != "ParedIzquierda") return;
        _spent = true;
        if (hitsPlayer) PlayerDamage.Hurt(body);
        if (burst is not null) Destroy(Copy(burst, Object.Position, 0f), 0.3f);
        Destroy(Object);
    }
}
