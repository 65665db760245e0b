using Tarvo.Engine.Ui;

/// <summary>The "Controles táctiles" choice inside a level: with the option on, the player is moved by the touch
/// controller and the on-screen joystick and buttons show; with it off, the keyboard controller moves it and they hide.
/// </summary>
/// <remarks>The player is the level's top-level object tagged "Player" with the keyboard controller. The on-screen jump and dash buttons call <see cref="Jump"/> and <see cref="Dash"/> here, which pass each
/// press on to the touch controller; a third, the door button, shows while the player stands in a door and goes through it. The level's player carries the keyboard controller; the touch controller is added to it the first time the
/// option is found on, with the keyboard controller's sprite, animator, dust, dash effect and jump speeds, this
/// component's speed and dash values, and the joystick named here. Only one of the two is ever enabled. A change of the
/// option while the level plays switches at once and stops the run under way, so neither controller inherits the
/// other's sideways speed. The touch controller leaves the sideways speed alone (a dash drifts on until friction stops
/// it), so while it drives, the player's own box gets <see cref="friction"/> to bring a dash to rest on the ground.</remarks>
public class ControlesTactiles : Component
{
    /// The on-screen joystick and buttons, shown only while the touch controller drives.
    public SceneObject controls = null!;

    /// The on-screen door button, shown among the touch controls while the player stands in a door.
    public SceneObject puerta = null!;

    /// The joystick the touch controller reads.
    public UiJoystick joystick = null!;

    /// Speed factors of the touch controller (full tilt moves runSpeedHorizontal × runSpeed units a second).
    public float runSpeedHorizontal = 2, runSpeed = 1.25f;

    /// Dash impulse of the touch controller.
    public float dashForce = 10;

    /// Friction of the player's box while the touch controller drives.
    public float friction = 0.6f;

    private SceneObject? player;
    private PlayerMove? _keyboard;
    private PlayerMoveJoystic? _touch;
    private BoxCollider? _box;
    private float _keyboardFriction;
    private Action? _changed;
    private bool _applied, _touchOn;
    private OpenDoor[] _doors = [];

    /// Picks the controller of the option as it stands and follows its changes.
    protected override void OnCreated()
    {
        player = FindPlayer();
        _keyboard = player?.GetComponent<PlayerMove>();
        _box = player?.GetComponent<BoxCollider>();
        _keyboardFriction = _box?.friction ?? 0f;
        _changed = Apply;
        GameControls.Of(Runtime).TouchChanged += _changed;
        Apply();
    }

    /// Finds the level's doors once every object of the scene is there.
    protected override void BeforeFirstFrame()
    {
        var found = new List<OpenDoor>();
        if (Object.Scene is { } scene)
            foreach (var o in scene.AllObjects())
                if (o.GetComponent<OpenDoor>() is { } door) found.Add(door);
        _doors = found.ToArray();
        puerta.SetActive(false);
    }

    /// Shows the door button while the touch controls show and the player stands in a door.
    protected override void OnFrame()
    {
        var show = _touchOn && DoorWithPlayer() is not null;
        if (puerta.ActiveSelf != show) puerta.SetActive(show);
    }

    /// Stops following the option.
    protected override void OnDestroyed()
    {
        if (_changed is not null) GameControls.Of(Runtime).TouchChanged -= _changed;
    }

    /// Enables the controller the option asks for, and shows or hides the on-screen controls.
    public void Apply()
    {
        if (player is null || player.IsDestroyed || _keyboard is null) return;
        var on = GameControls.Of(Runtime).Touch;
        if (_applied && on == _touchOn) return;
        var switching = _applied;
        _applied = true;
        _touchOn = on;
        if (on && _touch is null)
        {
            _touch = new PlayerMoveJoystic
            {
                joystick = joystick, runSpeedHorizontal = runSpeedHorizontal, runSpeed = runSpeed, dashForce = dashForce,
                jumpSpeed = _keyboard.jumpSpeed, doubleJumpSpeed = _keyboard.doubleJumpSpeed,
                spriteRenderer = _keyboard.spriteRenderer, animator = _keyboard.animator,
                dustLeft = _keyboard.dustLeft, dustRight = _keyboard.dustRight, dashParticle = _keyboard.dashParticle,
            };
            player.AddComponent(_touch);
        }
        _keyboard.Enabled = !on;
        if (_touch is not null) _touch.Enabled = on;
        if (_box is not null)
        {
            _box.friction = on ? friction : _keyboardFriction;
            _box.Refresh();
        }
        if (switching && player.GetComponent<RigidBody>() is { } body) body.Velocity = new Vector2(0, body.Velocity.Y);
        controls.SetActive(on);
    }

    // The level's player: the top-level object tagged "Player" that carries the keyboard controller.
    private SceneObject? FindPlayer()
    {
        var scene = Object.Scene;
        if (scene is null) return null;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].Tag == "Player" && roots[i].GetComponent<PlayerMove>() is not null) return roots[i];
        return null;
    }

    /// The on-screen jump button: one call of the touch controller's jump per press.
    public void Jump()
    {
        if (_touchOn) _touch?.Jump();
    }

    /// The on-screen door button: goes through the door the player stands in.
    public void Entrar() => DoorWithPlayer()?.Entrar();

    private OpenDoor? DoorWithPlayer()
    {
        for (var i = 0; i < _doors.Length; i++)
            if (_doors[i].PlayerInside && _doors[i].IsActiveAndEnabled) return _doors[i];
        return null;
    }

    /// The on-screen dash button: one call of the touch controller's dash per press.
    public void Dash()
    {
        if (_touchOn) _touch?.Dash();
    }
}
