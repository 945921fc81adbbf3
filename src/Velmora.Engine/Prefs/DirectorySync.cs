using System.Runtime.InteropServices;

namespace Velmora.Engine.Prefs;

/// <summary>
/// Flushes a folder's entries to the disk, so a rename inside it survives a power loss. Linux and macOS open the
/// folder and fsync it; Windows has no such call and needs none.
/// </summary>
internal static class DirectorySync
{
    const int O_RDONLY = 0;
    const int EINVAL = 22;
    const int EINTR = 4;
    // ENOTSUP/EOPNOTSUPP: 95 on Linux, 45 and 102 on macOS.
    static bool IsUnsupported(int errno) => errno == EINVAL || errno == 95 || (OperatingSystem.IsMacOS() && (errno == 45 || errno == 102));

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);

    /// <summary>Flushes <paramref name="folder"/>. Throws <see cref="IOException"/> when the disk reports a failure;
    /// a file system that cannot flush folders at all is taken as done.</summary>
    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows() || unavailable) return;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try { FlushWithLibc(folder); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;   // no C library to call: the rename is as durable as the system makes it
        }
    }

    static volatile bool unavailable;

    static void FlushWithLibc(string folder)
    {
        int fd;
        do { fd = Open(folder, O_RDONLY); } while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
        if (fd < 0) throw new IOException($"cannot open folder '{folder}' to flush it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            if (Fsync(fd) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (!IsUnsupported(errno)) throw new IOException($"flushing folder '{folder}' failed (errno {errno})");
            }
        }
        finally { _ = Close(fd); }   // the flush has been judged; closing a read-only folder handle loses nothing
    }
}
