using System.ComponentModel;
using System.Diagnostics;
using GulpCity.Platform;
using Raylib_cs;

namespace GulpCity.Desktop;

/// <summary>
/// Application services of the desktop window: addresses open in the default browser through the
/// system's opener, started directly with the address as its one argument (no shell reads it), and
/// text goes to the window's clipboard. An opener that cannot be started, or that exits with a
/// failure, counts as a failed open.
/// </summary>
internal sealed class DesktopAppServices(Engine engine, string packageId, string productName, Func<ProcessStartInfo, Process?>? start = null) : IAppServices
{
    private GameLog Log => engine.Log;

    private readonly Func<ProcessStartInfo, Process?> _start = start ?? Process.Start;

    public string PackageId => packageId;
    public string ProductName => productName;
    public bool IsEditor => false;

    public void OpenUrl(string address, Action? failed = null)
    {
        if (!WebAddress.IsOpenable(address, out var uri))
        {
            Log.Warning($"Refused to open '{address}': only http and https addresses are opened");
            return;
        }
        string link = uri!.AbsoluteUri;
        Process? process;
        try { process = _start(OpenerFor(link)); }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Cannot open {link}: {ex.Message}");
            failed?.Invoke();
            return;
        }
        Log.Info($"Opened {link} in the browser");
        if (process != null) WatchOpener(process, link, failed);
    }

    // The opener hands the address on and ends; ending with a failure means no browser took it.
    private void WatchOpener(Process process, string link, Action? failed)
    {
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            int code = process.ExitCode;
            process.Dispose();
            if (code == 0) return;
            engine.MainLoop.Post(() =>
            {
                Log.Warning($"Cannot open {link}: the system's opener ended with code {code}");
                failed?.Invoke();
            });
        };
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
