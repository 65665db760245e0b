/*
 * Follows a RaylibHost window from opening to disposal: its options and least size, reopening, a
 * game that gets ready late or fails, a refused second window, and screenshots. Raylib keeps one
 * window per process and answers through static calls, so a test must dispose its host before
 * another can open, and the "window" collection keeps these tests from overlapping others in it.
 * Tests that check pixels set the clear colour or draw list on a runtime, give it to a host, and
 * read the picture back through Shot or a saved file.
 */
using Raylib_cs;
using Tarvo.Desktop.Window;
using static Tarvo.Desktop.Tests.Fixtures;
using Tarvo.Engine.Rendering;

namespace Tarvo.Desktop.Tests;

/// The window opens with the asked options, closes cleanly, opens again, and saves what it shows.
[Collection("window")]
public sealed class LifecycleTests
{
    [Fact]
    public void AWindowOpensWithItsSizeTitleAndKeepsEscapeForTheGame()
    {
        using var host = Open(Runtime(), 1000, 700);

        Assert.True(Raylib.IsWindowReady());
        Assert.Equal((1000, 700), host.WindowSize);
        Assert.True(Raylib.IsWindowState(ConfigFlags.ResizableWindow));
        // No hidden argument was passed, so this also pins that Open hides the window by default.
        Assert.True(Raylib.IsWindowState(ConfigFlags.HiddenWindow));
        Assert.False(host.IsFullscreen);
        Assert.False(host.CloseRequested);
    }

    [Fact]
    public void AWindowSmallerThanTheLeastSizeOpensAtTheLeastSize()
    {
        using var host = Open(Runtime(), 300, 200);

        // Holds for any minimum of at least 300x200; with a lower one the asked size would stand
        // and this would fail.
        Assert.Equal((RaylibHost.MinWidth, RaylibHost.MinHeight), host.WindowSize);
    }

    [Fact]
    public void TheWindowClosesAndOpensAgainWithOtherOptions()
    {
        var runtime = Runtime();
        // Clear colours carry alpha in the low byte, which Rgb leaves out: 0x00FF00FF here reads
        // back as 0x00FF00 below.
        runtime.Draw.ClearColor = 0x00FF00FF;
        using (var first = Open(runtime, 1280, 800, hidden: true))
            Assert.Equal(0x00FF00u, Shot(first, "reopen-1").Rgb(10, 10));
        Assert.False(Raylib.IsWindowReady());

        // The same runtime goes to the second host, so closing the first must not leave it tied to
        // the dead window.
        runtime.Draw.ClearColor = 0x0000FFFF;
        var second = Open(runtime, 900, 600, hidden: false);
        using (second)
        {
            Assert.False(Raylib.IsWindowHidden());
            var p = Shot(second, "reopen-2");
            // The shot has the window's size in pixels, not the 1280x800 of the virtual screen.
            Assert.Equal((900, 600), (p.Width, p.Height));
            Assert.Equal(0x0000FFu, p.Rgb(450, 300));
        }
        // The using block has already disposed this host; a second Dispose must do no harm.
        second.Dispose();
        Assert.False(Raylib.IsWindowReady());
    }

    [Fact]
    public void AGameThatGetsReadyWhileTheWindowOpensIsShownAndOneThatFailsClosesTheWindow()
    {
        Assert.True(RaylibHost.DisplayAvailable(out var reason), reason);
        FakeDevices.KeepServerUp();
        var runtime = Runtime();
        runtime.Draw.ClearColor = 0xFF00FFFF;
        var asked = false;
        using (var host = new RaylibHost(new HostOptions(Hidden: true, Silent: true), () =>
        {
            // True only if the callback ran and the window was already open at that moment.
            asked = Raylib.IsWindowReady();
            return runtime;
        }))
            Assert.Equal(0xFF00FFu, Shot(host, "ready-late").Rgb(10, 10));
        Assert.True(asked, "the game was asked for after the window opened");

        // The constructor throws, so the caller gets no host to dispose: the constructor itself
        // must close the window and let the callback's exception through unchanged.
        var failure = Assert.Throws<InvalidDataException>(() =>
            new RaylibHost(new HostOptions(Hidden: true, Silent: true), () => throw new InvalidDataException("no scene")));
        Assert.Equal("no scene", failure.Message);
        Assert.False(Raylib.IsWindowReady());
        // Opening once more shows that the failed try left nothing behind that would count as a
        // window already open.
        using var again = Open(Runtime());
        Assert.True(Raylib.IsWindowReady());
    }

    [Fact]
    public void ASecondWindowIsRefusedAndTheFirstKeepsWorking()
    {
        var runtime = Runtime();
        runtime.Draw.ClearColor = 0xFF0000FF;
        using var host = Open(runtime);

        var e = Assert.Throws<InvalidOperationException>(() => new RaylibHost(Runtime(), new HostOptions(Hidden: true, Silent: true)));

        Assert.Contains("already open", e.Message);
        // The refused constructor must not close or reset the window it does not own, so the first
        // host still has to draw.
        Assert.Equal(0xFF0000u, Shot(host, "second-refused").Rgb(640, 400));
    }

    [Fact]
    public void AScreenshotGoesToAnyFolderAndMatchesTheShownFrame()
    {
        var runtime = Runtime();
        runtime.Draw.ClearColor = 0x102030FF;
        runtime.Draw.Add(ScreenRect(100, 100, 50, 50, Yellow));
        runtime.Draw.Sort();
        using var host = Open(runtime, 1000, 800);
        // A fresh GUID makes sure the folder does not exist yet, so the host has to create the
        // whole path.
        var folder = Path.Combine(ShotFolder, "nested", Guid.NewGuid().ToString("N"), "deeper");

        Assert.True(host.Draw(Path.Combine(folder, "during-draw.png")));
        Assert.True(host.SaveScreenshot(Path.Combine(folder, "after-draw.png")));

        var during = Picture.Load(Path.Combine(folder, "during-draw.png"));
        var after = Picture.Load(Path.Combine(folder, "after-draw.png"));
        Assert.Equal((1000, 800), (during.Width, during.Height));
        Assert.Equal(0u, during.Rgb(500, 10));
        // At 1000x800 the virtual screen is scaled by 0.78125 and starts at y = 87. Window point
        // (100, 170) is therefore virtual (128, 106.24), inside the square from 100 to 150. The
        // point (500, 10) above lies in the top bar, which is black and not the clear colour.
        Assert.Equal(Yellow >> 8, during.Rgb(100, 170));
        for (var y = 0; y < 800; y += 7)
            for (var x = 0; x < 1000; x += 7)
                Assert.Equal(during.Rgb(x, y), after.Rgb(x, y));
        // The picture must go to the asked folder, not under its bare name into the working
        // directory.
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "during-draw.png")));
    }

    [Fact]
    public void AScreenshotThatCannotBeWrittenReportsFailure()
    {
        var log = new List<string>();
        using var host = Open(Runtime(log));
        var file = Path.Combine(ShotFolder, "a-file.txt");
        Directory.CreateDirectory(ShotFolder);
        File.WriteAllText(file, "not a folder");

        // The parent of this path is a regular file, so no folder can be made there; the next call
        // has a good folder but an unknown picture type.
        Assert.False(host.Draw(Path.Combine(file, "shot.png")));
        Assert.False(host.SaveScreenshot(Path.Combine(ShotFolder, "shot.unknown-type")));
        Assert.True(host.Draw());
        // One line for each of the two failures, and none from the plain Draw between them and
        // this check.
        Assert.Equal(2, log.Count(l => l.Contains("not saved")));
    }
}
