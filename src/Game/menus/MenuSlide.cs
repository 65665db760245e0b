/// Moves and turns its object while a parameter of an animator is set: the title screen's actors leave the stage.
public class MenuSlide : Component
{
    /// The animator whose parameter starts the move.
    public Animator? animator;

    /// The parameter that starts the move.
    public string parameter = "";

    /// Speed of the move, in world units per second of game time.
    public Vector2 velocity;

    /// Turning speed in degrees per second (clockwise when negative).
    public float spin;

    /// Moves while the parameter is set.
    protected override void OnFrame()
    {
        if (animator is null || !animator.GetBool(parameter)) return;
        var dt = Clock.Delta;
        Object.Position += new Vector3(velocity.X * dt, velocity.Y * dt, 0f);
        Object.Rotate(spin * dt);
    }
}
