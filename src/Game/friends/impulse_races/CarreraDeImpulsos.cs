/// <summary>A racer of the four-player race: each tap of its control is one push to the right; touching a finish
/// object takes the next place.</summary>
/// <remarks>
/// Finish objects carry "ParedDerecha", "RuedaIzquierda", "RuedaDerecha" or "RaketRight". Every finish contact counts,
/// so a racer that touches one twice takes two places: places run 1, 2, 3, and 4 for any later contact, and the
/// contact that leaves the last place taken tells the manager. Running into a trigger tagged "ParedIzquierda"
/// (the last stretch) waves the lane's finish flag.
/// </remarks>
public class CarreraDeImpulsos : ImpulseRacer, IContactHandler
{
    /// The manager that counts the places.
    public CarreraImpManager carreraImpManager = null!;

    /// A finish contact takes the next place.
    public void OnContactBegin(Contact collision)
    {
        var tag = collision.OtherObject.Tag;
        if (tag is not ("ParedDerecha" or "RuedaIzquierda" or "RuedaDerecha" or "RaketRight")) return;
        ShowPanels();
        var m = carreraImpManager;
        switch (m.posicion)
        {
            case 0: m.posicion = 1; posicionText.text = "1"; break;
            case 1: m.posicion = 2; posicionText.text = "2"; break;
            case 2: m.posicion = 3; posicionText.text = "3"; break;
            default: m.posicion = 4; posicionText.text = "4"; break;
        }
        finDeLaCarrera.Play();
        if (m.posicion == 4) m.ComprobarQueTermino();
    }
}
