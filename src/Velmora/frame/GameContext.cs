namespace Velmora.frame;

/// <summary>
/// What the program hands to the scenes: where data lives and how the device presents itself. Made once by the
/// program from its command line.
/// </summary>
public sealed class GameContext
{
    /// <summary>The folder of saved progress and local logs (analytics), or null when none could be made.</summary>
    public string? DataDir { get; init; }
    /// <summary>The device reports no network (links and advertisements).</summary>
    public bool Offline { get; init; }
    /// <summary>Headless run: no window, no audio device.</summary>
    public bool Headless { get; init; }
}
