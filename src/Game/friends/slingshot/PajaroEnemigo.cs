using Tarvo.Engine.Content;

/// <summary>A target bird of the slingshot game: it flies its path, waiting at every point, and every bird that
/// touches it is a point for that bird's player.</summary>
/// <remarks>
/// The path: straight towards point <c>i</c> of <see cref="moveSpots"/> at <see cref="speed"/>; within 0.1 of it the
/// target waits <see cref="startWaitTime"/>, then flies on to the next point. After the wait at the point that is the
/// path's last element (the first time it gets there, even if that point also comes earlier in the list) the round
/// is over: the manager counts it, the target hides and 3 s later the next round's target shows. A hit ("RaketaLeft"
/// for player 1, "RaketRight" for player 2) plays the hit sound and the hit animation and changes nothing of the
/// flight; every contact that begins counts.
/// </remarks>
public class PajaroEnemigo : Component, IContentCheck, IContactHandler
{
    /// Switched to its state "HaSidoGolpeado" on every hit.
    public Animator animator = null!;

    /// Plays the hit sound.
    public AudioSource audioSource = null!;

    /// The hit sound.
    public AudioClip fueGolpeado = null!;

    /// The game's manager.
    public PajaroManager pajaroManager = null!;

    /// Hidden when the path is over: the target's own object.
    public SceneObject actualEnemy = null!;

    /// The next round's target, hidden until shown; none on the last target.
    public SceneObject? nextEnemy;

    /// Flying speed, units per second.
    public float speed = 0.5f;

    private float waitTime;

    /// The points of the path, in flying order.
    public SceneObject[] moveSpots = Array.Empty<SceneObject>();

    /// The wait at each point, seconds.
    public float startWaitTime = 2f;

    private int i;

    /// Index of the point it is flying to.
    public int PuntoActual => i;

    /// Starts with a full wait.
    protected override void BeforeFirstFrame() => waitTime = startWaitTime;

    /// Flies towards the current point, waits there, then goes on or ends the round.
    protected override void OnFrame()
    {
        var here = Object.Position;
        var spot = moveSpots[i].Position;
        var next = MoveTowards(new Vector2(here.X, here.Y), new Vector2(spot.X, spot.Y), speed * Clock.Delta);
        Object.Position = new Vector3(next, 0f);
        if (Vector2.Distance(next, new Vector2(spot.X, spot.Y)) >= 0.1f) return;
        if (waitTime > 0f)
        {
            waitTime -= Clock.Delta;
            return;
        }
        if (moveSpots[i] != moveSpots[^1]) i++;
        else
        {
            pajaroManager.cantidadDeEnemigos += 1;
            pajaroManager.ComprobarLosEnemigos();
            actualEnemy.SetActive(false);
            Schedule("NuevoEnemigo", 3f);
        }
        waitTime = startWaitTime;
    }

    /// A bird touched the target: a point for its player.
    public void OnContactBegin(Contact contact)
    {
        var tag = contact.OtherObject.Tag;
        if (tag == "RaketaLeft")
        {
            Golpe();
            pajaroManager.point1 += 1;
            pajaroManager.ComprobarPuntaje1();
        }
        else if (tag == "RaketRight")
        {
            Golpe();
            pajaroManager.point2 += 1;
            pajaroManager.ComprobarPuntaje2();
        }
    }

    /// Reports a path without points and an <see cref="actualEnemy"/> that would leave the target flying.
    public void Check(Scene scene, Action<string> problem)
    {
        if (moveSpots.Length == 0) problem("moveSpots: needs at least one point");
        for (var k = 0; k < moveSpots.Length; k++)
            if (moveSpots[k] is null) problem($"moveSpots: point {k} is not set");
        if (actualEnemy is not null && !Contains(actualEnemy, Object))
            problem($"actualEnemy: must be this target ('{Object.Name}') or an object holding it, or its round never stops ending; is '{actualEnemy.Name}'");
    }

    private static bool Contains(SceneObject holder, SceneObject o)
    {
        for (var at = o; at is not null; at = at.Parent)
            if (at == holder) return true;
        return false;
    }

    /// Shows the next round's target.
    public void NuevoEnemigo()
    {
        if (nextEnemy is not null) nextEnemy.SetActive(true);
    }

    private void Golpe()
    {
        audioSource.PlayOneShot(fueGolpeado);
        animator.Play("HaSidoGolpeado");
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        var d = to - from;
        var length = d.Length();
        return length <= step || length == 0f ? to : from + d / length * step;
    }
}
