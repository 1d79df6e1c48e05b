using System.Net;
using System.Net.Sockets;
using StbImageSharp;

namespace GulpCity.Platform;

/// <summary>Limits of <see cref="WebFetcher"/>; the defaults suit feed records and app icons.</summary>
public sealed record WebLimits(TimeSpan Timeout, int MaxTextBytes, int MaxImageBytes, int MaxImageSide, int MaxRedirects)
{
    public static readonly WebLimits Default = new(TimeSpan.FromSeconds(10), 1 << 20, 4 << 20, 1024, 5);
}

/// <summary>
/// HTTP GET in the background, as text or as a decoded picture. Only https is spoken, except to
/// this machine (http to a loopback address), so a feed cannot be read or altered on the way.
/// Redirects are followed here, not by the HTTP stack, so every address is checked before it is asked
/// (and an https address never leads to a plain http one).
/// Bodies are capped and requests time out; failures end as a request with an <see cref="WebRequest.Error"/>,
/// never as an exception on the caller.
/// </summary>
public sealed class WebFetcher(WebLimits? limits = null)
{
    private static readonly HttpClient Http = CreateHttp();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Task, byte> _underWay = new();

    public WebLimits Limits { get; } = limits ?? WebLimits.Default;

    public WebRequest GetText(string url) => Start(url, image: false);

    public WebRequest GetImage(string url) => Start(url, image: true);

