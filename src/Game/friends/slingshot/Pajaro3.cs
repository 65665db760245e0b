/// A bird of launcher 3: after it is cut loose the next bird comes 2 s later, the flown one goes 0.2 s after that,
/// and the manager counts the hand-over in `compañeros3` and hides a marker with `ComprobarAcompañantes3`.
public class Pajaro3 : PajaroDelTirachinas
{
    /// Seconds between cutting loose and handing over.
    protected override float EsperaTrasSoltar => 2f;

    /// Seconds from handing over to the flown bird's removal.
    protected override float RetrasoDeDestruccion => 0.2f;

    /// Counts the hand-over and hides a marker of launcher 3.
    protected override void ContarCompañero(PajaroManager manager)
    {
        manager.compañeros3 += 1;
        manager.ComprobarAcompañantes3();
    }
}
