using System.Globalization;

namespace Velmora.Engine.Prefs;

/// <summary>
/// Whole-file replacement that survives crashes and power loss: the new contents go to a temporary file in the
/// same folder (named for this process and this write), which is flushed to the disk, renamed over the target
/// and then the folder itself is flushed. A failure at any step leaves the old file as it was.
/// </summary>
public static class AtomicFile
{
    static long sequence;

    /// <summary>The temporary-file prefix of a target: "name.tmp-".</summary>
    public static string TempPrefix(string target) => Path.GetFileName(target) + ".tmp-";

    public static void Write(string target, ReadOnlySpan<byte> bytes)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(target)) ?? ".";
        long seq = Interlocked.Increment(ref sequence);
        string temp = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture,
            $"{TempPrefix(target)}{Environment.ProcessId}-{seq}-{Guid.NewGuid():N}"));
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        DirectorySync.Flush(folder);
    }

    /// <summary>
    /// Removes temporary files of <paramref name="target"/> that a crashed or finished run left behind. Files of
    /// another copy of the game that is running right now are left alone, so its commit in flight is not broken.
    /// Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string target)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(target)) ?? ".";
        string prefix = TempPrefix(target);
        int removed = 0;
        foreach (var path in Directory.EnumerateFiles(folder, prefix + "*"))
        {
            var name = Path.GetFileName(path);
            if (!name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (OwnedByOtherLiveProcess(name.Substring(prefix.Length))) continue;
            try { File.Delete(path); removed++; }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return removed;
    }

    static bool OwnedByOtherLiveProcess(string rest)
    {
        int dash = rest.IndexOf('-');
        if (dash <= 0 || !int.TryParse(rest.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return false;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
        catch (System.ComponentModel.Win32Exception) { return true; }
        catch (NotSupportedException) { return false; }
    }

    /// <summary>
    /// Renames a file that could not be read as ours to "name.corrupt-&lt;UTC timestamp&gt;" (with a number added when
    /// that name is taken), so its bytes are kept. Returns the new path.
    /// </summary>
    public static string SetAside(string path) => Aside(path, "corrupt", (from, to) => File.Move(from, to, overwrite: false));

    /// <summary>
    /// Copies a file that was read only in part to "name.&lt;what&gt;-&lt;UTC timestamp&gt;" (a number added when
    /// that name is taken), never overwriting one, and flushes the copy. Returns the copy's path.
    /// </summary>
    public static string CopyAside(string path, string what) => Aside(path, what, (from, to) =>
    {
        var bytes = File.ReadAllBytes(from);
        using var fs = new FileStream(to, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    });

    static string Aside(string path, string what, Action<string, string> put)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = path + "." + what + "-" + stamp;
        // After the copies of this second: a name freed by removing old copies is not taken again, or the newest
        // copy would sort as the oldest.
        for (int n = NextNumber(baseName); ; n++)
        {
            string candidate = n == 0 ? baseName : baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try { put(path, candidate); }
            catch (IOException) when (n < 1000 && (File.Exists(candidate) || Directory.Exists(candidate))) { continue; }
            // A file damaged on every launch leaves a copy every time: the oldest go.
            KeptCopies.KeepNewest(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", Path.GetFileName(path) + "." + what + "-", "");
            return candidate;
        }
    }

    /// <summary>0 when no copy of <paramref name="baseName"/>'s second exists, else one past the highest "-N".</summary>
    static int NextNumber(string baseName)
    {
        string folder = Path.GetDirectoryName(baseName) ?? ".", name = Path.GetFileName(baseName);
        int next = 0;
        try
        {
            foreach (var f in Directory.EnumerateFileSystemEntries(folder, name + "*"))
            {
                var rest = Path.GetFileName(f)[name.Length..];
                if (rest.Length == 0) next = Math.Max(next, 1);
                else if (rest[0] == '-' && int.TryParse(rest.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k < int.MaxValue)
                    next = Math.Max(next, k + 1);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return next;
    }
}
