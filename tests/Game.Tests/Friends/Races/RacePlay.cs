using Tarvo.Engine.Audio;
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Friends.Races;

/// A shipped race scene from the end of its countdown, with handles on its racers.
public sealed class RacePlay
{
    public RacePlay(string scene, bool started = true)
    {
        H = new GameHarness(scene);
        Players = scene == "Carrera4" ? 4 : 2;
        if (!started) return;
        H.RunUntil(() => H.Find("Juego").ActiveSelf, 400);
        H.Run(1);
    }

    public GameHarness H { get; }
    public int Players { get; }
    public SceneObject Racer(int p) => H.Find($"Juego/Corredor{p}");
    public RigidBody Body(int p) => Racer(p).GetComponent<RigidBody>()!;
    public string Place(int p) => H.Find($"Resultados/Puesto{p}").GetComponent<UiText>()!.text;
    public bool Medal(int p) => H.Find($"Resultados/Medalla{p}").ActiveSelf && H.Find($"Resultados/Meta{p}").ActiveSelf;
    public bool WinPanel => H.Find("Victoria").ActiveSelf;
    public bool Racing => H.Find("Juego").ActiveSelf;

    public int Posicion => Players == 4
        ? H.Find("Manager").GetComponent<CarreraImpManager>()!.posicion
        : H.Find("Manager").GetComponent<ImpulsosPara2>()!.posicion;

    /// Sends a racer from just before its finish wall into it and waits for the touch; returns the clips heard.
    public List<string> Finish(int p)
    {
        var wall = H.Find($"Juego/Llegada{p}").Position;
        var racer = Racer(p);
        racer.Position = new Vector3(wall.X - 0.6f, racer.Position.Y, 0f);
        Body(p).Velocity = new Vector2(3f, 0f);
        var heard = new List<string>();
        for (var i = 0; i < 20; i++)
        {
            H.Run(1);
            foreach (var r in H.Runtime.Audio.Requests)
                if (r.Action != SoundAction.Stop) heard.Add(r.Clip.Name);
        }
        return heard;
    }
}
