using System.Runtime.InteropServices;

namespace Tarvo.Desktop.Window;

/// <summary>Finds out whether an X server that accepts connections can also give the game's window its OpenGL 3.3
/// drawing context, by asking for the same things the window library asks for, in the same order.</summary>
/// <remarks>The window library does not survive a window it could not make: it goes on to use the missing window
/// and takes the whole process down before it returns. So a server without OpenGL (its GLX extension left out), one
/// with no double-buffered colour framebuffer, or a driver that cannot make a 3.3 context must be told apart first.
/// X errors raised meanwhile are caught by a handler of our own (the default one ends the process).</remarks>
internal static unsafe class GlProbe
{
    // X and GLX constants.
    private const int RenderType = 0x8011, RgbaBit = 0x1, DrawableType = 0x8010, WindowBit = 0x1, DoubleBuffer = 5,
        VisualId = 0x800B, MajorVersion = 0x2091, MinorVersion = 0x2092, ProfileMask = 0x9126, CoreProfile = 0x1;

    private static volatile bool _xError;

    // The connection of the last display found able to draw, kept for as long as the game runs.
    private static IntPtr _held;
    private static string? _heldName;

    /// Whether an OpenGL 3.3 window can be made on <paramref name="display"/>; <paramref name="problem"/> says
    /// why not, in words for the player, when it cannot.
    public static bool CanDraw(string display, out string problem)
    {
        problem = "";
        if (display == _heldName) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "the X client library (libX11.so.6) is not installed";
            return false;
        }
        IntPtr gl = 0;
        foreach (var name in (ReadOnlySpan<string>)["libGLX.so.0", "libGL.so.1", "libGL.so"])
            if (NativeLibrary.TryLoad(name, out gl)) break;
        if (gl == 0)
        {
            problem = "no OpenGL library is installed (libGL.so.1 or libGLX.so.0)";
            return false;
        }
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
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
        if (!Check(x11, gl, dpy, display, out problem))
        {
            close(dpy);
            return false;
        }
        // The connection stays open: an X server whose last client leaves starts over, and a window opened during
        // that restart would find no display.
        if (_held != 0) close(_held);
        (_held, _heldName) = (dpy, display);
        return true;
    }

    private static bool Check(IntPtr x11, IntPtr gl, IntPtr dpy, string display, out string problem)
    {
        problem = "";
        var defaultScreen = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var free = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFree");
        var sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var setHandler = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        if (!TryExport(gl, "glXQueryExtension", out var queryExtension) || !TryExport(gl, "glXQueryVersion", out var queryVersion) ||
            !TryExport(gl, "glXGetFBConfigs", out var getConfigs) || !TryExport(gl, "glXGetFBConfigAttrib", out var getAttrib) ||
            !TryExport(gl, "glXQueryExtensionsString", out var extensionsOf) || !TryExport(gl, "glXGetProcAddressARB", out var procAddress) ||
            !TryExport(gl, "glXDestroyContext", out var destroyContext))
        {
            problem = "the installed OpenGL library lacks the X11 functions (GLX) the window needs";
            return false;
        }
        int errorBase, eventBase, major, minor;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)queryExtension)(dpy, &errorBase, &eventBase) == 0)
        {
            problem = $"the X server of DISPLAY {display} has no OpenGL: its GLX extension is missing";
            return false;
        }
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)queryVersion)(dpy, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
        {
            problem = $"the X server of DISPLAY {display} has too old an OpenGL (GLX {major}.{minor}; the window needs 1.3)";
            return false;
        }
        var screen = defaultScreen(dpy);
        var config = ChooseConfig(dpy, screen, (delegate* unmanaged<IntPtr, int, int*, IntPtr*>)getConfigs,
            (delegate* unmanaged<IntPtr, IntPtr, int, int*, int>)getAttrib, out var configs);
        try
        {
            if (config == 0)
            {
                problem = $"the X server of DISPLAY {display} offers no double-buffered colour picture for an OpenGL window";
                return false;
            }
            var extensions = Marshal.PtrToStringUTF8(((delegate* unmanaged<IntPtr, int, IntPtr>)extensionsOf)(dpy, screen)) ?? "";
            var createName = "glXCreateContextAttribsARB"u8;
            IntPtr create;
            fixed (byte* n = createName) create = ((delegate* unmanaged<byte*, IntPtr>)procAddress)(n);
            if (create == 0 || !HasExtension(extensions, "GLX_ARB_create_context_profile"))
            {
                problem = $"the OpenGL of DISPLAY {display} cannot make the OpenGL 3.3 context the game draws with (no GLX_ARB_create_context_profile)";
                return false;
            }
            int* attributes = stackalloc int[] { MajorVersion, 3, MinorVersion, 3, ProfileMask, CoreProfile, 0 };
            _xError = false;
            var previous = setHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
            IntPtr context;
            try
            {
                context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(dpy, config, 0, 1, attributes);
                sync(dpy, 0);
                if (context != 0) ((delegate* unmanaged<IntPtr, IntPtr, void>)destroyContext)(dpy, context);
                sync(dpy, 0);
            }
            finally
            {
                setHandler(previous);
            }
            if (context == 0 || _xError)
            {
                problem = $"the OpenGL of DISPLAY {display} cannot make the OpenGL 3.3 context the game draws with";
                return false;
            }
            return true;
        }
        finally
        {
            if (configs != 0) free(configs);
        }
    }

    // The first framebuffer the window library could take: RGBA colour, drawable into a window, double-buffered, with
    // an X visual to make the window from.
    private static IntPtr ChooseConfig(IntPtr dpy, int screen, delegate* unmanaged<IntPtr, int, int*, IntPtr*> getConfigs,
        delegate* unmanaged<IntPtr, IntPtr, int, int*, int> getAttrib, out IntPtr list)
    {
        int count;
        var configs = getConfigs(dpy, screen, &count);
        list = (IntPtr)configs;
        if (configs == null) return 0;
        for (var i = 0; i < count; i++)
        {
            int render = 0, drawable = 0, doubled = 0, visual = 0;
            getAttrib(dpy, configs[i], RenderType, &render);
            getAttrib(dpy, configs[i], DrawableType, &drawable);
            getAttrib(dpy, configs[i], DoubleBuffer, &doubled);
            getAttrib(dpy, configs[i], VisualId, &visual);
            if ((render & RgbaBit) != 0 && (drawable & WindowBit) != 0 && doubled != 0 && visual != 0) return configs[i];
        }
        return 0;
    }

    private static bool HasExtension(string extensions, string name)
    {
        foreach (var part in extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (part == name) return true;
        return false;
    }

    private static bool TryExport(IntPtr library, string name, out IntPtr address) => NativeLibrary.TryGetExport(library, name, out address);

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        _xError = true;
        return 0;
    }
}
