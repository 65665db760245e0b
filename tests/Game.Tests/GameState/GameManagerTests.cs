/*
 * Checks how GameManager keeps the coins, the completed levels and the solo count, and which
 * instance holds the static singleton. Scenes describes three small scenes in code; a test loads
 * one, acts on the singleton and compares its fields with the preference store. Building a
 * CodeScenes resets the program state, so it stands for a program start, and the singleton must be
 * read again afterwards. Coins and completed levels go through the store under "monedas" and
 * "nivelesCompletadosAlone", while the solo count lives only in the instance.
 */
using Tarvo.Engine.Logging;
using Tarvo.Engine.Storage;

namespace Tarvo.Game.Tests.GameState;

public class GameManagerTests
{
    /// Scenes "WithA" and "WithB" carry a GameManager (solo count 1 and 10), "Without" carries none.
    private static CodeScenes Scenes(PreferenceStore? prefs = null) => new CodeScenes(prefs)
        .Scene("WithA", s => s.Object("GameManager").AddComponent(new GameManager { nivelModoSolo = 1 }))
        .Scene("Without", s => s.Object("Nothing"))
        .Scene("WithB", s => s.Object("GameManager").AddComponent(new GameManager { nivelModoSolo = 10 }));

    [Fact]
    public void On_a_first_run_the_store_is_empty_and_the_first_instance_becomes_the_singleton_with_no_coins()
    {
        // Building the scenes resets the program state, so the singleton is null here even when an
        // earlier test left one behind.
        var s = Scenes();
        Assert.Null(GameManager.singleton);
        s.Load("WithA");
        var gm = s.Runtime.ActiveScene!.Find("GameManager")!.GetComponent<GameManager>()!;
        Assert.Same(gm, GameManager.singleton);
        // The two zeros come from the empty store; the 1 is the solo count the scene gave the
        // component.
        Assert.Equal((0, 0, 1), (gm.monedas, gm.nivelesCompletadosAlone, gm.nivelModoSolo));
    }

    [Fact]
    public void A_second_instance_in_the_same_scene_destroys_its_own_object_but_still_reads_the_store()
    {
        GameManager second = null!;
        var s = new CodeScenes().Scene("Two", sc =>
        {
            // The store is filled before either component is added, because each instance reads it
            // as it joins the scene.
            sc.Prefs.SetInt("monedas", 12);
            sc.Prefs.SetInt("nivelesCompletadosAlone", 3);
            sc.Object("First").AddComponent<GameManager>();
            second = sc.Object("Second").AddComponent<GameManager>();
        }).Load("Two");
        var first = s.Runtime.ActiveScene!.Find("First")!.GetComponent<GameManager>()!;
        Assert.NotSame(first, second);

        Assert.Same(first, GameManager.singleton);
        Assert.True(second.Object == null);
        Assert.Null(s.Runtime.ActiveScene.Find("Second"));
        // The losing component remains a readable C# object, and its fields show that it read the
        // store although its own object was destroyed.
        Assert.Equal((12, 3), (second.monedas, second.nivelesCompletadosAlone));
        Assert.Equal((12, 3), (first.monedas, first.nivelesCompletadosAlone));
    }

