/// <summary>The ball of the ball battle: kicked by the sides' objects, scoring in the goals, back to its start after a goal.</summary>
/// <remarks>
/// Touching an object tagged "RuedaIzquierda" (the left side) kicks it toward +x with the left trail shown; one tagged
/// "RuedaDerecha" kicks it toward −x with the right trail. The left goal ("ParedIzquierda") is a goal for player 2, the
/// right goal ("ParedDerecha") for player 1. After a goal the ball holds its horizontal position and
/// <see cref="ResetBall"/> puts it back at its start 3 s later, its velocity and trails left as they are.
/// </remarks>
public class CanicaImpulso : Component, IContactHandler, ITriggerHandler
{
    private Vector3 startPosition;

    /// The ball's rigid body.
    public RigidBody rb = null!;

    /// Size of a kick.
    public float fuerza = 4f;

    /// Where goals are counted.
    public BolaManager bolaManager = null!;

    /// Shown after a goal in the left goal, until the ball returns.
    public SceneObject punto1 = null!;

    /// Shown after a goal in the right goal, until the ball returns.
    public SceneObject punto2 = null!;

    /// Goal sound.
    public AudioSource sonidoGoal = null!;

    /// Trail of a left-side kick.
    public SceneObject trailIzquierdo = null!;

    /// Trail of a right-side kick.
    public SceneObject trailDerecho = null!;

    /// Where the ball returns after a goal.
    public Vector3 StartPosition => startPosition;

    /// Remembers where the ball stands.
    protected override void BeforeFirstFrame() => startPosition = Object.Position;

    /// Goals.
    public void OnTriggerEnter(Collider other)
    {
        switch (other.Object.Tag)
        {
            case "ParedIzquierda":
                sonidoGoal.Play();
                bolaManager.point2 += 1;
                punto1.SetActive(true);
                trailDerecho.SetActive(false);
                break;
            case "ParedDerecha":
                sonidoGoal.Play();
                bolaManager.point1 += 1;
                punto2.SetActive(true);
                trailIzquierdo.SetActive(false);
                break;
            default:
                return;
        }
        rb.Constraints = BodyConstraints.FreezePositionX;
        Schedule("ResetBall", 3f);
    }

    /// Kicks.
    public void OnContactBegin(Contact collision)
    {
        switch (collision.OtherObject.Tag)
        {
            case "RuedaIzquierda":
                rb.AddImpulse(new Vector2(fuerza, 0f));
                trailIzquierdo.SetActive(true);
                trailDerecho.SetActive(false);
                break;
            case "RuedaDerecha":
                rb.AddImpulse(new Vector2(-fuerza, 0f));
                trailDerecho.SetActive(true);
                trailIzquierdo.SetActive(false);
                break;
        }
    }

    /// Back to the start, free on every axis, goal markers hidden.
    public void ResetBall()
    {
        Object.Position = startPosition;
        rb.Constraints = BodyConstraints.None;
        punto1.SetActive(false);
        punto2.SetActive(false);
    }
}
