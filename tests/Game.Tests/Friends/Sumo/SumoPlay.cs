using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Friends.Sumo;

/// The shipped wheel-sumo scene from the end of its countdown, with handles on its wheels and wrestlers.
public sealed class SumoPlay
{
    public SumoPlay(bool started = true)
    {
        H = new GameHarness("SumoDeRuedas");
        if (!started) return;
        H.RunUntil(() => H.Find("Juego").ActiveSelf, 400);
        H.Run(1);
    }

    public GameHarness H { get; }
    public ArbitroSumo Referee => H.Find("Arbitro").GetComponent<ArbitroSumo>()!;
    public SceneObject Wheel(int p) => H.Find($"Juego/Rueda{p}");
    public RigidBody Body(int p) => Wheel(p).GetComponent<RigidBody>()!;
    public SceneObject Wrestler(int p) => H.Find($"Juego/Rueda{p}/Luchador");
    public SceneObject Bump(int p) => H.Find($"Juego/Rueda{p}/Choque");
    public bool EndPanel => H.Find("FinCombate").ActiveSelf;
    public string Winner => H.Find("FinCombate/Ganador").GetComponent<UiText>()!.text;

    /// Puts a wheel at a spot, at rest.
    public void Place(int p, float x, float y)
    {
        Wheel(p).Position = new Vector3(x, y, 0f);
        Body(p).Velocity = Vector2.Zero;
    }
}
