/*
 * Loads the ball-battle scene in a GameHarness and gives the battle tests short ways to its
 * objects and components. The properties look things up in the scene at each use, so after a
 * reload they find the new objects. RunHearing steps the harness and gathers sounds along the way.
 */
using Tarvo.Engine.Audio;
using Tarvo.Engine.Rendering;

namespace Tarvo.Game.Tests.Friends.BallBattle;

/// The shipped ball-battle scene, with handles on its parts.
public sealed class BattlePlay
{
    /// <summary>
    /// With started false the scene stays at its opening countdown, where match length and scores
    /// can still be set. Otherwise frames run until the field appears, plus one more.
    /// </summary>
    public BattlePlay(bool started = true)
    {
        H = new GameHarness("BatallaDeBolas");
        if (!started) return;
        H.RunUntil(() => H.Find("Juego").ActiveSelf, 400);
        H.Run(1);
    }

    public GameHarness H { get; }
    public BolaManager Manager => H.Find("BolaManager").GetComponent<BolaManager>()!;
    public SceneObject Field => H.Find("Juego");
    public SceneObject BallObject => H.Find("Juego/Canica");
    public CanicaImpulso Ball => BallObject.GetComponent<CanicaImpulso>()!;
    public RigidBody BallBody => BallObject.GetComponent<RigidBody>()!;
    public SceneObject Launcher(int player) => H.Find($"Juego/Lanzador{player}");
    public EmpujarLaBola Launch(int player) => Launcher(player).GetComponent<EmpujarLaBola>()!;
    public string Clock => Manager.puntajes[2].text;
    public bool Panel(int entry) => Manager.paneles[entry].ActiveSelf;

    /// The projectiles in flight.
    public List<SceneObject> Shots()
    {
        // Only root objects are searched, which is where launched shots are placed; destroyed ones
        // are skipped.
        var found = new List<SceneObject>();
        foreach (var root in H.Scene.Roots)
            if (root.GetComponent<BolaEmpujarFire>() is not null && !root.IsDestroyed) found.Add(root);
        return found;
    }

    /// Runs frames and returns the names of the clips played in them, in order.
    public List<string> RunHearing(int frames, params string[] held)
    {
        var heard = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            // Frames run one at a time so that sound requests are read after each. The held keys
            // stay down throughout, so a single press needs a call with one frame.
            H.Run(1, held);
            foreach (var r in H.Runtime.Audio.Requests)
                if (r.Action != SoundAction.Stop) heard.Add(r.Clip.Name);
        }
        return heard;
    }
}
