using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Opens a web address for a button. Where no browser opens it, the link goes to the clipboard and
/// a notice says so, so the button never does nothing on screen.
/// </summary>
public static class BrowserLink
{
    public const string CopiedNotice = "Couldn't open the browser: the link is copied to the clipboard";

    public static void Open(Engine engine, string address)
    {
        var app = engine.Services.Get<IAppServices>();
        if (app == null)
        {
            engine.Log.Info($"No browser in this run for {address}");
            return;
        }
        app.OpenUrl(address, () =>
        {
            app.CopyToClipboard(address);
            NoticeOverlay.Show(engine, CopiedNotice);
        });
    }
}
