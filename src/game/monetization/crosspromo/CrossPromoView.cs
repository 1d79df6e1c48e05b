using System.Collections;
using System.Numerics;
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

    protected WebRequest Get(string url, bool image)
    {
        var web = Engine.Services.Get<WebFetcher>() ?? RegisterWebClient();
        return image ? web.GetImage(url) : web.GetText(url);
    }

    private WebFetcher RegisterWebClient()
    {
        var web = new WebFetcher();
        Engine.Services.Add(web);
        return web;
    }

    protected string PackageId => Engine.Services.Get<IAppServices>()?.PackageId ?? "";

    /// <summary>Downloads a picture and hands it, placed at its lower-left corner, to <paramref name="show"/>; nothing on failure.</summary>
    protected IEnumerator DownloadPicture(string url, float pixelsPerUnit, Func<bool> stillWanted, Action<Texture> show)
    {
        var request = Get(url, image: true);
        yield return request;
        var picture = request.Picture;
        if (picture == null)
        {
            Log.Info($"Cross-promotion picture not shown ({url}): {request.Error}");
            yield break;
        }
        if (!stillWanted())
        {
            picture.Release();
            yield break;
        }
        picture.Pivot = Vector2.Zero;
        picture.PixelsPerUnit = pixelsPerUnit;
        show(picture);
    }

    protected static void SetPicture(Component? holder, Texture picture)
    {
        var image = holder?.GetComponent<Image>();
        if (image != null) image.Picture = picture;
        else picture.Release();
    }

    protected void OpenStorePage(string package)
    {
        var services = Engine.Services.Get<IAppServices>();
        if (services == null) Log.Warning("No application services: the store page is not opened");
        else services.OpenUrl(StoreLink.For(package));
    }
}
