using Raylib_cs;
using Tarvo.Desktop.Window;
using Tarvo.Engine.Core;
using Tarvo.Engine.Input;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Storage;
using static Tarvo.Desktop.Tests.Fixtures;

namespace Tarvo.Desktop.Tests;

/// The window follows the settings screen: the chosen window size, the whole screen and back, whole-number scaling.
[Collection("window")]
public sealed class WindowSettingsTests
{
    private static readonly Lazy<Tarvo.Engine.Content.ContentLibrary> Content = new(() => TarvoGame.LoadContent());

    /// The first level with its settings panel open, the settings kept in a fresh file as the desktop game keeps them.
    private static (GameRuntime Runtime, SettingsPanel Panel, string File) Level()
    {
        var log = new Log();
        var file = Path.Combine(ShotFolder, "settings-" + Guid.NewGuid().ToString("N"), "settings.json");
        var runtime = TarvoGame.CreateRuntime(Content.Value, PreferenceStore.InMemory(log), log, new SettingsFile(file, log));
        Assert.True(runtime.Scenes.LoadNow("Nivel1"));
        var panel = runtime.ActiveScene!.Find("PauseMenu/AnotherOptions")!;
        panel.SetActive(true);
        return (runtime, panel.GetComponent<SettingsPanel>()!, file);
    }

    /// Plays a few frames through the window's own game loop, which applies the settings to the window.
    private static void Frames(RaylibHost host, GameRuntime runtime, int frames = 3) =>
        Assert.True(WindowLoop.Play(host, runtime, frames, null, InputScript.Parse("")));

