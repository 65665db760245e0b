/// A one-way platform the player drops through by holding the down key ("down" or "s"); "space" makes it solid again.
/// <remarks>Every platform reads the keys for itself, so all of them turn over and back together. The first hold turns
/// them over at once; after any release the key must be held for <see cref="startWaitTime"/> seconds.</remarks>
public class Platform : Component
{
    private OneWayEffect effector = null!;

    /// Seconds the down key must be held before the platform turns over.
    public float startWaitTime = 0;

    private float waitedTime = 0;

    /// Finds the one-way effect of the same object.
    protected override void BeforeFirstFrame() => effector = GetComponent<OneWayEffect>()!;

    /// The drop-through rules: release restarts the wait, a long enough hold turns the platform over, "space" turns it back.
    protected override void OnFrame()
    {
        if (Input.WasReleased("down") || Input.WasReleased("s")) waitedTime = startWaitTime;
        if (Input.IsHeld("down") || Input.IsHeld("s"))
        {
            if (waitedTime <= 0)
            {
                effector.rotationalOffset = 180f;
                waitedTime = startWaitTime;
            }
            else waitedTime -= Clock.Delta;
        }
        if (Input.IsHeld("space")) effector.rotationalOffset = 0f;
    }
}
