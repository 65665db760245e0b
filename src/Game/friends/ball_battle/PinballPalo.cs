/// <summary>A flipper its controls swing one way or the other for 0.35 s, through the animator's parameters "1" and "2".</summary>
public class PinballPalo : Component
{
    /// The flipper's animator.
    public Animator animator = null!;

    /// Swings one way.
    public void GirarEn_45()
    {
        animator.SetBool("1", true);
        Schedule("Normal1", 0.35f);
    }

    /// Swings the other way.
    public void GirarEn45()
    {
        animator.SetBool("2", true);
        Schedule("Normal2", 0.35f);
    }

    /// Back from the first swing.
    public void Normal1() => animator.SetBool("1", false);

    /// Back from the second swing.
    public void Normal2() => animator.SetBool("2", false);
}
