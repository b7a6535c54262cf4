using System.Net.Sockets;

namespace PacketTiles.Runtime.Raylib;

/// <summary>
/// Finds out whether an X11 display answers before Raylib tries it: Raylib's InitWindow ends the process
/// when it cannot open one, and the GLFW inside Raylib-cs speaks X11 only (Wayland sessions serve it through XWayland).
/// </summary>
internal static class DisplayProbe
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);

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
        if (Answers(display)) return true;
        reason = $"the X11 display {display} does not answer (use --headless)";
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
            if (host is "" or "unix") return AnswersLocally($"/tmp/.X11-unix/X{number}");
            using var remote = new TcpClient();
            return remote.ConnectAsync(host, 6000 + number).Wait(ConnectTimeout) && remote.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException)
        {
            return false;
        }
    }

    // X servers on Linux listen on an abstract socket as well as the file, and either may be missing in a container
    private static bool AnswersLocally(string path)
    {
        foreach (var name in (ReadOnlySpan<string>)["\0" + path, path])
        {
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint(name));
                return true;
            }
            catch (SocketException)
            {
                // not listening under this name; the next one may be
            }
        }
        return false;
    }
}
