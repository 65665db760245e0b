/// A bird of launcher 1: after it is cut loose the next bird comes 3 s later, the flown one goes 0.1 s after that,
/// and the manager counts the hand-over in `compañeros` and hides a marker with `ComprobarAcompañantes1`.
public class PajaroMovimiento : PajaroDelTirachinas
{
    /// Seconds between cutting loose and handing over.
    protected override float EsperaTrasSoltar => 3f;

    /// Seconds from handing over to the flown bird's removal.
    protected override float RetrasoDeDestruccion => 0.1f;

    /// Counts the hand-over and hides a marker of launcher 1.
    protected override void ContarCompañero(PajaroManager manager)
    {
        manager.compañeros += 1;
        manager.ComprobarAcompañantes1();
    }
}
