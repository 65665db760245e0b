using System.Runtime.InteropServices;

namespace Tarvo.Desktop.Tests;

/// Presses keys and moves and clicks the mouse on the X display through its test extension,
/// as a player would; the window reads them on its next frame.
internal sealed partial class FakeDevices : IDisposable
{
    private static IntPtr _keepAlive;
    private readonly IntPtr _display;

    /// Holds one connection to the X server for the whole test run: a server whose last client leaves starts over,
    /// and a window opened during that restart finds no display.
    public static void KeepServerUp()
    {
        if (_keepAlive == IntPtr.Zero) _keepAlive = XOpenDisplay(null);
    }

    public FakeDevices()
    {
        _display = XOpenDisplay(null);
        Assert.True(_display != IntPtr.Zero, "the X display could not be opened for fake input");
        // Keys go to the window under the pointer, whichever windows came and went before.
        XSetInputFocus(_display, PointerRoot, PointerRoot, 0);
        XSync(_display, 0);
    }

    /// Presses a key (by X key name: "a", "Left", "Escape", "Return", "Alt_L", "F11") and lets go unless told to hold it.
    public void Press(string keyName) => Key(keyName, true);

    /// Lets go of a key.
    public void Release(string keyName) => Key(keyName, false);

    /// Presses and releases a key at once, within one frame.
    public void Tap(string keyName)
    {
        Press(keyName);
        Release(keyName);
    }

    /// Moves the mouse to a screen position.
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);
    }

    /// Presses or releases the left mouse button.
    public void LeftButton(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XSync(_display, 0);
    }

    private void Key(string name, bool down)
    {
        var sym = XStringToKeysym(name);
        Assert.True(sym != 0, $"X knows no key named {name}");
        var code = XKeysymToKeycode(_display, sym);
        Assert.True(code != 0, $"the X keyboard has no key {name}");
        XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0);
        XSync(_display, 0);
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    private const int PointerRoot = 1;

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(IntPtr display, nuint focus, int revertTo, nuint time);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XStringToKeysym(string name);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
}
