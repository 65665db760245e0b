/// A bee's projectile: flies straight down along its own axes (its rotation applies) until its lifetime ends.
public class BeeBullet : Component
{
    /// Flight speed, world units per second.
    public float speed = 2;

    /// Seconds from creation to destruction.
    public float lifeTime = 2;

    /// Its end is set at its creation.
    protected override void OnCreated() => Destroy(Object, lifeTime);

    /// Moves along its own down direction.
    protected override void OnFrame() => Object.Translate(new Vector3(0, -1, 0) * (speed * Clock.Delta));
}
