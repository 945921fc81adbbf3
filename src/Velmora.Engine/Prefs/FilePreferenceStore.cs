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

    /// <summary>
    /// The size limit of the progress file, for writing and reading alike. A real one is a few hundred bytes: a
    /// change that would make it bigger is refused (logged once, the last good file kept), and a bigger file found
    /// at start-up is not ours and is set aside unread.
    /// </summary>
    public const long MaxFileBytes = PreferenceFileFormat.MaxBytes;

    readonly object gate = new();
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Log log;
    bool dirty;
    bool failing;
    bool disposed;
    bool sizeRefusalLogged;
    long bytesWhenWritten = PreferenceFileFormat.FrameBytes(0);   // the size of the file the values make, as written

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

    /// <summary>Where a copy of a file that was repaired at start-up (entries lost, or changed since it was written)
    /// was kept as found, if that happened.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>What start-up found in the file.</summary>
    public PreferenceLoadOutcome LoadOutcome { get; private set; }

    /// <summary>Set once the player was told about <see cref="LoadOutcome"/>, so it is told once per launch.</summary>
    public bool LoadReported { get; set; }

    /// <summary>What was wrong with the file at start-up, one line each (empty when it read cleanly).</summary>
    public IReadOnlyList<string> LoadProblems { get; private set; } = Array.Empty<string>();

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

        var read = bytes == null ? null : PreferenceFileFormat.Read(bytes);
        if (read is { Refused: null })
        {
            foreach (var kv in read.Values) values[kv.Key] = kv.Value;
            bytesWhenWritten = SizeOf(values);
            IsPersistent = true;
            // Anything but the writer's own form is written afresh at the next commit (an older file, or one an
            // editor touched), so the file on the disk is canonical again.
            dirty = !read.Canonical;
            if (read.Repaired) KeepDamagedCopy(read);
            return;
        }

        string error = read?.Refused ?? $"the file is bigger than the {MaxFileBytes / (1024 * 1024)} MiB a progress file may be";
        LoadOutcome = PreferenceLoadOutcome.Reset;
        LoadProblems = new[] { error };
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

    /// <summary>Logs what was lost or changed in a file that was otherwise read, and keeps a copy of it as found
    /// beside it (the next commit replaces the file itself with what was read).</summary>
    void KeepDamagedCopy(PreferenceFileRead read)
    {
        LoadOutcome = PreferenceLoadOutcome.Repaired;
        LoadProblems = read.LostLines.Select(l => l + "; that entry is lost").Concat(read.Damage).ToArray();
        foreach (var problem in LoadProblems) log.Error($"preferences: '{FilePath}': {problem}");
        try
        {
            DamagedCopyPath = AtomicFile.CopyAside(FilePath, "damaged");
            log.Error($"preferences: '{FilePath}' was repaired: {values.Count} entries kept, {read.LostLines.Count} lost; the file as found was kept as '{DamagedCopyPath}'");
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            log.Error($"preferences: '{FilePath}' was repaired: {values.Count} entries kept, {read.LostLines.Count} lost; a copy of it could not be kept ({e.Message})");
        }
    }

    static long SizeOf(Dictionary<string, int> values)
    {
        long size = PreferenceFileFormat.FrameBytes(values.Count);
        foreach (var kv in values) size += PreferenceFileFormat.EntryBytes(kv.Key, kv.Value);
        return size;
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
            bool had = values.TryGetValue(key, out var old);
            if (had && old == value) return;
            long size = bytesWhenWritten + PreferenceFileFormat.EntryBytes(key, value)
                - (had ? PreferenceFileFormat.EntryBytes(key, old) : 0)
                + PreferenceFileFormat.FrameBytes(values.Count + (had ? 0 : 1)) - PreferenceFileFormat.FrameBytes(values.Count);
            if (size > MaxFileBytes)
            {
                // The reader would refuse such a file and set all progress aside: the change is not made.
                if (!sizeRefusalLogged)
                    log.Error($"preferences: '{Shown(key)}' was not saved: the progress file would pass its size limit of {MaxFileBytes / (1024 * 1024)} MiB");
                sizeRefusalLogged = true;
                return;
            }
            values[key] = value;
            bytesWhenWritten = size;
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
            if (bytes.Length > MaxFileBytes)
            {
                // Cannot happen while every write passes through SetInt's size check; never write what the reader refuses.
                if (!failing) log.Error($"preferences: not saved: the progress file would be {bytes.Length} bytes, past its size limit; the last good file is kept");
                failing = true;
                return;
            }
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

    static string Shown(string key) => key.Length <= 40 ? key : key[..40] + "…";

    static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;
}