    [Fact]
    public void A_new_instance_takes_over_when_the_holders_object_has_been_destroyed_and_rereads_the_store()
    {
        var s = Scenes().Load("WithA");
        var old = GameManager.singleton!;
        old.AddScore(4);
        // The holder must be gone before the next instance is added; with a living holder the
        // newcomer would destroy its own object instead.
        s.Runtime.Lifecycle.Destroy(old.Object);
        Assert.True(GameManager.singleton == null);

        var fresh = (GameManager)s.Object("Again").AddComponent(new GameManager { nivelModoSolo = 7 });

        Assert.Same(fresh, GameManager.singleton);
        Assert.True(fresh.Object != null);
        // The 4 travelled through the store, where AddScore had written it; the 7 is the new
        // component's own solo count, so nothing was copied from the old instance.
        Assert.Equal((4, 7), (fresh.monedas, fresh.nivelModoSolo));
    }

    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(7, 0, 7)]
    [InlineData(7, -10, -3)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(int.MaxValue, 5, int.MaxValue)]
    [InlineData(int.MaxValue - 2, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 3, -10, int.MinValue)]
    [InlineData(int.MaxValue, -5, int.MaxValue - 5)]
    public void AddScore_adds_any_amount_and_writes_the_new_total_which_stops_at_the_ends_instead_of_wrapping(int before, int add, int after)
    {
        var prefs = PreferenceStore.InMemory(new Log());
        // A starting total of 0 leaves the key out, so the check after AddScore proves that
        // AddScore wrote it and that loading the scene did not.
        if (before != 0) prefs.SetInt("monedas", before);
        var s = Scenes(prefs).Load("WithA");
        Assert.False(before == 0 && prefs.HasKey("monedas"));

        // The sum is held between the int limits: int.MinValue + 3 with -10 added would land 7
        // below the lowest int, so it stays at int.MinValue, while int.MaxValue - 1 plus 1 reaches
        // the top exactly.
        GameManager.singleton!.AddScore(add);

        Assert.Equal(after, GameManager.singleton.monedas);
        Assert.True(prefs.HasKey("monedas"));
        Assert.Equal(after, prefs.GetInt("monedas"));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Completed_levels_are_counted_and_written_and_the_solo_count_stays_in_memory()
    {
        var s = Scenes().Load("WithA");
        var gm = GameManager.singleton!;
        gm.NivelCompletadoModoSolo();
        gm.NivelCompletadoModoSolo();
        gm.NextLevel();
        Assert.Equal(2, s.Prefs.GetInt("nivelesCompletadosAlone"));
        Assert.Equal(2, gm.nivelesCompletadosAlone);
        // The scene starts the solo count at 1 and NextLevel raises it to 2 in memory only, which
        // is why the store has no such key below.
        Assert.Equal(2, gm.nivelModoSolo);
        Assert.False(s.Prefs.HasKey("nivelModoSolo"));
        Assert.False(s.Prefs.HasKey("monedas"));
    }

    [Fact]
    public void A_scene_without_a_game_manager_keeps_using_the_last_one_and_it_still_writes_the_store()
    {
        var s = Scenes().Load("WithA");
        var gm = GameManager.singleton!;
        gm.AddScore(5);
        gm.NextLevel();
        s.Runtime.Scenes.Load("Without");
        // The scene change is requested first and a frame is run before its result is checked.
        s.Run(1);

        Assert.Equal("Without", s.Runtime.Scenes.ActiveName);
        Assert.Same(gm, GameManager.singleton);
        Assert.True(gm.Object == null, "the holder went with its scene");
        Assert.Equal((5, 2), (gm.monedas, gm.nivelModoSolo));
        // The instance whose object is destroyed still adds to its own fields and writes them: 5 +
        // 5 gives the 10 found in the store.
        GameManager.singleton!.AddScore(5);
        GameManager.singleton.NivelCompletadoModoSolo();
        Assert.Equal(10, s.Prefs.GetInt("monedas"));
        Assert.Equal(1, s.Prefs.GetInt("nivelesCompletadosAlone"));
    }

    [Fact]
    public void A_scene_with_its_own_game_manager_wakes_while_the_old_one_is_alive_so_the_old_one_and_its_solo_count_stay()
    {
        // The engine wakes the new scene before it destroys the old one, so the old holder is still alive then.
        var s = Scenes().Load("WithA");
        var old = GameManager.singleton!;
        old.NextLevel();
        old.AddScore(3);
        s.Runtime.Scenes.Load("WithB");
        s.Run(1);

        Assert.Same(old, GameManager.singleton);
        Assert.Equal(2, old.nivelModoSolo);
        // Neither object is left: the newcomer destroyed its own on finding a living holder, and
        // the old holder then went with its scene.
        Assert.Null(s.Runtime.ActiveScene!.Find("GameManager"));

        // Passing through a scene without a manager destroys the old holder before "WithB" wakes,
        // so this time its instance takes over, with 10 from the scene and the 3 coins from the
        // store.
        s.Runtime.Scenes.Load("Without");
        s.Run(1);
        s.Runtime.Scenes.Load("WithB");
        s.Run(1);

        var fresh = GameManager.singleton!;
        Assert.NotSame(old, fresh);
        Assert.True(fresh.Object != null);
        Assert.Equal((10, 3), (fresh.nivelModoSolo, fresh.monedas));
    }

    [Fact]
    public void The_coins_and_completed_levels_survive_a_restart_of_the_program()
    {
        var dir = Directory.CreateTempSubdirectory("tarvo-progress-").FullName;
        try
        {
            var file = Path.Combine(dir, "progress.json");
            Scenes(new PreferenceStore(file, new Log())).Load("WithA");
            GameManager.singleton!.AddScore(5);
            GameManager.singleton.NivelCompletadoModoSolo();
            GameManager.singleton.NextLevel();

            // A new store on the same file, together with the reset program state, leaves the file
            // as the only link to the first run. The solo count is therefore back at 1 although
            // NextLevel had raised it to 2.
            Scenes(new PreferenceStore(file, new Log())).Load("WithA");

            var gm = GameManager.singleton!;
            Assert.Equal((5, 1, 1), (gm.monedas, gm.nivelesCompletadosAlone, gm.nivelModoSolo));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
