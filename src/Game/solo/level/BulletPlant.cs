/// A plant's projectile: flies along its own horizontal axis, to the left or to the right as its template says, until
/// its lifetime ends. Plants that shoot opposite ways need one template each.
public class BulletPlant : Component
{
    /// Flight speed, world units per second.
    public float speed = 2;

    /// Seconds from creation to destruction.
    public float lifeTime = 2;

    /// True: flies towards smaller x (in its own frame); false: towards larger x.
    public bool left = false;

    /// Its end is set at its creation.
    protected override void OnCreated() => Destroy(Object, lifeTime);

    /// Moves along its own horizontal axis.
    protected override void OnFrame()
    {
        var direction = left ? new Vector3(-1, 0, 0) : new Vector3(1, 0, 0);
        Object.Translate(direction * (speed * Clock.Delta));
    }
}
