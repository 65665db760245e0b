/// <summary>A walking enemy: patrols its points, waiting at each, and keeps its sprite facing the way it moves with an
/// "Idle" flag on its animator.</summary>
/// <remarks>Every frame a new run of the facing routine starts before the patrol step. Each run stores the position in
/// the one shared <see cref="actualPos"/> and half a second later compares the x of that moment with it; since every
/// run writes the same field, a run that ends compares the position after this frame's patrol step with the one just
/// before it. Moving right flips the sprite (the art faces left), moving left does not, and no change of x sets "Idle".
/// The runs are the allocation-free kind of routine, so the half-second of pending runs costs nothing per frame.</remarks>
public class InteligenciaArtificial : Component
{
    /// Receives the flag "Idle".
    public Animator animator = null!;

    /// Flipped horizontally by the facing routine.
    public SpriteRenderer spriteRenderer = null!;

    /// Patrol speed, world units per second.
    public float speed = 0.5f;

    private float waitTime;

    /// The patrol points, in order; at least one.
    public SceneObject[] moveSpots = System.Array.Empty<SceneObject>();

    /// The wait at each point, seconds.
    public float startWaitTime = 2;

    private int i = 0;

    private Vector2 actualPos;

    private RoutineStep? _checkEnemyMoving;

    /// Starts with a full wait.
    protected override void BeforeFirstFrame() => waitTime = startWaitTime;

    /// A new run of the facing routine, then the patrol step.
    protected override void OnFrame()
    {
        _checkEnemyMoving ??= CheckEnemyMoving;
        StartRoutine(_checkEnemyMoving);
        PatrolRoute.Step(this, moveSpots, ref i, ref waitTime, speed, startWaitTime);
    }

    /// The facing routine: store the position, wait half a second, then compare x with the stored one.
    private Wait CheckEnemyMoving(ref RoutineState state)
    {
        if (state.Stage == 0)
        {
            var p = Object.Position;
            actualPos = new Vector2(p.X, p.Y);
            state.Stage = 1;
            return Wait.ForSeconds(0.5f);
        }
        var x = Object.Position.X;
        if (x > actualPos.X)
        {
            spriteRenderer.flipX = true;
            animator.SetBool("Idle", false);
        }
        else if (x < actualPos.X)
        {
            spriteRenderer.flipX = false;
            animator.SetBool("Idle", false);
        }
        else animator.SetBool("Idle", true);
        return Wait.Done;
    }
}
