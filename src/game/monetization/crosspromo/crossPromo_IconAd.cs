namespace GulpCity.Game;

/// <summary>A button showing a promoted app's icon, rotating through the shared list.</summary>
public sealed class crossPromo_IconAd : CrossPromoRotatingView
{
    protected override string PictureOf(inappmodel record) => record.icon;
    protected override float PixelsPerUnit => 200f;

    public override void BannerClick()
    {
        Log.Info("clicks");
        if (model == null || model.Package.Length == 0) return;
        OpenStorePage(model.Package);
    }
}
