using System.Collections;
using GulpCity.Platform;

namespace GulpCity.Game;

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
        if (!crosspromoHelper.HasFeed) return;
        if (crosspromoHelper.HasRecords) IniUi();
        else StartCoroutine(LoadPost());
    }

    public IEnumerator LoadPost()
    {
        Log.Info("www called");
        var request = GetText(crosspromoHelper.Api + "/inapp/" + PackageId);
        yield return request;
        if (Answered(request, "list") && crosspromoHelper.TakeList(request.Text, Log) && crosspromoHelper.HasRecords) IniUi();
    }

    public void IniUi()
    {
        model = crosspromoHelper.Model();
        StartCoroutine(showbuttonimage());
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
    /// Shows the current record's picture once it has downloaded, and the view with it: never an
    /// empty frame while a slow feed loads. A picture that arrives after the rotation moved on is
    /// dropped, so the button never shows another app than a click would open; a record whose
    /// picture cannot be had hides the view until the next one.
    /// </summary>
    public IEnumerator showbuttonimage()
    {
        var record = model!;
        return DownloadPicture(PictureOf(record), PixelsPerUnit, () => ReferenceEquals(model, record),
            p => { SetPicture(button, p); setKids(true); }, () => setKids(false));
    }

    public abstract void BannerClick();
}
