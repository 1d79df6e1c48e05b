using System.Globalization;
using System.Net.Sockets;

namespace GulpCity.Desktop;

/// <summary>Whether the X display named by DISPLAY accepts a connection, checked before any native window code runs.</summary>
internal static class DisplayProbe
{
    private const int TcpBasePort = 6000;
    private static readonly TimeSpan TcpTimeout = TimeSpan.FromSeconds(2);

    public static bool IsReachable(string? display, out string why)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) { why = ""; return true; }
        if (string.IsNullOrWhiteSpace(display)) { why = "no display: DISPLAY is not set"; return false; }
        if (!TryParse(display, out string host, out int number)) { why = $"DISPLAY '{display}' is not a display name"; return false; }
        bool ok = host is "" or "unix" ? ConnectsLocally(number) : ConnectsOverTcp(host, number);
        why = ok ? "" : $"no display: nothing answers on DISPLAY '{display}'";
        return ok;
    }

    /// <summary>"[host]:number[.screen]".</summary>
    internal static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    // An X server listens on a socket file and, on Linux, on an abstract socket of the same name.
    private static bool ConnectsLocally(int number)
    {
        string name = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
        return Connects(new UnixDomainSocketEndPoint(name)) || (OperatingSystem.IsLinux() && Connects(new UnixDomainSocketEndPoint("\0" + name)));
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException) { return false; }
    }

    private static bool ConnectsOverTcp(string host, int number)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, TcpBasePort + number).Wait(TcpTimeout) && client.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException or ArgumentException) { return false; }
    }
}
