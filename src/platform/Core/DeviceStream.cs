using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace GulpCity.Platform;

/// <summary>
/// Opens a device or a pipe (/dev/stdout, a named pipe) for writing without waiting: an ordinary
/// open of a named pipe blocks until something reads it, which would hold the game at start.
/// </summary>
public static class DeviceStream
{
    // Linux's values on x86-64 and arm64.
    private const int WriteOnly = 0x1;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int GetFlags = 3;
    private const int SetFlags = 4;
    private const int NoReader = 6;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static extern int Fcntl(int fd, int command, int argument);

    /// <summary>The open stream; an <see cref="IOException"/> when the path is a pipe that nothing reads or cannot be opened.</summary>
    public static Stream OpenForWriting(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        int fd = Open(path, WriteOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            throw new IOException(error == NoReader
                ? "nothing is reading it (a named pipe needs its reader started first)"
                : Marshal.GetPInvokeErrorMessage(error));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // Once open, writes wait as they do on the terminal; a reader that goes away fails the write instead.
        int flags = Fcntl(fd, GetFlags, 0);
        if (flags >= 0) Fcntl(fd, SetFlags, flags & ~NonBlocking);
        return new FileStream(handle, FileAccess.Write, bufferSize: 0);
    }
}
