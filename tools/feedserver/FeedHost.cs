/*
 * Runs a small HTTP server whose content comes from SampleFeed. The constructor opens the listener
 * and starts Serve in the background, which passes each incoming request to an Answer task of its
 * own; Answer waits out the delay, asks Route for a body and sends it. Dispose ends both the loop
 * and the answers still waiting, through the shared cancellation token and by closing the
 * listener.
 */
using System.Net;
using System.Text;

namespace GulpCity.FeedServer;

/// <summary>
/// Serves <see cref="SampleFeed"/> on 127.0.0.1:
///   GET /inapp/{package}      the list of promoted apps
///   GET /scrapee/{package}    one splash record
///   GET /img/{icon|header}/{i}.png
/// Every answer can be held back a while, to show how the game copes with a slow feed.
/// </summary>
public sealed class FeedHost : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly SampleFeed _feed;
    private readonly TimeSpan _delay;
    private readonly TextWriter? _log;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Counts splash requests across concurrent answers, hence the Interlocked increment;
    /// subtracting 1 gives the first request index 0.
    /// </summary>
    private int _splashCalls;

    public FeedHost(int port, TimeSpan delay, TextWriter? log)
    {
        Address = $"http://127.0.0.1:{port}";
        _feed = new SampleFeed(Address);
        _delay = delay;
        _log = log;
        _listener.Prefixes.Add(Address + "/");
        // Starting here, not in Serve, lets a port that cannot be opened throw to the caller.
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Address { get; }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, which is the normal way out of
            // this loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so a held-back answer does not keep the next request from being
            // accepted.
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var path = context.Request.Url?.AbsolutePath ?? "/";
        try
        {
            if (_delay > TimeSpan.Zero) await Task.Delay(_delay, _stop.Token);
            // A null body means no route matched, and is sent as a 404 with a short text.
            var (body, type) = Route(context.Request.HttpMethod, path);
            _log?.WriteLine($"{context.Request.HttpMethod} {path} -> {(body == null ? 404 : 200)}");
            context.Response.StatusCode = body == null ? 404 : 200;
            context.Response.ContentType = type;
            body ??= Encoding.UTF8.GetBytes("not found");
            context.Response.ContentLength64 = body.Length;
            await context.Response.OutputStream.WriteAsync(body, _stop.Token);
            context.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or OperationCanceledException)
        {
            _log?.WriteLine($"answer to {path} not sent: {ex.Message}");
        }
    }

    /// <summary>
    /// The path is matched by its parts: "/img/icon/3.png" becomes img, icon and 3.png, and cutting
    /// the last four characters leaves picture number 3.
    /// </summary>
    private (byte[]? Body, string Type) Route(string method, string path) => (method, path.Trim('/').Split('/')) switch
    {
        ("GET", ["inapp", _]) => (Encoding.UTF8.GetBytes(_feed.List()), "application/json"),
        ("GET", ["scrapee", _]) => (Encoding.UTF8.GetBytes(_feed.Splash(Interlocked.Increment(ref _splashCalls) - 1)), "application/json"),
        ("GET", ["img", var kind, var file]) when file.EndsWith(".png", StringComparison.Ordinal) && int.TryParse(file[..^4], out var i)
            => (_feed.Picture(kind, i), "image/png"),
        _ => (null, "text/plain"),
    };

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }
}
