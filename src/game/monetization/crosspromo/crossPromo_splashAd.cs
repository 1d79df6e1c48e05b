using System.Collections;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>A one-shot splash: header picture on a button, the app's icon and name; asked for at every start.</summary>
public sealed class crossPromo_splashAd : CrossPromoView
{
    public Button? button;
    public Image? Game_Icon;
    public Text? Game_Name;
    public AdModel? model;

    /// <summary>Longest app name taken from the feed; the label shows far less.</summary>
    public const int MaxNameLength = 200;

    protected override void Start()
    {
        setKids(false);
        if (!crosspromoHelper.HasFeed) return;
        StartCoroutine(LoadPost());
    }

    public IEnumerator LoadPost()
    {
        var url = crosspromoHelper.Api + "/scrapee/" + PackageId;
        Log.Info(url);
        var request = GetText(url);
        yield return request;
        if (!Answered(request, "splash")) yield break;
        if (!JsonRecords.TryRead<AdModel>(request.Text, out var parsed, out var error))
        {
            Log.Info($"Cross-promotion splash not read: {error}");
            yield break;
        }
        model = parsed!;
        model.name = TextLimit.Cap(model.name, MaxNameLength, Log, "The cross-promotion app name");
        StartCoroutine(showbuttonimage());
        setKids(true);
    }

    public IEnumerator showbuttonimage()
    {
        var record = model!;
        yield return StartCoroutine(DownloadPicture(record.header, 100f, () => true, p => SetPicture(button, p)));
        yield return StartCoroutine(DownloadPicture(record.icon, 100f, () => true, p => SetPicture(Game_Icon, p)));
        if (Game_Name != null) Game_Name.Value = record.name;
    }

    public void BannerClick()
    {
        if (model == null || model.pakagenname.Length == 0) return;
        OpenStorePage(model.pakagenname);
    }
}
