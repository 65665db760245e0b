using Tarvo.Engine.Audio;

/// <summary>An enemy's sounds: one when its animator starts "Hit" (a stomp), one when it starts "Attack".</summary>
/// <remarks>A state that starts again while it plays (a second stomp inside the hit animation) sounds again: a state
/// time that goes back counts as a new start.</remarks>
public class SonidosDeEnemigo : Component
{
    /// The enemy's animator.
    public Animator animator = null!;

    /// Plays the sounds.
    public AudioSource source = null!;

    /// Played at each stomp; none when unset.
    public AudioClip? hit;

    /// Played at each attack; none when unset.
    public AudioClip? attack;

    private string _state = "";
    private float _time;

    /// Listens for a new start of "Hit" or "Attack" once a frame.
    protected override void OnFrame()
    {
        var state = animator.StateName;
        var time = animator.StateTime;
        var started = state != _state || time < _time;
        _state = state;
        _time = time;
        if (!started) return;
        if (state == "Hit" && hit is not null) source.PlayOneShot(hit);
        else if (state == "Attack" && attack is not null) source.PlayOneShot(attack);
    }
}
