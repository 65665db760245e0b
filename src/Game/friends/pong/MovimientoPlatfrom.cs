/// <summary>A pong paddle: its controls set its vertical velocity, which stays until the other control replaces it.</summary>
/// <remarks>Of the two <see cref="players"/> objects each move leaves one shown: entry 1 after moving up, entry 0 after
/// moving down. <see cref="ResetPlatfrom"/> puts the paddle back where it started and leaves its velocity alone.</remarks>
public class MovimientoPlatfrom : Component
{
    private Vector3 startPosition;

    /// Two objects: entry 1 shown while moving up, entry 0 while moving down.
    public SceneObject[] players = Array.Empty<SceneObject>();

    /// The paddle's rigid body.
    public RigidBody rb = null!;

    /// Vertical velocity of moving up.
    public float velocidadParaArriba = 2f;

    /// Vertical velocity of moving down, used as it is (negative moves down).
    public float velocidadParaAbajo = -2f;

    /// Where the paddle started.
    public Vector3 StartPosition => startPosition;

    /// Remembers the starting position.
    protected override void BeforeFirstFrame() => startPosition = Object.Position;

    /// Moves up.
    public void MoverHaciaArriba()
    {
        rb.Velocity = new Vector2(0f, velocidadParaArriba);
        players[1].SetActive(true);
        players[0].SetActive(false);
    }

    /// Moves down.
    public void MoverHaciaAbajo()
    {
        rb.Velocity = new Vector2(0f, velocidadParaAbajo);
        players[0].SetActive(true);
        players[1].SetActive(false);
    }

    /// Back to the starting position; the velocity stays.
    public void ResetPlatfrom() => Object.Position = startPosition;
}