    [Fact]
    public void Each_window_size_chosen_in_the_settings_becomes_the_windows_size()
    {
        var (runtime, panel, _) = Level();
        using var host = Open(runtime, 1280, 800, hidden: false);
        Frames(host, runtime);

        var seen = new List<(int, int)>();
        for (var i = 0; i < 2; i++)
        {
            panel.NextWindowSize();
            Frames(host, runtime);
            Assert.Equal(GameControls.Of(runtime).WindowSize, host.WindowSize);
            Assert.Equal(host.WindowSize, (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
            seen.Add(host.WindowSize);
        }

        // The tests' screen is 1280x1024: the larger sizes are left out and the choice starts again at the smallest.
        Assert.Equal([(960, 600), (1280, 800)], seen);
        var shot = Shot(host, "window-size-1280x800");
        Assert.Equal((1280, 800), (shot.Width, shot.Height));
    }

    [Fact]
    public void The_whole_screen_covers_the_screen_and_leaving_it_gives_the_size_chosen_meanwhile()
    {
        var (runtime, panel, file) = Level();
        using var host = Open(runtime, 1280, 800, hidden: false);
        Frames(host, runtime);
        panel.NextWindowSize();
        Frames(host, runtime);
        Assert.Equal((960, 600), host.WindowSize);

        panel.ToggleFullscreen();
        Frames(host, runtime);
        Assert.True(host.IsFullscreen);
        Assert.Equal(host.ScreenSize, host.WindowSize);
        Assert.Equal((0f, 0f), (Raylib.GetWindowPosition().X, Raylib.GetWindowPosition().Y));
        Assert.True(Raylib.IsWindowState(ConfigFlags.UndecoratedWindow), "the whole screen has a window border");
        var screen = Shot(host, "fullscreen");
        Assert.Equal(host.ScreenSize, (screen.Width, screen.Height));
        // 1280x1024 shows the 1280x800 picture full width, between bars of 112 above and below.
        Assert.Equal(new ViewRect(0, 112, 1280, 800), host.View);
        Assert.Equal((0, 112, 1279, 911), screen.Box(c => c != 0));

        // A size chosen while on the whole screen waits for the window ...
        panel.NextWindowSize();
        Frames(host, runtime);
        Assert.True(host.IsFullscreen);
        Assert.Equal(host.ScreenSize, host.WindowSize);

        // ... which comes back with it.
        panel.ToggleFullscreen();
        Frames(host, runtime);
        Assert.False(host.IsFullscreen);
        Assert.Equal((1280, 800), host.WindowSize);
        Assert.False(Raylib.IsWindowState(ConfigFlags.UndecoratedWindow));
        var settings = new SettingsFile(file, new Log());
        Assert.False(settings.GetBool(GameControls.FullscreenKey, true));
        Assert.Equal(1280f, settings.GetFloat(GameControls.WidthKey, 0f));
    }

    /// Columns one virtual pixel wide, black and white by turns, across the whole picture in a band of rows.
    private sealed class Stripes : IDrawPass
    {
        public const int Top = 380, Height = 40;

        public void Run(GameRuntime runtime, DrawList draw)
        {
            for (var x = 0; x < VirtualScreen.Width; x++)
                draw.Add(new DrawCommand
                {
                    Kind = DrawKind.Rect, Space = DrawSpace.Screen, Layer = short.MaxValue, X = x, Y = Top, W = 1, H = Height,
                    Color = x % 2 == 0 ? 0x000000FFu : 0xFFFFFFFFu,
                });
        }
    }

    /// The widths of the runs of one colour along a row of the picture, inside the view.
    private static List<int> Runs(Picture p, ViewRect view, int y)
    {
        var runs = new List<int>();
        var run = 1;
        for (var x = view.X + 1; x < view.X + view.Width; x++)
        {
            if (p.Rgb(x, y) == p.Rgb(x - 1, y)) run++;
            else
            {
                runs.Add(run);
                run = 1;
            }
        }
        runs.Add(run);
        return runs;
    }

    // Window sizes the player can drag the window to (the larger one goes past the tests' screen, which the display
    // allows), the scale of the picture in them, and the whole scale it takes with whole-number scaling on.
    [Theory]
    [InlineData(1500, 950, 1.17f, 1)]
    [InlineData(2600, 1700, 2.03f, 2)]
    public void Whole_number_scaling_draws_every_pixel_of_the_picture_the_same_size(int width, int height, float scale, int whole)
    {
        var (runtime, panel, _) = Level();
        runtime.DrawPasses.Add(new Stripes());
        using var host = Open(runtime, 1280, 800, hidden: false);
        host.Resize(width, height);
        Frames(host, runtime);
        Assert.Equal((width, height), host.WindowSize);

        // Off: the picture fills the window's width or height, and its pixels come out one or two window pixels wide.
        Assert.False(host.WholeScale);
        Assert.Equal(scale, host.View.Width / (float)VirtualScreen.Width, 2);
        var loose = Shot(host, $"scaling-off-{width}x{height}");
        var looseRuns = Runs(loose, host.View, host.View.Y + (int)((Stripes.Top + Stripes.Height / 2) * scale));
        Assert.Equal(VirtualScreen.Width, looseRuns.Count);
        Assert.NotEqual(looseRuns.Min(), looseRuns.Max());

        panel.ToggleIntegerScaling();
        Frames(host, runtime);
        Assert.True(host.WholeScale);
        var view = host.View;
        Assert.Equal(new ViewRect((width - VirtualScreen.Width * whole) / 2, (height - VirtualScreen.Height * whole) / 2,
            VirtualScreen.Width * whole, VirtualScreen.Height * whole), view);
        var sharp = Shot(host, $"scaling-on-{width}x{height}");
        Assert.Equal((view.X, view.Y, view.X + view.Width - 1, view.Y + view.Height - 1), sharp.Box(c => c != 0));
        var runs = Runs(sharp, view, view.Y + (Stripes.Top + Stripes.Height / 2) * whole);
        Assert.Equal(VirtualScreen.Width, runs.Count);
        Assert.All(runs, r => Assert.Equal(whole, r));
        // Rows too: the band is exactly its height times the scale (in a white column: the picture's second).
        var x = view.X + whole;
        var band = 0;
        for (var y = view.Y; y < view.Y + view.Height; y++)
            if (sharp.Rgb(x, y) == 0xFFFFFF) band++;
        Assert.Equal(Stripes.Height * whole, band);
    }
}
