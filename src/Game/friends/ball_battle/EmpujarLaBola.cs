/// <summary>A player's launcher: turns without stop and fires a projectile 0.2 s after its fire control, then reloads.</summary>
/// <remarks>
/// The shot is made when it leaves, at the spawn point's position and rotation of that moment, so it flies the way the
/// launcher faces 0.2 s after the press. A press while reloading is ignored. The reload counter runs below zero
/// while the launcher waits; the ready indicator (entry 0) shows whenever it is at or below zero.
/// </remarks>
public class EmpujarLaBola : Component
{
    /// Turning speed, degrees per second (positive turns +x toward +y).
    public float speed = 2f;

    /// The projectile copied at each shot.
    public SceneObject bulletPrefab = null!;

    /// Where the projectile appears, and the rotation it takes.
    public SceneObject launchSpawnPoint = null!;

    /// Reload time after a shot, seconds.
    public float tiempoParaAtacar = 1f;

    private float dashCoolDown;

    /// Entry 0 the ready indicator, entry 1 the reloading one.
    public SceneObject[] recargas = Array.Empty<SceneObject>();

    /// Plays the shot.
    public Animator animator = null!;

    /// Shot sound.
    public AudioSource atacar = null!;

    /// Reload time left (below zero while waiting).
    public float DashCoolDown => dashCoolDown;

    /// Reloads, turns, and shows the ready indicator once reloaded.
    protected override void OnFrame()
    {
        dashCoolDown -= Clock.Delta;
        Object.Rotate(speed * Clock.Delta);
        if (dashCoolDown <= 0f)
        {
            recargas[0].SetActive(true);
            recargas[1].SetActive(false);
        }
    }

    /// Fires, when reloaded.
    public void Disparar()
    {
        if (dashCoolDown > 0f) return;
        atacar.Play();
        animator.Play("EmpujarLaBolaAttack");
        dashCoolDown = tiempoParaAtacar;
        recargas[1].SetActive(true);
        recargas[0].SetActive(false);
        Schedule("LaunchBullet", 0.2f);
    }

    /// The projectile leaves from the spawn point as it stands now.
    public void LaunchBullet() => Copy(bulletPrefab, launchSpawnPoint.Position, launchSpawnPoint.Rotation);
}
