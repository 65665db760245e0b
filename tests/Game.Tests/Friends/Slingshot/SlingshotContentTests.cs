/*
 * Runs the content checks of the slingshot components on the loaded scene, first as shipped and
 * then with one setting broken per case. Problems gathers each message with the path of its object
 * in front, which lets a test tell which object and field were named. The faults are set on a
 * fresh harness and checked without playing a frame, so no game code has to cope with them.
 */
using Tarvo.Engine.Content;

namespace Tarvo.Game.Tests.Friends.Slingshot;

/// The slingshot scene's settings that the game relies on are checked, each fault named by its field.
public class SlingshotContentTests
{
    private static List<string> Problems(GameHarness h)
    {
        var problems = new List<string>();
        foreach (var o in h.Scene.AllObjects())
            foreach (var c in o.Components)
                if (c is PajaroManager or PajaroEnemigo or PajaroDelTirachinas)
                    ((IContentCheck)c).Check(h.Scene, m => problems.Add($"{o.PathName}: {m}"));
        return problems;
    }

    [Fact]
    public void The_shipped_scene_has_no_problem_and_chains_five_targets()
    {
        var h = new GameHarness("Tirachinas");
        Assert.Empty(Problems(h));
        var target = h.Find("Juego/Objetivos/Objetivo1").GetComponent<PajaroEnemigo>();
        var chain = 0;
        // Follows nextEnemy from target to target; the walk stops at the one that has none.
        for (; target is not null; target = target.nextEnemy?.GetComponent<PajaroEnemigo>()) chain++;
        Assert.Equal(5, chain);
    }

    // what is broken, the field the problem names
    [Theory]
    [InlineData("six panels", "PajaroManager: paneles")]
    [InlineData("two markers on launcher 3", "PajaroManager: acompañantes3")]
    [InlineData("four texts", "PajaroManager: puntajes")]
    [InlineData("a path without points", "Objetivo2: moveSpots")]
    [InlineData("a target hiding another", "Objetivo1: actualEnemy")]
    [InlineData("a spring tied to another slingshot", "Lanzador1/Pajaro01: hook")]
    [InlineData("another bird's body", "Lanzador4/Pajaro02: rb")]
    public void A_broken_setting_is_reported_by_its_field(string fault, string named)
    {
        var h = new GameHarness("Tirachinas");
        var m = h.Find("PajaroManager").GetComponent<PajaroManager>()!;
        PajaroEnemigo Target(int n) => h.Find($"Juego/Objetivos/Objetivo{n}").GetComponent<PajaroEnemigo>()!;
        PajaroDelTirachinas Bird(int l, int n) => h.Find($"Juego/Lanzador{l}/Pajaro{n:00}").GetComponent<PajaroDelTirachinas>()!;
        switch (fault)
        {
            // Keeps indexes 0 to 5, which drops the final panel at index 6.
            case "six panels": m.paneles = m.paneles[..6]; break;
            case "two markers on launcher 3": m.acompañantes3 = m.acompañantes3[..2]; break;
            case "four texts": m.puntajes = m.puntajes[..4]; break;
            case "a path without points": Target(2).moveSpots = Array.Empty<SceneObject>(); break;
            case "a target hiding another": Target(1).actualEnemy = Target(2).Object; break;
            // The bird's own hook field stays as it was, so spring and field now name different
            // slingshots.
            case "a spring tied to another slingshot": Bird(1, 1).Object.GetComponent<SpringJoint>()!.connectedBody = Bird(2, 1).hook; break;
            // Takes the remaining case, another bird's body: bird 2 gets the body of bird 3 on the
            // same launcher.
            default: Bird(4, 2).rb = Bird(4, 3).rb; break;
        }

        var problems = Problems(h);
        // Exactly one message is allowed, so a single fault must not set off further reports.
        Assert.Single(problems);
        Assert.Contains(named, problems[0]);
    }
}
