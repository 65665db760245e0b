using Tarvo.Engine.Ui;

/// <summary>Moves the solo player from the on-screen controls: the joystick's tilt places the player sideways, and the
/// jump and dash buttons call <see cref="Jump"/> and <see cref="Dash"/> once per press.</summary>
/// <remarks>It shares the grounded flag, the animation parameters, the dust and the dash effect with
/// <see cref="PlayerMove"/>, but moves the player by placing it (the velocity is left alone, so a dash drifts on until
/// friction stops it), with speed in proportion to the tilt, and has no extra gravity and no wall slide. No key is
/// read here: the buttons and the joystick answer to their own keys and pad.</remarks>
public class PlayerMoveJoystic : Component
{
    private float horizontalMove = 0;

    /// The on-screen joystick; only its horizontal value is read.
    public UiJoystick joystick = null!;

    /// First speed factor.
    public float runSpeedHorizontal = 2;

    /// Second speed factor.
    public float runSpeed = 1.25f;

    /// Vertical velocity of a ground jump.
    public float jumpSpeed = 3;

    /// Vertical velocity of the air jump.
    public float doubleJumpSpeed = 2.5f;

    private bool canDoubleJump;
    private RigidBody body = null!;

    /// The character's sprite; flipped means facing left.
    public SpriteRenderer spriteRenderer = null!;

    /// The character's animator.
    public Animator animator = null!;

    /// Dust shown while moving right on the ground.
    public SceneObject dustLeft = null!;

    /// Dust shown while moving left on the ground.
    public SceneObject dustRight = null!;

    /// Seconds until the next dash is allowed (allowed at 0 or below; keeps falling below 0).
    public float dashCoolDown;

    /// Size of the dash impulse.
    public float dashForce = 10;

    /// Effect copied at each dash.
    public SceneObject dashParticle = null!;

    /// Finds the rigid body of the player's object.
    protected override void BeforeFirstFrame() => body = GetComponent<RigidBody>()!;

    /// Places the player sideways by the joystick's tilt.
    protected override void OnPhysicsStep()
    {
        horizontalMove = joystick.Horizontal * runSpeedHorizontal;
        Object.Translate(new Vector3(horizontalMove * Clock.StepLength * runSpeed, 0, 0));
    }

    /// Frame rules: cooldown, facing and dust from the last step's move, then the airborne animation parameters.
    protected override void OnFrame()
    {
        dashCoolDown -= Clock.Delta;

        if (horizontalMove > 0)
        {
            spriteRenderer.flipX = false;
            animator.SetBool("Run", true);
            if (CheckGround.isGrounded)
            {
                dustLeft.SetActive(true);
                dustRight.SetActive(false);
            }
        }
        else if (horizontalMove < 0)
        {
            spriteRenderer.flipX = true;
            animator.SetBool("Run", true);
            if (CheckGround.isGrounded)
            {
                dustRight.SetActive(true);
                dustLeft.SetActive(false);
            }
        }
        else
        {
            animator.SetBool("Run", false);
            dustRight.SetActive(false);
            dustLeft.SetActive(false);
        }

        if (!CheckGround.isGrounded)
        {
            animator.SetBool("Jump", true);
            animator.SetBool("Run", false);
            dustRight.SetActive(false);
            dustLeft.SetActive(false);
        }
        if (CheckGround.isGrounded)
        {
            animator.SetBool("Jump", false);
            animator.SetBool("DoubleJump", false);
            animator.SetBool("Falling", false);
        }

        var vy = body.Velocity.Y;
        if (vy < 0) animator.SetBool("Falling", true);
        else if (vy > 0) animator.SetBool("Falling", false);
    }

    /// The jump button: a ground jump, else the air jump while it is available, else nothing.
    public void Jump()
    {
        if (CheckGround.isGrounded)
        {
            canDoubleJump = true;
            body.Velocity = new Vector2(body.Velocity.X, jumpSpeed);
        }
        else if (canDoubleJump)
        {
            animator.SetBool("DoubleJump", true);
            body.Velocity = new Vector2(body.Velocity.X, doubleJumpSpeed);
            canDoubleJump = false;
        }
    }

    /// The dash button: when the cooldown is over, copies the dash effect, pushes the player the way it faces and
    /// starts the 2-second cooldown.
    public void Dash()
    {
        if (dashCoolDown > 0) return;
        var particle = Copy(dashParticle, Object.Position, Object.Rotation);
        var direction = spriteRenderer.flipX ? new Vector2(-1, 0) : new Vector2(1, 0);
        body.AddImpulse(direction * dashForce);
        dashCoolDown = 2;
        Destroy(particle, 1f);
    }
}
