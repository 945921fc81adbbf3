using Velmora.Engine.Core;

namespace Velmora.Engine.Prefs;

/// <summary>
/// The durable preference store: a file in the data folder holding every key and value. Reads and writes work on
/// memory at once; <see cref="Commit"/> (every frame end, on exit and on focus loss) writes the whole store
/// atomically when something changed since the last successful commit. Nothing here throws into the game: a folder
/// that cannot be made or written, a file that cannot be read, a failing disk are logged (once per trouble) and the
/// store carries on in memory, trying again at every later commit.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>The file name of the store inside its folder.</summary>
    public const string FileName = "progress.prefs";

    /// <summary>A progress file is a few hundred bytes; one far bigger than this is not ours and is set aside unread.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    readonly object gate = new();
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Log log;
    bool dirty;
    bool failing;
    bool disposed;

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>, creating the folder when it is missing.</summary>
    public FilePreferenceStore(string folder, Log log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        try
        {
            Folder = Path.GetFullPath(folder);
            FilePath = Path.Combine(Folder, FileName);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            Folder = folder;
            FilePath = folder + Path.DirectorySeparatorChar + FileName;
            log.Error($"preferences: '{folder}' is not a usable folder ({e.Message}); progress is kept in memory only for this run");
            return;
        }
        Open();
    }

    /// <summary>
    /// The store in the player's data folder (see <see cref="DataFolder.Resolve(string?)"/>), or an in-memory store
    /// with a logged error when there is no such folder.
    /// </summary>
    public static IPreferenceStore OpenDefault(string? overrideDir, Log log)
    {
        var folder = DataFolder.Resolve(overrideDir, out var problem);
        if (folder == null)
        {
            log.Error($"preferences: {problem}; progress is kept in memory only for this run");
            return new MemoryPreferenceStore();
        }
        return new FilePreferenceStore(folder, log);
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>False when the store could not be loaded from or kept in its file and lives in memory only.</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>True while the last commit failed (its error was logged).</summary>
    public bool IsFailing { get { lock (gate) return failing; } }

    /// <summary>Where a file that could not be read was set aside at start-up, if that happened.</summary>
    public string? SetAsidePath { get; private set; }

    void Open()
    {
        try { Directory.CreateDirectory(Folder); }
        catch (Exception e) when (IsFileSystemError(e))
        {
            log.Error($"preferences: cannot create the data folder '{Folder}' ({e.Message}); progress is kept in memory only for this run");
            return;
        }

        try { AtomicFile.RemoveLeftovers(FilePath); }
        catch (Exception e) when (IsFileSystemError(e)) { log.Error($"preferences: cannot clean up '{Folder}' ({e.Message})"); }

        if (Directory.Exists(FilePath))
        {
            log.Error($"preferences: '{FilePath}' is a folder, not a file; progress is kept in memory until it can be saved");
            failing = true;   // reported; the commits that fail because of it stay quiet
            IsPersistent = true;
            return;
        }

        byte[]? bytes;
        try
        {
            if (!File.Exists(FilePath)) { IsPersistent = true; return; }
            bytes = new FileInfo(FilePath).Length > MaxFileBytes ? null : File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            // Never overwrite a file we could not read: it may hold the player's progress.
            log.Error($"preferences: cannot read '{FilePath}' ({e.Message}); progress is kept in memory only for this run");
            return;
        }

        string error = "the file is far too big";
        if (bytes != null && PreferenceFileFormat.TryParse(bytes, out var loaded, out error))
        {
            foreach (var kv in loaded) values[kv.Key] = kv.Value;
            IsPersistent = true;
            return;
        }

        try
        {
            SetAsidePath = AtomicFile.SetAside(FilePath);
            log.Error($"preferences: '{FilePath}' is damaged ({error}); it was kept as '{SetAsidePath}' and progress starts afresh");
            IsPersistent = true;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            log.Error($"preferences: '{FilePath}' is damaged ({error}) and cannot be set aside ({e.Message}); progress is kept in memory only for this run");
        }
    }

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) ? v : 0;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            dirty = true;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public IReadOnlyCollection<string> Keys { get { lock (gate) return values.Keys.ToArray(); } }

    /// <summary>Number of commits that reached the file.</summary>
    public int CommitsWritten { get; private set; }

    public void Commit()
    {
        lock (gate)
        {
            if (!dirty || !IsPersistent) return;
            byte[] bytes = PreferenceFileFormat.Serialize(values);
            try
            {
                AtomicFile.Write(FilePath, bytes);
            }
            catch (Exception e)
            {
                if (!failing) log.Error($"preferences: saving to '{FilePath}' failed ({e.GetType().Name}: {e.Message}); progress is kept in memory and saving is retried");
                failing = true;
                return;
            }
            dirty = false;
            CommitsWritten++;
            if (failing) { failing = false; log.Info($"preferences: saving to '{FilePath}' works again"); }
        }
    }

    /// <summary>Commits what is left. The store stays readable afterwards.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Commit();
    }

    static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;
}
