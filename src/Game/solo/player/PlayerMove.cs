/// <summary>Moves the solo player from the keyboard: running, the ground jump, one air jump, the dash on a cooldown
/// and sliding down tagged walls; drives the animator and the two dust effects at the feet.</summary>
/// <remarks>Keys: "space" jumps, "d"/"right" run right, "a"/"left" run left, "e" dashes. The frame rules handle jumps,
/// animation and the wall slide; the step rules handle running, the dash and the extra gravity.</remarks>
public class PlayerMove : Component, IContactHandler
{
    /// Horizontal speed while a direction key is held.
    public float runSpeed = 2;

    /// Vertical velocity of a ground jump.
    public float jumpSpeed = 3;

    /// Vertical velocity of the air jump.
    public float doubleJumpSpeed = 2.5f;

    private bool canDoubleJump;
    private RigidBody body = null!;

    /// Turns on the extra gravity of the fall and low-jump rules.
    public bool betterJump = false;

    /// Extra gravity factor while falling.
    public float fallMultiplier = 0.5f;

    /// Extra gravity factor while rising without the jump key.
    public float lowJumpMultiplier = 1f;

    /// The character's sprite; flipped means facing left.
    public SpriteRenderer spriteRenderer = null!;

    /// The character's animator.
    public Animator animator = null!;

    /// Dust shown while running right on the ground.
    public SceneObject dustLeft = null!;

    /// Dust shown while running left on the ground.
    public SceneObject dustRight = null!;

    /// Seconds until the next dash is allowed (allowed at 0 or below; keeps falling below 0).
    public float dashCoolDown;

    /// Size of the dash impulse.
    public float dashForce = 30;

    /// Effect copied at each dash.
    public SceneObject dashParticle = null!;

    private bool isTouchingFront;
    private bool wallSliding;

    /// Greatest falling speed while sliding down a wall.
    public float wallSlidingSpeed = 0.75f;

    private bool isTouchingDerecha;
    private bool isTouchingIzquierda;

    /// Finds the rigid body of the player's object.
    protected override void BeforeFirstFrame() => body = GetComponent<RigidBody>()!;

    /// Frame rules: cooldown, jumps, animation parameters, wall slide.
    protected override void OnFrame()
    {
        dashCoolDown -= Clock.Delta;

        if (Input.IsHeld("space") && !wallSliding)
        {
            if (CheckGround.isGrounded)
            {
                canDoubleJump = true;
                body.Velocity = new Vector2(body.Velocity.X, jumpSpeed);
            }
            else if (Input.WasPressed("space") && canDoubleJump)
            {
                animator.SetBool("DoubleJump", true);
                body.Velocity = new Vector2(body.Velocity.X, doubleJumpSpeed);
                canDoubleJump = false;
            }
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

        if (isTouchingFront && !CheckGround.isGrounded)
        {
            wallSliding = true;
            animator.Play("Wall");
            var v = body.Velocity;
            body.Velocity = new Vector2(v.X, Math.Clamp(v.Y, -wallSlidingSpeed, float.MaxValue));
        }
        else wallSliding = false;
    }

    /// Step rules: one horizontal branch (right, dash alone, left, idle), then the extra gravity.
    protected override void OnPhysicsStep()
    {
        if (Input.IsHeld("d") || (Input.IsHeld("right") && !isTouchingDerecha))
        {
            body.Velocity = new Vector2(runSpeed, body.Velocity.Y);
            spriteRenderer.flipX = false;
            animator.SetBool("Run", true);
            if (CheckGround.isGrounded)
            {
                dustLeft.SetActive(true);
                dustRight.SetActive(false);
            }
            if (Input.IsHeld("e") && dashCoolDown <= 0) Dash();
        }
        else if (Input.IsHeld("e") && dashCoolDown <= 0)
        {
            Dash();
        }
        else if (Input.IsHeld("a") || (Input.IsHeld("left") && !isTouchingIzquierda))
        {
            body.Velocity = new Vector2(-runSpeed, body.Velocity.Y);
            spriteRenderer.flipX = true;
            animator.SetBool("Run", true);
            if (CheckGround.isGrounded)
            {
                dustRight.SetActive(true);
                dustLeft.SetActive(false);
            }
            if (Input.IsHeld("e") && dashCoolDown <= 0) Dash();
        }
        else
        {
            body.Velocity = new Vector2(0, body.Velocity.Y);
            animator.SetBool("Run", false);
            dustRight.SetActive(false);
            dustLeft.SetActive(false);
        }

        if (betterJump)
        {
            var g = Runtime.Physics.Gravity.Y;
            var t = Clock.StepLength;
            if (body.Velocity.Y < 0) body.Velocity += new Vector2(0, g * fallMultiplier * t);
            if (body.Velocity.Y > 0 && !Input.IsHeld("space")) body.Velocity += new Vector2(0, g * lowJumpMultiplier * t);
        }
    }

    /// Copies the dash effect, pushes the player the way it faces and starts the 2-second cooldown.
    public void Dash()
    {
        var particle = Copy(dashParticle, Object.Position, Object.Rotation);
        var direction = spriteRenderer.flipX ? new Vector2(-1, 0) : new Vector2(1, 0);
        body.AddImpulse(direction * dashForce);
        dashCoolDown = 2;
        Destroy(particle, 1f);
    }

    /// A continuing contact with a tagged wall sets the wall flags.
    public void OnContactContinue(Contact contact)
    {
        var tag = contact.OtherTag;
        if (tag == "ParedDerecha")
        {
            isTouchingDerecha = true;
            isTouchingFront = true;
        }
        if (tag == "ParedIzquierda")
        {
            isTouchingIzquierda = true;
            isTouchingFront = true;
        }
    }

    /// Any contact ending clears the three wall flags.
    public void OnContactEnd(Contact contact)
    {
        isTouchingFront = false;
        isTouchingDerecha = false;
        isTouchingIzquierda = false;
    }
}
