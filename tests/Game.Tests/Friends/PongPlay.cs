using Tarvo.Engine.Audio;
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Friends;

/// The shipped pong scene, played from the end of its countdown.
public sealed class PongPlay
{
    public PongPlay(GameHarness? harness = null)
    {
        H = harness ?? new GameHarness("Pong");
        H.RunUntil(() => H.Find("Juego").ActiveSelf, 400);
        H.Run(1);
    }

    public GameHarness H { get; }
    public PongManager Manager => H.Find("PongManager").GetComponent<PongManager>()!;
    public SceneObject BallObject => H.Find("Juego/Bola");
    public PongBall Ball => BallObject.GetComponent<PongBall>()!;
    public RigidBody BallBody => BallObject.GetComponent<RigidBody>()!;
    public SceneObject Left => H.Find("Juego/RaketaLeft");
    public SceneObject Right => H.Find("Juego/RaketRight");
    public MovimientoPlatfrom Paddle(SceneObject o) => o.GetComponent<MovimientoPlatfrom>()!;
    public BoxCollider Collider(SceneObject o) => o.GetComponent<BoxCollider>()!;
    public string Score(int entry) => Manager.puntajes[entry].text;
    public bool Panel(int entry) => Manager.paneles[entry].ActiveSelf;

    /// Whether this frame asked to play the clip of <paramref name="source"/>.
    public bool Played(AudioSource source) => H.Runtime.Audio.Requests.Any(r => r.Clip == source.clip && r.Action != SoundAction.Stop);

    /// Runs until a goal has been scored (a goal marker shows); returns the frames it took.
    public int RunToGoal(int limit = 400) =>
        H.RunUntil(() => Ball.punto1!.ActiveSelf || Ball.punto2!.ActiveSelf, limit);

    /// Sends the ball from its serve so that <paramref name="scorer"/> scores: the other side's paddle moves away up.
    public void OpenGoalFor(int scorer) => Paddle(scorer == 1 ? Left : Right).MoverHaciaArriba();
}
