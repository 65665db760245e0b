/*
 * Checks the joystick-driven controller, which places the player by position instead of setting a
 * sideways speed. Build makes a scene in code and returns a Rig; tests then tilt the stick through
 * pad input, or call Jump and Dash directly as a button would, and step frames. Jump and Dash act
 * at once, so some results are read before a frame runs. Grounding comes from the static
 * CheckGround.isGrounded, so Settle has to run before a test that relies on a ground jump.
 */
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Ui;
using Tarvo.Game.Tests.Solo;

namespace Tarvo.Game.Tests.Player;

public class TouchControllerTests
{
    /// A player moved by the touch controller from an on-screen joystick, standing on a long frictionless floor (top at
    /// y = 0); pad 1's left stick tilts the joystick by exact amounts.
    private sealed class Rig
    {
        public required SoloFixture F { get; init; }
        public required SceneObject Player { get; init; }
        public required RigidBody Body { get; init; }
        public required PlayerMoveJoystic Move { get; init; }
        public required UiJoystick Stick { get; init; }
        public required Animator Animator { get; init; }
        public required SpriteRenderer Sprite { get; init; }
        public required SceneObject DustLeft { get; init; }
        public required SceneObject DustRight { get; init; }
        public required DashMark Dashes { get; init; }

        public bool Param(string name) => Animator.GetBool(name);

        /// <summary>
        /// The tilt stays in the input state until it is set again, so one call holds the stick for
        /// all later frames.
        /// </summary>
        public void Tilt(float x)
        {
            F.Driver.Input.PadConnected[0] = true;
            F.Driver.Input.PadAxes[0] = x;
        }

        public void Run(int frames) => F.Driver.Run(frames);

        /// <summary>
        /// The speed check is needed as well as the flag, because the sensor can touch the floor
        /// while the body is still moving.
        /// </summary>
        public void Settle() => F.Driver.RunUntil(() => CheckGround.isGrounded && MathF.Abs(Body.Velocity.Y) < 1e-3f, 120);
    }

    /// <summary>
    /// Builds the scene and loads it. The rig is assigned inside the scene callback, which Load
    /// must have run before the return; the settings callback is applied before the controller is
    /// attached, so its values are there from the start.
    /// </summary>
    private static Rig Build(Action<PlayerMoveJoystic>? set = null)
    {
        Rig? rig = null;
        var f = new SoloFixture();
        f.Scene("Touch", fx =>
        {
            // The box is placed by its centre: -0.5 plus half its height of 1 puts the top at y =
            // 0.
            fx.Box("Floor", 0, -0.5f, 80, 1, tag: "Ground");
            var player = fx.Object("Player", 0, 0.01f);
            player.Tag = "Player";
            var body = player.AddComponent(new RigidBody { freezeRotation = true }) as RigidBody;
            player.AddComponent(new BoxCollider { size = new Vector2(0.18f, 0.25f), offset = new Vector2(0, 0.125f), friction = 0f });
            var art = fx.Object("Art", parent: player);
            var animator = fx.Animator(art, "rana");
            var feet = fx.Object("Feet", parent: player);
            feet.AddComponent(new BoxCollider { size = new Vector2(0.14f, 0.06f), isTrigger = true });
            feet.AddComponent<CheckGround>();
            var dustLeft = fx.Object("DustLeft", -0.09f, 0, player);
            var dustRight = fx.Object("DustRight", 0.09f, 0, player);
            dustLeft.SetActive(false);
            dustRight.SetActive(false);
            var template = fx.Runtime.Lifecycle.CreateDetached("DashFx");
            // The mark's list is shared with the copies of the template, so made.Count tells how
            // many dashes left an effect.
            var mark = template.AddComponent<DashMark>();
            var stick = fx.Object("Stick").AddComponent(new UiJoystick { width = 200, height = 200 }) as UiJoystick;
            var move = new PlayerMoveJoystic
            {
                joystick = stick!, spriteRenderer = art.GetComponent<SpriteRenderer>()!, animator = animator,
                dustLeft = dustLeft, dustRight = dustRight, dashParticle = template,
            };
            set?.Invoke(move);
            player.AddComponent(move);
            rig = new Rig
            {
                F = fx, Player = player, Body = body!, Move = move, Stick = stick!, Animator = animator, Sprite = art.GetComponent<SpriteRenderer>()!,
                DustLeft = dustLeft, DustRight = dustRight, Dashes = mark,
            };
        }).Load("Touch");
        return rig!;
    }

    /// <summary>
    /// Full speed is 2.5 units a second, scaled by the tilt: 0.5 gives 1.25. The sign decides the
    /// flip and which puff shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, false, false, false)]
    [InlineData(1f, 2.5f, false, true, true, false)]
    [InlineData(0.5f, 1.25f, false, true, true, false)]
    [InlineData(-0.5f, -1.25f, true, true, false, true)]
    [InlineData(-1f, -2.5f, true, true, false, true)]
    public void The_tilt_places_the_player_at_its_share_of_full_speed_turns_it_and_puffs_the_dust_behind(float tilt, float speed, bool flip, bool run, bool dustLeft, bool dustRight)
    {
        var rig = Build();
        rig.Settle();
        rig.Tilt(tilt);
        // Lets the tilt take effect first, so the next 60 frames measure one second of steady
        // movement and the distance equals the speed.
        rig.Run(5);
        var x = rig.Player.Position.X;
        rig.Run(60);

        Assert.Equal(speed, rig.Player.Position.X - x, 1);
        Assert.Equal(0f, rig.Body.Velocity.X, 4); // placed, not pushed
        Assert.Equal(flip, rig.Sprite.flipX);
        Assert.Equal(run, rig.Param("Run"));
        Assert.Equal((dustLeft, dustRight), (rig.DustLeft.ActiveSelf, rig.DustRight.ActiveSelf));
    }

