using System.Runtime.InteropServices;

namespace Tarvo.Desktop.Window;

/// <summary>Finds out whether an X server that accepts connections offers OpenGL to its windows at all (its GLX
/// extension), asking the server alone.</summary>
/// <remarks>The window library does not survive a window it could not make: it goes on to use the missing window and
/// takes the whole process down before it returns, so a server without OpenGL must be told apart first. Only the
/// server is asked, one round trip: making a trial drawing context as well would load and start the graphics driver a
/// second time and add tens of milliseconds to every start, so a driver that has OpenGL but not the 3.3 context the
/// game draws with is not told apart here.</remarks>
internal static unsafe class GlProbe
{
    // The connection of the last display found able to draw, kept for as long as the game runs.
    private static IntPtr _held;
    private static string? _heldName;

    /// Whether the X server of <paramref name="display"/> offers OpenGL; <paramref name="problem"/> says why not, in
    /// words for the player, when it does not.
    public static bool CanDraw(string display, out string problem)
    {
        problem = "";
        if (display == _heldName) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "the X client library (libX11.so.6) is not installed";
            return false;
        }
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var name8 = Marshal.StringToCoTaskMemUTF8(display);
        IntPtr dpy;
        try
        {
            dpy = open((byte*)name8);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name8);
        }
        if (dpy == 0)
        {
            problem = $"the X server of DISPLAY {display} accepts the connection but refuses the game (its access rights: xhost, XAUTHORITY)";
            return false;
        }
        int opcode, firstEvent, firstError;
        int present;
        fixed (byte* glx = "GLX\0"u8) present = queryExtension(dpy, glx, &opcode, &firstEvent, &firstError);
        if (present == 0)
        {
            close(dpy);
            problem = $"the X server of DISPLAY {display} has no OpenGL: its GLX extension is missing";
            return false;
        }
        // The connection stays open: an X server whose last client leaves starts over, and a window opened during
        // that restart would find no display.
        if (_held != 0) close(_held);
        (_held, _heldName) = (dpy, display);
        return true;
    }
}
