using System.Runtime.InteropServices;

namespace Tarvo.Desktop.Window;

/// <summary>Finds out whether an X server that accepts connections offers OpenGL to its windows at all (its GLX
/// extension), asking the server alone.</summary>
/// <remarks>The window library does not survive a window it could not make: it goes on to use the missing window and
/// takes the whole process down before it returns, so a server without OpenGL must be told apart first. Only the
/// server is asked, one round trip: making a trial drawing context as well would load and start the graphics driver a
/// second time and add tens of milliseconds to every start, so a driver that has OpenGL but not the 3.3 context the
/// game draws with is not told apart here. The check talks to the server through the X protocol's own small client
/// library: the connection's opening and the question take two round trips, where the larger X library that the
/// window library uses makes five and sets up more (some 0.25 ms more here), and loads the small one anyway.</remarks>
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
        if (!NativeLibrary.TryLoad("libxcb.so.1", out var xcb))
        {
            problem = "the X client library (libxcb.so.1) is not installed";
            return false;
        }
        var connect = (delegate* unmanaged<byte*, int*, IntPtr>)NativeLibrary.GetExport(xcb, "xcb_connect");
        var failed = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(xcb, "xcb_connection_has_error");
        var disconnect = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(xcb, "xcb_disconnect");
        // The question's cookie and the answer's sequence are one 32-bit number, passed as such.
        var ask = (delegate* unmanaged<IntPtr, ushort, byte*, uint>)NativeLibrary.GetExport(xcb, "xcb_query_extension");
        var answer = (delegate* unmanaged<IntPtr, uint, IntPtr*, byte*>)NativeLibrary.GetExport(xcb, "xcb_query_extension_reply");
        var name8 = Marshal.StringToCoTaskMemUTF8(display);
        IntPtr connection;
        try
        {
            connection = connect((byte*)name8, null);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name8);
        }
        // A connection that could not be made is still an object to let go of.
        if (connection == 0 || failed(connection) != 0)
        {
            if (connection != 0) disconnect(connection);
            problem = $"the X server of DISPLAY {display} accepts the connection but refuses the game (its access rights: xhost, XAUTHORITY)";
            return false;
        }
        uint cookie;
        fixed (byte* glx = "GLX"u8) cookie = ask(connection, 3, glx);
        IntPtr error = 0;
        var reply = answer(connection, cookie, &error);
        // The answer's ninth byte says whether the server has the extension.
        var present = reply != null && reply[8] != 0;
        NativeMemory.Free(reply);
        NativeMemory.Free((void*)error);
        if (!present)
        {
            disconnect(connection);
            problem = $"the X server of DISPLAY {display} has no OpenGL: its GLX extension is missing";
            return false;
        }
        // The connection stays open: an X server whose last client leaves starts over, and a window opened during
        // that restart would find no display.
        if (_held != 0) disconnect(_held);
        (_held, _heldName) = (connection, display);
        return true;
    }
}
