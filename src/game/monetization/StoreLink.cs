namespace GulpCity.Game;

/// <summary>The store's app-details page of a package: the store's address, then the fixed path and query key, then the id.</summary>
public static class StoreLink
{
    public const string DefaultStoreAddress = "https://play.google.com";
    public const string DetailsPath = "/store/apps/details?id=";

    /// <summary>The store's web address, without a trailing slash.</summary>
    public static string StoreAddress { get; set; } = DefaultStoreAddress;

    /// <summary>
    /// The page of <paramref name="packageId"/>. The id is escaped, so an id from outside (a feed
    /// record) cannot add query parameters or path segments to the link.
    /// </summary>
    public static string For(string packageId) => StoreAddress + DetailsPath + Uri.EscapeDataString(packageId);
}
