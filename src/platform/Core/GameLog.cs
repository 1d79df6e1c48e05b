namespace GulpCity.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The game log: levels, a count of errors for reports and, for tests, a history of lines. The
/// terminal shows warnings and errors; the file (when open) gets every line, prefixed with the
/// frame number and game time of <see cref="Clock"/>, e.g. <c>[f 1234 t 20.57] time finished</c>.
/// </summary>
public sealed class GameLog : IDisposable
{
    private StreamWriter? _file;
    private readonly List<LogLine> _history = [];

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }
    public bool WriteToConsole { get; set; } = true;
    /// <summary>Keep every line in <see cref="History"/> (tests and the report).</summary>
    public bool KeepHistory { get; set; }
    /// <summary>The lines so far, copied under the lock, since background work may be logging.</summary>
    public IReadOnlyList<LogLine> History
    {
        get { lock (_lock) return _history.ToArray(); }
    }
    /// <summary>The frame and game time that prefix the file's lines.</summary>
    public GameTime? Clock { get; set; }
    public event Action<LogLine>? LineWritten;

    /// <summary>The name the previous run's log is kept under, so a crash's log survives a relaunch.</summary>
    public static string PreviousPath(string path) => path + ".1";

    public void OpenFile(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var kind = FileKind.Of(path);
            // Another running copy's live log is neither moved aside nor overwritten: this run logs beside it.
            if (kind is FileKind.Kind.Ordinary or FileKind.Kind.Missing && !Own(path))
            {
                string beside = BesidePath(path);
                Warning($"Log file '{path}' is in use by another running copy of the game; this run logs to '{beside}'");
                path = beside;
                kind = FileKind.Of(path);
                Own(path);
            }
            // Only an ordinary file is kept: /dev/stderr or a pipe must never be renamed.
            if (kind == FileKind.Kind.Ordinary) File.Move(path, PreviousPath(path), overwrite: true);
            _file = kind == FileKind.Kind.Special
                ? new StreamWriter(DeviceStream.OpenForWriting(path)) { AutoFlush = true }
                : new StreamWriter(path, append: false) { AutoFlush = true };
            _filePath = path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Warning($"Cannot write the log file '{path}': {ex.Message}");
        }
    }

    private string? _filePath;
    private FileStream? _ownership;

    /// <summary>
    /// Takes the lock file beside the log for this run (an exclusive lock the system drops when the
    /// process ends, however it ends); false when another running copy holds it.
    /// </summary>
    private bool Own(string path)
    {
        try
        {
            _ownership = new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException) when (File.Exists(path + ".lock")) { return false; }
        // A folder this run may not write in: the log's own open says why.
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return true; }
    }

    // The lock file goes before the lock does, so a copy starting now never finds a file this run still holds.
    private void ReleaseOwnership()
    {
        if (_ownership == null) return;
        try { File.Delete(_ownership.Name); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        _ownership.Dispose();
        _ownership = null;
    }

    /// <summary>Where a second running copy logs: the process id before the extension, gulpcity-1234.log.</summary>
    private static string BesidePath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{Environment.ProcessId}{Path.GetExtension(path)}");

    /// <summary>The log file being written, if any.</summary>
    public string? FilePath => _filePath;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Exception(Exception ex, string context) => Write(LogLevel.Error, $"Exception in {context}: {ex}");

    public bool Contains(string text)
    {
        lock (_lock)
            foreach (var l in _history) if (l.Text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        lock (_lock)
            foreach (var l in _history) if (l.Text == text) n++;
        return n;
    }

    // Background work (downloads) may log; lines are written whole, one at a time.
    private readonly Lock _lock = new();

    private void Write(LogLevel level, string text)
    {
        lock (_lock) WriteLocked(level, text);
    }

    private void WriteLocked(LogLevel level, string text)
    {
        if (level == LogLevel.Error) ErrorCount++;
        if (level == LogLevel.Warning) WarningCount++;
        var line = new LogLine(level, text);
        if (KeepHistory) _history.Add(line);
        string formatted = level switch
        {
            LogLevel.Warning => "WARNING: " + text,
            LogLevel.Error => "ERROR: " + text,
            _ => text,
        };
        if (WriteToConsole && level != LogLevel.Info) WriteToTerminal(level, formatted);
        if (_file != null) WriteToFile(Prefix() + formatted);
        LineWritten?.Invoke(line);
    }

    // A terminal that is gone or full (output sent to /dev/full) stops the terminal's share, never the game.
    private void WriteToTerminal(LogLevel level, string formatted)
    {
        try
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(formatted);
            else Console.Out.WriteLine(formatted);
        }
        catch (IOException) { WriteToConsole = false; }
    }

    // A full disk or a vanished file ends the file, never the game: one warning, then the terminal only.
    private void WriteToFile(string formatted)
    {
        try { _file!.WriteLine(formatted); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            CloseFile();
            WriteLocked(LogLevel.Warning, $"Cannot write the log file '{_filePath}' any more ({ex.Message}); the game goes on without it");
        }
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        // The writer still holds the lines it could not write; dropping them must not throw again.
        try { file?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private string Prefix() => Clock is { } c
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[f {c.FrameCount} t {c.Time:0.00}] ")
        : "";

    /// <summary>The log file of a run given no path, in the game's state folder (see <see cref="StateFolder"/>).</summary>
    public static string DefaultFilePath(string stateFolder) => Path.Combine(stateFolder, "gulpcity.log");

    /// <summary>The game's folder for what runs leave behind: logs, recordings, bug reports.</summary>
    public static string StateFolder(Func<string, string?>? read = null) =>
        Path.Combine(BaseFolder((read ?? Environment.GetEnvironmentVariable)("XDG_STATE_HOME"), ".local", "state"), "gulpcity");

    /// <summary>
    /// An XDG base folder: the variable's value when it is an absolute path, else the default under the
    /// home folder. A relative value is ignored, as the XDG rules say: it would put the player's files
    /// wherever the game happened to be started, and the next start elsewhere would not find them.
    /// </summary>
    public static string BaseFolder(string? value, params string[] underHome) =>
        !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value)
            ? value
            : Path.Combine([Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), .. underHome]);

    public void Dispose()
    {
        lock (_lock)
        {
            CloseFile();
            ReleaseOwnership();
        }
    }
}
