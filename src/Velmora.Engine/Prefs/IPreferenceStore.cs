namespace Velmora.Engine.Prefs;

/// <summary>
/// The preference store: string keys to 32-bit signed integers. An absent key reads 0; there is no delete.
/// Writes are visible to every later read at once and reach durable storage at <see cref="Commit"/>
/// (the engine commits at the end of every frame, on exit and when the window loses focus). Main thread.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key);
    void SetInt(string key, int value);
    bool HasKey(string key);
    /// <summary>Every key present, in no particular order.</summary>
    IReadOnlyCollection<string> Keys { get; }
    /// <summary>Makes the writes so far durable, if there are any new ones. Never throws: failures are logged.</summary>
    void Commit();
}
