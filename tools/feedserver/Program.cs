using System.Net;
using System.Text;
using GulpCity.FeedServer;

// A sample cross-promotion feed on this machine only:
//   GET /inapp/{package}      the list of promoted apps
//   GET /scrapee/{package}    one splash record
//   GET /img/{icon|header}/{i}.png
// --delay S holds every answer back S seconds, to watch the game cope with a slow feed.
int port = 8085;
double delay = 0;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p is > 0 and < 65536:
            port = p; i++; break;
        case "--delay" when i + 1 < args.Length && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var d) && d >= 0:
            delay = d; i++; break;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine("usage: feedserver [--port PORT] [--delay SECONDS]");
            return 2;
    }
}

string address = $"http://127.0.0.1:{port}";
var feed = new SampleFeed(address);
using var listener = new HttpListener();
listener.Prefixes.Add(address + "/");
try { listener.Start(); }
catch (HttpListenerException ex)
{
    Console.Error.WriteLine($"cannot listen on {address}: {ex.Message}");
    return 1;
}
Console.WriteLine($"feed at {address} (start the game with --feed {address})");
int splashCalls = 0;
while (true)
{
    var context = await listener.GetContextAsync();
    _ = Task.Run(async () =>
    {
        if (delay > 0) await Task.Delay(TimeSpan.FromSeconds(delay));
        Answer(context, feed, Interlocked.Increment(ref splashCalls) - 1);
    });
}

static void Answer(HttpListenerContext context, SampleFeed feed, int call)
{
    var path = context.Request.Url?.AbsolutePath ?? "/";
    var parts = path.Trim('/').Split('/');
    (byte[]? body, string type) = parts switch
    {
        ["inapp", _] => (Encoding.UTF8.GetBytes(feed.List()), "application/json"),
        ["scrapee", _] => (Encoding.UTF8.GetBytes(feed.Splash(call)), "application/json"),
        ["img", var kind, var file] when file.EndsWith(".png") && int.TryParse(file[..^4], out var i) => (feed.Picture(kind, i), "image/png"),
        _ => (null, "text/plain"),
    };
    Console.WriteLine($"{context.Request.HttpMethod} {path} -> {(body == null ? 404 : 200)}");
    try
    {
        context.Response.StatusCode = body == null ? 404 : 200;
        context.Response.ContentType = type;
        body ??= Encoding.UTF8.GetBytes("not found");
        context.Response.ContentLength64 = body.Length;
        context.Response.OutputStream.Write(body);
        context.Response.Close();
    }
    catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
    {
        Console.Error.WriteLine($"answer to {path} not sent: {ex.Message}");
    }
}
