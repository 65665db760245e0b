/// <summary>A racer of the two-player race: each tap is one push to the right; touching a finish object takes the
/// next place while one is left.</summary>
/// <remarks>
/// Finish objects carry "RuedaIzquierda" or "RaketRight". Places are 1 and 2; a finish contact once both are taken
/// shows the racer's panels but changes neither the place nor its text and plays no sound. Every finish contact
/// while the last place is held tells the manager. Running into a trigger tagged "ParedIzquierda" waves the flag.
/// </remarks>
public class ImpPara2 : ImpulseRacer, IContactHandler
{
    /// The manager that counts the places.
    public ImpulsosPara2 impulsosPara2 = null!;

    /// A finish contact takes the next place, while there is one.
    public void OnContactBegin(Contact collision)
    {
        var tag = collision.OtherObject.Tag;
        if (tag is not ("RuedaIzquierda" or "RaketRight")) return;
        ShowPanels();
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
