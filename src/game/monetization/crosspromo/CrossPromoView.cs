using System.Collections;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>What every cross-promotion view does: show or hide its children, fetch pictures, open store pages, close.</summary>
public abstract class CrossPromoView : Component
{
    /// <summary>Shows or hides every direct child; the view's own object stays active so its routines run on.</summary>
    public void setKids(bool status)
    {
        foreach (var child in GameObject.Transform.Children) child.GameObject.SetActive(status);
    }

    /// <summary>Destroys the view's object; its routines end with it.</summary>
    public void close() => Destroy(GameObject);

    private WebFetcher Web => Engine.Services.Get<WebFetcher>() ?? RegisterWebClient();

    private WebFetcher RegisterWebClient()
    {
        var web = new WebFetcher();
        Engine.Services.Add(web);
        return web;
    }

    /// <summary>
    /// Asks the feed for a text. The routine yields the request; <see cref="Answered"/> then tells
    /// whether there is a body to read.
    /// </summary>
    protected WebRequest GetText(string url) => Web.GetText(url);

    /// <summary>
    /// True when the request got an answer whose body was read, whatever its status. A request that
    /// got none (no connection, a timeout, a refused address) logs its cause, and nothing is parsed.
    /// </summary>
    protected bool Answered(WebRequest request, string what)
    {
        if (request.Error == null) return true;
        Log.Info($"Cross-promotion {what} not fetched ({request.Url}): {request.Error}");
        return false;
    }

    protected string PackageId => Engine.Services.Get<IAppServices>()?.PackageId ?? "";

    /// <summary>Hands the picture at <paramref name="url"/> to <paramref name="show"/> once it is there; on failure <paramref name="failed"/> runs instead.</summary>
    protected IEnumerator DownloadPicture(string url, float pixelsPerUnit, Func<bool> stillWanted, Action<Texture> show, Action? failed = null)
    {
        var request = CrossPromoPictures.Request(Web, url, Log);
        if (request is { IsDone: false }) yield return request;
        var picture = request == null ? null : CrossPromoPictures.For(request, pixelsPerUnit, Log);
        if (!stillWanted()) yield break;
        if (picture != null) show(picture);
        else failed?.Invoke();
    }

    protected static void SetPicture(Component? holder, Texture picture)
    {
        var image = holder?.GetComponent<Image>();
        if (image != null) image.Picture = picture;
    }

    protected void OpenStorePage(string package) => BrowserLink.Open(Engine, StoreLink.For(package));
}
