/// <summary>A racer of the two-player race: each tap is one push to the right; touching a finish object takes the
/// next place while one is left.</summary>
/// <remarks>
/// Finish objects carry "RuedaIzquierda" or "RaketRight". Places are 1 and 2; a finish contact once both are taken
/// shows the racer's panels but changes neither the place nor its text and plays no sound. Every finish contact
/// while the last place is held tells the manager. Running into a trigger tagged "ParedIzquierda" waves the flag.
/// </remarks>
public class ImpPara2 : Component, IContactHandler, ITriggerHandler
{
    /// The racer's rigid body.
    public RigidBody rb = null!;

    /// Its "Run" flag is on from a tap until the control is let go.
    public Animator animator = null!;

    /// Plays "Start" when the racer runs into the last stretch.
    public Animator animatorFinal = null!;

    /// Size of one tap's push.
    public float fuerzaDeImpulso = 10f;

    /// The manager that counts the places.
    public ImpulsosPara2 impulsosPara2 = null!;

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

    /// A finish contact takes the next place, while there is one.
    public void OnContactBegin(Contact collision)
    {
        var tag = collision.OtherObject.Tag;
        if (tag is not ("RuedaIzquierda" or "RaketRight")) return;
        paneles[0].SetActive(true);
        paneles[1].SetActive(true);
        var m = impulsosPara2;
        if (m.posicion == 0)
        {
            m.posicion = 1;
            posicionText.text = "1";
            finDeLaCarrera.Play();
        }
        else if (m.posicion == 1)
        {
            m.posicion = 2;
            posicionText.text = "2";
            finDeLaCarrera.Play();
        }
        if (m.posicion == 2) m.ComprobarQueTermino();
    }
}
