/*
 * Runs the real game in a RaylibHost window, with a HeadlessDriver advancing its frames. One test
 * moves a simulated pointer onto a title screen button and follows the press to the next scene;
 * the other opens scenes and panels and judges their pictures by how the colours spread. Game
 * builds a runtime with its own in-memory preferences and collects log lines above information
 * level, while the loaded content is shared by the whole class.
 */
using Raylib_cs;
using Tarvo.Desktop.Window;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Runtime;
using Tarvo.Engine.Storage;
using static Tarvo.Desktop.Tests.Fixtures;

namespace Tarvo.Desktop.Tests;

/// The real game in its window: it opens on the title screen, a click goes through the menus, and every screen draws.
[Collection("window")]
public sealed class MenuScreensTests
{
    private static (GameRuntime Runtime, List<string> Lines) Game()
    {
        var lines = new List<string>();
        var log = new Log();
        log.Written += (level, message) => { if (level != LogLevel.Info) lines.Add($"{level}: {message}"); };
        var runtime = TarvoGame.CreateRuntime(Content.Value, PreferenceStore.InMemory(log), log);
        return (runtime, lines);
    }

    /// <summary>
    /// Loaded on first use and then shared by the games of this class, so a test must not change
    /// it.
    /// </summary>
    private static readonly Lazy<Tarvo.Engine.Content.ContentLibrary> Content = new(() => TarvoGame.LoadContent());

    /// One frame of the game as the window plays it: devices in, a frame, the picture out.
    private static void Step(RaylibHost host, HeadlessDriver driver)
    {
        // The order matters: input filled after the frame would reach the game one frame late, and
        // drawing before it would show the previous frame.
        host.FillInput(driver.Input);
        driver.Run();
        host.Draw();
    }

    [Fact]
    public void The_game_opens_on_the_title_screen_and_a_click_on_play_solo_reaches_the_level_selection_after_its_transition()
    {
        var (runtime, lines) = Game();
        Assert.True(runtime.Scenes.LoadNow(Content.Value.BuildList[0]));
        Assert.Equal("Menu", runtime.Scenes.ActiveName);

        using var host = Open(runtime, hidden: false);
        var s = new HeadlessDriver(runtime, drawing: true);
        // Runs at least 5 frames, then goes on until the window has focus, giving up after 100.
        for (var i = 0; i < 100 && (i < 5 || !Raylib.IsWindowFocused()); i++) Step(host, s);
        using var devices = new FakeDevices();
        var at = Raylib.GetWindowPosition();
        var button = runtime.ActiveScene!.Find("Canvas/JugarSolo")!.GetComponent<Tarvo.Engine.Ui.UiButton>()!;
        var r = button.Rect;
        // The pointer moves in desktop coordinates, hence the window's position plus the button's
        // centre. Nothing is scaled, so this holds only while one window pixel is one virtual
        // pixel.
        devices.MoveTo((int)at.X + (int)(r.Left + r.Width / 2), (int)at.Y + (int)(r.Top + r.Height / 2));
        for (var i = 0; i < 5; i++) Step(host, s);

        devices.LeftButton(true);
        var frames = 0;
        // The simulated press comes from outside the game and may take a while to arrive, so up to
        // 60 frames are tried with a short sleep in each. The button is still held here, so the
        // press must count on the way down.
        while (button.PressCount == 0 && frames++ < 60)
        {
            Step(host, s);
            Thread.Sleep(10);
        }
        devices.LeftButton(false);
        Assert.Equal(1, button.PressCount);
        Assert.Equal("Menu", runtime.Scenes.ActiveName);

        // When the scene changes, the first condition fails and the increment is skipped, so the
        // count equals the steps run: a change in step 54 leaves 54. Running out leaves 201, which
        // the range check below rejects.
        var after = 0;
        while (runtime.Scenes.ActiveName == "Menu" && after++ < 200) Step(host, s);

        Assert.Equal("LevelSelection", runtime.Scenes.ActiveName);
        Assert.InRange(after, 53, 56);
        Assert.DoesNotContain(lines, l => l.StartsWith("Error"));
    }

    // Each screen, and the panels over them, after a moment of play.
    [Theory]
    [InlineData("Menu", "")]
    [InlineData("Menu", "Canvas/PantallaControles")]
    [InlineData("Menu", "Canvas/TutorialPanel")]
    [InlineData("Personajes", "")]
    [InlineData("Personajes", "Canvas/SkinsPanel")]
    [InlineData("LevelSelection", "")]
    [InlineData("Nivel1", "")]
    [InlineData("Nivel1", "PauseMenu/OptionsPanel")]
    [InlineData("Nivel1", "PauseMenu/AnotherOptions")]
    public void Every_screen_draws_a_full_picture(string scene, string panel)
    {
        var (runtime, lines) = Game();
        Assert.True(runtime.Scenes.LoadNow(scene));
        using var host = Open(runtime);
        var driver = new HeadlessDriver(runtime, drawing: true);
        driver.Run(20);
        // The panel is switched on after 20 frames of play, and the 10 frames that follow bring it
        // into the draw list before the shot. A wrong path fails here with a null reference.
        if (panel.Length > 0) runtime.ActiveScene!.Find(panel)!.SetActive(true);
        driver.Run(10);

        // Slashes become dashes so that a panel's path does not turn into folders:
        // "screen-Menu-Canvas-TutorialPanel".
        var picture = Shot(host, $"screen-{scene}{(panel.Length > 0 ? "-" + panel.Replace('/', '-') : "")}");

        var counts = new Dictionary<uint, int>();
        var samples = 0;
        // Samples every eighth pixel both ways; a 1280x800 picture gives 160 x 100 = 16,000
        // samples, of which one colour must then stay under 9,600.
        for (var y = 0; y < picture.Height; y += 8)
            for (var x = 0; x < picture.Width; x += 8, samples++)
                counts[picture.Rgb(x, y)] = counts.GetValueOrDefault(picture.Rgb(x, y)) + 1;
        Assert.True(counts.Count >= 12, $"{scene} shows only {counts.Count} colours");
        Assert.True(counts.Values.Max() < samples * 0.6, $"one colour covers {counts.Values.Max() * 100 / samples}% of {scene}");
        Assert.DoesNotContain(lines, l => l.StartsWith("Error"));
    }
}
