namespace Velmora.Engine.Prefs;

/// <summary>
/// The claim of one running copy of the game on its data folder: an advisory lock on <c>velmora.lock</c> in it,
/// held while the copy runs and let go by the system when it ends, however it ends (a crash or a kill included).
/// A second copy on the same folder finds it taken and does not write the progress, the log or anything else there.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "velmora.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream) { this.stream = stream; }

    /// <summary>The lock file's path.</summary>
    public string Path => stream.Name;

    /// <summary>The outcome of <see cref="TryTake"/>.</summary>
    public enum Outcome
    {
        /// <summary>This copy holds the folder.</summary>
        Taken,
        /// <summary>Another running copy holds it.</summary>
        HeldElsewhere,
        /// <summary>The lock file cannot be made (a read-only folder, say): nothing to hold, nothing held.</summary>
        Unavailable,
    }

    /// <summary>Takes the folder's lock; <paramref name="held"/> is the lock when <see cref="Outcome.Taken"/>.
    /// <paramref name="problem"/> tells why when the lock is unavailable.</summary>
    public static Outcome TryTake(string folder, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = System.IO.Path.Combine(folder, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
        try
        {
            // No sharing: on Linux and macOS an exclusive advisory lock (flock) on the open file, on Windows the
            // file's share mode. Either way the system lets it go with the process.
            held = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return Outcome.Taken;
        }
        catch (IOException e) when (IsHeld(e))
        {
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    // How the runtime reports a lock held by another process: on Windows a sharing or lock violation, elsewhere
    // the error number of a lock that would block (EWOULDBLOCK).
    static bool IsHeld(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);

    public void Dispose() => stream.Dispose();
}
