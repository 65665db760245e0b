/*
 * Checks the level selection screen against a stored count of completed levels. Screen stores the
 * count in an in-memory preference store, loads the scene on it and runs two frames; each test
 * then looks at buttons and lock markers or presses something. Buttons are found by path from
 * one-based numbers, while the lists in LevelLocks are zero-based, so index i goes with level i +
 * 1.
 */
using Tarvo.Engine.Storage;
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Menus;

public class LevelSelectionTests
{
    private static GameHarness Screen(int completed)
    {
        var prefs = PreferenceStore.InMemory(new Tarvo.Engine.Logging.Log());
        // Stored before the harness loads the scene, so the screen's first frames already see this
        // count.
        prefs.SetInt("nivelesCompletadosAlone", completed);
        var h = new GameHarness("LevelSelection", prefs);
        h.Run(2);
        return h;
    }

    // Levels open up to the completed count + 1; the rest show their lock and do not answer.
    [Theory]
    [InlineData(0, "o...")]
    [InlineData(1, "oo..")]
    [InlineData(2, "ooo.")]
    [InlineData(3, "oooo")]
    [InlineData(9, "oooo")]
    [InlineData(-5, "o...")]
    public void Levels_past_the_completed_count_plus_one_are_locked(int completed, string open)
    {
        var h = Screen(completed);

        for (var i = 0; i < 4; i++)
        {
            // With 1 completed the row is "oo..": i = 2 is '.', so BotonNivel3 must be disabled
            // and CandadoNivel3 shown.
            var isOpen = open[i] == 'o';
            Assert.Equal(isOpen, h.Find($"Canvas/BotonNivel{i + 1}").GetComponent<UiButton>()!.interactable);
            Assert.Equal(!isOpen, h.Shown($"Canvas/CandadoNivel{i + 1}"));
        }
    }

    [Fact]
    public void A_locked_level_cannot_be_started_by_its_key_or_a_click()
    {
        var h = Screen(0);
        // Counted after setup, so even a reload of this same scene would show as a difference.
        var loads = h.Runtime.Scenes.LoadCount;

        h.Tap("2");
        h.Find("Canvas/BotonNivel3").GetComponent<UiButton>()!.Press();
        h.Run(2);

        Assert.Equal("LevelSelection", h.Runtime.Scenes.ActiveName);
        Assert.Equal(loads, h.Runtime.Scenes.LoadCount);
    }

    [Fact]
    public void An_open_level_starts_from_its_key()
    {
        var h = Screen(1);

        h.Tap("2");

        if (h.Runtime.Scenes.Contains("Nivel2")) Assert.Equal("Nivel2", h.Runtime.Scenes.ActiveName);
        else Assert.Contains(h.Lines, l => l.StartsWith("Error") && l.Contains("'Nivel2'"));
    }

    [Fact]
    public void There_is_one_level_control_per_level_of_the_build_list_in_order_each_with_its_key_name_and_lock()
    {
        var h = Screen(0);
        var levels = h.Runtime.Scenes.Levels;
        var locks = h.Find("Seleccion").GetComponent<LevelLocks>()!;

        Assert.Equal(["Nivel1", "Nivel2", "Nivel3", "Nivel4"], levels.Take(4));
        // Each button must carry exactly one CargarNivel call, and the arguments must follow the
        // build list's order.
        Assert.Equal(levels, locks.levelButtons.Select(b => Assert.Single(b.onPress, c => c.operation == "CargarNivel").argument));
        for (var i = 0; i < levels.Count; i++)
        {
            var n = i + 1;
            Assert.Same(locks.levelButtons[i], h.Find($"Canvas/BotonNivel{n}").GetComponent<UiButton>());
            Assert.Equal(n <= 9 ? $"{n}" : "", locks.levelButtons[i].key);
            Assert.Equal($"Nivel {n}", h.Find($"Canvas/NombreNivel{n}").GetComponent<UiText>()!.text);
            Assert.Same(locks.lockMarkers[i], h.Find($"Canvas/CandadoNivel{n}"));
        }
        // MenuLevels leaves out the first level's marker, so its index 0 is level 2's lock.
        Assert.Equal(locks.lockMarkers.Skip(1), h.Find("Seleccion").GetComponent<MenuLevels>()!.nivelesBloqueados);
    }
}
