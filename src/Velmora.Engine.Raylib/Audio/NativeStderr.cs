using System.Runtime.InteropServices;
using Velmora.Engine.Core;

namespace Velmora.Engine.Raylib.Audio;

/// <summary>
/// What native libraries write straight to the process's standard error while a call runs (the sound system's
/// probing of devices that are not there: dozens of lines) goes into the log file instead of the player's
/// terminal: the error stream is pointed at a temporary file for the call and its lines are logged as detail.
/// Linux and macOS; elsewhere the call simply runs. Main thread.
/// </summary>
static partial class NativeStderr
{
    const int StderrFd = 2;

    [LibraryImport("libc", SetLastError = true)] private static partial int dup(int fd);
    [LibraryImport("libc", SetLastError = true)] private static partial int dup2(int from, int to);
    [LibraryImport("libc", SetLastError = true)] private static partial int close(int fd);

    /// <summary>Runs <paramref name="call"/> with standard error in a temporary file; each line written there is
    /// logged at the detail level with <paramref name="prefix"/>.</summary>
    public static T Capture<T>(Log log, string prefix, Func<T> call)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return call();
        string path = Path.Combine(Path.GetTempPath(), $"velmora-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        FileStream file;
        try { file = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 4096, FileOptions.DeleteOnClose); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return call(); }
        using (file)
        {
            int saved = Redirect(file);
            try { return call(); }
            finally
            {
                if (saved >= 0) { dup2(saved, StderrFd); close(saved); }
                try
                {
                    file.Position = 0;
                    using var reader = new StreamReader(file, leaveOpen: true);
                    for (string? line = reader.ReadLine(); line != null; line = reader.ReadLine())
                        if (line.Length > 0) log.Write(LogLevel.Debug, prefix + line);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            }
        }
    }

    /// <summary>Points standard error at <paramref name="file"/>; returns the saved stream to put back, or -1 when
    /// it could not be done (standard error is left as it was).</summary>
    static int Redirect(FileStream file)
    {
        try
        {
            Console.Error.Flush();
            int saved = dup(StderrFd);
            if (saved < 0) return -1;
            if (dup2((int)file.SafeFileHandle.DangerousGetHandle(), StderrFd) >= 0) return saved;
            close(saved);
            return -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }
}
