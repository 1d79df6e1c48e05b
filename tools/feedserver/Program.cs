/*
 * Reads the options, starts a FeedHost and keeps it running until Ctrl+C. The exit code is 2 for
 * bad options, 1 when the port cannot be opened and 0 after a normal stop.
 */
using System.Globalization;
using System.Net;
using GulpCity.FeedServer;

// A sample cross-promotion feed on this machine only; --delay S holds every answer back S seconds.
int port = 8085;
double delay = 0;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A missing, unreadable or out-of-range value falls through to the usage message.
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p is > 0 and < 65536:
            port = p; i++; break;
        // The invariant culture makes "0.5" mean half a second under any regional settings.
        case "--delay" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= 0:
            delay = d; i++; break;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine("usage: feedserver [--port PORT] [--delay SECONDS]");
            return 2;
    }
}

FeedHost host;
try { host = new FeedHost(port, TimeSpan.FromSeconds(delay), Console.Out); }
catch (HttpListenerException ex)
{
    Console.Error.WriteLine($"cannot listen on port {port}: {ex.Message}");
    return 1;
}
using (host)
{
    Console.WriteLine($"feed at {host.Address} (start the game with --feed {host.Address})");
    var stop = new TaskCompletionSource();
    // Cancelling the key press keeps the process alive, so the host is disposed before exit.
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
    await stop.Task;
}
return 0;
