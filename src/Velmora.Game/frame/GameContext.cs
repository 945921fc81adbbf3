using Velmora.platform.device;

namespace Velmora.frame;

/// <summary>
/// What the program hands to the scenes: where data lives and how the device presents itself. Made once by the
/// program from its command line; scene builders receive it.
/// </summary>
public sealed class GameContext
{
    /// <summary>The folder of saved progress and local logs (analytics), or null when none could be made.</summary>
    public string? DataDir { get; init; }
    /// <summary>The device reports no network (links and advertisements).</summary>
    public bool Offline { get; init; }
    /// <summary>Headless run: no window, no audio device.</summary>
    public bool Headless { get; init; }
    public INetworkStatus Network { get; init; } = new FixedNetworkStatus(false);
    public IUrlOpener Urls { get; init; } = new RecordingUrlOpener();
    /// <summary>Where the course files are read from; null: the game's own folder (tests point it elsewhere).</summary>
    public string? CourseDirectory { get; init; }
    /// <summary>The desktop settings (window, sound, picture, keys) and how their changes are put in force.</summary>
    public SettingsService Settings { get; init; } = SettingsService.InMemory();

    /// <summary>A context for tests: no data folder, a network as given, links recorded.</summary>
    public static GameContext ForTests(bool network = true, string? dataDir = null, SettingsService? settings = null, string? courseDirectory = null) =>
        new()
        {
            DataDir = dataDir, Headless = true, Network = new FixedNetworkStatus(network), Urls = new RecordingUrlOpener(), Offline = !network,
            Settings = settings ?? SettingsService.InMemory(), CourseDirectory = courseDirectory,
        };
}
