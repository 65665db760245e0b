/// <summary>A launcher's projectile: flies along its own horizontal axis and breaks up on its first contact.</summary>
/// <remarks>On any contact it plays the wall sound (and first the extra sound when what it hit is tagged "Enemy"),
/// shows its hit effect and is gone 0.15 s later. The push the ball takes from it is the physics' own.</remarks>
public class BolaEmpujarFire : Component, IContactHandler
{
    /// Which way along its own horizontal axis a projectile flies.
    public enum DirreccionDeDisparo { left = 0, right = 1 }

    /// Travel speed, units per second.
    public float speed = 2f;

    /// Hit effect.
    public SceneObject seChoco = null!;

    /// Plays the hit sounds.
    public AudioSource audioSource = null!;

    /// Sound of hitting something tagged "Enemy".
    public AudioClip choco = null!;

    /// Sound of any hit.
    public AudioClip chocoConLaPared = null!;

    /// Direction of travel; a value other than left or right leaves it still.
    public DirreccionDeDisparo dirreccionDeDisparo;

    /// Flies on.
    protected override void OnFrame()
    {
        var step = speed * Clock.Delta;
        if (dirreccionDeDisparo == DirreccionDeDisparo.right) Object.Translate(new Vector3(step, 0f, 0f));
        else if (dirreccionDeDisparo == DirreccionDeDisparo.left) Object.Translate(new Vector3(-step, 0f, 0f));
    }

    /// Breaks up.
    public void OnContactBegin(Contact collision)
    {
        if (collision.OtherObject.Tag == "Enemy") audioSource.PlayOneShot(choco);
        audioSource.PlayOneShot(chocoConLaPared);
        seChoco.SetActive(true);
        Destroy(Object, 0.15f);
    }
}
