using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The store's app-details page of a package id, opened through the device's browser.</summary>
public static class StoreLink
{
    /// <summary>Stored-settings key of the store's web address.</summary>
    public const string AddressSetting = "StoreAddress";
    public const string DefaultAddress = "https://play.google.com";

    /// <summary>The page address; the id is escaped, so it cannot add query parts or path segments.</summary>
    public static string For(Engine engine, string packageId)
    {
        var store = engine.Settings.GetString(AddressSetting, DefaultAddress).TrimEnd('/');
        return store + "/store/apps/details?id=" + Uri.EscapeDataString(packageId);
    }

    public static void Open(Engine engine, string packageId)
    {
        var services = engine.Services.Get<IAppServices>();
        if (services == null)
        {
            engine.Log.Warning("No application services: the store page is not opened");
            return;
        }
        services.OpenUrl(For(engine, packageId));
    }
}
