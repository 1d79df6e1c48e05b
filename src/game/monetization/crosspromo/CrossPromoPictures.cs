using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The feed's pictures for the whole process: each address is asked for once and decoded once, so a
/// rotation step only swaps pictures already held. Each use (an icon at 200 pixels per unit, a header at
/// 100) gets its own picture over the same pixels, placed at its lower-left corner.
/// </summary>
public static class CrossPromoPictures
{
    private static readonly Dictionary<string, WebRequest> Requests = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string Url, float PixelsPerUnit), Texture> Uses = [];
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>Distinct addresses held for the process; a feed naming more gets the rest refused, so it cannot fill memory.</summary>
    public const int MaxAddresses = 32;

    /// <summary>The one request for <paramref name="url"/>, started on first use; null (with one warning) past <see cref="MaxAddresses"/>.</summary>
    public static WebRequest? Request(WebFetcher web, string url, GameLog log)
    {
        if (Requests.TryGetValue(url, out var request)) return request;
        // A feed on another machine names https pictures only: plain http would reach a service on this one.
        if (Uri.TryCreate(crosspromoHelper.Api, UriKind.Absolute, out var feed) && Uri.TryCreate(url, UriKind.Absolute, out var picture)
            && feed.Scheme == Uri.UriSchemeHttps && picture.Scheme == Uri.UriSchemeHttp)
        {
            if (Reported.Add(url)) log.Warning($"Cross-promotion picture not fetched ({url}): a feed on https names only https pictures");
            return null;
        }
        if (Requests.Count >= MaxAddresses)
        {
            if (Reported.Add(url)) log.Warning($"Cross-promotion picture not fetched ({url}): the feed names more than {MaxAddresses} pictures");
            return null;
        }
        request = web.GetImage(url);
        Requests[url] = request;
        return request;
    }

    /// <summary>The picture of a finished request for one use; null (its cause logged once) when there is none.</summary>
    public static Texture? For(WebRequest request, float pixelsPerUnit, GameLog log)
    {
        if (request.Picture is not { } decoded)
        {
            if (Reported.Add(request.Url))
            {
                string line = $"Cross-promotion picture not shown ({request.Url}): {request.Error}";
                if (request.TooLarge) log.Warning(line);
                else log.Info(line);
            }
            return null;
        }
        var key = (request.Url, pixelsPerUnit);
        if (!Uses.TryGetValue(key, out var picture))
        {
            picture = new Texture(decoded.Name, decoded.Width, decoded.Height, decoded.Pixels)
            {
                Pivot = Vector2.Zero,
                PixelsPerUnit = pixelsPerUnit,
            };
            Uses[key] = picture;
        }
        return picture;
    }

    /// <summary>How many addresses have been asked for.</summary>
    public static int Count => Requests.Count;

    /// <summary>Forgets every picture (tests; a process starts this way).</summary>
    public static void Reset()
    {
        Requests.Clear();
        Uses.Clear();
        Reported.Clear();
    }
}
