namespace GulpCity.Platform;

/// <summary>
/// What the game asks of the device it runs on: open a web address in the browser (or the store
/// app), put text on the clipboard, and the app's own identity. Every call returns at once and
/// never throws: a refused or failed request is logged. Reach it through
/// <c>engine.Services.Get&lt;IAppServices&gt;()</c>; a window provides the desktop one, a headless
/// run and tests a <see cref="RecordingAppServices"/>.
/// </summary>
public interface IAppServices
{
    /// <summary>This app's package id, as the store knows it.</summary>
    string PackageId { get; }

    /// <summary>The app's display name.</summary>
    string ProductName { get; }

    /// <summary>True inside a development editor rather than on a player's device; device-only actions skip themselves there.</summary>
    bool IsEditor { get; }

    /// <summary>
    /// Opens <paramref name="address"/> in the browser. Only absolute http and https addresses are
    /// opened; others are refused with a log line. When no browser could be started for an openable
    /// address (the system's opener is missing or fails), <paramref name="failed"/> runs on the main
    /// loop, so the player can be told and given the link another way.
    /// </summary>
    void OpenUrl(string address, Action? failed = null);

    /// <summary>Puts <paramref name="text"/> on the system clipboard.</summary>
    void CopyToClipboard(string text);
}

/// <summary>Rules shared by every <see cref="IAppServices"/> on which addresses may be opened.</summary>
public static class WebAddress
{
    /// <summary>True for an absolute http or https address with a host and no spaces or control characters.</summary>
    public static bool IsOpenable(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(address) || address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (parsed.Host.Length == 0) return false;
        uri = parsed;
        return true;
    }
}
