using System.Globalization;

namespace Velmora.Engine.Prefs;

/// <summary>
/// Copies the game keeps of what went wrong (progress files set aside or kept damaged, settings set aside, crash
/// reports) are bounded: a file damaged on every launch, or a crash on every launch, must not fill the folder.
/// </summary>
public static class KeptCopies
{
    /// <summary>How many copies of each kind are kept: the newest.</summary>
    public const int Count = 5;

    /// <summary>
    /// Removes all but the newest <see cref="Count"/> files of <paramref name="folder"/> named
    /// <paramref name="prefix"/> + a UTC time stamp (sortable as text) + <paramref name="suffix"/>, where a copy made
    /// in the same second as another carries "-N" after its stamp. What cannot be removed stays.
    /// </summary>
    public static void KeepNewest(string folder, string prefix, string suffix)
    {
        try
        {
            var copies = Directory.EnumerateFiles(folder, prefix + "*" + suffix)
                .Select(f => (Path: f, Stamp: Path.GetFileName(f)[prefix.Length..^suffix.Length]))
                .Where(c => c.Stamp.Length > 0 && char.IsAsciiDigit(c.Stamp[0]))
                .Select(c =>
                {
                    // "20261223T101010Z-3": the third copy of that second.
                    int dash = c.Stamp.IndexOf("Z-", StringComparison.Ordinal);
                    long n = dash > 0 && long.TryParse(c.Stamp.AsSpan(dash + 2), NumberStyles.None, CultureInfo.InvariantCulture, out long k) ? k : 0;
                    return (c.Path, Stamp: dash > 0 ? c.Stamp[..(dash + 1)] : c.Stamp, N: n);
                })
                .OrderByDescending(c => c.Stamp, StringComparer.Ordinal).ThenByDescending(c => c.N)
                .Skip(Count);
            foreach (var old in copies)
                try { File.Delete(old.Path); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
