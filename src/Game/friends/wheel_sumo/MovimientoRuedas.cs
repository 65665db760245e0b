/// <summary>A sumo wheel: its player drives it with an on-screen joystick, and touching the other side's wheel knocks
/// it sideways.</summary>
/// <remarks>
/// The drive moves the wheel's position straight from the joystick each physics step (2.5 units a second at full tilt
/// with the defaults), on top of whatever speed a knock-back left it. Touching an object tagged "RuedaIzquierda" knocks
/// it toward +x, one tagged "RuedaDerecha" toward −x, always along x whichever way the wheels met, and shows the bump
/// effect; the end of any contact hides the effect.
/// </remarks>
public class MovimientoRuedas : Component, IContactHandler
{
    private float horizontalMove;
    private float verticalMove;

    /// Horizontal speed factor.
    public float runSpeedHorizontal = 2f;

    /// Vertical speed factor.
    public float runSpeedvertical = 2f;

    /// Overall speed factor.
    public float runSpeed = 1.25f;

    /// The wheel's rigid body (its own object's, found before the first frame).
    public RigidBody? rb;

    /// The player's joystick.
    public UiJoystick? joystick;

    /// Size of a knock-back.
    public float fuerzaDeImpulso = 2f;

    /// Bump effect, shown while a contact with the other wheel lasts.
    public SceneObject? particulaDeChoque;

    /// Last horizontal move rate.
    public float HorizontalMove => horizontalMove;

    /// Last vertical move rate.
    public float VerticalMove => verticalMove;

    /// Takes the rigid body of its own object.
    protected override void BeforeFirstFrame() => rb = Object.GetComponent<RigidBody>();

    /// Drives the wheel from the joystick.
    protected override void OnPhysicsStep()
    {
        verticalMove = joystick!.Vertical * runSpeedvertical;
        horizontalMove = joystick.Horizontal * runSpeedHorizontal;
        var step = Clock.StepLength * runSpeed;
        var p = Object.Position;
        Object.Position = new Vector3(p.X + horizontalMove * step, p.Y + verticalMove * step, p.Z);
    }

    /// Knock-back from the other side's wheel.
    public void OnContactBegin(Contact collision)
    {
        switch (collision.OtherObject.Tag)
        {
            case "RuedaIzquierda":
                rb!.AddImpulse(new Vector2(fuerzaDeImpulso, 0f));
                particulaDeChoque!.SetActive(true);
                break;
            case "RuedaDerecha":
                rb!.AddImpulse(new Vector2(-fuerzaDeImpulso, 0f));
                particulaDeChoque!.SetActive(true);
                break;
        }
    }

    /// Any contact's end hides the bump effect.
    public void OnContactEnd(Contact collision) => particulaDeChoque!.SetActive(false);
}
