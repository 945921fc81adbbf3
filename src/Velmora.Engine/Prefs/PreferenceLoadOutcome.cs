namespace Velmora.Engine.Prefs;

/// <summary>What the preference store found in its file at start-up.</summary>
public enum PreferenceLoadOutcome
{
    /// <summary>The file read whole (or there was none yet).</summary>
    Clean,
    /// <summary>The file was read, but entries were lost or it was changed since it was written; a copy was kept.</summary>
    Repaired,
    /// <summary>The file could not be read at all; it was set aside and progress starts afresh.</summary>
    Reset,
}
