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

/// <summary>
/// An icon or panel view: takes records from the shared list in turn, one every
/// <see cref="crosspromoHelper.swipedelay"/> game seconds, and shows each one's picture on its button.
/// </summary>
public abstract class CrossPromoRotatingView : CrossPromoView
{
    public Button? button;
    public inappmodel? model;

    /// <summary>Which picture of a record this view shows.</summary>
    protected abstract string PictureOf(inappmodel record);
    protected abstract float PixelsPerUnit { get; }

    protected override void Start()
    {
        setKids(false);
        if (crosspromoHelper.HasRecords) IniUi();
        else StartCoroutine(LoadPost());
    }

    public IEnumerator LoadPost()
    {
        Log.Info("www called");
        var request = Get(crosspromoHelper.Api + "/inapp/" + PackageId, image: false);
        yield return request;
        if (crosspromoHelper.TakeList(request.Text, Log) && crosspromoHelper.HasRecords) IniUi();
    }

    public void IniUi()
    {
        model = crosspromoHelper.Model();
        StartCoroutine(showbuttonimage());
        setKids(true);
        StartCoroutine(onCoroutine());
    }

    public void UpdateUi()
    {
        // A later list request may have replaced the list with none: hide until a list comes back.
        if (!crosspromoHelper.HasRecords)
        {
            model = null;
            setKids(false);
            return;
        }
        model = crosspromoHelper.Model();
        StartCoroutine(showbuttonimage());
        setKids(true);
    }

    public IEnumerator onCoroutine()
    {
        var wait = new WaitForSeconds(crosspromoHelper.swipedelay);
        while (true)
        {
            UpdateUi();
            wait.Seconds = crosspromoHelper.swipedelay;
            yield return wait;
        }
    }

    /// <summary>
    /// Shows the current record's picture once it has downloaded. A picture that arrives after the
    /// rotation moved on is dropped, so the button never shows another app than a click would open.
    /// </summary>
    public IEnumerator showbuttonimage()
    {
        var record = model!;
        return DownloadPicture(PictureOf(record), PixelsPerUnit, () => ReferenceEquals(model, record), p => SetPicture(button, p));
    }

    public abstract void BannerClick();
}
