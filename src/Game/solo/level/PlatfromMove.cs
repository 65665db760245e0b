/// A platform that travels through a list of points in order, waits at each, goes from the last straight back to the
/// first, and carries whatever touches it.
/// <remarks>Anything whose contact with it begins becomes its child (keeping its world position) and is detached to the
/// top level of the scene when a contact ends; the last contact event decides.</remarks>
public class PlatfromMove : Component, IContactHandler
{
    /// Travel speed, world units per second.
    public float speed = 0.5f;

    private float waitTime;

    /// The points to visit, in order.
    public SceneObject[] moveSpots = System.Array.Empty<SceneObject>();

    /// Wait at each point, seconds.
    public float startWaitTime = 2;

    private int i = 0;

    /// Starts with a full wait, with room for a few riders.
    protected override void BeforeFirstFrame()
    {
        waitTime = startWaitTime;
        Object.ReserveChildren(4);
    }

    /// Moves towards the current point; once there, waits, then takes the next point.
    protected override void OnFrame()
    {
        var target = moveSpots[i].Position;
        var here = Object.Position;
        var from = new Vector2(here.X, here.Y);
        var to = new Vector2(target.X, target.Y);
        var step = speed * Clock.Delta;
        var offset = to - from;
        var distance = offset.Length();
        var next = distance <= step || distance == 0f ? to : from + offset / distance * step;
        Object.Position = new Vector3(next.X, next.Y, 0f);

        if (Vector2.Distance(next, to) < 0.1f)
        {
            if (waitTime <= 0)
            {
                if (moveSpots[i] == moveSpots[^1]) i = 0;
                else i++;
                waitTime = startWaitTime;
            }
            else waitTime -= Clock.Delta;
        }
    }

    /// Whatever begins to touch the platform rides on it.
    public void OnContactBegin(Contact contact) => contact.OtherObject.SetParent(Object, keepWorldPosition: true);

    /// A contact ending puts that object back at the top level.
    public void OnContactEnd(Contact contact) => contact.OtherObject.SetParent(null, keepWorldPosition: true);
}
