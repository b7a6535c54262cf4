using System.Net.Sockets;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// Finds out whether an X11 display answers before Raylib tries it: Raylib's InitWindow ends the process
/// when it cannot open one, and the GLFW inside Raylib-cs speaks X11 only (Wayland sessions serve it through XWayland).
/// </summary>
internal static class DisplayProbe
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);

    // the display that answered once (to the start's worker, to the runner) is asked again a moment later, by the
    // backend's making: one connection will do
    private static volatile string? _answered;

    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open a window on: DISPLAY is not set (use --headless)"
                : "no X11 display to open a window on: WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs XWayland (use --headless)";
            return false;
        }
        if (display == _answered) return true;
        try
        {
            if (Answers(display))
            {
                _answered = display;
                return true;
            }
            reason = $"the X11 display {display} does not answer (use --headless)";
        }
        catch (DllNotFoundException e)
        {
            reason = $"the window needs libX11, which cannot be loaded ({e.Message})";
        }
        return false;
    }

    // DISPLAY is [host]:number[.screen]; an empty host or "unix" means the local socket
    private static bool Answers(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var numberText = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(numberText, out var number)) return false;
        try
        {
            if (host is "" or "unix") return AnswersLocally(display);
            using var remote = new TcpClient();
            return remote.ConnectAsync(host, 6000 + number).Wait(ConnectTimeout) && remote.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException)
        {
            return false;
        }
    }

    // Xlib finds the local display's socket (abstract or file) as GLFW's own Xlib will, without the socket stack's start-up
    private static bool AnswersLocally(string display)
    {
        var connection = Xlib.XOpenDisplay(display);
        if (connection == 0) return false;
        Xlib.XCloseDisplay(connection);
        return true;
    }
}
