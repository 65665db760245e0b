/// A checkpoint: the player passing through stores its position and switches on the checkpoint's own animator.
public class CheckPoint : Component, ITriggerHandler
{
    /// Stores this checkpoint for the player and starts its animation.
    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Player") return;
        var respawn = other.Object.GetComponent<PlayerRespawn>();
        if (respawn is null) return;
        var p = Object.Position;
        respawn.ReachedCheckPoint(p.X, p.Y);
        GetComponent<Animator>()!.Enabled = true;
    }
}
