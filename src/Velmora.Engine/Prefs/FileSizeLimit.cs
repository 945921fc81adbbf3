using System.Runtime.InteropServices;

namespace Velmora.Engine.Prefs;

/// <summary>
/// A file-size limit (<c>ulimit -f</c>) on Linux and macOS normally ends the process with a signal at the first
/// write past it, taking the player's session with it. With that signal ignored the write fails instead with an
/// error (EFBIG) that every writer of the game already handles: logged, the old file kept, retried later.
/// </summary>
public static class FileSizeLimit
{
    // SIGXFSZ is 25 on Linux (x86, ARM) and on macOS.
    const int SIGXFSZ = 25;
    static readonly IntPtr SIG_IGN = 1;
    static readonly IntPtr SIG_ERR = -1;

    [DllImport("libc", EntryPoint = "signal", SetLastError = true)]
    static extern IntPtr Signal(int signum, IntPtr handler);

    /// <summary>Ignores the file-size signal for this process. True when done (or not needed: Windows has no
    /// such signal); false when the system refused.</summary>
    public static bool IgnoreSignal()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return true;
        try { return Signal(SIGXFSZ, SIG_IGN) != SIG_ERR; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
