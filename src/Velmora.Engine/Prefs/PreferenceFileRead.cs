namespace Velmora.Engine.Prefs;

/// <summary>What reading a progress file gave: the entries that could be read, and what could not be.</summary>
internal sealed class PreferenceFileRead
{
    /// <summary>Every entry read. Empty when <see cref="Refused"/> is set.</summary>
    public Dictionary<string, int> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Why the file cannot be read as a whole (no header, no closing line), or null when it can.</summary>
    public string? Refused { get; private set; }

    /// <summary>Lines whose entry was lost, by line number: "line 4 has no '='".</summary>
    public List<string> LostLines { get; } = new();

    /// <summary>Signs that the file was changed after it was written (checksum, entry count, lines after the end);
    /// the entries were still read.</summary>
    public List<string> Damage { get; } = new();

    /// <summary>The closing line carries a checksum (files written before it had none).</summary>
    public bool HadChecksum { get; set; }

    /// <summary>The file is byte for byte what the writer writes for <see cref="Values"/>.</summary>
    public bool Canonical { get; set; }

    /// <summary>Some entry was lost or the file was changed: worth keeping a copy of as found.</summary>
    public bool Repaired => Refused == null && (LostLines.Count > 0 || Damage.Count > 0);

    /// <summary>The line a refusal is about.</summary>
    internal enum Part { None, Header, Trailer }

    /// <summary>Which line made the file refused: the header, the closing line, or neither.</summary>
    internal Part RefusedAt { get; private set; }

    /// <summary>Lines between the header and the closing line.</summary>
    internal int EntryLines { get; set; }

    internal PreferenceFileRead Refuse(string why, Part at = Part.None)
    {
        Refused = why;
        RefusedAt = at;
        Values.Clear();
        return this;
    }

    internal void Lose(int line, string what) => LostLines.Add($"line {line} {what}");
}
