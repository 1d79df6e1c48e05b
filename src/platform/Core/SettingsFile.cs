namespace GulpCity.Platform;

/// <summary>
/// The disk side of the settings store. One running copy of the game owns a settings file (a lock
/// beside it); a second copy reads it but never writes, so two copies cannot erase each other's
/// keys. Writes run off the main thread, newest contents first: a temporary file of a unique name
/// beside the file, flushed to disk, then renamed over it. A symbolic link is written through to
/// its target; a read-only file is left alone.
/// </summary>
internal sealed class SettingsFile : IDisposable
{
    private readonly GameLog _log;
    private readonly Lock _gate = new();
    private FileStream? _lock;
    private byte[]? _pending;
    private Task _writer = Task.CompletedTask;
    private bool _writing;
    private int _writes;

    public SettingsFile(string path, GameLog log)
    {
        _log = log;
        Given = path;
        Target = ResolveLinks(path);
    }

    /// <summary>The path the game was given (for messages).</summary>
    public string Given { get; }
    /// <summary>The file itself: the final target when <see cref="Given"/> is a symbolic link.</summary>
    public string Target { get; }
    /// <summary>False when another copy owns the file, it is read-only, or its folder cannot be written: nothing is saved.</summary>
    public bool CanSave => _lock != null && !ReadOnly;
    public bool ReadOnly { get; private set; }
    /// <summary>Files written so far (each a whole snapshot).</summary>
    public int Writes => Volatile.Read(ref _writes);

    private string LockPath => Target + ".lock";

    private static string ResolveLinks(string path)
    {
        try { return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return path; }
    }

    /// <summary>Takes the file for this run, or says why this run stores nothing. Leftovers of interrupted writes go.</summary>
    public void Claim()
    {
        ReadOnly = File.Exists(Target) && (File.GetAttributes(Target) & FileAttributes.ReadOnly) != 0;
        if (ReadOnly)
        {
            _log.Warning($"Settings file '{Given}' is read-only; this run changes nothing in it");
            return;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(Target));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // FileShare.None is an exclusive lock the system drops when the process ends, however it ends.
            _lock = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(LockPath))
        {
            _log.Warning($"Settings file '{Given}' is in use by another running copy of the game; this run stores nothing");
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Warning($"Settings file '{Given}' cannot be saved ({ex.Message}); this run stores nothing");
            return;
        }
        RemoveLeftovers();
    }

    private void RemoveLeftovers()
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(Target))!;
            foreach (var stale in Directory.EnumerateFiles(dir, Path.GetFileName(Target) + ".tmp*")) File.Delete(stale);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writes <paramref name="contents"/> in the background; contents queued before the write starts are replaced, never piled up.</summary>
    public void Queue(byte[] contents)
    {
        if (!CanSave) return;
        lock (_gate)
        {
            _pending = contents;
            if (_writing) return;
            _writing = true;
            _writer = Task.Run(WriteQueued);
        }
    }

    /// <summary>Waits until everything queued is on disk.</summary>
    public void Flush()
    {
        Task writer;
        lock (_gate) writer = _writer;
        writer.Wait();
    }

    private void WriteQueued()
    {
        while (true)
        {
            byte[] contents;
            lock (_gate)
            {
                if (_pending == null)
                {
                    _writing = false;
                    return;
                }
                contents = _pending;
                _pending = null;
            }
            Write(contents);
        }
    }

    private void Write(byte[] contents)
    {
        var tmp = $"{Target}.tmp-{Environment.ProcessId}-{Guid.NewGuid():N}";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            // The file keeps the permissions its owner gave it (a private 600, say).
            if (!OperatingSystem.IsWindows() && File.Exists(Target)) File.SetUnixFileMode(tmp, File.GetUnixFileMode(Target));
            File.Move(tmp, Target, overwrite: true);
            Interlocked.Increment(ref _writes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _log.Warning($"Settings not saved to '{Given}': {ex.Message}");
            try { File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    public void Dispose()
    {
        Flush();
        if (_lock == null) return;
        // The lock file goes while still held; a copy starting this instant makes a fresh one.
        try { File.Delete(LockPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        _lock.Dispose();
        _lock = null;
    }
}
