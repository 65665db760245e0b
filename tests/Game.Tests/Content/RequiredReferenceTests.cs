/*
 * Takes one required reference out of a scratch copy of the content and checks that the report
 * says where it is missing. The theory only validates the content and reads its error list. The
 * other test plays the game: it presses a level button, follows the refused load through the scene
 * problems, the log and the drawn banner, then leaves for a scene that loads and sees the report
 * go.
 */
using Tarvo.Engine.Logging;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Runtime;
using Tarvo.Engine.Storage;
using Tarvo.Engine.Ui;

namespace Tarvo.Game.Tests.Content;

public class RequiredReferenceTests
{
    /// <summary>
    /// The text as shipped, animator included: it is what the edits search for, and their
    /// replacement keeps only the spriteRenderer entry.
    /// </summary>
    private const string NoAnimator = "\"spriteRenderer\": \"Art\", \"animator\": \"Art\",";

    // file edited, text replaced, its replacement; then the object, component and field the report must name
    [Theory]
    [InlineData("templates/Player.json", NoAnimator, "\"spriteRenderer\": \"Art\",", "Player", "PlayerMove", "animator")]
    [InlineData("templates/Trampoline.json", "\"animator\": \".\", ", "", "Trampoline", "Trampolin", "animator")]
    [InlineData("templates/LightZone.json", ", \"animator\": \"Lamp\"", "", "LightZone", "OpenLight", "animator")]
    [InlineData("scenes/2-3-4-Jugadores.json", "\"monedasText\": \"Monedas/Total\"", "\"monedasText\": null", "Monedas/Mostrar", "UITarvoAmigos", "monedasText")]
    [InlineData("scenes/Pong.json", "\"pongManager\": \"PongManager\",", "", "Juego/Bola", "PongBall", "pongManager")]
    [InlineData("scenes/Carrera4.json", "\"activarJuego\": \"Juego\",\n     \"paneleWin\": \"Victoria\"", "\"activarJuego\": \"Juego\"", "Manager", "CarreraImpManager", "paneleWin")]
    [InlineData("scenes/BatallaDeBolas.json", "\"paneles\": [\n      \"FinPartido\",", "\"paneles\": [\n      null,", "BolaManager", "BolaManager", "paneles")]
    public void Validation_reports_an_unset_required_reference_with_its_file_object_component_and_field(
        string file, string find, string replace, string obj, string component, string field)
    {
        // Edit returns the copy it was called on, so this using deletes the scratch folder at the
        // end of the test.
        using var copy = new ContentCopy().Edit(file, find, replace);
        var content = TarvoGame.LoadContent(copy.Root);
        var log = new Log();

        content.Validate(new GameRuntime(PreferenceStore.InMemory(log), log));

        Assert.NotEmpty(content.Errors.Messages);
        // One missing reference must not set off reports about other fields, so each message has
        // to name this one; the next check wants at least one that also opens with the edited file
        // and the object.
        Assert.All(content.Errors.Messages, m => Assert.Contains($"component '{component}', field '{field}'", m));
        Assert.Contains(content.Errors.Messages, m => m.StartsWith($"{file}: object '{obj}', component '{component}', field '{field}': ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_whose_player_lost_its_animator_does_not_start_and_the_level_selection_goes_on_showing_why()
    {
        using var copy = new ContentCopy().Edit("templates/Player.json", NoAnimator, "\"spriteRenderer\": \"Art\",");
        var content = TarvoGame.LoadContent(copy.Root);
        var log = new Log();
        var lines = new List<string>();
        // Hooked up before the runtime is made, so that lines written while it starts are caught
        // too.
        log.Written += (level, m) => lines.Add($"{level}: {m}");
        var runtime = TarvoGame.CreateRuntime(content, PreferenceStore.InMemory(log), log);
        // Drawing is on because Shows reads the runtime's draw list.
        var driver = new HeadlessDriver(runtime, drawing: true);
        Assert.True(runtime.Scenes.LoadNow("LevelSelection"));
        driver.Run(2);

        var button = runtime.ActiveScene!.Find("Canvas/BotonNivel1")!.GetComponent<UiButton>()!;
        // A press and its release make one click; the frames after it leave time for the level to
        // be tried and refused.
        button.Press();
        button.Release();
        driver.Run(30);

        Assert.Equal("LevelSelection", runtime.Scenes.ActiveName);
        var problem = Assert.Single(runtime.Scenes.Problems, p => p.Contains("component 'PlayerMove', field 'animator'"));
        Assert.StartsWith("templates/Player.json: object 'Player'", problem);
        // The problem opens with the template at fault and also names the level that placed it;
        // the pattern leaves folder and extension open.
        Assert.Matches(@"\(placed by [a-z]+/Nivel1\.[a-z]+\)", problem);
        Assert.Contains(lines, l => l.StartsWith("Error") && l.Contains("field 'animator'"));
        Assert.True(Shows(runtime, "The scene did not start"), "the banner is not drawn");
        Assert.True(Shows(runtime, "field 'animator'"), "the banner does not name the field");

        var back = runtime.ActiveScene!.Find("Canvas/Volver")!.GetComponent<UiButton>()!;
        back.Press();
        back.Release();
        driver.Run(2);
        Assert.Equal("Menu", runtime.Scenes.ActiveName);
        // Loading a good scene clears the problem list, and the banner goes with it.
        Assert.Empty(runtime.Scenes.Problems);
        Assert.False(Shows(runtime, "The scene did not start"));
    }

    /// <summary>
    /// Searches the text entries now in the draw list, so frames must have run first. Each entry is
    /// looked at alone: words split over two entries are not found.
    /// </summary>
    private static bool Shows(GameRuntime runtime, string text)
    {
        var draw = runtime.Draw;
        for (var i = 0; i < draw.Count; i++)
            if (draw[i].Kind == DrawKind.Text && draw.TextOf(draw[i]) is { } t && t.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }
}
