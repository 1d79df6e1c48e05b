using System.Runtime.InteropServices;

namespace GulpCity.Platform;

/// <summary>
/// What a path names, looked at without opening it: opening a named pipe blocks until someone
/// writes, and reading a device such as /dev/zero never ends, so input files and the settings
/// file are read only when they are ordinary files.
/// </summary>
public static class FileKind
{
    public enum Kind { Missing, Ordinary, Folder, Special }

    /// <summary>The kind of <paramref name="path"/>, following links; device, kernel, pipe and socket files are <see cref="Kind.Special"/>.</summary>
    public static Kind Of(string path)
    {
        if (IsSystemPath(path)) return Kind.Special;
        if (Directory.Exists(path)) return Kind.Folder;
        if (!File.Exists(path)) return Kind.Missing;
        return FileType(path) is { } type && type != RegularFile ? Kind.Special : Kind.Ordinary;
    }

    /// <summary>
    /// Device and kernel files: a damaged settings file is moved aside and saving replaces it,
    /// which must never happen to /dev/null or its neighbours.
    /// </summary>
    public static bool IsSystemPath(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() && !OperatingSystem.IsMacOS()) return false;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
        foreach (var root in new[] { "/dev/", "/proc/", "/sys/" })
            if (full.StartsWith(root, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Opens an input file for reading; a folder, a device, a pipe or a file above
    /// <paramref name="maxBytes"/> throws <see cref="IOException"/> before anything is read.
    /// </summary>
    public static FileStream OpenOrdinary(string path, long maxBytes)
    {
        if (Of(path) is Kind.Special or Kind.Folder)
            throw new IOException("not an ordinary file (a folder, a device or a pipe); give a text file");
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length <= maxBytes) return stream;
        long length = stream.Length;
        stream.Dispose();
        throw new IOException($"{length} bytes, above the limit of {maxBytes}");
    }

    /// <summary>
    /// Creates an output file (and its folder), or opens a device or a pipe without waiting for a reader:
    /// a named pipe nothing reads fails here instead of holding the game, or of taking a report into
    /// its buffer and dropping it. Others may read the file while it is written.
    /// </summary>
    public static Stream CreateOutput(string path)
    {
        if (Of(path) == Kind.Special) return DeviceStream.OpenForWriting(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    private const int RegularFile = 0x8000;
    private const int TypeMask = 0xF000;
    private const int AtCurrentFolder = -100;
    private const uint WantType = 0x1;
    // statx's record is the same on every Linux architecture: the mode is a 16-bit field at byte 28.
    private const int ModeOffset = 28;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);

    /// <summary>The file type bits of the path's target, or null where they cannot be read (not Linux, an old C library).</summary>
    private static int? FileType(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var record = new byte[256];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, WantType, record) != 0) return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        return BitConverter.ToUInt16(record, ModeOffset) & TypeMask;
    }
}
