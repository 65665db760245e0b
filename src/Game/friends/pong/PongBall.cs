using Tarvo.Engine.Content;

/// <summary>The pong ball: serves, rebounds off the paddles at an angle set by where it hit, and scores goals.</summary>
/// <remarks>
/// Rebound off a paddle or wheel (by the touched object's tag): the horizontal speed becomes <see cref="speed"/> in
/// the tag's direction and the vertical speed <c>offset × speed</c>, where offset is the height of the ball's centre
/// over the touched object's centre divided by the full height of the touched collider's world bounding box. A paddle
/// that was hit lets the ball through until <see cref="ActivarCollider"/> a second later. Other surfaces (the top and
/// bottom walls) are left to the physics. A goal trigger behind the left side ("ParedIzquierda") is a point for
/// player 1, behind the right side ("ParedDerecha") for player 2; the ball then holds its horizontal position for
/// 2.5 s and <see cref="ResetBall"/> serves again to the left from the starting point.
/// </remarks>
public class PongBall : Component, IContentCheck, IContactHandler, ITriggerHandler
{
    private Vector3 startPosition;

    /// Player 1's goal marker.
    public SceneObject punto1 = null!;

    /// Player 2's goal marker.
    public SceneObject punto2 = null!;

    /// The trail behind the ball, hidden from a goal until the next serve.
    public SceneObject trail = null!;

    /// Played on every goal.
    public AudioSource sonidoGoal = null!;

    /// Played on every rebound the bounce rule handles.
    public AudioSource sonidoChoque = null!;

    /// Receives the points.
    public PongManager pongManager = null!;

    /// The paddles put back at their start positions at each serve after a goal (four entries).
    public MovimientoPlatfrom[] movimientoPlatfrom = Array.Empty<MovimientoPlatfrom>();

    /// Collider of the paddle tagged "RaketaLeft".
    public BoxCollider boxcolliderLeft = null!;

    /// Collider of the paddle tagged "RaketRight".
    public BoxCollider boxcolliderRight = null!;

    /// The ball's rigid body.
    public RigidBody rb = null!;

    /// Serve speed, and the horizontal speed after every rebound.
    public float speed = 10f;

    /// The position every serve after a goal starts from.
    public Vector3 StartPosition => startPosition;

    /// Reports what a match would need and miss (content validation; the ball itself checks nothing).
    public void Check(Scene scene, Action<string> problem)
    {
        if (movimientoPlatfrom.Length != 4) problem($"movimientoPlatfrom: needs 4 paddles, has {movimientoPlatfrom.Length}");
        if (boxcolliderLeft.Object.Tag != "RaketaLeft") problem("boxcolliderLeft: expected the collider of the paddle tagged \"RaketaLeft\"");
        if (boxcolliderRight.Object.Tag != "RaketRight") problem("boxcolliderRight: expected the collider of the paddle tagged \"RaketRight\"");
    }

    /// The first serve, to the right; the starting point is remembered.
    protected override void BeforeFirstFrame()
    {
        rb.Velocity = new Vector2(speed, 0f);
        startPosition = Object.Position;
    }

    /// The bounce rule.
    public void OnContactBegin(Contact collision)
    {
        switch (collision.OtherObject.Tag)
        {
            case "RaketaLeft":
                Rebote(collision, 1);
                sonidoChoque.Play();
                boxcolliderLeft.Enabled = false;
                Schedule("ActivarCollider", 1f);
                break;
            case "RaketRight":
                Rebote(collision, -1);
                sonidoChoque.Play();
                boxcolliderRight.Enabled = false;
                Schedule("ActivarCollider", 1f);
                break;
            case "RuedaIzquierda":
                Rebote(collision, 1);
                sonidoChoque.Play();
                break;
            case "RuedaDerecha":
                Rebote(collision, -1);
                sonidoChoque.Play();
                break;
        }
    }

    /// The goal rule.
    public void OnTriggerEnter(Collider other)
    {
        switch (other.Object.Tag)
        {
            case "ParedIzquierda":
                sonidoGoal.Play();
                pongManager.point1 += 1;
                pongManager.ComprobarGanador1();
                punto1.SetActive(true);
                break;
            case "ParedDerecha":
                sonidoGoal.Play();
                pongManager.point2 += 1;
                pongManager.ComprobarGanador2();
                punto2.SetActive(true);
                break;
            default:
                return;
        }
        trail.SetActive(false);
        rb.Constraints = BodyConstraints.FreezePositionX;
        Schedule("ResetBall", 2.5f);
    }

    private void Rebote(Contact collision, int x)
    {
        var by = Object.Position.Y;
        var py = collision.OtherObject.Position.Y;
        var h = collision.Other.Bounds.Height;
        var offset = (by - py) / h;
        rb.Velocity = new Vector2(x * speed, offset * speed);
    }

    /// Both paddles collide again.
    public void ActivarCollider()
    {
        boxcolliderLeft.Enabled = true;
        boxcolliderRight.Enabled = true;
    }

    /// The serve after a goal: ball and paddles back, markers hidden, trail shown, off to the left.
    public void ResetBall()
    {
        Object.Position = startPosition;
        for (var i = 0; i < 4; i++) movimientoPlatfrom[i].ResetPlatfrom();
        rb.Constraints = BodyConstraints.None;
        trail.SetActive(true);
        punto1.SetActive(false);
        punto2.SetActive(false);
        rb.Velocity = new Vector2(-speed, 0f);
    }
}
