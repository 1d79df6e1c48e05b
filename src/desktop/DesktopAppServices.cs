using System.ComponentModel;
using System.Diagnostics;
using GulpCity.Platform;
using Raylib_cs;

namespace GulpCity.Desktop;

/// <summary>
/// Application services of the desktop window: addresses open in the default browser through the
/// system's opener, started directly with the address as its one argument (no shell reads it), and
/// text goes to the window's clipboard.
/// </summary>
internal sealed class DesktopAppServices(GameLog log, string packageId, string productName, Func<ProcessStartInfo, Process?>? start = null) : IAppServices
{
    private readonly Func<ProcessStartInfo, Process?> _start = start ?? Process.Start;

    public string PackageId => packageId;
    public string ProductName => productName;
    public bool IsEditor => false;

    public void OpenUrl(string address)
    {
        if (!WebAddress.IsOpenable(address, out var uri))
        {
            log.Warning($"Refused to open '{address}': only http and https addresses are opened");
            return;
        }
        try
        {
            using var process = _start(OpenerFor(uri!.AbsoluteUri));
            log.Info($"Opened {uri.AbsoluteUri} in the browser");
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"Cannot open {uri!.AbsoluteUri}: {ex.Message}");
        }
    }

    public void CopyToClipboard(string text) => Raylib.SetClipboardText(text);

    /// <summary>The system's opener for an address, with the address as a separate argument.</summary>
    internal static ProcessStartInfo OpenerFor(string address)
    {
        string opener = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }
}
