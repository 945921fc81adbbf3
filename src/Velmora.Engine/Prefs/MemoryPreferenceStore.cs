namespace Velmora.Engine.Prefs;

/// <summary>A preference store kept in memory only (tests, and the fallback when no folder can be written).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, int> values;

    public MemoryPreferenceStore() : this(new Dictionary<string, int>()) { }
    public MemoryPreferenceStore(IDictionary<string, int> initial) { values = new Dictionary<string, int>(initial, StringComparer.Ordinal); }

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;
    public void SetInt(string key, int value) { values[key] = value; Writes++; }
    public bool HasKey(string key) => values.ContainsKey(key);
    public IReadOnlyCollection<string> Keys => values.Keys;
    public void Commit() { Commits++; }

    /// <summary>Number of writes so far.</summary>
    public int Writes { get; private set; }
    public int Commits { get; private set; }
}
