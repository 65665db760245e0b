/// A flying enemy's patrol: the same route and waits as the walking enemy, without facing or animation flags.
public class Bee : Component
{
    /// Not read by the bee's patrol.
    public Animator? animator;

    /// Not read by the bee's patrol.
    public SpriteRenderer? spriteRenderer;

    /// Patrol speed, world units per second.
    public float speed = 0.5f;

    private float waitTime;

    /// The patrol points, in order; at least one.
    public SceneObject[] moveSpots = System.Array.Empty<SceneObject>();

    /// The wait at each point, seconds.
    public float startWaitTime = 2;

    private int i = 0;

#pragma warning disable CS0169 // kept beside the walking enemy's fields; the bee never faces its movement
    private Vector2 actualPos;
#pragma warning restore CS0169

    /// Starts with a full wait.
    protected override void BeforeFirstFrame() => waitTime = startWaitTime;

    /// The patrol step.
    protected override void OnFrame() => PatrolRoute.Step(this, moveSpots, ref i, ref waitTime, speed, startWaitTime);
}
