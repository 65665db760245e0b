using Tarvo.Engine.Rendering;

/// <summary>What the player's moments look like: a puff of dust at the feet on landing from a fall, and on a hit a
/// short blink of the picture, a shake of the view and the hurt sound; losing the last life asks for the death flash
/// (<see cref="DeathFlash"/>), which spans the level's restart.</summary>
/// <remarks>It only watches: the lives, the landing and the restart follow their own rules untouched.</remarks>
public class PlayerJuice : Component
{
    /// The player's picture, which blinks when hurt.
    public SpriteRenderer? art;

    /// The puff copied at the feet on landing.
    public SceneObject? landingDust;

    /// The sound of a hit.
    public AudioSource? hurtSound;

    /// Falling at least this fast (units per second) before touching the ground raises dust.
    public float landingSpeed = 1.5f;

    /// Seconds the picture blinks after a hit.
    public float blinkTime = 0.45f;

    /// How far and how long the view shakes after a hit (world units, real seconds).
    public float shakeStrength = 0.04f, shakeTime = 0.3f;

    private PlayerRespawn? _lives;
    private RigidBody? _body;
    private Camera? _camera;
    private int _lastLife = -1;
    private float _blink, _fallSpeed;
    private uint _artColor = 0xFFFFFFFF;
    private bool _wasGrounded = true;

    /// Whether the picture is blinking from a hit.
    public bool Blinking => _blink > 0f;

    /// Finds the lives, the body and the level's camera.
    protected override void BeforeFirstFrame()
    {
        _lives = GetComponent<PlayerRespawn>();
        _body = GetComponent<RigidBody>();
        if (art is not null) _artColor = art.color;
        var scene = Object.Scene;
        if (scene is null) return;
        for (var i = 0; i < scene.Roots.Count && _camera is null; i++) _camera = scene.Roots[i].GetComponentInChildren<Camera>();
    }

    /// Watches the lives and the landing.
    protected override void OnFrame()
    {
        Hits();
        Landing();
        if (_blink <= 0f || art is null) return;
        _blink = MathF.Max(0f, _blink - Clock.Delta);
        // Every twentieth of a second the picture goes faint and reddish, then back.
        var faint = _blink > 0f && (int)(_blink * 20f) % 2 == 0;
        art.color = faint ? (_artColor & 0xFF606000u) | 0x70u : _artColor;
    }

    private void Hits()
    {
        if (_lives is null) return;
        var life = _lives.Life;
        if (_lastLife >= 0 && life < _lastLife)
        {
            _blink = blinkTime;
            _camera?.Shake(shakeTime, shakeStrength);
            hurtSound?.Play();
            if (life <= 0) DeathFlash.Of(Runtime).Start();
        }
        _lastLife = life;
    }

    private void Landing()
    {
        var grounded = CheckGround.isGrounded;
        if (_body is not null && !grounded) _fallSpeed = MathF.Max(_fallSpeed, -_body.Velocity.Y);
        if (grounded && !_wasGrounded && _fallSpeed >= landingSpeed && landingDust is not null)
        {
            var puff = Copy(landingDust, Object.Position, 0f);
            Destroy(puff, 0.35f);
        }
        if (grounded) _fallSpeed = 0f;
        _wasGrounded = grounded;
    }
}
