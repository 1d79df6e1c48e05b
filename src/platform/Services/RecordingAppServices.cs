namespace GulpCity.Platform;

/// <summary>
/// Application services with no device behind them: every request is recorded, as it was asked,
/// and written to the log. Tests read the records; a headless run uses it so a simulation never
/// starts a browser or touches the clipboard.
/// </summary>
public sealed class RecordingAppServices(GameLog log) : IAppServices
{
    private readonly List<string> _opened = [];
    private readonly List<string> _copied = [];

    public string PackageId { get; set; } = "com.example.app";
    public string ProductName { get; set; } = "App";
    public bool IsEditor { get; set; }
    /// <summary>Acts as a machine whose browser cannot be started: every openable address fails.</summary>
    public bool NoBrowser { get; set; }

    /// <summary>Every address handed to <see cref="OpenUrl"/>, unchanged, including refused ones.</summary>
    public IReadOnlyList<string> Opened => _opened;
    /// <summary>Every text handed to <see cref="CopyToClipboard"/>.</summary>
    public IReadOnlyList<string> Copied => _copied;

    public void OpenUrl(string address, Action? failed = null)
    {
        _opened.Add(address);
        if (!WebAddress.IsOpenable(address, out _)) log.Warning($"Refused to open '{address}': only http and https addresses are opened");
        else if (!NoBrowser) log.Info($"Open address (no browser in this run): {address}");
        else
        {
            log.Warning($"Cannot open {address}: no browser on this machine");
            failed?.Invoke();
        }
    }

    public void CopyToClipboard(string text)
    {
        _copied.Add(text);
        log.Info($"Copied to the clipboard (no clipboard in this run): {text}");
    }
}
