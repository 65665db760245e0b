/// <summary>What the racers of both impulse races share: a tap is one push to the right, letting go stops the run
/// animation, the last stretch waves the lane's flag, and a finish shows the racer's panels and place.</summary>
public abstract class ImpulseRacer : Component, ITriggerHandler
{
    /// The racer's rigid body.
    public RigidBody rb = null!;

    /// Its "Run" flag is on from a tap until the control is let go.
    public Animator animator = null!;

    /// Plays "Start" when the racer runs into the last stretch.
    public Animator animatorFinal = null!;

    /// Size of one tap's push.
    public float fuerzaDeImpulso = 10f;

    /// Entries 0 and 1 are shown at each finish contact.
    public SceneObject[] paneles = Array.Empty<SceneObject>();

    /// Shows the racer's place.
    public UiText posicionText = null!;

    /// Finish sound.
    public AudioSource finDeLaCarrera = null!;

    /// One tap: one push.
    public void DarImpulso()
    {
        rb.AddImpulse(new Vector2(fuerzaDeImpulso, 0f));
        animator.SetBool("Run", true);
    }

    /// The control is let go.
    public void SinImpulso() => animator.SetBool("Run", false);

    /// The finish flag waves from the last stretch on.
    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "ParedIzquierda") animatorFinal.Play("Start");
    }

    /// Shows the racer's two finish panels.
    protected void ShowPanels()
    {
        paneles[0].SetActive(true);
        paneles[1].SetActive(true);
    }
}
