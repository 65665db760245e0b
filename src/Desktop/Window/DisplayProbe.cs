using System.Globalization;
using System.Net.Sockets;

namespace Tarvo.Desktop.Window;

/// Finds out whether a window can open at all: on Linux the window needs a running X server that can give it an
/// OpenGL context. Opening a window without one crashes the process, so this is asked first.
public static class DisplayProbe
{
    private const string Advice = "run the game under a desktop session, or headless with xvfb-run -a";

    /// Whether a window can open here; <paramref name="reason"/> says why not, in one line.
    public static bool Check(out string reason) =>
        !OperatingSystem.IsLinux()
            ? Ok(out reason)
            : Check(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), out reason);

    /// Whether the X server named by <paramref name="display"/> accepts a connection and can make the window's
    /// OpenGL context.
    /// The window library draws through X11, so a Wayland session is usable only through its X server (DISPLAY).
    public static bool Check(string? display, string? waylandDisplay, out string reason)
    {
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = string.IsNullOrWhiteSpace(waylandDisplay)
                ? $"no display found (DISPLAY is not set); {Advice}"
                : $"no X display found (DISPLAY is not set; the window needs the X server of the Wayland session); {Advice}";
            return false;
        }
        if (!TryParse(display, out var host, out var number))
        {
            reason = $"no display found (DISPLAY \"{display}\" is not of the form [host]:number); {Advice}";
            return false;
        }
        var notThere = $"no display found (the X server of DISPLAY {display} does not accept a connection); {Advice}";
        string problem;
        if (host.Length == 0 || host == "unix")
        {
            // A server on this machine answers at once either way, so it is asked straight for the connection the
            // OpenGL check opens and keeps; only when that fails does a plain connection to its socket tell a server
            // that is not there from one that refuses the game or has no OpenGL.
            if (GlProbe.CanDraw(display, out problem)) return Ok(out reason);
            using var plain = ConnectLocal(number);
            reason = plain is null ? notThere : $"the game window cannot open ({problem}); {Advice}";
            return false;
        }
        // Elsewhere a plain connection, which gives up after two seconds, comes first. It stays open until the OpenGL
        // check has its own: an X server whose last client leaves starts over, and the check's connection would then
        // wait for it (some 50 ms on a virtual screen).
        using var trial = host.StartsWith('/') ? ConnectPath(host + ":" + number.ToString(CultureInfo.InvariantCulture))
            : ConnectTcp(host, 6000 + number);
        if (trial is null)
        {
            reason = notThere;
            return false;
        }
        if (!GlProbe.CanDraw(display, out problem))
        {
            reason = $"the game window cannot open ({problem}); {Advice}";
            return false;
        }
        return Ok(out reason);
    }

    /// Splits "[host]:number[.screen]" into host and display number.
    internal static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display.AsSpan(colon + 1);
        var dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number < 60000;
    }

    private static bool Ok(out string reason)
    {
        reason = "";
        return true;
    }

    // A connection to the X server's socket, or null when it does not accept one.
    private static Socket? ConnectLocal(int number)
    {
        var path = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
        // X servers on Linux also listen on an abstract socket of the same name, which works without /tmp.
        return ConnectPath(path) ?? ConnectPath("\0" + path);
    }

    private static Socket? ConnectPath(string path)
    {
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            s.Connect(new UnixDomainSocketEndPoint(path));
            return s;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            s.Dispose();
            return null;
        }
    }

    private static Socket? ConnectTcp(string host, int port)
    {
        var s = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            var connect = s.ConnectAsync(host, port);
            if (connect.Wait(TimeSpan.FromSeconds(2)) && s.Connected) return s;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            // Refused, unreachable or not a host name: no display there.
        }
        s.Dispose();
        return null;
    }
}