    /// <summary>True when <paramref name="url"/> is an absolute https address, or http to a loopback host.</summary>
    public static bool IsAllowed(string url, out Uri? uri)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri);
    }

    private static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>When the game sees answers (a recording notes it, a replay plays it back); null: as they come.</summary>
    internal IWebTiming? Timing { get; set; }
    private int _started;

    private WebRequest Start(string url, bool image)
    {
        var request = new WebRequest(url ?? "", ++_started, Timing);
        if (!IsAllowed(url ?? "", out var uri))
        {
            request.Complete(0, "", null, "refused: only https addresses (or http on this machine) are fetched");
            return request;
        }
        var task = Task.Run(() => Fetch(request, uri!, image));
        _underWay[task] = 0;
        task.ContinueWith(t => _underWay.TryRemove(t, out _), TaskScheduler.Default);
        return request;
    }

    public int UnderWay => _underWay.Count;

    /// <summary>Completes when every request started so far has finished (tests step frames after it).</summary>
    public Task WhenIdle() => Task.WhenAll(_underWay.Keys);

    private async Task Fetch(WebRequest request, Uri uri, bool image)
    {
        int status = 0;
        try
        {
            using var cts = new CancellationTokenSource(Limits.Timeout);
            for (int hop = 0; ; hop++)
            {
                using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                if (RedirectTarget(response, uri) is { } next)
                {
                    if (hop == Limits.MaxRedirects)
                    {
                        request.Complete(status, "", null, $"refused: more than {Limits.MaxRedirects} redirects");
                        return;
                    }
                    if (!MayFollow(uri, next))
                    {
                        request.Complete(status, "", null, $"refused: redirected to {next.Scheme}://{next.Authority}");
                        return;
                    }
                    uri = next;
                    continue;
                }
                await Read(request, response, uri, image, cts.Token).ConfigureAwait(false);
                return;
            }
        }
        catch (OperationCanceledException)
        {
            request.Complete(status, "", null, $"no answer within {Limits.Timeout.TotalSeconds:0.#} s");
        }
        catch (Exception ex)
        {
            // Whatever goes wrong, the request ends: a routine waiting on it must resume.
            request.Complete(status, "", null, ex.Message);
        }
    }

    /// <summary>
    /// Whether a redirect from <paramref name="from"/> may be followed to <paramref name="to"/>: to an
    /// address that is fetched at all, and never from https down to plain http, so a feed on another
    /// machine cannot send the game to a service on this one.
    /// </summary>
    internal static bool MayFollow(Uri from, Uri to) =>
        IsAllowed(to.AbsoluteUri, out _) && !(from.Scheme == Uri.UriSchemeHttps && to.Scheme != Uri.UriSchemeHttps);

    /// <summary>Where a redirect points, resolved against the address asked; null for any other answer.</summary>
    private static Uri? RedirectTarget(HttpResponseMessage response, Uri asked)
    {
        int code = (int)response.StatusCode;
        if (code is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location) return null;
        return location.IsAbsoluteUri ? location : new Uri(asked, location);
    }

    private async Task Read(WebRequest request, HttpResponseMessage response, Uri uri, bool image, CancellationToken token)
    {
        int status = (int)response.StatusCode;
        int cap = image ? Limits.MaxImageBytes : Limits.MaxTextBytes;
        var body = await ReadCapped(response.Content, cap, token).ConfigureAwait(false);
        if (body == null)
        {
            request.Complete(status, "", null, $"body larger than {cap} bytes");
            return;
        }
        if (!image)
        {
            request.Complete(status, System.Text.Encoding.UTF8.GetString(Utf8Text.WithoutMark(body).Span), null, null);
            return;
        }
        var picture = Decode(body, uri.AbsolutePath, Limits.MaxImageSide, out var error, out bool tooLarge);
        request.Complete(status, "", picture, error, tooLarge);
    }

    private static async Task<byte[]?> ReadCapped(HttpContent content, int cap, CancellationToken token)
    {
        if (content.Headers.ContentLength > cap) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > cap) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes into a picture that its image releases; null with a reason otherwise.
    /// Other formats are refused unread, and the size the file declares is checked before any pixel is
    /// decoded, so a tiny file cannot ask for a huge picture.
    /// </summary>
    public static Texture? Decode(byte[] bytes, string name, int maxSide, out string? error, out bool tooLarge)
    {
        tooLarge = false;
        if (!IsPng(bytes) && !IsJpeg(bytes)) { error = "not a PNG or JPEG picture"; return null; }
        if (IsJpeg(bytes) && JpegProblem(bytes) is { } problem) { error = problem; return null; }
        try
        {
            using var probe = new MemoryStream(bytes, writable: false);
            var info = ImageInfo.FromStream(probe);
            if (info == null) { error = "not an image"; return null; }
            if (info.Value.Width > maxSide || info.Value.Height > maxSide)
            {
                tooLarge = true;
                error = $"image of {info.Value.Width}x{info.Value.Height} is larger than {maxSide} pixels a side";
                return null;
            }
            var decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            error = null;
            return new Texture(name, decoded.Width, decoded.Height, decoded.Data) { ReleasedWithImage = true };
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            error = "not an image: " + ex.Message;
            return null;
        }
    }

    private static bool IsPng(ReadOnlySpan<byte> b) => b.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

    private static bool IsJpeg(ReadOnlySpan<byte> b) => b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    /// <summary>More scans than any encoder writes (a progressive picture has about ten).</summary>
    public const int MaxJpegScans = 256;

    /// <summary>
    /// Why a JPEG is refused before it is decoded, or null. The decoder never returns from a file cut off
    /// inside a segment (it spins for ever), and it makes a pass over the whole picture for every scan,
    /// so a few megabytes of empty scans would cost it minutes.
    /// </summary>
    private static string? JpegProblem(ReadOnlySpan<byte> b)
    {
        int i = 2, scans = 0;
        while (i + 4 <= b.Length && b[i] == 0xFF)
        {
            byte marker = b[i + 1];
            // Fill bytes, and the markers that carry no length.
            if (marker is 0xFF or 0x01 or 0xD8 or (>= 0xD0 and <= 0xD7)) { i += marker == 0xFF ? 1 : 2; continue; }
            if (marker == 0xD9) return null;
            int end = i + 2 + ((b[i + 2] << 8) | b[i + 3]);
            if (end > b.Length) return "a JPEG picture cut off inside one of its segments";
            i = end;
            if (marker != 0xDA) continue;
            if (++scans > MaxJpegScans) return $"a JPEG picture of more than {MaxJpegScans} scans";
            // A scan's coded data runs to the next marker: a 0xFF followed by neither a stuffed 0 nor a restart.
            while (i + 1 < b.Length && !(b[i] == 0xFF && b[i + 1] is not (0x00 or (>= 0xD0 and <= 0xD7)))) i++;
        }
        return null;
    }

    private static HttpClient CreateHttp()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(5),
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