    [Fact]
    public void Each_jump_press_jumps_once_on_the_ground_once_more_in_the_air_and_not_a_third_time()
    {
        var rig = Build();
        rig.Settle();

        rig.Move.Jump();
        Assert.Equal(3f, rig.Body.Velocity.Y, 3);
        rig.Run(3);
        Assert.True(rig.Body.Velocity.Y < 3f); // set once, not again every frame
        // The second press must come after the flag drops, or it would count as another ground
        // jump and set 3 instead of 2.5.
        rig.F.Driver.RunUntil(() => !CheckGround.isGrounded, 30);
        rig.Run(10);

        rig.Move.Jump();
        Assert.Equal(2.5f, rig.Body.Velocity.Y, 3);
        Assert.True(rig.Param("DoubleJump"));
        rig.Run(5);
        var vy = rig.Body.Velocity.Y;

        rig.Move.Jump();
        // No frame runs between the two readings, so an equal speed means the third press changed
        // nothing.
        Assert.Equal(vy, rig.Body.Velocity.Y, 4);
    }

    [Fact]
    public void Before_any_ground_jump_a_press_in_the_air_does_nothing()
    {
        var rig = Build();
        // Lifted well clear of the floor, so five frames of falling cannot reach it and no ground
        // jump has been made.
        rig.Player.Position = new Vector3(0, 1.5f, 0);
        rig.Run(5);
        Assert.False(CheckGround.isGrounded);
        var vy = rig.Body.Velocity.Y;
        rig.Move.Jump();
        Assert.Equal(vy, rig.Body.Velocity.Y, 4);
    }

    [Fact]
    public void A_second_dash_inside_two_seconds_does_nothing_and_one_after_them_dashes_again()
    {
        var rig = Build();
        rig.Settle();

        rig.Move.Dash();
        rig.Run(60);
        rig.Move.Dash();
        Assert.Single(rig.Dashes.made);
        // One second after the first dash about 1 of the 2 s is left, which is why the second call
        // was refused.
        Assert.InRange(rig.Move.dashCoolDown, 0.9f, 1.1f);

        // 60 + 61 = 121 frames is 2.02 s, one frame past the cooldown.
        rig.Run(61);
        rig.Move.Dash();
        Assert.Equal(2, rig.Dashes.made.Count);
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, -10f)]
    public void After_a_dash_the_player_drifts_on_the_way_it_faced_with_the_joystick_at_rest(bool faceLeft, float vx)
    {
        var rig = Build();
        rig.Settle();
        // Sets the facing directly, because tilting the stick would also move the player.
        rig.Sprite.flipX = faceLeft;
        rig.Move.Dash();
        rig.Run(1);
        var x = rig.Player.Position.X;
        rig.Run(30);

        // Nothing here takes the speed away: no friction between the player and this floor, and the controller never
        // sets the sideways velocity.
        Assert.Equal(vx, rig.Body.Velocity.X, 2);
        // Thirty frames are half a second, so a speed of 10 covers 5 units, well inside the
        // floor's 40 on either side.
        Assert.Equal(vx * 0.5f, rig.Player.Position.X - x, 1);
        Assert.False(rig.Param("Run"));
    }

    [Fact]
    public void In_the_air_a_tilt_still_moves_and_turns_the_player_but_the_frame_leaves_Run_off_and_Jump_on()
    {
        var rig = Build();
        rig.Settle();
        rig.Move.Jump();
        // Gives the sensor time to leave the floor before the tilt, so the movement measured
        // happens in the air.
        rig.Run(6);
        rig.Tilt(-1f);
        var x = rig.Player.Position.X;
        rig.Run(6);

        Assert.False(CheckGround.isGrounded);
        // Six frames at 2.5 units a second are 0.25, so more than 0.2 shows full air control.
        Assert.True(rig.Player.Position.X < x - 0.2f);
        Assert.True(rig.Sprite.flipX);
        Assert.False(rig.Param("Run"));
        Assert.True(rig.Param("Jump"));
        Assert.False(rig.DustLeft.ActiveSelf || rig.DustRight.ActiveSelf);
    }

    [Fact]
    public void The_run_keys_tilt_the_joystick_fully_and_no_other_key_moves_or_jumps_the_player()
    {
        var rig = Build();
        rig.Settle();
        var x = rig.Player.Position.X;
        // One second at full tilt gives 2.5 units. Holding space and e throughout shows that this
        // controller leaves jump and dash to its own methods.
        rig.F.Run(60, "d", "space", "e");

        Assert.Equal(2.5f, rig.Player.Position.X - x, 1);
        Assert.Empty(rig.Dashes.made);
        Assert.True(CheckGround.isGrounded);
    }
}
