namespace GulpCity.Game;

/// <summary>A button showing a promoted app's header image, rotating through the shared list.</summary>
public sealed class crossPromo_pannel : CrossPromoRotatingView
{
    protected override string PictureOf(inappmodel record) => record.HeaderImage;
    protected override float PixelsPerUnit => 100f;

    public override void BannerClick()
    {
        if (crosspromoHelper.allapps == null || model == null || model.Package.Length == 0) return;
        OpenStorePage(model.Package);
    }
}
