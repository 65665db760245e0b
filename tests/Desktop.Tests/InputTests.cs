/*
 * Drives a visible window with fake X input and checks the snapshot the game would read. Each test
 * opens the window and the devices through OpenVisible, sends input, then lets Until alternate
 * Draw and FillInput, because input shows up only after a later frame. One snapshot is refilled
 * throughout a test, so its fields describe the latest frame. Sharing a test collection keeps
 * xUnit from running these tests in parallel with others that need the display.
 */
using Raylib_cs;
using Tarvo.Desktop.Window;
using Tarvo.Engine.Input;
using static Tarvo.Desktop.Tests.Fixtures;

namespace Tarvo.Desktop.Tests;

/// The real window answers keys and the mouse given to the X display, the way the game reads them.
[Collection("window")]
public sealed class InputTests
{
    /// Shows frames until the snapshot passes a test; false if it never does within about a second.
    private static bool Until(RaylibHost host, InputSnapshot s, Func<InputSnapshot, bool> test)
    {
        // Sixty rounds with a 15 ms pause make at least 0.9 s. On success the snapshot is left as
        // it was on the passing frame, so callers can go on to check its other fields.
        for (var i = 0; i < 60; i++)
        {
            host.Draw();
            host.FillInput(s);
            if (test(s)) return true;
            Thread.Sleep(15);
        }
        return false;
    }

    /// Opens a visible window (hidden ones get no input) with the pointer resting on it.
    private static (RaylibHost Host, FakeDevices Devices) OpenVisible(int width = 1280, int height = 800)
    {
        var host = Open(Runtime(), width, height, hidden: false);
        // A new window takes a few frames to be mapped and get the keyboard.
        for (var i = 0; i < 100 && (i < 5 || !Raylib.IsWindowFocused()); i++)
        {
            host.Draw();
            Thread.Sleep(10);
        }
        // Created once the window is up: the constructor makes keyboard focus follow the pointer,
        // so the pointer must then be moved over the window for keys to arrive.
        var devices = new FakeDevices();
        var at = Raylib.GetWindowPosition();
        devices.MoveTo((int)at.X + width / 2, (int)at.Y + height / 2);
        host.Draw();
        return (host, devices);
    }

    [Fact]
    public void AKeyTappedWithinOneFrameStillCountsAndAHeldKeyStaysDown()
    {
        var (host, devices) = OpenVisible();
        // Disposal runs in reverse order, closing the devices' X connection before the window.
        using var _ = host;
        using var __ = devices;
        var s = new InputSnapshot();

        devices.Tap("a");
        Assert.True(Until(host, s, x => x.KeysTapped[(int)Key.A]), "a tap between frames was lost");
        // Press and release both came before the frame, so the same snapshot shows the tap but no
        // held key; one frame later the tap must be gone too.
        Assert.False(s.KeysDown[(int)Key.A]);
        host.Draw();
        host.FillInput(s);
        Assert.False(s.KeysTapped[(int)Key.A]);

        devices.Press("Left");
        Assert.True(Until(host, s, x => x.KeysDown[(int)Key.Left]), "a held arrow key never read as down");
        host.Draw();
        host.FillInput(s);
        Assert.True(s.KeysDown[(int)Key.Left]);
        devices.Release("Left");
        Assert.True(Until(host, s, x => !x.KeysDown[(int)Key.Left]));
    }

    [Fact]
    public void EscapeGoesToTheGameAndDoesNotCloseTheWindow()
    {
        var (host, devices) = OpenVisible();
        using var _ = host;
        using var __ = devices;
        var s = new InputSnapshot();

        devices.Tap("Escape");

        Assert.True(Until(host, s, x => x.KeysTapped[(int)Key.Escape]), "escape never reached the game");
        // Gives a close request caused by Escape a few more frames to appear before it is ruled
        // out.
        for (var i = 0; i < 3; i++) host.Draw();
        Assert.False(host.CloseRequested);
    }

    [Fact]
    public void TheMouseReadsInVirtualPixelsThroughTheLetterbox()
    {
        // 1000x800 shows the 1280x800 screen at 1000x625 from y = 87.
        var (host, devices) = OpenVisible(1000, 800);
        using var _ = host;
        using var __ = devices;
        var s = new InputSnapshot();
        var at = Raylib.GetWindowPosition();

        // The scale is 1000 / 1280 = 0.78125, so 250 pixels across is 250 / 0.78125 = 320 and 125
        // below the bar is 160. The bar is really 87.5 high, which the tolerance of 1 absorbs.
        devices.MoveTo((int)at.X + 250, (int)at.Y + 87 + 125);
        devices.LeftButton(true);
        var down = Until(host, s, x => x.PointerDown);
        // Released before the asserts, so a failing one cannot skip it. The snapshot is not
        // refilled here and still holds the pressed position.
        devices.LeftButton(false);

        Assert.True(down, "the mouse button never read as down");
        Assert.Equal(320f, s.PointerX, 1f);
        Assert.Equal(160f, s.PointerY, 1f);
        Assert.True(Until(host, s, x => !x.PointerDown));
    }

    [Fact]
    public void F11AndAltEnterSwitchFullscreenAndTheEnterStaysWithTheWindow()
    {
        var (host, devices) = OpenVisible();
        using var _ = host;
        using var __ = devices;
        var s = new InputSnapshot();
        Assert.False(host.IsFullscreen);

        devices.Tap("F11");
        Assert.True(Until(host, s, x => x.KeysTapped[(int)Key.F11]));
        Assert.True(host.IsFullscreen);

        // Alt must be down before Return for the pair to count as the shortcut. Return then stays
        // held past the switch, and sawEnter gathers over all those frames, so an Enter leaking
        // late is caught as well.
        devices.Press("Alt_L");
        devices.Press("Return");
        var sawEnter = false;
        for (var i = 0; i < 20 && host.IsFullscreen; i++)
        {
            host.Draw();
            host.FillInput(s);
            sawEnter |= s.KeysTapped[(int)Key.Enter] || s.KeysDown[(int)Key.Enter];
            Thread.Sleep(15);
        }
        Assert.False(host.IsFullscreen);
        for (var i = 0; i < 3; i++)
        {
            host.Draw();
            host.FillInput(s);
            sawEnter |= s.KeysTapped[(int)Key.Enter] || s.KeysDown[(int)Key.Enter];
        }
        devices.Release("Return");
        devices.Release("Alt_L");
        Assert.False(sawEnter, "the Enter of Alt+Enter reached the game");

        // Shows that holding back the shortcut's Enter ends with the release of the keys.
        devices.Tap("Return");
        Assert.True(Until(host, s, x => x.KeysTapped[(int)Key.Enter]), "a plain Enter after Alt+Enter was swallowed");
    }
}
