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
        model.name = TextLimit.OneLine(TextLimit.Cap(model.name, MaxNameLength, Log, "The cross-promotion app name"), Log, "The cross-promotion app name");
        StartCoroutine(showbuttonimage());
    }

    /// <summary>Shows the splash once its header has arrived, never as empty boxes; an icon that cannot be had is left out.</summary>
    public IEnumerator showbuttonimage()
    {
        var record = model!;
        bool header = false, icon = false;
        yield return StartCoroutine(DownloadPicture(record.header, 100f, () => true, p => { SetPicture(button, p); header = true; }));
        if (!header) yield break;
        yield return StartCoroutine(DownloadPicture(record.icon, 100f, () => true, p => { SetPicture(Game_Icon, p); icon = true; }));
        if (Game_Name != null) Game_Name.Value = record.name;
        setKids(true);
        Game_Icon?.GameObject.SetActive(icon);
    }

    public void BannerClick()
    {
        if (model == null || model.pakagenname.Length == 0) return;
        OpenStorePage(model.pakagenname);
    }
}
